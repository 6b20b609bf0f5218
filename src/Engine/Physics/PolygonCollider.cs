using System.Numerics;
using Quillo.Engine.Content;

namespace Quillo.Engine.Physics;

// A closed outline of points in the object's local space, convex or not (a concave one is cut into pieces).
public sealed class PolygonCollider : Collider
{
    [Serialized] private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    // A copy of the outline; setting it copies the given points.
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

    internal override void BuildShape(ShapeBuilder builder) => builder.AddPolygon(builder.Scaled(points, Offset));
}
