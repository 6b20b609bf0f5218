using Quillo.Engine.Meshes;
using Quillo.Engine.Scene;

namespace Revenbloom;

// The track of one replayed 3D object: the samples it shows on its ghost object and their times in
// ascending order, on which each frame's search runs.
public sealed class GhostReplayStruct
{
    public string name;
    public SceneObject? ghostObject;
    public MeshRenderer? myMesh;
    public SkinnedMeshRenderer? mySkinned;
    // Clock time the track's time 0 lies at.
    public float started;
    public int skipStep;
    // Frame-clock time of the last pause.
    public float paused;
    public Dictionary<float, GhostTransform> ghostMovements;
    public List<float> timeSteps;

    private const float ClockTolerance = 1e-4f;

    // A track over its own copy of a recorded track's samples. A recorded object that is there and
    // is no bone gets a new ghost built from its id and materials; a bone's ghost object is set by the caller.
    public GhostReplayStruct(GhostRecordStruct track)
    {
        name = track.name;
        skipStep = track.skipStep;
        ghostMovements = new Dictionary<float, GhostTransform>(track.ghostMovements);
        timeSteps = new List<float>(ghostMovements.Keys);
        timeSteps.Sort();
        if (track.trackedObject is { IsDestroyed: false, isBone: false } tracked)
        {
            SetGhostObject(Ghostable.InstantiateSavedMesh(tracked.id, tracked.materialsPath, tracked.isSkinned));
        }
    }

    // A copy of another track on its own ghost object, with its own copy of the samples and times
    // (shared ones when asked).
    public GhostReplayStruct(GhostReplayStruct other, SceneObject? ghostObject, bool shareSamples = false)
    {
        name = other.name;
        skipStep = other.skipStep;
        ghostMovements = shareSamples ? other.ghostMovements : new Dictionary<float, GhostTransform>(other.ghostMovements);
        timeSteps = shareSamples ? other.timeSteps : new List<float>(other.timeSteps);
        SetGhostObject(ghostObject);
    }

    public SceneObject? GetGhostObject() => ghostObject;

    public void SetGhostObject(SceneObject? shown)
    {
        ghostObject = shown;
        myMesh = shown?.GetComponent<MeshRenderer>();
        mySkinned = shown?.GetComponent<SkinnedMeshRenderer>();
    }

    // The fraction each sample added between two recorded ones moves on by, for each skip step.
    public static float InterpolationStep(int skipStep) => skipStep switch
    {
        1 => 0.5f,
        2 => 0.33f,
        10 => 0.091f,
        20 => 0.0455f,
        _ => 0f,
    };

    // Fills the physics steps the recording skipped: skip-step samples between every two recorded
    // ones, blended at fractions a, 2a, ... of the gap. Recorded samples keep their times.
    public void Interpolate()
    {
        var step = InterpolationStep(skipStep);
        if (step == 0f) return;
        var times = new List<float>(timeSteps.Count * (skipStep + 1));
        for (var k = 0; k < timeSteps.Count; k++)
        {
            times.Add(timeSteps[k]);
            if (k + 1 >= timeSteps.Count) break;
            var (from, to) = (timeSteps[k], timeSteps[k + 1]);
            var (a, b) = (ghostMovements[from], ghostMovements[to]);
            var c = step;
            for (var i = 0; i < skipStep; i++)
            {
                var time = from + c * (to - from);
                ghostMovements[time] = new GhostTransform(a, b, c);
                times.Add(time);
                c += step;
            }
        }
        timeSteps = times;
    }

    // Shows the sample in force at clock time now: the latest one not after the track's elapsed
    // time, held until the next is passed. False once the elapsed time is past the last sample.
    // Clock and sample times are floats taken from different clocks: a time within a tenth of a
    // millisecond of a sample counts as that sample's, so rounding never shows a sample a frame late.
    public bool MoveToNext(float now)
    {
        var elapsed = now - started;
        if (timeSteps.Count == 0) return elapsed <= ClockTolerance;
        if (elapsed > timeSteps[^1] + ClockTolerance) return false;
        var index = timeSteps.BinarySearch(elapsed + ClockTolerance);
        // Before the first sample (never met by a recorded track) the first one is held.
        if (index < 0) index = Math.Max(0, ~index - 1);
        Apply(ghostMovements[timeSteps[index]]);
        return true;
    }

    private void Apply(in GhostTransform sample)
    {
        if (ghostObject is not { IsDestroyed: false } shown) return;
        var placement = shown.Transform;
        placement.LocalScale = sample.scale;
        placement.Position = sample.position;
        placement.Rotation = Rotations.FromEuler(sample.rotation);
        if (myMesh is { IsDestroyed: false } mesh) mesh.Enabled = sample.isEnabled;
        if (mySkinned is not { IsDestroyed: false } skinned) return;
        skinned.Enabled = sample.isEnabled;
        if (sample.shapes is not { } weights) return;
        for (var i = 0; i < weights.Length; i++) skinned.SetBlendShapeWeight(i, weights[i]);
    }
}
