/*
 * Checks that mixers load from JSON resource files, and that small pointer files lead to one group
 * or snapshot inside a mixer. Each test writes its files into a temporary packaged folder and then
 * loads them by path through the resource system, as a game would. Faulty entries must be logged
 * and passed over without losing the rest of the mixer.
 */
using Quillo.Engine.Audio;
using Quillo.Engine.Logging;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests.Audio;

public sealed class MixerFilesTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly TempPackagedFolder packaged = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Released in the reverse order of creation, so the log capture ends before the folders go.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        packaged.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Takes the path below the resource folder, with its extension; Load is given the same path
    /// without it.
    /// </summary>
    private void Write(string path, string json) => packaged.Write($"{PackagedResources.Folder}/{path}", json);

    [Fact]
    public void A_mixer_file_gives_its_groups_under_their_parents_and_its_snapshots()
    {
        Write("Audio/Game.mixer", """
            { "groups": [{ "name": "Music", "volume": 0.8 }, { "name": "FX" }, { "name": "Jingles", "parent": "Music" }],
              "snapshots": [{ "name": "Paused", "volumes": { "Music": 0.3, "FX": 0 } }] }
            """);

        var mixer = PackagedResources.Load<AudioMixer>("Audio/Game")!;

        Assert.Equal("Game", mixer.Name);
        // Master is not in the file: the mixer supplies it, lists it first, and makes it the
        // parent of groups that name none. The others keep the order of the file.
        Assert.Equal(["Master", "Music", "FX", "Jingles"], mixer.Groups.Select(group => group.Name));
        Assert.Equal(0.8f, mixer.FindGroup("Music")!.Volume);
        Assert.Same(mixer.FindGroup("Music"), mixer.FindGroup("Jingles")!.Parent);
        Assert.Same(mixer.Master, mixer.FindGroup("FX")!.Parent);
        var paused = mixer.FindSnapshot("Paused")!;
        Assert.Equal([("Music", 0.3f), ("FX", 0f)], paused.Volumes.Select(entry => (entry.Group.Name, entry.Volume)));
    }

    [Fact]
    public void Group_and_snapshot_pointers_share_the_one_mixer()
    {
        Write("Audio/Game.mixer", """{ "groups": [{ "name": "Music" }], "snapshots": [{ "name": "Calm", "volumes": { "Music": 0.5 } }] }""");
        Write("Audio/Music.mixergroup", """{ "mixer": "Audio/Game", "group": "Music" }""");
        Write("Audio/Calm.mixersnapshot", """{ "mixer": "Audio/Game", "snapshot": "Calm" }""");

        var group = PackagedResources.Load<MixerGroup>("Audio/Music")!;
        var snapshot = PackagedResources.Load<MixerSnapshot>("Audio/Calm")!;

        // Compared by reference. Both pointers and the direct load must meet in the same mixer
        // object, or a volume changed through one would not be heard through another.
        Assert.Same(PackagedResources.Load<AudioMixer>("Audio/Game"), group.Mixer);
        Assert.Same(group.Mixer, snapshot.Mixer);
        Assert.Same(group, snapshot.Volumes[0].Group);
    }

    [Fact]
    public void Broken_entries_are_logged_and_the_rest_of_the_mixer_loads()
    {
        // Each fault has its own fallback. A volume that is text leaves Music at 1, the group
        // without a name is left out, and FX goes under Master because its parent does not exist.
        // The snapshot loses its entry for Voices and keeps the one for Music.
        Write("Audio/Game.mixer", """
            { "groups": [{ "name": "Music", "volume": "loud" }, { "volume": 1 }, { "name": "FX", "parent": "Nowhere" }],
              "snapshots": [{ "name": "Paused", "volumes": { "Voices": 0.2, "Music": 0.1 } }] }
            """);
        Write("Audio/Missing.mixergroup", """{ "mixer": "Audio/Game", "group": "Voices" }""");

        var mixer = PackagedResources.Load<AudioMixer>("Audio/Game")!;

        Assert.Equal(["Master", "Music", "FX"], mixer.Groups.Select(group => group.Name));
        Assert.Equal(1f, mixer.FindGroup("Music")!.Volume);
        Assert.Same(mixer.Master, mixer.FindGroup("FX")!.Parent);
        Assert.Single(mixer.FindSnapshot("Paused")!.Volumes);
        // The mixer itself loads, but it has no group called Voices, so the pointer gives null.
        Assert.Null(PackagedResources.Load<MixerGroup>("Audio/Missing"));
        Assert.Equal(4, log.At(LogLevel.Error).Count());
    }
}
