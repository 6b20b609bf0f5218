using System.Numerics;

namespace Quillo.Engine.Drawing;

// A fading line behind a moving object. While emitting it drops a point each time the object has
// moved minVertexDistance from the last one; each point lives `time` seconds of game time. Width
// and colour go from their start values at the object to their end values at points about to
// expire.
public sealed class TrailRenderer : Drawable
{
    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.2f;
    public float endWidth;
    public ColorGradient colorGradient = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
    public bool emitting = true;

    // Room ahead for what a fast swing leaves, slow motion included (a point each minVertexDistance
    // of travel, living `time` of game time); a trail that outgrows it doubles it.
    private const int ReservedPoints = 128;

    private TrailPoint[] points = new TrailPoint[ReservedPoints];
    private int first;
    private int count;
    private StripPoint[] strip = new StripPoint[ReservedPoints + 1];

    public override DrawSpace Space => DrawSpace.World;

    // Points dropped and not yet expired (the object's own position is not one of them).
    public int PointCount => count;

    // The index-th live point, oldest first.
    public Vector2 GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail has {count} points");
        return points[(first + index) % points.Length].Position;
    }

    public void Clear()
    {
        first = 0;
        count = 0;
    }

    protected internal override void OnEnabled() => Clear();

    protected internal override void OnLateUpdate()
    {
        var now = (float)Hosting.Runtime.Require().Clock.ScaledTime;
        Expire(now);
        if (!emitting) return;
        var here = Head();
        if (count > 0 && Vector2.Distance(points[(first + count - 1) % points.Length].Position, here) < minVertexDistance) return;
        Append(new TrailPoint(here, now));
    }

    public override bool TryGetBounds(out Rect bounds)
    {
        var head = Head();
        var min = head;
        var max = head;
        for (var i = 0; i < count; i++)
        {
            var point = points[(first + i) % points.Length].Position;
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        var margin = new Vector2(Math.Max(Math.Abs(startWidth), Math.Abs(endWidth)) / 2f);
        bounds = Rect.FromMinMax(min - margin, max + margin);
        return true;
    }

    protected internal override void Draw(IDrawSurface surface)
    {
        if (count == 0) return;
        var now = (float)Hosting.Runtime.Require().Clock.ScaledTime;
        var used = 0;
        for (var i = 0; i < count; i++)
        {
            var point = points[(first + i) % points.Length];
            strip[used++] = Styled(point.Position, (now - point.Born) / time);
        }
        var head = Head();
        if (Vector2.Distance(head, strip[used - 1].Position) > 0f) strip[used++] = Styled(head, 0f);
        if (used >= 2) surface.DrawStrip(strip.AsSpan(0, used));
    }

    private StripPoint Styled(Vector2 position, float age)
    {
        var t = float.IsNaN(age) ? 1f : Math.Clamp(age, 0f, 1f);
        return new StripPoint(position, startWidth + (endWidth - startWidth) * t, colorGradient.Evaluate(t));
    }

    private Vector2 Head()
    {
        var position = Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    private void Expire(float now)
    {
        // A tolerance keeps 30 frames of 1/60 s from falling short of half a second.
        while (count > 0 && now - points[first].Born >= time - 1e-5f)
        {
            first = (first + 1) % points.Length;
            count--;
        }
    }

    private void Append(TrailPoint point)
    {
        if (count == points.Length) Grow();
        points[(first + count) % points.Length] = point;
        count++;
    }

    private void Grow()
    {
        var larger = new TrailPoint[points.Length * 2];
        for (var i = 0; i < count; i++) larger[i] = points[(first + i) % points.Length];
        points = larger;
        first = 0;
        strip = new StripPoint[larger.Length + 1];
    }

    private readonly record struct TrailPoint(Vector2 Position, float Born);
}
