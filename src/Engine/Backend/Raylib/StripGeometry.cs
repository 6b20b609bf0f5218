using System.Numerics;

namespace Quillo.Engine.Backend.Raylib;

// Which way a line's edge lies from each of its points: the unit normal of the segment, or at an
// inner point the mitre of its two segments, lengthened so the edges keep their width at the bend
// (up to twice, past which a sharp turn would spike).
internal static class StripGeometry
{
    private const float MaxMitre = 2f;

    public static Vector2 Offset(Vector2[] points, int count, int index)
    {
        var before = index > 0 ? Normal(points[index - 1], points[index]) : Vector2.Zero;
        var after = index + 1 < count ? Normal(points[index], points[index + 1]) : Vector2.Zero;
        if (before == Vector2.Zero) return after;
        if (after == Vector2.Zero) return before;
        var sum = before + after;
        var length = sum.Length();
        if (length < 1e-4f) return after;
        var mitre = sum / length;
        var cosine = Vector2.Dot(mitre, after);
        return mitre * Math.Min(1f / Math.Max(cosine, 1e-4f), MaxMitre);
    }

    private static Vector2 Normal(Vector2 from, Vector2 to)
    {
        var along = to - from;
        var length = along.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(-along.Y, along.X) / length;
    }
}
