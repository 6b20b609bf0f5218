using System.Numerics;
using Quillo.Engine.Content;

namespace Quillo.Engine.Physics;

// An open line through points in the object's local space: floors, walls and slopes.
public sealed class EdgeCollider : Collider
{
    [Serialized] private Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    // A copy of the line; setting it copies the given points.
    public Vector2[] Points
    {
        get => [.. points];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            points = [.. value];
            ShapeChanged();
        }
    }

    internal override void BuildShape(ShapeBuilder builder) => builder.AddChain(builder.Scaled(points, Offset));
}
