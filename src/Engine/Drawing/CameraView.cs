using System.Numerics;

namespace Quillo.Engine.Drawing;

// What a camera shows: the world point at the centre of the surface, the half height of the view
// in world units, and the view's width over its height.
public readonly record struct CameraView(Vector2 Center, float HalfHeight, float Aspect)
{
    // Far smaller than any view the game uses; keeps the conversions finite for a size of 0.
    private const float MinimumHalfHeight = 1e-4f;

    public float SafeHalfHeight => HalfHeight > MinimumHalfHeight ? HalfHeight : MinimumHalfHeight;
    public float HalfWidth => SafeHalfHeight * Aspect;
    public Rect WorldRect => new(Center.X - HalfWidth, Center.Y - SafeHalfHeight, 2f * HalfWidth, 2f * SafeHalfHeight);

    // World (y up) to the pixels of a surface of the given size (origin top left, y down).
    public Vector2 WorldToSurface(Vector2 world, float surfaceWidth, float surfaceHeight)
    {
        var x = ((world.X - Center.X) / HalfWidth + 1f) * 0.5f * surfaceWidth;
        var y = (1f - (world.Y - Center.Y) / SafeHalfHeight) * 0.5f * surfaceHeight;
        return new Vector2(x, y);
    }

    public Vector2 SurfaceToWorld(Vector2 pixel, float surfaceWidth, float surfaceHeight)
    {
        var x = Center.X + (pixel.X / surfaceWidth * 2f - 1f) * HalfWidth;
        var y = Center.Y + (1f - pixel.Y / surfaceHeight * 2f) * SafeHalfHeight;
        return new Vector2(x, y);
    }

    // The same mapping as a matrix (row vectors, as System.Numerics multiplies them).
    public Matrix3x2 WorldToSurfaceMatrix(float surfaceWidth, float surfaceHeight)
    {
        var scaleX = 0.5f * surfaceWidth / HalfWidth;
        var scaleY = -0.5f * surfaceHeight / SafeHalfHeight;
        return new Matrix3x2(scaleX, 0f, 0f, scaleY, 0.5f * surfaceWidth - Center.X * scaleX, 0.5f * surfaceHeight - Center.Y * scaleY);
    }
}
