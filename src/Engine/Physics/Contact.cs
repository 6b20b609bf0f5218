using System.Numerics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Physics;

// A collision as one of the two objects sees it: the other collider, up to two contact points whose
// normal points away from the other collider (a floor's normal points up for what rests on it), and
// the other body's velocity relative to this one (at the first touch for an enter).
public readonly struct Contact
{
    private readonly Vector2 point0;
    private readonly Vector2 point1;
    private readonly Vector2 normal;

    internal Contact(Collider collider, Collider ownCollider, Vector2 relativeVelocity, int pointCount, Vector2 point0, Vector2 point1, Vector2 normal)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        RelativeVelocity = relativeVelocity;
        PointCount = pointCount;
        this.point0 = point0;
        this.point1 = point1;
        this.normal = normal;
    }

    // The other object's collider; it may already be destroyed in an exit.
    public Collider Collider { get; }
    public Collider OwnCollider { get; }
    public Vector2 RelativeVelocity { get; }
    public int PointCount { get; }
    public Body? Body => Collider.AttachedBody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the contact has {PointCount} points");
        return new ContactPoint(index == 0 ? point0 : point1, normal);
    }

    public override string ToString() => $"{OwnCollider} touching {Collider} ({PointCount} points)";
}
