using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillo.Engine.Physics;

// The simulated distance joints behind spring joints. A spring that lets go keeps its simulated joint
// and takes it up again at its next connection (the player's rope, once per grab), and a new spring
// has one made ahead for its first, so connecting allocates nothing. A joint taken up again is put back in every field to what a new one holds, its
// solver's state included: the solver warm-starts from the impulse it kept, so a joint that still
// carried the last swing's impulse would pull differently from a new one in its first step.
internal static class SimulatedJoints
{
    // A joint at the anchors, as new as one made by Aether's constructor with anchors local to the bodies.
    public static DistanceJoint Connect(DistanceJoint? retired, AetherBody bodyA, AetherBody bodyB, AetherVector2 anchorA, AetherVector2 anchorB)
    {
        if (retired is null || retired.World is not null) return new DistanceJoint(bodyA, bodyB, anchorA, anchorB, false);
        var joint = retired;
        // What the base constructor and the field initialisers set.
        joint.Breakpoint = float.MaxValue;
        joint.CollideConnected = false;
        joint.Enabled = true;
        joint.Tag = null;
        IslandFlag(joint) = false;
        Broke(joint) = null;
        ClearEdge(EdgeA(joint));
        ClearEdge(EdgeB(joint));
        SetBodyA(joint, bodyA);
        SetBodyB(joint, bodyB);
        // What the distance joint's constructor sets; the rest of its state starts at zero.
        joint.LocalAnchorA = anchorA;
        joint.LocalAnchorB = anchorB;
        joint.Length = (bodyB.GetWorldPoint(ref anchorB) - bodyA.GetWorldPoint(ref anchorA)).Length();
        joint.Frequency = 0f;
        joint.DampingRatio = 0f;
        Impulse(joint) = 0f;
        Bias(joint) = 0f;
        Gamma(joint) = 0f;
        IndexA(joint) = 0;
        IndexB(joint) = 0;
        Axis(joint) = default;
        ArmA(joint) = default;
        ArmB(joint) = default;
        LocalCenterA(joint) = default;
        LocalCenterB(joint) = default;
        InverseMassA(joint) = 0f;
        InverseMassB(joint) = 0f;
        InverseInertiaA(joint) = 0f;
        InverseInertiaB(joint) = 0f;
        EffectiveMass(joint) = 0f;
        return joint;
    }

    // A joint for a spring's first connection, made with the spring so that connecting makes nothing
    // even the first time; it holds no bodies and is set up in full when taken up.
    public static DistanceJoint Spare() => NewJoint();

    // A joint out of its world, kept for the next connection without holding on to its bodies.
    public static DistanceJoint? Retire(DistanceJoint joint)
    {
        if (joint.World is not null) return null;
        joint.Tag = null;
        SetBodyA(joint, null);
        SetBodyB(joint, null);
        ClearEdge(EdgeA(joint));
        ClearEdge(EdgeB(joint));
        return joint;
    }

    private static void ClearEdge(JointEdge edge)
    {
        edge.Joint = null;
        edge.Other = null;
        edge.Next = null;
        edge.Prev = null;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern DistanceJoint NewJoint();

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_BodyA")]
    private static extern void SetBodyA(Joint joint, AetherBody? body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_BodyB")]
    private static extern void SetBodyB(Joint joint, AetherBody? body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "EdgeA")]
    private static extern ref JointEdge EdgeA(Joint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "EdgeB")]
    private static extern ref JointEdge EdgeB(Joint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "IslandFlag")]
    private static extern ref bool IslandFlag(Joint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Broke")]
    private static extern ref Action<Joint, float>? Broke(Joint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    private static extern ref float Impulse(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_bias")]
    private static extern ref float Bias(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_gamma")]
    private static extern ref float Gamma(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_indexA")]
    private static extern ref int IndexA(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_indexB")]
    private static extern ref int IndexB(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_u")]
    private static extern ref AetherVector2 Axis(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_rA")]
    private static extern ref AetherVector2 ArmA(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_rB")]
    private static extern ref AetherVector2 ArmB(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_localCenterA")]
    private static extern ref AetherVector2 LocalCenterA(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_localCenterB")]
    private static extern ref AetherVector2 LocalCenterB(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMassA")]
    private static extern ref float InverseMassA(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMassB")]
    private static extern ref float InverseMassB(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invIA")]
    private static extern ref float InverseInertiaA(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invIB")]
    private static extern ref float InverseInertiaB(DistanceJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_mass")]
    private static extern ref float EffectiveMass(DistanceJoint joint);
}
