using Quillo.Game.Autoplay;
using Revenbloom;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Ghosts.Recording;

// Plays a race level from one spawn point with record mode on, as the autoplayer finds a way
// through it, and keeps the player's run. A hesitant player (a lower difficulty) only lets go of a
// rope after holding it a while, which costs time.
public static class RaceRecorder
{
    // Frames after the finish within which the finish slow motion ends and the recording stops.
    private const int StopFrames = 600;
    // Frames a found plan may take past its finish frame when it is played again.
    private const int FinishMargin = 60;
    // The shipped ghosts keep every second physics step: they replay as smoothly to the eye at half the size.
    private const int ShippedSkipStep = 1;

    // The runs of a player who holds every rope at least the given frames: up to the wanted number
    // of wins the search finds within its budget, each played again in record mode.
    public static List<RecordedRun> Record(int level, int spawnPoint, int hold, int budget, int wanted, TextWriter output)
    {
        using var setup = new RecordModeFolder(level, spawnPoint);
        var search = new AutoplaySearch(GameMode.Race, level + 1, budget, hold);
        var runs = new List<RecordedRun>();
        if (!search.Run(wanted))
        {
            output.WriteLine($"Race {level + 1} spawn {spawnPoint}: holding {hold} frames, not won after {search.Tries} tries");
            return runs;
        }
        foreach (var (swings, result) in search.Wins)
        {
            if (Play(level, spawnPoint, swings, result.Frame) is { } run) runs.Add(run);
            else output.WriteLine($"Race {level + 1} spawn {spawnPoint}: holding {hold} frames, a plan found did not play the same way again");
        }
        return runs;
    }

    // Plays the swings in a fresh game, keeps the recording the player's ghost controller made and
    // writes it as a ghost file.
    private static RecordedRun? Play(int level, int spawnPoint, IReadOnlyList<AutoplaySwing> swings, int finishFrame)
    {
        const string recording = PlayerGhostController.NameToRecord;
        using var world = new AutoplayWorld();
        // A run of an earlier game of this process is still cached under the same name.
        GhostDataHandler2D.SaveCache.Remove(recording);
        GhostDataHandler2D.CachedReplays.Remove(recording);
        var result = AutoplayRunner.Play(world, GameMode.Race, level + 1, swings, finishFrame + FinishMargin, stopAtDeath: true, keepFrames: false);
        if (!result.IsWon) return null;
        if (!world.Host.RunUntil(() => GhostDataHandler2D.SaveCache.ContainsKey(recording), StopFrames)) return null;
        var run = GhostDataHandler2D.SaveCache[recording];
        var fileName = $"Race{level}Spawn{spawnPoint}";
        GhostDataHandler2D.SaveGhost(fileName, Thinned(run));
        var bytes = GhostDataHandler2D.ShareReplay(fileName);
        var length = run.recordCollection.Count == 0 || run.recordCollection[0].ghostMovements.Count == 0 ? 0f : run.recordCollection[0].ghostMovements.GetAt(run.recordCollection[0].ghostMovements.Count - 1).Key;
        return bytes is null ? null : new RecordedRun(bytes, length);
    }

    // Every (skip step + 1)-th sample of each track, and always its last, so that the ghost still ends
    // where and when the run did.
    private static GhostRecordContainer2D Thinned(GhostRecordContainer2D run)
    {
        var thinned = new GhostRecordContainer2D(run.name);
        foreach (var track in run.recordCollection)
        {
            var kept = new OrderedDictionary<float, GhostTransform2D>();
            var index = 0;
            foreach (var (key, sample) in track.ghostMovements)
            {
                if (index++ % (ShippedSkipStep + 1) == 0 || index == track.ghostMovements.Count) kept[key] = sample;
            }
            thinned.recordCollection.Add(new GhostRecordStruct2D(track.name, ShippedSkipStep, kept, track.trackedObject));
        }
        return thinned;
    }
}
