namespace Revenbloom;

// The track of one recorded 3D object: samples keyed by seconds since the recording started, in
// recording order.
public sealed class GhostRecordStruct
{
    public string name;
    // Physics steps skipped between two samples.
    public int skipStep;
    // Physics steps since the last sample (only the first track of a recording counts them).
    public int skipped;
    public float startedTime;
    public Ghostable? trackedObject;
    public OrderedDictionary<float, GhostTransform> ghostMovements;
    // The recorded object's id, flags and materials as they were when the track was made.
    public GhostTrackIdentity? recordedAs;

    // A track that starts recording now, on the physics clock; it samples at its first chance.
    public GhostRecordStruct(string name, int accuracy, float startedTime, Ghostable? trackedObject)
    {
        this.name = name;
        skipStep = SkipStepFor(accuracy);
        skipped = skipStep;
        this.startedTime = startedTime;
        this.trackedObject = trackedObject;
        ghostMovements = new OrderedDictionary<float, GhostTransform>();
        recordedAs = trackedObject is null ? null : GhostTrackIdentity.Of(trackedObject);
    }

    // A track read back from a file.
    public GhostRecordStruct(string name, int skipStep, OrderedDictionary<float, GhostTransform> ghostMovements, Ghostable? trackedObject, GhostTrackIdentity recordedAs)
    {
        this.name = name;
        this.skipStep = skipStep;
        skipped = skipStep;
        this.ghostMovements = ghostMovements;
        this.trackedObject = trackedObject;
        this.recordedAs = recordedAs;
    }

    // The object's id, flags and materials: from the object while it lives, else as kept.
    public GhostTrackIdentity? Identity => trackedObject is { IsDestroyed: false } tracked ? GhostTrackIdentity.Of(tracked) : recordedAs;

    public static int SkipStepFor(int accuracy) => accuracy switch
    {
        1 => 20,
        5 => 10,
        25 => 2,
        50 => 1,
        _ => 0,
    };

    // Samples the object at physics time t. A mesh records its world scale, a skinned mesh and a
    // bone their local scale; a mesh and a skinned mesh are shown by their renderer, a bone by its
    // object. Without an object only the step count restarts.
    public void TakeSample(float time)
    {
        skipped = 0;
        if (trackedObject is not { IsDestroyed: false } tracked) return;
        var placement = tracked.Transform;
        if (tracked.meshRender is { IsDestroyed: false } mesh)
        {
            ghostMovements[time - startedTime] = new GhostTransform(placement.Position, placement.LossyScale, placement.EulerAngles, mesh.Enabled);
            return;
        }
        if (tracked.skinnedMeshRender is not { IsDestroyed: false } skinned)
        {
            ghostMovements[time - startedTime] = new GhostTransform(placement.Position, placement.LocalScale, placement.EulerAngles, tracked.SceneObject.ActiveSelf);
            return;
        }
        var weights = tracked.trackBlendShapes ? Weights(skinned) : null;
        ghostMovements[time - startedTime] = new GhostTransform(placement.Position, placement.LocalScale, placement.EulerAngles, skinned.Enabled, weights);
    }

    private static float[]? Weights(Quillo.Engine.Meshes.SkinnedMeshRenderer skinned)
    {
        var count = skinned.sharedMesh?.BlendShapeCount ?? 0;
        if (count == 0) return null;
        var weights = new float[count];
        for (var i = 0; i < count; i++) weights[i] = skinned.GetBlendShapeWeight(i);
        return weights;
    }
}
