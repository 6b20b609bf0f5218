using System.Numerics;
using Quillo.Engine.Scene;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quillo.Engine.Physics;

// Follows which colliders touch and reports it to their objects' components. The simulation's begin and
// end events only update the pairs (the world is locked meanwhile); after the step every pair gets its
// report: enter once, stay each step while it still has a touching contact, exit once it has none.
// A pair is judged after the step, so a shape rebuilt or re-placed within a step keeps its contact.
// Trigger pairs are not the simulation's: their overlaps are tested as each step begins.
internal sealed class ContactTracker
{
    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    // Keyed by the two colliders' ids and whether the pair is a trigger one: turning a collider into a
    // trigger ends its collisions and begins trigger contacts instead.
    private readonly Dictionary<(int Low, int High, bool IsTrigger), ContactPair> byKey = new();
    private readonly List<ContactPair> pairs = new();
    private readonly Stack<ContactPair> spare = new();
    // Room for the components of a busy object (the player has over a dozen), made with the tracker.
    private readonly List<Component> receivers = new(32);
    private readonly TriggerOverlaps triggers;
    private int triggerTest;
    private int reserved;

    public ContactTracker(AetherWorld simulation)
    {
        simulation.ContactManager.BeginContact = OnBegin;
        simulation.ContactManager.EndContact = OnEnd;
        triggers = new TriggerOverlaps(simulation, this);
    }

    public int PairCount => pairs.Count;

    // Makes pairs ahead of need as colliders are built, so the touches of play find theirs made: room
    // for twice as many pairs as there are colliders, grown again only when the colliders outgrow it.
    public void Reserve(int colliderCount)
    {
        if (colliderCount <= reserved) return;
        reserved = colliderCount * 2;
        byKey.EnsureCapacity(reserved);
        pairs.EnsureCapacity(reserved);
        for (var made = pairs.Count + spare.Count; made < reserved; made++) spare.Push(new ContactPair());
    }

    public void Dispatch()
    {
        var count = pairs.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = pairs[i];
            if (!pair.IsEntered)
            {
                // A touch that began and ended within one step still enters, then leaves below.
                pair.IsEntered = true;
                Report(pair, Phase.Enter);
            }
            else if (pair.IsTouching) Report(pair, Phase.Stay);
            // Judged after the reports, so a callback that disables what it touches hears the exit at once.
            if (!pair.IsTouching) Finish(pair);
            pair.BeganThisStep = false;
            pair.HasFirstTouch = false;
        }
        RemoveFinished();
    }

    // Where the simulation would update its contacts: which triggers touch what, as the step begins.
    public void TestTriggers(List<Collider> colliders)
    {
        triggerTest++;
        triggers.Test(colliders);
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (pair.IsTrigger) pair.TriggerTouching = pair.TouchedAtTest == triggerTest;
        }
    }

    // The trigger and the other collider overlap; with both bodies resting, the pair keeps what it had.
    public void TouchTrigger(Collider trigger, Collider other, bool isResting)
    {
        var key = (Math.Min(trigger.id, other.id), Math.Max(trigger.id, other.id), true);
        if (byKey.TryGetValue(key, out var pair))
        {
            if (!isResting || pair.TriggerTouching) pair.TouchedAtTest = triggerTest;
            return;
        }
        if (isResting) return;
        pair = Open(trigger, other, key);
        pair.TouchedAtTest = triggerTest;
        pair.BeganThisStep = true;
    }

    // The collider's shapes left the simulation: its trigger pairs touch no more.
    public void Untouch(Collider collider)
    {
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (!pair.IsTrigger || (pair.A != collider && pair.B != collider)) continue;
            pair.TriggerTouching = false;
            pair.TouchedAtTest = 0;
        }
    }

    // A moved body wakes what its trigger contacts would have woken.
    public void WakeNear(AetherBody moved) => triggers.WakeNear(moved);

    private ContactPair Open(Collider a, Collider b, (int Low, int High, bool IsTrigger) key)
    {
        var pair = spare.Count > 0 ? spare.Pop() : new ContactPair();
        var aFirst = a.id < b.id;
        pair.A = aFirst ? a : b;
        pair.B = aFirst ? b : a;
        pair.Key = key;
        pair.IsTrigger = key.IsTrigger;
        byKey.Add(key, pair);
        pairs.Add(pair);
        return pair;
    }

    private bool OnBegin(AetherContact contact)
    {
        if (!TryKey(contact, out var a, out var b, out var key)) return true;
        if (!byKey.TryGetValue(key, out var pair)) pair = Open(a, b, key);
        pair.Touching.Add(contact);
        pair.BeganThisStep = true;
        if (!pair.HasFirstTouch && !pair.IsEntered) TakeFirstTouch(pair, contact);
        return true;
    }

    private void OnEnd(AetherContact contact)
    {
        if (TryKey(contact, out _, out _, out var key) && byKey.TryGetValue(key, out var pair)) pair.Touching.Remove(contact);
    }

    // The fixtures' own sensor flags tell the kind: they are what the contact was made with.
    private static bool TryKey(AetherContact contact, out Collider a, out Collider b, out (int Low, int High, bool IsTrigger) key)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        a = (fixtureA.Tag as Collider)!;
        b = (fixtureB.Tag as Collider)!;
        key = default;
        if (a is null || b is null || a == b) return false;
        key = (Math.Min(a.id, b.id), Math.Max(a.id, b.id), fixtureA.IsSensor || fixtureB.IsSensor);
        return true;
    }

    private static void TakeFirstTouch(ContactPair pair, AetherContact contact)
    {
        pair.HasFirstTouch = true;
        Read(pair, contact, out pair.Normal, out pair.Point0, out pair.Point1, out pair.PointCount);
        pair.VelocityA = VelocityOf(pair.A);
        pair.VelocityB = VelocityOf(pair.B);
    }

    // The contact's manifold with its normal turned to point from A to B.
    private static void Read(ContactPair pair, AetherContact contact, out Vector2 normal, out Vector2 point0, out Vector2 point1, out int pointCount)
    {
        contact.GetWorldManifold(out var worldNormal, out var points);
        pointCount = pair.IsTrigger ? 0 : Math.Min(2, contact.Manifold.PointCount);
        normal = contact.FixtureA.Tag == pair.A ? worldNormal.ToNumerics() : -worldNormal.ToNumerics();
        point0 = points[0].ToNumerics();
        point1 = points[1].ToNumerics();
    }

    private static Vector2 VelocityOf(Collider collider) => collider.carrier?.LinearVelocity.ToNumerics() ?? Vector2.Zero;

    private void Finish(ContactPair pair)
    {
        Report(pair, Phase.Exit);
        pair.IsOver = true;
    }

    private void Report(ContactPair pair, Phase phase)
    {
        if (pair.IsTrigger)
        {
            Deliver(pair.A, phase, pair.B, default, isTrigger: true);
            Deliver(pair.B, phase, pair.A, default, isTrigger: true);
            return;
        }
        Vector2 normal = Vector2.Zero, point0 = Vector2.Zero, point1 = Vector2.Zero;
        var pointCount = 0;
        Vector2 velocityA, velocityB;
        if (phase == Phase.Enter && pair.HasFirstTouch)
        {
            (normal, point0, point1, pointCount) = (pair.Normal, pair.Point0, pair.Point1, pair.PointCount);
            (velocityA, velocityB) = (pair.VelocityA, pair.VelocityB);
        }
        else
        {
            if (pair.Touching.Count > 0) Read(pair, pair.Touching[0], out normal, out point0, out point1, out pointCount);
            velocityA = VelocityOf(pair.A);
            velocityB = VelocityOf(pair.B);
        }
        Deliver(pair.A, phase, pair.B, new Contact(pair.B, pair.A, velocityB - velocityA, pointCount, point0, point1, -normal), isTrigger: false);
        Deliver(pair.B, phase, pair.A, new Contact(pair.A, pair.B, velocityA - velocityB, pointCount, point0, point1, normal), isTrigger: false);
    }

    // Trigger pairs hear only the other collider; collision pairs get the contact.
    private void Deliver(Collider own, Phase phase, Collider other, in Contact contact, bool isTrigger)
    {
        if (!CollectReceivers(own)) return;
        foreach (var receiver in receivers)
        {
            if (!receiver.IsActiveAndEnabled) continue;
            try
            {
                switch (phase, isTrigger)
                {
                    case (Phase.Enter, true): receiver.OnTriggerEnter(other); break;
                    case (Phase.Stay, true): receiver.OnTriggerStay(other); break;
                    case (_, true): receiver.OnTriggerExit(other); break;
                    case (Phase.Enter, false): receiver.OnCollisionEnter(contact); break;
                    case (Phase.Stay, false): receiver.OnCollisionStay(contact); break;
                    default: receiver.OnCollisionExit(contact); break;
                }
            }
            catch (Exception exception)
            {
                ComponentRegistry.Log(receiver, CallbackName(phase, isTrigger), exception);
            }
        }
    }

    // A copy of the object's components, so a callback may add or remove components safely.
    private bool CollectReceivers(Collider own)
    {
        receivers.Clear();
        var target = own.SceneObject;
        if (target.IsDestroyed) return false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++) receivers.Add(components[i]);
        return true;
    }

    private static string CallbackName(Phase phase, bool trigger) => (phase, trigger) switch
    {
        (Phase.Enter, true) => nameof(Component.OnTriggerEnter),
        (Phase.Stay, true) => nameof(Component.OnTriggerStay),
        (_, true) => nameof(Component.OnTriggerExit),
        (Phase.Enter, false) => nameof(Component.OnCollisionEnter),
        (Phase.Stay, false) => nameof(Component.OnCollisionStay),
        _ => nameof(Component.OnCollisionExit),
    };

    private void RemoveFinished()
    {
        var write = 0;
        for (var read = 0; read < pairs.Count; read++)
        {
            var pair = pairs[read];
            if (!pair.IsOver)
            {
                pairs[write++] = pair;
                continue;
            }
            byKey.Remove(pair.Key);
            pair.Reset();
            spare.Push(pair);
        }
        pairs.RemoveRange(write, pairs.Count - write);
    }
}
