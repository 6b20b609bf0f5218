using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Cameras;

// World limits for the view of the CameraFollow on the same object: each switched-on side keeps
// that edge of the view (not its centre) inside its value. A view wider or taller than the space
// between two limits is centred between them.
public sealed class NumericBoundaries : Component
{
    public bool useLeftBoundary = true;
    public float leftBoundary = -10f;
    public bool useRightBoundary = true;
    public float rightBoundary = 10f;
    public bool useTopBoundary = true;
    public float topBoundary = 10f;
    public bool useBottomBoundary = true;
    public float bottomBoundary = -10f;

    // The centre that keeps a view of the given half size inside the switched-on limits.
    public float ClampX(float centerX, float halfWidth) => Clamp(centerX, halfWidth, useLeftBoundary, leftBoundary, useRightBoundary, rightBoundary);

    public float ClampY(float centerY, float halfHeight) => Clamp(centerY, halfHeight, useBottomBoundary, bottomBoundary, useTopBoundary, topBoundary);

    public Rect Clamp(Rect view)
    {
        var x = ClampX(view.Center.X, view.Width / 2f);
        var y = ClampY(view.Center.Y, view.Height / 2f);
        return Rect.FromCenter(new System.Numerics.Vector2(x, y), view.Size);
    }

    private static float Clamp(float center, float half, bool useLow, float low, bool useHigh, float high)
    {
        if (useLow && useHigh && high - low < 2f * half) return (low + high) / 2f;
        if (useLow && center - half < low) center = low + half;
        if (useHigh && center + half > high) center = high - half;
        return center;
    }
}
