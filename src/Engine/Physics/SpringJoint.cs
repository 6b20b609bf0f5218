using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using DistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;

namespace Quillo.Engine.Physics;

// A spring that keeps the anchor of its object's body at a distance from a connected body's anchor, or
// from a point in the world when none is connected. It pushes as well as pulls. Frequency is in hertz
// (0: a rigid rod); damping ratio 0 swings freely, 1 settles without overshoot. Anchors are in the
// objects' local units; without a connected body the connected anchor is a world point.
public sealed class SpringJoint : Component
{
    [Serialized] private Body? connectedBody;
    [Serialized] private Vector2 anchor;
    [Serialized] private Vector2 connectedAnchor;
    [Serialized] private float distance = 1f;
    [Serialized] private bool autoConfigureDistance = true;
    [Serialized] private float frequency = 1f;
    [Serialized] private float dampingRatio;

    internal PhysicsWorld? world;
    internal DistanceJoint? simulated;
    // The simulated joint of the last connection (or one made ahead for the first), taken up by the next one.
    internal DistanceJoint? retired = SimulatedJoints.Spare();
    private bool warnedMissingBody;

    public Body? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            world?.Rebuild(this);
        }
    }

    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            if (!PlaneMath.IsFinite(value)) return;
            anchor = value;
            world?.Rebuild(this);
        }
    }

    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            if (!PlaneMath.IsFinite(value)) return;
            connectedAnchor = value;
            world?.Rebuild(this);
        }
    }

    // The rest length. With AutoConfigureDistance it is measured between the anchors when the joint connects.
    public float Distance
    {
        get => distance;
        set
        {
            if (!float.IsFinite(value)) return;
            distance = Math.Max(0f, value);
            world?.Tune(this);
        }
    }

    public bool AutoConfigureDistance
    {
        get => autoConfigureDistance;
        set => autoConfigureDistance = value;
    }

    public float Frequency
    {
        get => frequency;
        set
        {
            if (!float.IsFinite(value)) return;
            frequency = Math.Max(0f, value);
            world?.Tune(this);
        }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set
        {
            if (!float.IsFinite(value)) return;
            dampingRatio = Math.Clamp(value, 0f, 1f);
            world?.Tune(this);
        }
    }

    protected internal override void OnEnabled() => PhysicsWorld.For(Hosting.Runtime.Require()).Attach(this);

    protected internal override void OnDisabled() => world?.Detach(this);

    internal void TakeDistance(float measured) => distance = measured;

    internal void WarnMissingBody()
    {
        if (warnedMissingBody) return;
        warnedMissingBody = true;
        EngineLog.Warning($"the spring joint on '{Name}' needs a body on the same object; it does nothing");
    }
}
