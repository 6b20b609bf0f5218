/*
 * Checks the shipped race ghosts against what a race needs of them: a full set for each level, in
 * the right file, with known skins and sprites, true durations and correct starting places. The
 * tests take the library from RaceGhostsManager, fetch a ghost's bytes with Bytes and turn them
 * into tracks with Replay. SpawnPositions loads a race level to learn where its points stand.
 * Spawn points run from 0 to nbOpponents inclusive, one more than there are opponents. A ghost's
 * bytes arrive through a callback, so frames have to run before they can be used.
 */
using System.Numerics;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Revenbloom;
using static GhostDifficulty;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Ghosts.Library;

// The race content as shipped: the ghost library asset and the level files it points into.
public sealed class ShippedLibraryTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Samples at or below this x were taken while the player was still away from the level.
    /// </summary>
    private const float OffLevelX = -100f;

    private GhostSaver Library => RaceGhostsManager.Instance!.saver!;

    [Fact]
    public void Every_spawn_point_of_every_race_level_has_a_ghost_of_each_difficulty_with_a_shop_skin()
    {
        var levels = world.Spawner(GameMode.Race).secondLaw!.LevelDefinitions.Count;
        var table = Tolvar.Tools.Json.JSON.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "skin_table.json")))!;
        // The skin ids are gathered in a set once, since the SkinId of each save is looked up in
        // it.
        var skins = table["skins"].Children.Select(skin => skin["id"].Value).ToHashSet();

        for (var level = 0; level < levels; level++)
        {
            foreach (var difficulty in new[] { Beginner, Amateur, Good, Pro })
            {
                var saves = Library.saves[level][difficulty];
                for (var point = 0; point <= RaceGhostsManager.Instance!.nbOpponents; point++) Assert.Contains(saves, save => save.spawnPoint == point);
                Assert.All(saves, save =>
                {
                    Assert.Equal(GhostSave.LevelFilePath(level), save.path);
                    Assert.Contains(save.SkinId, skins);
                    Assert.True(save.duration > 5f, save.name + " lasts " + save.duration);
                });
            }
        }
        // The manager's own check has to agree with the loops above; its text becomes the failure
        // message.
        Assert.True(RaceGhostsManager.Instance!.CheckIfValidGhostsRecorded(), RaceGhostsManager.Instance.notValidGhostsRecordedText);
        Assert.Empty(world.Logged(LogLevel.Error));
    }

    [Fact]
    public void From_every_spawn_point_a_better_ghost_is_never_slower()
    {
        foreach (var (level, byDifficulty) in Library.saves)
        {
            for (var point = 0; point <= RaceGhostsManager.Instance!.nbOpponents; point++)
            {
                // Listed from best to worst, the durations must already be in ascending order: 20,
                // 22, 22, 25 passes, as equal times are allowed, while 20, 19, 22, 25 fails. Max
                // throws on an empty sequence, so a spawn point that lacks a difficulty fails here
                // as well.
                var durations = new[] { Pro, Good, Amateur, Beginner }.Select(difficulty => byDifficulty[difficulty].Where(save => save.spawnPoint == point).Max(save => save.duration)).ToList();
                Assert.True(durations.SequenceEqual(durations.Order()), $"level {level} spawn {point}: Pro to Beginner take {string.Join(", ", durations)} s");
            }
        }
    }

    [Fact]
    public void Every_stored_ghost_replays_from_its_level_file_for_as_long_as_its_duration_says()
    {
        var front = Phantra2D.Instance!;
        var saves = Library.saves.Values.SelectMany(byDifficulty => byDifficulty.Values).SelectMany(list => list).ToList();
        var replayed = 0;

        foreach (var save in saves)
        {
            byte[]? bytes = null;
            save.GetData().Then(data => bytes = data);
            // The wait ends when the callback has delivered the bytes. A null answer, which a
            // missing level file gives, would never meet the condition.
            world.RunUntil(() => bytes is not null, maxFrames: 10);
            // The save's name ties the steps together: the bytes are received under it and the
            // replay is then loaded by it.
            Assert.True(front.receiveReplay(save.name, bytes));
            var id = front.loadReplay(save.name);
            // The save's duration leaves out the finish margin but the file holds the whole
            // recording, so the margin is added back: a recording of 12 s is listed as 11.75 s and
            // must replay for 12 s.
            Assert.Equal(save.duration + GhostSave.FinishMargin, front.getReplayDuration(id), 0.001f);
            front.stopReplaying(id);
            replayed++;
        }

        // Without a minimum, an empty library would pass with nothing replayed.
        Assert.True(replayed >= 100);
        Assert.Empty(world.Logged(LogLevel.Error));
    }

    private byte[] Bytes(GhostSave save)
    {
        byte[]? bytes = null;
        save.GetData().Then(data => bytes = data);
        world.RunUntil(() => bytes is not null, maxFrames: 10);
        return bytes!;
    }

    // The ghost as the race replays it: its tracks, each with the ghost object that shows it.
    private GhostReplayContainer2D Replay(GhostSave save)
    {
        // LoadGhost finds a ghost by name, so its bytes must be received under that name first.
        Assert.True(Phantra2D.Instance!.receiveReplay(save.name, Bytes(save)));
        return GhostDataHandler2D.LoadGhost(save.name);
    }

    // Where the race level's spawn points stand once the level is laid out.
    private List<Vector2> SpawnPositions(int level)
    {
        var saver = Library;
        // Both settings live on the library that all the tests here read, and they choose the
        // level that a race load opens. The finally block puts them back even when loading throws.
        var (forced, toSave) = (saver.forceLevelRace, saver.levelToSave);
        try
        {
            (saver.forceLevelRace, saver.levelToSave) = (true, level);
            world.Levels.SubLoadLevel(GameMode.Race);
            // The level is laid out over several frames, so its spawn points are looked up after
            // these have run.
            world.RunFrames(12);
            // Point 0 is named Spawn, without a number, and the others Spawn1, Spawn2 and so on.
            // ToList reads the positions at once; a lazy query would search for the objects after
            // the level is unloaded.
            var spawns = Enumerable.Range(0, RaceGhostsManager.Instance!.nbOpponents + 1)
                .Select(point => SceneObject.Find(point == 0 ? "Spawn" : "Spawn" + point)!.Transform.Position)
                .Select(position => new Vector2(position.X, position.Y)).ToList();
            world.Levels.UnloadLevel();
            world.RunFrames(2);
            return spawns;
        }
        finally
        {
            (saver.forceLevelRace, saver.levelToSave) = (forced, toSave);
        }
    }

    [Fact]
    public void Every_sprite_a_shipped_ghost_shows_is_in_its_sprite_folder()
    {
        var missing = new SortedSet<string>();
        var shown = 0;

        foreach (var save in Library.saves.Values.SelectMany(byDifficulty => byDifficulty.Values).SelectMany(list => list))
        {
            foreach (var track in Replay(save).replayCollection)
            {
                var ghost = track.myGhostObject!;
                foreach (var sample in track.ghostMovements.Values)
                {
                    // A disabled sample shows no sprite, so its name is not checked or counted.
                    if (!sample.isEnabled) continue;
                    shown++;
                    // The set holds each message once, however many samples repeat it. The save's
                    // name is part of the message, so the same gap in two ghosts gives two
                    // entries.
                    if (ghost.GetSprite(sample.spriteName) is null) missing.Add(ghost.ghostId + ": \"" + sample.spriteName + "\" (" + save.name + ")");
                }
            }
        }

        // Guards against a pass in which hardly any samples were looked at.
        Assert.True(shown > 10000);
        Assert.True(missing.Count == 0, "sprites missing:\n" + string.Join("\n", missing.Take(20)));
    }

    // The race lays its opponents out on the spawn points the player does not take: a ghost run
    // from another point would leave the same point as another ghost.
    [Fact]
    public void Every_spawn_point_has_four_different_runs_each_starting_from_that_point()
    {
        foreach (var (level, byDifficulty) in Library.saves)
        {
            var spawns = SpawnPositions(level);
            for (var point = 0; point < spawns.Count; point++)
            {
                var saves = byDifficulty.Values.SelectMany(list => list).Where(save => save.spawnPoint == point).ToList();
                Assert.Equal(4, saves.Count);
                // Arrays compare by reference, so Distinct would call any four of them different.
                // As Base64 strings they are compared by content.
                Assert.True(saves.Select(save => Convert.ToBase64String(Bytes(save))).Distinct().Count() == 4,
                    $"race {level + 1} spawn {point}: {string.Join(", ", saves.Select(save => save.name))} are not four different runs");
                foreach (var save in saves)
                {
                    // The player is made away from the level, then placed on its spawn point.
                    var start = Replay(save).replayCollection[0].ghostMovements.Values.First(sample => sample.position.X > OffLevelX).position;
                    var from = new Vector2(start.X, start.Y);
                    var nearest = Enumerable.Range(0, spawns.Count).MinBy(other => Vector2.Distance(spawns[other], from));
                    // Being nearest catches a run filed under the wrong point; the limit of 0.5
                    // catches one that starts near no point at all.
                    Assert.True(nearest == point && Vector2.Distance(spawns[point], from) < 0.5f,
                        $"race {level + 1}: {save.name} starts at {from}, spawn point {point} is at {spawns[point]}");
                }
            }
        }
    }
}
