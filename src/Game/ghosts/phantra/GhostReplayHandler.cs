using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Revenbloom;

// Moves the ghosts of every playing 3D replay to the frame clock once per frame and finishes those
// whose tracks ran past their last sample.
public sealed class GhostReplayHandler : Component
{
    // The registered replay instances by id: playing, paused or waiting to start.
    public static readonly Dictionary<string, GhostReplayContainer> recordedObjects = new();
    // Ids of the replays that ended during the current frame.
    public static readonly List<string> deletePositions = new();

    protected override void OnUpdate() => StepAll(Time.ScaledTime);

    public static void StepAll(float now)
    {
        foreach (var (id, replay) in recordedObjects)
        {
            if (!replay.replay) continue;
            var tracks = replay.replayCollection;
            // A replay with nothing to show has nothing to wait for.
            var hasEnded = tracks.Count == 0;
            for (var t = 0; t < tracks.Count; t++)
            {
                if (!tracks[t].MoveToNext(now)) hasEnded = true;
            }
            if (hasEnded && !deletePositions.Contains(id)) deletePositions.Add(id);
        }
        if (deletePositions.Count == 0) return;
        foreach (var id in deletePositions) Finished(id);
        deletePositions.Clear();
    }

    public static string Add(GhostReplayContainer replay)
    {
        if (!recordedObjects.TryAdd(replay.uniqueID, replay))
        {
            EngineLog.Error("Revenblom eC201: Something went wrong");
            return "";
        }
        return replay.uniqueID;
    }

    // Destroys the replay's ghost objects with their holders, drops it and tells who listens.
    public static void Finished(string id)
    {
        if (!recordedObjects.Remove(id, out var replay)) return;
        foreach (var track in replay.replayCollection)
        {
            if (track.ghostObject is { IsDestroyed: false } ghost) Ghostable.DestroyGhost(ghost);
        }
        Phantra.isFinished(id);
    }
}
