using Quillo.Engine.Drawing;

namespace Revenbloom;

// The track of one recorded object: a sample table keyed by seconds on the physics clock since the
// track started, in recording order.
public sealed class GhostRecordStruct2D
{
    public string name;
    // Physics steps skipped between two samples (0: a sample every step).
    public int skipStep;
    // Physics steps since the last sample.
    public int skipped;
    public float startedTime;
    public Ghostable2D? trackedObject;
    public OrderedDictionary<float, GhostTransform2D> ghostMovements;

    // A track that starts recording now, on the physics clock.
    public GhostRecordStruct2D(string name, int accuracy, float startedTime, Ghostable2D? trackedObject)
    {
        this.name = name;
        skipStep = SkipStepFor(accuracy);
        this.startedTime = startedTime;
        this.trackedObject = trackedObject;
        ghostMovements = new OrderedDictionary<float, GhostTransform2D>();
    }

    // A track read back from a file.
    public GhostRecordStruct2D(string name, int skipStep, OrderedDictionary<float, GhostTransform2D> ghostMovements, Ghostable2D? trackedObject)
    {
        this.name = name;
        this.skipStep = skipStep;
        this.ghostMovements = ghostMovements;
        this.trackedObject = trackedObject;
    }

    public static int SkipStepFor(int accuracy) => accuracy switch
    {
        5 => 10,
        25 => 2,
        50 => 1,
        _ => 0,
    };

    // Samples the tracked object at physics time t; without an object or sprite only the step count restarts.
    public void TakeSample(float time)
    {
        skipped = 0;
        var tracked = trackedObject;
        if (tracked is null || tracked.IsDestroyed || tracked.spriteRender is not { IsDestroyed: false } sprite) return;
        var placement = tracked.Transform;
        ghostMovements[time - startedTime] = new GhostTransform2D(
            placement.Position,
            placement.LocalScale,
            placement.EulerAngles,
            SpriteName(sprite),
            sprite.IsActiveAndEnabled,
            sprite.flipX,
            sprite.flipY);
    }

    // A sprite component that shows nothing records an empty name.
    private static string SpriteName(SpriteRenderer sprite) => sprite.sprite?.Name ?? "";
}
