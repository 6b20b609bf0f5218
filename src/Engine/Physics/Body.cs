using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Scene;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Quillo.Engine.Physics;

// A rigid body in the physics plane. Its object's colliders (and those of children without a body of
// their own) are its shapes. Writing the object's transform places the body; after each physics step
// the body writes its transform back. Angles are degrees, counter-clockwise.
public sealed class Body : Component
{
    [Serialized] private BodyType type = BodyType.Dynamic;
    [Serialized] private float mass = 1f;
    [Serialized] private float gravityScale = 1f;
    [Serialized] private bool freezeRotation;
    [Serialized] private bool isBullet;
    [Serialized] private bool sleepingAllowed = true;

    // Held while the body is not simulated (before it is enabled, or while disabled).
    private Vector2 velocity;
    private float angularVelocity;

    internal PhysicsWorld? world;
    internal AetherBody? simulated;
    // The simulated body it left when switched off, taken up again when it is switched on.
    internal AetherBody? parked;
    internal int slot = -1;
    internal int triggerCount;
    // How many colliders have their fixtures on this body.
    internal int carriedColliders;
    // The transform as last placed by or read into the body; a difference means game code moved it.
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal float syncedAngle;

    public BodyType Type
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            world?.ApplySettings(this);
        }
    }

    // Mass in kilograms, spread over the shapes by their areas.
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0f ? value : mass;
            world?.ApplyMass(this);
        }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = float.IsFinite(value) ? value : gravityScale;
            world?.ApplySettings(this);
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            world?.ApplySettings(this);
        }
    }

    // Continuous collision against other moving bodies too: for small fast bodies.
    public bool IsBullet
    {
        get => isBullet;
        set
        {
            isBullet = value;
            world?.ApplySettings(this);
        }
    }

    // A body that carries a trigger never sleeps, whatever this says, so its trigger keeps reporting.
    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set
        {
            sleepingAllowed = value;
            world?.ApplySettings(this);
        }
    }

    public Vector2 Velocity
    {
        get => simulated?.LinearVelocity.ToNumerics() ?? velocity;
        set
        {
            if (!PlaneMath.IsFinite(value)) return;
            velocity = value;
            if (simulated is not null) simulated.LinearVelocity = value.ToAether();
        }
    }

    // Degrees per second, counter-clockwise.
    public float AngularVelocity
    {
        get => simulated is null ? angularVelocity : simulated.AngularVelocity * ToDegrees;
        set
        {
            if (!float.IsFinite(value)) return;
            // A body with frozen rotation does not turn at all.
            angularVelocity = freezeRotation ? 0f : value;
            if (simulated is not null) simulated.AngularVelocity = angularVelocity * ToRadians;
        }
    }

    // The body's origin in the world; setting it moves the body and its transform at once.
    public Vector2 Position
    {
        get => simulated?.Position.ToNumerics() ?? Transform.Position.ToPlane();
        set
        {
            if (!PlaneMath.IsFinite(value)) return;
            var position = Transform.Position;
            Transform.Position = new Vector3(value, position.Z);
            world?.PlaceFromTransform(this);
        }
    }

    public float Rotation
    {
        get => (simulated?.Rotation ?? PlaneMath.AngleOf(Transform.Rotation)) * ToDegrees;
        set
        {
            if (!float.IsFinite(value)) return;
            Transform.Rotation = PlaneMath.RotationOf(value * ToRadians);
            world?.PlaceFromTransform(this);
        }
    }

    public bool IsSleeping => simulated is not null && !simulated.Awake;

    public void Sleep()
    {
        if (simulated is not null) simulated.Awake = false;
    }

    public void WakeUp()
    {
        if (simulated is not null) simulated.Awake = true;
    }

    // A force in newtons, acting over the next physics step.
    public void AddForce(Vector2 force)
    {
        if (simulated is null || type != BodyType.Dynamic || !PlaneMath.IsFinite(force)) return;
        simulated.ApplyForce(force.ToAether());
    }

    // An instant change of momentum: the velocity changes by impulse / mass.
    public void AddImpulse(Vector2 impulse)
    {
        if (simulated is null || type != BodyType.Dynamic || !PlaneMath.IsFinite(impulse)) return;
        simulated.ApplyLinearImpulse(impulse.ToAether());
    }

    protected internal override void OnEnabled() => PhysicsWorld.For(Hosting.Runtime.Require()).Attach(this);

    protected internal override void OnDisabled() => world?.Detach(this);

    internal void KeepMotion(Vector2 linear, float angularDegrees)
    {
        velocity = linear;
        angularVelocity = angularDegrees;
    }

    internal Vector2 HeldVelocity => velocity;

    internal float HeldAngularVelocity => angularVelocity;

    internal const float ToDegrees = 180f / MathF.PI;
    internal const float ToRadians = MathF.PI / 180f;
}
