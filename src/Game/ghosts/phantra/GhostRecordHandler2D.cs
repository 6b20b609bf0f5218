using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Revenbloom;

// Samples every recording in progress once per physics step.
public sealed class GhostRecordHandler2D : Component
{
    public static readonly List<GhostRecordContainer2D> trackedObjects = new();

    protected override void OnPhysicsStep() => SampleAll(Time.PhysicsTime);

    // Only the first track counts the skipped steps; all the tracks of a recording sample together.
    public static void SampleAll(float physicsTime)
    {
        for (var i = 0; i < trackedObjects.Count; i++)
        {
            var tracks = trackedObjects[i].recordCollection;
            if (tracks.Count == 0) continue;
            var first = tracks[0];
            if (first.skipped != first.skipStep)
            {
                first.skipped++;
                continue;
            }
            for (var t = 0; t < tracks.Count; t++) tracks[t].TakeSample(physicsTime);
        }
    }
}
