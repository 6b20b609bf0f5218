using System.Numerics;
using Quillo.Engine.Content;

namespace Quillo.Engine.Physics;

// A rectangle with round ends that fills its size: the ends' radius is half the size across the
// direction; a capsule no longer than it is wide is a circle that fits the size.
public sealed class CapsuleCollider : Collider
{
    [Serialized] private Vector2 size = new(0.5f, 1f);
    [Serialized] private CapsuleDirection direction = CapsuleDirection.Vertical;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!PlaneMath.IsFinite(value)) return;
            size = Vector2.Max(value, Vector2.Zero);
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(ShapeBuilder builder)
    {
        var scale = builder.Scale;
        var scaled = size * Vector2.Abs(scale);
        var center = Offset * scale;
        var isVertical = direction == CapsuleDirection.Vertical;
        var across = isVertical ? scaled.X : scaled.Y;
        var along = isVertical ? scaled.Y : scaled.X;
        var radius = MathF.Min(across, along) * 0.5f;
        var halfStraight = Math.Max(0f, along * 0.5f - radius);
        var axis = isVertical ? Vector2.UnitY : Vector2.UnitX;
        if (halfStraight < ShapeBuilder.MinimumSize)
        {
            builder.AddCircle(center, radius);
            return;
        }
        var end = axis * halfStraight;
        var side = new Vector2(axis.Y, axis.X) * radius;
        builder.AddCircle(center + end, radius);
        builder.AddCircle(center - end, radius);
        Span<Vector2> middle = [center - end - side, center - end + side, center + end + side, center + end - side];
        builder.AddConvex(middle);
    }
}
