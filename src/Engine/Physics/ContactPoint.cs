using System.Numerics;

namespace Quillo.Engine.Physics;

// One point where two colliders touch, in world units; the normal points away from the other collider.
public readonly struct ContactPoint
{
    internal ContactPoint(Vector2 point, Vector2 normal)
    {
        Point = point;
        Normal = normal;
    }

    public Vector2 Point { get; }
    public Vector2 Normal { get; }

    public override string ToString() => $"{Point} normal {Normal}";
}
