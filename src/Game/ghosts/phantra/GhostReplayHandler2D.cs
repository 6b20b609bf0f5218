using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Revenbloom;

// Moves every playing replay to the game clock once per frame and finishes those that ended.
public sealed class GhostReplayHandler2D : Component
{
    // The loaded replays: playing, paused or waiting to start.
    public static readonly List<GhostReplayContainer2D> recordedObjects = new();
    // Positions of the replays that ended in the current frame.
    public static readonly List<int> deletePositions = new();

    private static readonly List<GhostReplayContainer2D> ended = new();

    protected override void OnUpdate() => StepAll(Time.ScaledTime);

    public static void StepAll(float now)
    {
        for (var i = 0; i < recordedObjects.Count; i++)
        {
            var replay = recordedObjects[i];
            if (!replay.replay) continue;
            var hasEnded = false;
            var tracks = replay.replayCollection;
            for (var t = 0; t < tracks.Count; t++)
            {
                if (!tracks[t].MoveToNext(now)) hasEnded = true;
            }
            if (hasEnded) deletePositions.Add(i);
        }
        if (deletePositions.Count == 0) return;
        // Removing one shifts the positions of the others: each noted replay is finished by identity.
        foreach (var position in deletePositions) ended.Add(recordedObjects[position]);
        deletePositions.Clear();
        foreach (var replay in ended) Finished(recordedObjects.IndexOf(replay));
        ended.Clear();
    }

    public static string Add(GhostReplayContainer2D replay)
    {
        recordedObjects.Add(replay);
        return replay.uniqueID;
    }

    // Destroys the replay's ghost objects, drops it and tells who listens.
    public static void Finished(int position)
    {
        if (position < 0 || position >= recordedObjects.Count) return;
        var replay = recordedObjects[position];
        foreach (var track in replay.replayCollection)
        {
            if (track.ghostObject is { IsDestroyed: false } ghost) SceneObject.Destroy(ghost);
        }
        recordedObjects.RemoveAt(position);
        Phantra2D.isFinished(replay.uniqueID);
    }
}
