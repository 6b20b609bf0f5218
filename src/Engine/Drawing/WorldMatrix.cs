using System.Numerics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Drawing;

// The 2D part of a transform's placement in the world (z is dropped).
internal static class WorldMatrix
{
    public static Matrix3x2 Of(Transform transform)
    {
        var m = transform.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    // The quad that shows a rectangle (x, y, width, height) of a local space whose y points up,
    // texture top at the top, mirrored around the local origin on request, then placed by world.
    public static Matrix3x2 Quad(float x, float y, float width, float height, bool flipX, bool flipY, in Matrix3x2 world)
    {
        var sx = flipX ? -1f : 1f;
        var sy = flipY ? -1f : 1f;
        var local = new Matrix3x2(sx * width, 0f, 0f, -sy * height, sx * x, sy * (y + height));
        return local * world;
    }

    // The world bounding box of a local rectangle after the world placement.
    public static Rect Bounds(Rect local, in Matrix3x2 world)
    {
        var a = Vector2.Transform(local.Min, world);
        var b = Vector2.Transform(local.Max, world);
        var c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), world);
        var d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), world);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
