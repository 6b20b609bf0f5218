using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Revenbloom;

// Samples the 3D recordings in progress every few physics steps, as their resolution says.
public sealed class GhostRecordHandler : Component
{
    public static readonly List<GhostRecordContainer> trackedObjects = new();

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
            SampleEvery(tracks, physicsTime);
        }
    }

    public static void SampleEvery(List<GhostRecordStruct> tracks, float physicsTime)
    {
        for (var t = 0; t < tracks.Count; t++) tracks[t].TakeSample(physicsTime);
    }
}
