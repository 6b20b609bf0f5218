using Quillo.Engine.Content;

namespace Quillo.Engine.Physics;

// A circle; its radius follows the larger of the object's x and y scale.
public sealed class CircleCollider : Collider
{
    [Serialized] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value)) return;
            radius = Math.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override void BuildShape(ShapeBuilder builder) => builder.AddCircle(Offset * builder.Scale, radius * builder.RadiusScale);
}
