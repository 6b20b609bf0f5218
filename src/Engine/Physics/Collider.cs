using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Scene;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Quillo.Engine.Physics;

// A shape in the physics plane, sized by its object's world scale. It belongs to the nearest enabled
// body on its object or above it; without one it is fixed in the world but follows its transform when
// that moves. A trigger reports what enters, stays in and leaves it, and stops nothing.
public abstract class Collider : Component
{
    [Serialized] private bool isTrigger;
    [Serialized] private Vector2 offset;
    [Serialized] private PhysicsMaterial? material;

    internal PhysicsWorld? world;
    internal int id;
    internal int slot = -1;
    internal bool isPending;
    internal bool isSwitchedOff;
    // What carries the fixtures: the attached body's simulated body, or a static body of its own.
    internal Body? body;
    internal AetherBody? carrier;
    internal readonly List<Fixture> fixtures = new();
    // Fixtures taken off a body as the collider or its body was switched off, and that body.
    internal readonly List<Fixture> parkedFixtures = new();
    internal AetherBody? parkedOn;
    // Circles taken off the body by a build that made none in their place (the collider shrunk to
    // nothing), or made ahead for one: the next build gives them its values instead of making new ones.
    internal readonly List<Fixture> spareFixtures = new();
    internal bool builtAsTrigger;
    internal Vector3 builtScale;
    internal Vector2 builtPlacement;
    internal float builtPlacementAngle;
    internal Vector3 followedPosition;
    internal Quaternion followedRotation;
    internal PhysicsMaterial? appliedMaterial;
    internal int appliedMaterialVersion;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    // Centre of the shape in the object's local units.
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (!PlaneMath.IsFinite(value)) return;
            offset = value;
            ShapeChanged();
        }
    }

    // The shared surface values; none means friction 0.4 and no bounce.
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            world?.ApplyMaterial(this);
        }
    }

    public Body? AttachedBody => body;

    // Builds the shape from its local values: scale them with builder.Scale, then add the parts.
    internal abstract void BuildShape(ShapeBuilder builder);

    protected void ShapeChanged() => world?.Rebuild(this);

    protected internal override void OnEnabled() => PhysicsWorld.For(Hosting.Runtime.Require()).Attach(this);

    protected internal override void OnDisabled() => world?.Detach(this);

    protected internal override void OnDestroyed() => world?.Discard(this);
}
