namespace Revenbloom;

// The blend-shape weights of one skinned mesh at one moment.
public readonly struct GhostBlendShape
{
    public readonly float[] weights;

    public GhostBlendShape(float[] weights)
    {
        this.weights = weights;
    }
}
