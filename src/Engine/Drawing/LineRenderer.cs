/*
 * Turns a list of 3D points into one flat strip per draw, pairing the x and y of each point with
 * the shared width and colour. Drawing and bounds both map points through WorldPoint, so they
 * agree on where the line lies. Only the first positionCount entries of positions count; the array
 * may be longer, and the count must cover an index before it is read or set.
 */
using System.Numerics;
using Quillo.Engine.Content;

namespace Quillo.Engine.Drawing;

// A line of constant width and colour through its points, in world space or, with useWorldSpace
// off, in its object's space.
public sealed class LineRenderer : Drawable
{
    public float width = 0.1f;
    public Color color = Color.White;
    public bool useWorldSpace = true;

    [Serialized]
    private Vector3[] positions = [Vector3.Zero, Vector3.UnitZ];
    [Serialized]
    private int positionCount = 2;
    private StripPoint[] strip = [];

    public override DrawSpace Space => DrawSpace.World;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            var count = Math.Max(0, value);
            if (count > positions.Length) Array.Resize(ref positions, count);
            // Slots past the old count can still hold points from before a shrink, so growing
            // clears them.
            for (var i = positionCount; i < count; i++) positions[i] = Vector3.Zero;
            positionCount = count;
        }
    }

    public Vector3 GetPosition(int index) => positions[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position) => positions[CheckIndex(index)] = position;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Set first, so the array is long enough for the copy.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public override bool TryGetBounds(out Rect bounds)
    {
        bounds = default;
        if (positionCount == 0) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < positionCount; i++)
        {
            var point = WorldPoint(i);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        // Half the width per side: 0.1 adds 0.05. Abs keeps a negative width from shrinking the
        // box.
        var margin = new Vector2(Math.Abs(width) / 2f);
        bounds = Rect.FromMinMax(min - margin, max + margin);
        return true;
    }

    protected internal override void Draw(IDrawSurface surface)
    {
        if (positionCount < 2) return;
        // Sized to the whole positions array, so the buffer is reused until that array grows.
        if (strip.Length < positionCount) strip = new StripPoint[positions.Length];
        for (var i = 0; i < positionCount; i++) strip[i] = new StripPoint(WorldPoint(i), width, color);
        surface.DrawStrip(strip.AsSpan(0, positionCount));
    }

    private Vector2 WorldPoint(int index)
    {
        var point = useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);
        return new Vector2(point.X, point.Y);
    }

    private int CheckIndex(int index)
    {
        // As uint a negative index becomes huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {positionCount} points");
        return index;
    }
}
