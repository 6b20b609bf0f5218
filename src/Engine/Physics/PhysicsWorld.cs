using System.Numerics;
using System.Runtime.CompilerServices;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quillo.Engine.Physics;

// The physics of one running world, stepped by the runtime after the components' physics-step callbacks.
// Each step: structural changes are applied, moved transforms place their bodies and bodiless colliders,
// the simulation runs, moving bodies write their transforms, then contacts are reported.
// Structural changes made while the simulation is locked wait for the end of its step.
public sealed class PhysicsWorld : IPhysicsSimulation
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly AetherWorld simulation;
    private readonly List<Body> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<SpringJoint> joints = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<(object Target, bool Attach)> lockedChanges = new();
    private readonly ShapeBuilder builder = new();
    private AetherBody? ground;
    private int lastColliderId;
    private int reservedContacts;
    // Colliders switched off that may come back (pooled balls put away): the list keeps their room.
    private int switchedOffColliders;
    private bool jointsPending;

    internal PhysicsWorld()
    {
        ContinuousCollision.Install();
        simulation = new AetherWorld(DefaultGravity.ToAether());
        // Contact reports must come one at a time, in order, on the thread that steps.
        simulation.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        simulation.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        simulation.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        Contacts = new ContactTracker(simulation);
        Queries = new QueryRunner(simulation);
    }

    // The current world's physics, made on first use.
    public static PhysicsWorld Current => For(Runtime.Require());

    public Vector2 Gravity
    {
        get => simulation.Gravity.ToNumerics();
        set
        {
            if (PlaneMath.IsFinite(value)) simulation.Gravity = value.ToAether();
        }
    }

    internal AetherWorld Simulation => simulation;
    internal ContactTracker Contacts { get; }
    internal QueryRunner Queries { get; }

    internal static PhysicsWorld For(Runtime runtime)
    {
        switch (runtime.Physics)
        {
            case PhysicsWorld world:
                return world;
            case null:
                var created = new PhysicsWorld();
                runtime.Physics = created;
                return created;
            default:
                throw new InvalidOperationException($"the runtime already steps another simulation ({runtime.Physics.GetType().Name})");
        }
    }

    // Puts a new simulation in the runtime's hands, as a new world starts with, and moves what is
    // still in this one (objects kept across loads) over to it in the order it was added here.
    internal static void Renew(Runtime runtime)
    {
        var old = runtime.Physics as PhysicsWorld;
        runtime.Physics = null;
        if (old is null) return;
        var renewed = For(runtime);
        var keptJoints = old.joints.ToArray();
        var keptColliders = old.colliders.OrderBy(static collider => collider.id).ToArray();
        var keptBodies = old.bodies.ToArray();
        foreach (var joint in keptJoints) old.Detach(joint);
        foreach (var collider in keptColliders) old.Detach(collider);
        foreach (var body in keptBodies) old.Detach(body);
        foreach (var body in keptBodies) renewed.Attach(body);
        foreach (var collider in keptColliders)
        {
            collider.id = 0;
            renewed.Attach(collider);
        }
        foreach (var joint in keptJoints) renewed.Attach(joint);
    }

    public void Step(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return;
        ApplyPending();
        FollowTransforms();
        Contacts.TestTriggers(colliders);
        ContinuousCollision.Step(simulation, seconds);
        ApplyPending();
        WriteTransforms();
        Contacts.Dispatch();
    }

    // Builds what waits to be built, so queries and steps see every enabled collider and joint.
    internal void ApplyPending()
    {
        if (simulation.IsLocked) return;
        if (lockedChanges.Count > 0) ApplyLockedChanges();
        if (pendingColliders.Count > 0) Reserve();
        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var collider = pendingColliders[i];
            collider.isPending = false;
            if (collider.slot >= 0) Build(collider);
        }
        pendingColliders.Clear();
        if (!jointsPending) return;
        jointsPending = false;
        foreach (var joint in joints)
        {
            if (joint.simulated is null) BuildJoint(joint);
        }
    }

    // Room made as colliders are built, so play's touches find their contacts and pairs made: twice
    // as many as there are colliders, grown again only when the colliders outgrow it.
    private void Reserve()
    {
        Contacts.Reserve(colliders.Count);
        if (colliders.Count <= reservedContacts) return;
        reservedContacts = colliders.Count * 2;
        ContactPool.Reserve(simulation.ContactManager, reservedContacts);
    }

    internal void Attach(Body body)
    {
        if (Deferred(body, attach: true) || body.simulated is not null) return;
        var transform = body.Transform;
        body.world = this;
        body.slot = bodies.Count;
        bodies.Add(body);
        body.syncedPosition = transform.Position;
        body.syncedRotation = transform.Rotation;
        body.syncedAngle = PlaneMath.AngleOf(body.syncedRotation);
        var simulated = Unpark(body) ?? simulation.CreateBody(PlaneMath.FiniteOrOrigin(body.syncedPosition), PlaneMath.FiniteOrZero(body.syncedAngle), ToSimulated(body.Type));
        simulated.Tag = body;
        body.simulated = simulated;
        body.triggerCount = 0;
        ApplySettings(body);
        simulated.LinearVelocity = body.HeldVelocity.ToAether();
        simulated.AngularVelocity = body.HeldAngularVelocity * Body.ToRadians;
        // Colliders on the object and below it may now belong to this body.
        foreach (var collider in colliders)
        {
            if (collider.Transform.IsChildOf(transform)) MarkPending(collider);
        }
        jointsPending = true;
    }

    // Compiled optimised from its first call, as the level's take-down is (see Lifecycle).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Detach(Body body)
    {
        if (Deferred(body, attach: false)) return;
        var simulated = body.simulated;
        if (simulated is null) return;
        body.KeepMotion(simulated.LinearVelocity.ToNumerics(), simulated.AngularVelocity * Body.ToDegrees);
        foreach (var joint in joints)
        {
            if (joint.simulated is not null && (joint.simulated.BodyA == simulated || joint.simulated.BodyB == simulated)) RemoveJoint(joint);
        }
        // Its colliders find another carrier at the next build, unless they go away before it; their
        // fixtures are kept for it, should it be this body again. A body whose object is being
        // destroyed never comes back, nor do the colliders it carries (they are on that object or
        // below it): their fixtures leave the simulation with it, all at once.
        var isGoing = body.SceneObject.IsBeingDestroyed;
        for (var i = 0; i < colliders.Count && body.carriedColliders > 0; i++)
        {
            var collider = colliders[i];
            if (collider.body != body) continue;
            if (!isGoing) Park(collider, simulated);
            Forget(collider);
            MarkPending(collider);
        }
        simulation.Remove(simulated);
        body.simulated = null;
        // A moving body switched off and on again (a pooled cannon ball) takes up its simulated body again.
        body.parked = isGoing || simulated.BodyType == AetherBodyType.Static ? null : simulated;
        Unregister(bodies, body.slot, static (b, slot) => b.slot = slot);
        body.slot = -1;
    }

    internal void Attach(Collider collider)
    {
        if (Deferred(collider, attach: true) || collider.slot >= 0) return;
        if (collider.isSwitchedOff && collider.world == this) switchedOffColliders--;
        collider.isSwitchedOff = false;
        collider.world = this;
        if (collider.id == 0) collider.id = ++lastColliderId;
        // Made with room for those switched off, so they come back without growing the list in play.
        colliders.EnsureCapacity(colliders.Count + 1 + switchedOffColliders);
        collider.slot = colliders.Count;
        colliders.Add(collider);
        MarkPending(collider);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Detach(Collider collider)
    {
        if (Deferred(collider, attach: false) || collider.slot < 0) return;
        // Fixtures made ahead are for coming back, which a collider being destroyed never does.
        if (collider.carrier is null && !collider.SceneObject.IsBeingDestroyed) BuildAhead(collider);
        Clear(collider, park: true);
        Unregister(colliders, collider.slot, static (c, slot) => c.slot = slot);
        collider.slot = -1;
        collider.isSwitchedOff = true;
        switchedOffColliders++;
    }

    // A collider gone for good keeps no room.
    internal void Discard(Collider collider)
    {
        if (!collider.isSwitchedOff) return;
        collider.isSwitchedOff = false;
        switchedOffColliders--;
    }

    internal void Attach(SpringJoint joint)
    {
        if (Deferred(joint, attach: true) || joints.Contains(joint)) return;
        joint.world = this;
        joints.Add(joint);
        jointsPending = true;
    }

    internal void Detach(SpringJoint joint)
    {
        if (Deferred(joint, attach: false)) return;
        RemoveJoint(joint);
        joints.Remove(joint);
    }

    // The shape's values changed: build it again before the next step or query.
    internal void Rebuild(Collider collider)
    {
        collider.parkedFixtures.Clear();
        if (collider.slot >= 0) MarkPending(collider);
    }

    internal void Rebuild(SpringJoint joint)
    {
        if (!joints.Contains(joint)) return;
        if (simulation.IsLocked)
        {
            lockedChanges.Add((joint, false));
            lockedChanges.Add((joint, true));
            return;
        }
        RemoveJoint(joint);
        jointsPending = true;
    }

    // Values a joint can take without being made again.
    internal void Tune(SpringJoint joint)
    {
        var simulated = joint.simulated;
        if (simulated is null) return;
        simulated.Length = joint.Distance;
        simulated.Frequency = joint.Frequency;
        simulated.DampingRatio = joint.DampingRatio;
        simulated.BodyA.Awake = true;
        simulated.BodyB.Awake = true;
    }

    internal void ApplySettings(Body body)
    {
        var simulated = body.simulated;
        if (simulated is null) return;
        if (simulation.IsLocked)
        {
            lockedChanges.Add((body, true));
            return;
        }
        var type = ToSimulated(body.Type);
        var typeChanged = simulated.BodyType != type;
        if (typeChanged) simulated.BodyType = type;
        simulated.FixedRotation = body.FreezeRotation;
        if (body.FreezeRotation) simulated.AngularVelocity = 0f;
        simulated.IsBullet = body.IsBullet;
        // Aether has no gravity scale: a scaled body ignores the world's gravity and gets its own force each step.
        simulated.IgnoreGravity = body.GravityScale != 1f;
        simulated.SleepingAllowed = body.SleepingAllowed && body.triggerCount == 0;
        if (!typeChanged) return;
        ApplyMass(body);
        if (type != AetherBodyType.Static) simulated.Awake = true;
    }

    // Keeps the body's mass as set whatever its shapes' areas are, spread as the shapes spread it.
    internal void ApplyMass(Body body)
    {
        var simulated = body.simulated;
        if (simulated is null || simulated.BodyType != AetherBodyType.Dynamic) return;
        if (simulation.IsLocked)
        {
            lockedChanges.Add((body, true));
            return;
        }
        simulated.ResetMassData();
        var shapeMass = simulated.Mass;
        var shapeInertia = simulated.Inertia;
        simulated.Mass = body.Mass;
        if (shapeMass > 0f && shapeInertia > 0f) simulated.Inertia = shapeInertia * (body.Mass / shapeMass);
    }

    internal void ApplyMaterial(Collider collider)
    {
        var material = collider.Material;
        collider.appliedMaterial = material;
        collider.appliedMaterialVersion = material?.Version ?? 0;
        var carrier = collider.carrier;
        if (carrier is null) return;
        var friction = material?.Friction ?? PhysicsMaterial.DefaultFriction;
        var bounciness = material?.Bounciness ?? 0f;
        foreach (var fixture in collider.fixtures)
        {
            fixture.Friction = friction;
            fixture.Restitution = bounciness;
        }
        // Touching contacts mixed the old values when they began.
        for (var edge = carrier.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA.Tag != collider && contact.FixtureB.Tag != collider) continue;
            contact.ResetFriction();
            contact.ResetRestitution();
        }
    }

    // Game code set the body's position or rotation: place the simulated body there now.
    internal void PlaceFromTransform(Body body)
    {
        if (body.simulated is null || simulation.IsLocked) return;
        var transform = body.Transform;
        Place(body, transform.Position, transform.Rotation);
    }

    internal AetherBody Ground => ground ??= simulation.CreateBody(nkast.Aether.Physics2D.Common.Vector2.Zero, 0f, AetherBodyType.Static);

    private void FollowTransforms()
    {
        var gravity = simulation.Gravity;
        foreach (var body in bodies)
        {
            var transform = body.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position != body.syncedPosition || rotation != body.syncedRotation) Place(body, position, rotation);
            var scale = body.GravityScale;
            var simulated = body.simulated!;
            if (scale != 1f && scale != 0f && simulated.Awake && simulated.BodyType == AetherBodyType.Dynamic)
            {
                simulated.ApplyForce(gravity * (simulated.Mass * scale));
            }
        }
        foreach (var collider in colliders) FollowTransform(collider);
    }

    private void FollowTransform(Collider collider)
    {
        var carrier = collider.carrier;
        if (carrier is null) return;
        var transform = collider.Transform;
        if (transform.LossyScale != collider.builtScale)
        {
            if (!Resize(collider)) Build(collider, keepSpares: true);
            return;
        }
        if (collider.Material != collider.appliedMaterial || (collider.Material?.Version ?? 0) != collider.appliedMaterialVersion) ApplyMaterial(collider);
        var body = collider.body;
        if (body is null)
        {
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == collider.followedPosition && rotation == collider.followedRotation) return;
            var turn = PlaneMath.AngleOf(rotation);
            if (!PlaneMath.IsFinite(position.ToPlane()) || !float.IsFinite(turn)) return;
            collider.followedPosition = position;
            collider.followedRotation = rotation;
            carrier.SetTransform(position.ToPlane().ToAether(), turn);
            WakeTouching(carrier);
            Contacts.WakeNear(carrier);
            return;
        }
        if (body.SceneObject == collider.SceneObject) return;
        var (offset, angle) = PlacementOnBody(collider, body);
        if (Vector2.DistanceSquared(offset, collider.builtPlacement) > 1e-10f || MathF.Abs(angle - collider.builtPlacementAngle) > 1e-5f) Build(collider);
    }

    private void WriteTransforms()
    {
        foreach (var body in bodies)
        {
            var simulated = body.simulated!;
            if (simulated.BodyType == AetherBodyType.Static || !simulated.Awake) continue;
            var transform = body.Transform;
            var position = simulated.Position;
            var synced = body.syncedPosition;
            if (position.X != synced.X || position.Y != synced.Y)
            {
                transform.Position = new Vector3(position.X, position.Y, synced.Z);
                body.syncedPosition = transform.Position;
            }
            var angle = simulated.Rotation;
            if (angle != body.syncedAngle)
            {
                transform.Rotation = PlaneMath.RotationOf(angle);
                body.syncedRotation = transform.Rotation;
                body.syncedAngle = angle;
            }
        }
    }

    private void Place(Body body, Vector3 position, Quaternion rotation)
    {
        var simulated = body.simulated!;
        var angle = PlaneMath.AngleOf(rotation);
        // A transform that is not a number would spread NaN through every body it touches.
        if (!PlaneMath.IsFinite(position.ToPlane()) || !float.IsFinite(angle)) return;
        body.syncedPosition = position;
        body.syncedRotation = rotation;
        body.syncedAngle = angle;
        simulated.SetTransform(position.ToPlane().ToAether(), angle);
        if (simulated.BodyType != AetherBodyType.Static) simulated.Awake = true;
        WakeTouching(simulated);
        Contacts.WakeNear(simulated);
    }

    // Contacts of a sleeping body are not updated: wake what a moved body may now touch or have left.
    private static void WakeTouching(AetherBody moved)
    {
        for (var edge = moved.ContactList; edge is not null; edge = edge.Next)
        {
            var other = edge.Other;
            if (other.BodyType == AetherBodyType.Dynamic && !other.Awake) other.Awake = true;
        }
    }

    // A build for a new scale keeps the circles it takes off the body as spares (see MakeSpares).
    private void Build(Collider collider, bool keepSpares = false)
    {
        Clear(collider, keepSpares: keepSpares);
        if (!collider.IsActiveAndEnabled) return;
        var transform = collider.Transform;
        var body = FindBody(collider);
        if (body is not null && TakeParked(collider, body)) return;
        collider.parkedFixtures.Clear();
        Vector2 offset = Vector2.Zero;
        var angle = 0f;
        AetherBody carrier;
        if (body is null)
        {
            collider.followedPosition = transform.Position;
            collider.followedRotation = transform.Rotation;
            carrier = simulation.CreateBody(PlaneMath.FiniteOrOrigin(collider.followedPosition), PlaneMath.FiniteOrZero(PlaneMath.AngleOf(collider.followedRotation)), AetherBodyType.Static);
            carrier.Tag = collider;
        }
        else
        {
            carrier = body.simulated!;
            if (body.SceneObject != collider.SceneObject) (offset, angle) = PlacementOnBody(collider, body);
        }
        collider.body = body;
        if (body is not null) body.carriedColliders++;
        collider.carrier = carrier;
        collider.builtScale = transform.LossyScale;
        collider.builtPlacement = offset;
        collider.builtPlacementAngle = angle;
        collider.builtAsTrigger = collider.IsTrigger;
        var material = collider.Material;
        collider.appliedMaterial = material;
        collider.appliedMaterialVersion = material?.Version ?? 0;
        builder.Begin(collider, carrier, collider.builtScale.ToPlane(), offset, angle, material?.Friction ?? PhysicsMaterial.DefaultFriction, material?.Bounciness ?? 0f);
        BuildShape(collider);
        if (body is null) return;
        if (collider.fixtures.Count == 0) MakeSpares(collider, material);
        // Room for parking them, so the body's first switch-off (a pooled ball's first return) makes nothing.
        collider.parkedFixtures.EnsureCapacity(collider.fixtures.Count);
        if (collider.builtAsTrigger) body.triggerCount++;
        ApplySettings(body);
        ApplyMass(body);
    }

    // A collider whose scale changed (a bumper's bounce) keeps its fixtures: their shapes take the new
    // size, and a carrier of its own is placed again so the broad phase sees it (one on a body, below).
    // Whatever does not fit (another number or kind of parts, a collider below its body's object) is
    // built anew.
    private bool Resize(Collider collider)
    {
        var carrier = collider.carrier!;
        if (collider.fixtures.Count == 0 || !collider.IsActiveAndEnabled) return false;
        if (collider.body is { } body) return body.SceneObject == collider.SceneObject && ResizeOnBody(collider, body);
        var transform = collider.Transform;
        var position = transform.Position;
        var turn = PlaneMath.AngleOf(transform.Rotation);
        if (!PlaneMath.IsFinite(position.ToPlane()) || !float.IsFinite(turn)) return false;
        var scale = transform.LossyScale;
        if (!ResizeShapes(collider, scale)) return false;
        collider.followedPosition = position;
        collider.followedRotation = transform.Rotation;
        // Taken out of the broad phase and put back, as a carrier built anew would be: its contacts end
        // and begin again, so the solver starts them afresh; placing it finds its new contacts at once,
        // in time for the step, as a new carrier's fixtures are found.
        carrier.Enabled = false;
        carrier.Enabled = true;
        carrier.SetTransform(position.ToPlane().ToAether(), turn);
        return true;
    }

    // A collider on its body's own object whose scale changed (the player growing in at its spawn)
    // keeps its fixtures too. They leave the body and join it again in the order a new build takes,
    // with the body's settings and mass applied at the same points, so the contacts, the mass and
    // the order of the body's fixtures come out as a new build's.
    private bool ResizeOnBody(Collider collider, Body body)
    {
        var carrier = collider.carrier!;
        if (!ResizeShapes(collider, collider.Transform.LossyScale)) return false;
        foreach (var fixture in collider.fixtures) carrier.Remove(fixture);
        Contacts.Untouch(collider);
        ApplySettings(body);
        ApplyMass(body);
        foreach (var fixture in collider.fixtures) carrier.Add(fixture);
        ApplySettings(body);
        ApplyMass(body);
        if (collider.Material != collider.appliedMaterial || (collider.Material?.Version ?? 0) != collider.appliedMaterialVersion) ApplyMaterial(collider);
        return true;
    }

    // Writes the sizes of the scale into the collider's shapes as they stand; false when they do not fit.
    private bool ResizeShapes(Collider collider, Vector3 scale)
    {
        builder.BeginResize(collider, scale.ToPlane());
        var fitted = false;
        try
        {
            collider.BuildShape(builder);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, $"resizing the shape of {collider} failed");
        }
        finally
        {
            fitted = builder.EndResize();
        }
        if (fitted) collider.builtScale = scale;
        return fitted;
    }

    // Takes the collider's fixtures out of the simulation.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Clear(Collider collider, bool park = false, bool keepSpares = false)
    {
        var carrier = collider.carrier;
        if (carrier is null) return;
        var body = collider.body;
        if (body is null) simulation.Remove(carrier);
        else if (park) Park(collider, carrier);
        else
        {
            foreach (var fixture in collider.fixtures)
            {
                carrier.Remove(fixture);
                if (keepSpares && fixture.Shape is CircleShape) collider.spareFixtures.Add(fixture);
            }
        }
        Forget(collider);
        if (body?.simulated is null) return;
        ApplySettings(body);
        ApplyMass(body);
    }

    // Takes the fixtures of a collider on a body off it and keeps them, to join the body again as
    // they are when the collider comes back unchanged (see TakeParked).
    private static void Park(Collider collider, AetherBody carrier)
    {
        collider.parkedFixtures.Clear();
        foreach (var fixture in collider.fixtures)
        {
            carrier.Remove(fixture);
            collider.parkedFixtures.Add(fixture);
        }
        collider.parkedOn = carrier;
    }

    // A collider on a moving body switched off before it was ever built (a pooled ball made ahead and
    // put away in one frame) has its fixtures made now and kept off the body, as parked ones are, so
    // its first real use only adds them. They meet the broad phase there, as new ones would, so the
    // proxies and contacts come out in the order a build at that moment gives.
    private void BuildAhead(Collider collider)
    {
        if (collider.parkedFixtures.Count > 0 || !PlaneMath.IsFinite(collider.Transform.LossyScale.ToPlane())) return;
        var body = OwnBody(collider);
        var carrier = body?.simulated ?? body?.parked;
        if (carrier is null || carrier.BodyType == AetherBodyType.Static) return;
        collider.builtScale = collider.Transform.LossyScale;
        collider.builtPlacement = Vector2.Zero;
        collider.builtPlacementAngle = 0f;
        collider.builtAsTrigger = collider.IsTrigger;
        var material = collider.Material;
        collider.appliedMaterial = material;
        collider.appliedMaterialVersion = material?.Version ?? 0;
        builder.BeginAhead(collider, collider.builtScale.ToPlane(), material?.Friction ?? PhysicsMaterial.DefaultFriction, material?.Bounciness ?? 0f, collider.parkedFixtures);
        if (!BuildShape(collider)) collider.parkedFixtures.Clear();
        if (collider.parkedFixtures.Count == 0) return;
        collider.parkedOn = carrier;
        collider.fixtures.EnsureCapacity(collider.parkedFixtures.Count);
    }

    // A collider on a body built too small for any shape (the player at its spawn, about to grow in)
    // has its circles made now at its unscaled size, off the body, for the build that sees it grow.
    private void MakeSpares(Collider collider, PhysicsMaterial? material)
    {
        if (collider.spareFixtures.Count > 0) return;
        builder.BeginAhead(collider, Vector2.One, material?.Friction ?? PhysicsMaterial.DefaultFriction, material?.Bounciness ?? 0f, collider.spareFixtures);
        BuildShape(collider);
        collider.spareFixtures.RemoveAll(static fixture => fixture.Shape is not CircleShape);
        collider.fixtures.EnsureCapacity(collider.spareFixtures.Count);
        collider.parkedFixtures.EnsureCapacity(collider.spareFixtures.Count);
    }

    // Has the collider add its parts to the builder begun for it; false if that failed.
    private bool BuildShape(Collider collider)
    {
        try
        {
            collider.BuildShape(builder);
            return true;
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, $"building the shape of {collider} failed");
            return false;
        }
        finally
        {
            builder.End();
        }
    }

    // The body on the collider's own object, switched on or off.
    private static Body? OwnBody(Collider collider)
    {
        var components = collider.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Body body) return body;
        }
        return null;
    }

    // Kept fixtures join the body they left, in their order, as new ones would: the collider is on
    // the body's own object, of the same scale and kind, and its shape did not change meanwhile.
    private bool TakeParked(Collider collider, Body body)
    {
        var carrier = body.simulated;
        var parked = collider.parkedFixtures;
        if (parked.Count == 0 || carrier is null || collider.parkedOn != carrier || body.SceneObject != collider.SceneObject) return false;
        if (collider.Transform.LossyScale != collider.builtScale || collider.IsTrigger != collider.builtAsTrigger) return false;
        collider.body = body;
        body.carriedColliders++;
        collider.carrier = carrier;
        foreach (var fixture in parked)
        {
            carrier.Add(fixture);
            collider.fixtures.Add(fixture);
        }
        parked.Clear();
        collider.parkedOn = null;
        if (collider.Material != collider.appliedMaterial || (collider.Material?.Version ?? 0) != collider.appliedMaterialVersion) ApplyMaterial(collider);
        if (collider.builtAsTrigger) body.triggerCount++;
        ApplySettings(body);
        ApplyMass(body);
        return true;
    }

    // The simulated body a body left when it was switched off, back in the simulation where a new one
    // would be made, at rest until its motion is given back.
    private AetherBody? Unpark(Body body)
    {
        var simulated = body.parked;
        body.parked = null;
        if (simulated is null || simulated.World is not null) return null;
        // Placed and typed before it joins, as a new one is.
        simulated.Position = PlaneMath.FiniteOrOrigin(body.syncedPosition);
        simulated.Rotation = PlaneMath.FiniteOrZero(body.syncedAngle);
        simulated.BodyType = ToSimulated(body.Type);
        simulation.Add(simulated);
        simulated.Awake = false;
        simulated.Awake = true;
        return simulated;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Forget(Collider collider)
    {
        Contacts.Untouch(collider);
        if (collider.body is not null)
        {
            collider.body.carriedColliders--;
            if (collider.builtAsTrigger) collider.body.triggerCount--;
        }
        collider.fixtures.Clear();
        collider.carrier = null;
        collider.body = null;
    }

    private void MarkPending(Collider collider)
    {
        if (collider.isPending) return;
        collider.isPending = true;
        pendingColliders.Add(collider);
    }

    // The nearest enabled body on the collider's object or above it.
    private static Body? FindBody(Collider collider)
    {
        for (var current = collider.Transform; current is not null; current = current.Parent)
        {
            var components = current.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Body { simulated: not null } body) return body;
            }
        }
        return null;
    }

    private static (Vector2 Offset, float Angle) PlacementOnBody(Collider collider, Body body)
    {
        var simulated = body.simulated!;
        var bodyAngle = simulated.Rotation;
        var transform = collider.Transform;
        var offset = PlaneMath.Rotate(transform.Position.ToPlane() - simulated.Position.ToNumerics(), -bodyAngle);
        return (offset, PlaneMath.AngleOf(transform.Rotation) - bodyAngle);
    }

    private void BuildJoint(SpringJoint joint)
    {
        if (!joint.IsActiveAndEnabled) return;
        var own = joint.GetComponent<Body>();
        if (own is null)
        {
            joint.WarnMissingBody();
            return;
        }
        var connected = joint.ConnectedBody;
        if (own.simulated is null || (connected is not null && connected.simulated is null)) return;
        var anchor = joint.Anchor * own.Transform.LossyScale.ToPlane();
        var other = connected?.simulated ?? Ground;
        var otherAnchor = connected is null ? joint.ConnectedAnchor : joint.ConnectedAnchor * connected.Transform.LossyScale.ToPlane();
        var simulated = SimulatedJoints.Connect(joint.retired, own.simulated, other, anchor.ToAether(), otherAnchor.ToAether());
        joint.retired = null;
        simulated.Tag = joint;
        if (joint.AutoConfigureDistance) joint.TakeDistance(simulated.Length);
        simulated.Length = joint.Distance;
        simulated.Frequency = joint.Frequency;
        simulated.DampingRatio = joint.DampingRatio;
        simulation.Add(simulated);
        joint.simulated = simulated;
        own.simulated.Awake = true;
        other.Awake = true;
    }

    private void RemoveJoint(SpringJoint joint)
    {
        if (joint.simulated is null) return;
        if (joint.simulated.World is not null) simulation.Remove(joint.simulated);
        joint.retired = SimulatedJoints.Retire(joint.simulated);
        joint.simulated = null;
        jointsPending = true;
    }

    private bool Deferred(object target, bool attach)
    {
        if (!simulation.IsLocked) return false;
        lockedChanges.Add((target, attach));
        return true;
    }

    private void ApplyLockedChanges()
    {
        var changes = lockedChanges.ToArray();
        lockedChanges.Clear();
        foreach (var (target, attach) in changes)
        {
            switch (target)
            {
                case Body { simulated: not null } body when attach:
                    ApplySettings(body);
                    ApplyMass(body);
                    break;
                case Body body when !attach:
                    Detach(body);
                    break;
                case Body body when body.IsActiveAndEnabled:
                    Attach(body);
                    break;
                case Collider collider when !attach:
                    Detach(collider);
                    break;
                case Collider collider when collider.IsActiveAndEnabled:
                    Attach(collider);
                    break;
                case SpringJoint joint when !attach:
                    Detach(joint);
                    break;
                case SpringJoint joint when joint.IsActiveAndEnabled:
                    Attach(joint);
                    break;
            }
        }
    }

    private static void Unregister<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        var last = list.Count - 1;
        if (slot < last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    private static AetherBodyType ToSimulated(BodyType type) => type switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
