/*
 * Keeps a box's size and gives the shape builder its four scaled corners; each finite size set
 * asks for a rebuild.
 */
using System.Numerics;
using Quillo.Engine.Content;

namespace Quillo.Engine.Physics;

// An axis-aligned rectangle in the object's local space, centred on the offset.
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!PlaneMath.IsFinite(value)) return;
            // Negative sides become zero: (-1, 2) is kept as (0, 2).
            size = Vector2.Max(value, Vector2.Zero);
            ShapeChanged();
        }
    }

    internal override void BuildShape(ShapeBuilder builder)
    {
        var half = size * 0.5f;
        var center = Offset;
        var scale = builder.Scale;
        // Scale applies after the offset, so it moves the centre too: size (2, 1), offset (1, 0)
        // and scale (3, 1) span x 0 to 6.
        Span<Vector2> corners =
        [
            (center + new Vector2(-half.X, -half.Y)) * scale,
            (center + new Vector2(half.X, -half.Y)) * scale,
            (center + new Vector2(half.X, half.Y)) * scale,
            (center + new Vector2(-half.X, half.Y)) * scale,
        ];
        builder.AddConvex(corners);
    }
}
