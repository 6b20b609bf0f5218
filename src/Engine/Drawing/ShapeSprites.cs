using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Quillo.Engine.Images;

namespace Quillo.Engine.Drawing;

// Sprites drawn by the program instead of by an artist: white shapes on a clear background with
// smoothed edges, tinted by whatever draws them. Sizes are in texels; at the default
// PixelsPerUnit a 100-texel shape is one world unit across.
public static class ShapeSprites
{
    // Each shape's texels are worked out once per process: every later sprite of the same shape
    // gets its own copy of them.
    private static readonly ConcurrentDictionary<string, byte[]> rasterised = new();

    public static Sprite Circle(int diameter = 100, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        var radius = diameter / 2f;
        var center = new Vector2(radius, radius);
        return Make("Circle", diameter, diameter, pixelsPerUnit, Sprite.CenterPivot, "circle " + diameter, pixel => Vector2.Distance(pixel, center) - radius);
    }

    public static Sprite Rectangle(int width = 100, int height = 100, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        RoundedRectangle(width, height, 0f, pixelsPerUnit, "Rectangle");

    public static Sprite RoundedRectangle(int width, int height, float cornerRadius, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        RoundedRectangle(width, height, cornerRadius, pixelsPerUnit, "RoundedRectangle");

    // A rectangle with fully rounded ends along its longer side.
    public static Sprite Capsule(int width = 50, int height = 100, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        RoundedRectangle(width, height, Math.Min(width, height) / 2f, pixelsPerUnit, "Capsule");

    // A polygon given in world units around the sprite's pivot (y up), so the sprite covers
    // exactly the points it was made from wherever it is drawn. Three points at least.
    public static Sprite Polygon(ReadOnlySpan<Vector2> points, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points at least", nameof(points));
        var min = points[0];
        var max = points[0];
        foreach (var point in points)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * pixelsPerUnit));
        var height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * pixelsPerUnit));
        // Corners in texels, y down, as the image is stored.
        var corners = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            corners[i] = new Vector2((points[i].X - min.X) * pixelsPerUnit, height - (points[i].Y - min.Y) * pixelsPerUnit);
        }
        var pivot = new Vector2(-min.X * pixelsPerUnit / width, -min.Y * pixelsPerUnit / height);
        var key = "polygon " + width + "x" + height + string.Concat(corners.Select(corner => " " + corner.X.ToString("R", CultureInfo.InvariantCulture) + "," + corner.Y.ToString("R", CultureInfo.InvariantCulture)));
        return Make("Polygon", width, height, pixelsPerUnit, pivot, key, pixel => PolygonDistance(corners, pixel));
    }

    private static Sprite RoundedRectangle(int width, int height, float cornerRadius, float pixelsPerUnit, string name)
    {
        var half = new Vector2(width / 2f, height / 2f);
        var radius = Math.Clamp(cornerRadius, 0f, Math.Min(half.X, half.Y));
        var key = "rounded " + width + "x" + height + " " + radius.ToString("R", CultureInfo.InvariantCulture);
        return Make(name, width, height, pixelsPerUnit, Sprite.CenterPivot, key, pixel =>
        {
            var q = Vector2.Abs(pixel - half) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
        });
    }

    // distance: signed distance in texels from a texel centre to the shape's edge, negative inside.
    // key: what makes the texels, the same for every shape that has the same ones.
    private static Sprite Make(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, string key, Func<Vector2, float> distance)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a shape needs a size above 0, got {width}x{height}");
        var texels = rasterised.GetOrAdd(key, _ => Rasterise(width, height, distance).Pixels);
        var image = new Image(width, height, (byte[])texels.Clone());
        var texture = new Texture(image, name);
        return new Sprite(texture, new Rect(0, 0, width, height), pivot, pixelsPerUnit, name);
    }

    private static Image Rasterise(int width, int height, Func<Vector2, float> distance)
    {
        var image = new Image(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f) image.SetPixel(x, y, Color.White.WithAlpha((byte)MathF.Round(coverage * 255f)));
            }
        }
        return image;
    }

    private static float PolygonDistance(Vector2[] corners, Vector2 point)
    {
        var inside = false;
        var nearest = float.MaxValue;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            nearest = Math.Min(nearest, SegmentDistance(point, a, b));
        }
        return inside ? -nearest : nearest;
    }

    private static float SegmentDistance(Vector2 point, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var lengthSquared = edge.LengthSquared();
        var t = lengthSquared == 0f ? 0f : Math.Clamp(Vector2.Dot(point - a, edge) / lengthSquared, 0f, 1f);
        return Vector2.Distance(point, a + edge * t);
    }
}
