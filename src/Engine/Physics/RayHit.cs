using System.Numerics;

namespace Quillo.Engine.Physics;

// The nearest collider a ray met: where, the surface normal there, and how far along the ray.
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }
    public Body? Body => Collider.AttachedBody;

    public override string ToString() => $"{Collider} at {Point}, {Distance} away";
}
