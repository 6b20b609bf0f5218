/*
 * Sets up the real game on a temporary data folder, so that a test can decide which ghosts a race
 * finds. The constructor links the shipped data into that folder, points the game at it and runs
 * to the main menu. AddGhost then registers a save and rewrites the level's ghost file, which has
 * to happen before StartRace. Dispose shuts the world down, restores the environment variable and
 * deletes the folder.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Storage;
using Revenbloom;
using Tolvar.Tools.Json;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Ghosts.Race;

// The shipped game in a fresh world, with a ghost library of the test's own: its level files are
// written into a packaged folder that shows the shipped data beside them.
public sealed class RaceWorld : IDisposable
{
    public const int Level = 0;
    public const string LevelFile = "Ghosts/0.json";

    /// <summary>
    /// Read before the constructor body overwrites the variable. Null means it was not set, and
    /// writing null back in Dispose removes it again.
    /// </summary>
    private readonly string? previousPackaged = Environment.GetEnvironmentVariable(PackagedFolder.OverrideVariable);
    private readonly string packaged = Path.Combine(Path.GetTempPath(), "quillo-race-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the ghosts added so far, because AddGhost writes the whole file anew each time.
    /// </summary>
    private readonly JSONObject levelFile = new();

    public RaceWorld(int seed = 1)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data");
        Directory.CreateDirectory(Path.Combine(packaged, "Ghosts"));
        // Links save copying the data. Ghosts is skipped because it already exists here as a real
        // folder, so the test's ghost files do not land in the shipped one.
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            if (name == "Ghosts") continue;
            var link = Path.Combine(packaged, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        // Set before the world is made, so that the game starts up on this folder.
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, packaged);
        World = new TestWorld(seed: seed);
        // The splash leaves for the main menu, which sets the game to Normal: the race starts after it.
        World.RunUntilMainMenu();
        Saver = new GhostSaver { forceLevelRace = true, levelToSave = Level };
        Race.saver = Saver;
        // One table with equal weights, so the medal count has no say in the choice of difficulty.
        Race.difficultiesWeightList = [new() { [GhostDifficulty.Beginner] = 1, [GhostDifficulty.Amateur] = 1, [GhostDifficulty.Good] = 1, [GhostDifficulty.Pro] = 1 }];
        Race.medalsEarned = [10, 6, 3, 2, 1];
    }

    public TestWorld World { get; }
    public GhostSaver Saver { get; }
    public RaceGhostsManager Race => RaceGhostsManager.Instance!;
    public UIManager Screens => World.Hub.uiManager!;

    // A ghost at the spawn point that reaches the finish after the duration (seconds from "GO").
    public GhostSave AddGhost(int spawnPoint, float duration, string skin = "basic", GhostDifficulty difficulty = GhostDifficulty.Beginner, byte[]? bytes = null)
    {
        var save = new GhostSave
        {
            name = "ghost" + spawnPoint + "_" + difficulty,
            spawnPoint = spawnPoint,
            duration = duration,
            path = LevelFile,
            skin = new PlayerSkinScriptable { name = skin },
        };
        if (!Saver.saves.TryGetValue(Level, out var byDifficulty)) Saver.saves[Level] = byDifficulty = new();
        if (!byDifficulty.TryGetValue(difficulty, out var list)) byDifficulty[difficulty] = list = new();
        list.Add(save);
        // The save's name is the key to its bytes, so a second ghost with the same point and
        // difficulty would replace the first one's recording. The recording runs FinishMargin
        // longer than the duration at which the ghost arrives.
        levelFile[save.name] = Convert.ToBase64String(bytes ?? GhostBytes(save.name, duration + GhostSave.FinishMargin));
        var array = new JSONArray();
        array.Add(levelFile);
        File.WriteAllText(Path.Combine(packaged, LevelFile), array.ToString());
        return save;
    }

    public void AddGhostsOnEveryOtherPoint(params float[] durations)
    {
        for (var point = 0; point < durations.Length; point++) AddGhost(point, durations[point]);
    }

    // The bytes of a ".ghost" file of one part moving right for the given seconds.
    public static byte[] GhostBytes(string name, float seconds)
    {
        var part = new Quillo.Engine.Scene.SceneObject("Recorded part").AddComponent<Ghostable2D>();
        part.id = "BasicPlayer";
        var track = new GhostRecordStruct2D(name, 100, 0f, part);
        // The small slack keeps float rounding from dropping the last sample: 2 s gives steps 0 to
        // 100, which is 101 samples, ending at x = 5.
        for (var step = 0; step * 0.02f <= seconds + 1e-4f; step++)
        {
            track.ghostMovements[step * 0.02f] = new GhostTransform2D(new Vector3(step * 0.05f, 2f, 0f), Vector3.One, Vector3.Zero, "Circle", true, false, false);
        }
        using var memory = new MemoryStream();
        // The writer is disposed before ToArray, so nothing is left in its buffer, and leaveOpen
        // keeps the stream usable after that.
        using (var writer = new BinaryWriter(memory, GhostFileFormat.Utf8, leaveOpen: true))
        {
            GhostFileFormat.WriteHeader(writer, new GhostRecordContainer2D(name, [track]));
            GhostFileFormat.WriteTrack(writer, track);
        }
        return memory.ToArray();
    }

    public void WritePackaged(string relativePath, byte[] bytes)
    {
        // Replaces a file already there. For the level file this lasts only until the next
        // AddGhost.
        var file = Path.Combine(packaged, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void StartRace() => Screens.StartGame(GameMode.Race);

    // Seeds the engine's random numbers so that the race draws the player's spawn point given.
    public void StartRace(int playerPoint)
    {
        // Tries seeds until the first draw gives the wanted point, then sets that seed again,
        // since the trial used up the draw. This relies on the race drawing the point before any
        // other random number. A point outside 0 to nbOpponents would keep the loop running
        // forever.
        var seed = 1;
        while (true)
        {
            EngineRandom.InitState(seed);
            if (EngineRandom.Range(0, Race.nbOpponents + 1) == playerPoint) break;
            seed++;
        }
        EngineRandom.InitState(seed);
        StartRace();
    }

    public void Dispose()
    {
        // The world goes first, while its data folder still exists. The recursive delete removes
        // the links themselves and leaves the shipped data they point to.
        World.Dispose();
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, previousPackaged);
        Directory.Delete(packaged, recursive: true);
    }
}
