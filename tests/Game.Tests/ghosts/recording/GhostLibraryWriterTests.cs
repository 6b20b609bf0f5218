/*
 * Checks the writer that stores recorded ghosts on disk, by writing through its Add and then
 * reading back. Add is expected to leave two outputs under the test's folder: a JSON file per
 * level holding the ghost bytes in base64, and a library asset listing the saves by level and
 * difficulty. ReadLibrary and LevelFile open those outputs directly, while the last test goes
 * through the writer's own GhostsAt. The folder must be the one given to the writer, since the
 * helpers build their paths from it.
 */
using Quillo.Engine.Content;
using Quillo.Engine.Logging;
using Quillo.Game.Ghosts.Recording;
using Quillo.Game.Tests.Ghosts.Race;
using Tolvar.Tools.Json;
using static GhostDifficulty;

namespace Quillo.Game.Tests.Ghosts.Recording;

// The recorder's output: the level files and the library asset, as the race reads them back.
public sealed class GhostLibraryWriterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random suffix keeps one
    /// test from reading level files another has left.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillo-ghost-library-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The bytes run for the duration plus FinishMargin, while the save keeps the bare duration: a
    /// 12.5 second ghost is stored as 12.5 although its recording is longer.
    /// </summary>
    private static RecordedGhost Ghost(int level, GhostDifficulty difficulty, int spawnPoint, string name, string skin, float duration) =>
        new(level, difficulty, new GhostSave
        {
            name = name,
            spawnPoint = spawnPoint,
            skin = new PlayerSkinScriptable { name = skin },
            duration = duration,
            path = GhostSave.LevelFilePath(level),
        }, RaceWorld.GhostBytes(name, duration + GhostSave.FinishMargin));

    private GhostSaver ReadLibrary()
    {
        var text = File.ReadAllText(Path.Combine(folder, GhostLibraryWriter.LibraryPath));
        return Assert.IsType<GhostSaver>(SettingsAssetFile.Read(text, "GhostSaver.json", "GhostSaver"));
    }

    private JSONNode LevelFile(int level) => JSON.Parse(File.ReadAllText(Path.Combine(folder, "Ghosts", level + ".json")))!;

    [Fact]
    public void Recorded_ghosts_land_in_their_level_file_as_base64_and_in_the_library_by_level_and_difficulty()
    {
        var writer = new GhostLibraryWriter(folder);
        var pro = Ghost(1, Pro, 2, "Race1Spawn2Pro7", "Ninja", 12.5f);
        var beginner = Ghost(1, Beginner, 0, "Race1Spawn0Beginner3", "Basic", 20f);

        writer.Add(pro);
        writer.Add(beginner);
        writer.Add(Ghost(3, Good, 4, "Race3Spawn4Good1", "Zombie", 15f));

        var level = LevelFile(1);
        Assert.True(level.IsArray);
        Assert.Equal(Convert.ToBase64String(pro.Bytes), level[0]["Race1Spawn2Pro7"].Value);
        Assert.Equal(Convert.ToBase64String(beginner.Bytes), level[0]["Race1Spawn0Beginner3"].Value);
        var library = ReadLibrary();
        // The check comes after ReadLibrary so that errors logged while parsing the asset are
        // caught too, not only those from writing.
        Assert.Empty(world.Logged(LogLevel.Error));
        Assert.Equal([1, 3], library.saves.Keys.Order());
        var stored = Assert.Single(library.saves[1][Pro]);
        Assert.Equal(("Race1Spawn2Pro7", 2, 12.5f, "Ghosts/1.json"), (stored.name, stored.spawnPoint, stored.duration, stored.path));
        Assert.Equal(("Ninja", "ninja"), (stored.skin?.name, stored.SkinId));
        Assert.Equal("basic", Assert.Single(library.saves[1][Beginner]).SkinId);
        Assert.Equal("zombie", Assert.Single(library.saves[3][Good]).SkinId);
    }

    [Fact]
    public void Recording_a_spawn_point_again_replaces_its_ghost_and_keeps_the_others()
    {
        var writer = new GhostLibraryWriter(folder);
        writer.Add(Ghost(0, Good, 1, "Race0Spawn1Good5", "Pirate", 14f));
        writer.Add(Ghost(0, Good, 2, "Race0Spawn2Good6", "Robot", 15f));

        writer.Add(Ghost(0, Good, 1, "Race0Spawn1Good9", "Viking", 13f));

        var level = LevelFile(0)[0].AsObject!;
        // The replaced entry is dropped and the new one appended, so spawn point 2 now comes first
        // in the level file. The library is expected in spawn point order instead, which puts 1
        // ahead of 2 below.
        Assert.Equal(["Race0Spawn2Good6", "Race0Spawn1Good9"], level.Keys);
        Assert.Equal([(1, "Race0Spawn1Good9"), (2, "Race0Spawn2Good6")], ReadLibrary().saves[0][Good].Select(save => (save.spawnPoint, save.name)));
    }

    [Fact]
    public void The_ghosts_of_a_spawn_point_read_back_with_their_bytes_and_durations()
    {
        var writer = new GhostLibraryWriter(folder);
        var good = Ghost(2, Good, 3, "Race2Spawn3Good4", "Frog", 16f);
        writer.Add(good);
        writer.Add(Ghost(2, Pro, 3, "Race2Spawn3Pro8", "Bee", 15f));
        writer.Add(Ghost(2, Pro, 1, "Race2Spawn1Pro2", "Fox", 14f));

        var found = writer.GhostsAt(2, 3);

        Assert.Equal([Good, Pro], found.Keys.Order());
        Assert.Equal(16f, found[Good].Duration);
        Assert.Equal(good.Bytes, found[Good].Bytes);
        // Both misses give an empty result, not an exception: level 2 has a file but no ghost at
        // spawn point 0, and level 4 was never written.
        Assert.Empty(writer.GhostsAt(2, 0));
        Assert.Empty(writer.GhostsAt(4, 3));
    }
}
