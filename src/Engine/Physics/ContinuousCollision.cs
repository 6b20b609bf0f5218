using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillo.Engine.Physics;

// Steps a simulation with continuous collision (the time-of-impact pass that keeps fast bodies from
// passing through static ones) that allocates nothing.
//
// Aether runs that pass after the discrete solve of every step, and builds the shapes' distance
// proxies with a new vertex array for each candidate contact it sweeps (a moving body against a
// static, kinematic or bullet one), every step, hit or not, plus a small array per impact. So the
// library's own pass is switched off for every world of the process, and the same pass runs here
// after each step, following Aether.Physics2D 2.2.0's `World.SolveTOI` (MIT) step for step: the same
// candidates in the same order, the same time-of-impact routine, sub-step solver, contact updates and
// broad-phase updates of the library, on proxies whose vertex arrays are kept for reuse. It runs
// where the library's would: still locked, before the forces are cleared. The tests hold it to the
// library's own pass, to the bit.
internal static class ContinuousCollision
{
    // The pass stops unless the earliest impact comes before this fraction of the step.
    private const float LatestImpact = 0.9999988f;
    // A pair is swept again at most this many times in one step.
    private const int MostSweeps = 8;

    private delegate void SubStepCall(Island island, float seconds, int positionIterations, int velocityIterations, int indexA, int indexB);

    private static readonly SubStepCall SolveSubStep = BuildSolveSubStep();

    // The proxy input and a vertex array of each length a shape can need, per thread that steps.
    [ThreadStatic] private static Scratch? scratch;

    static ContinuousCollision()
    {
        Settings.ContinuousPhysics = false;
    }

    // The process switch is flipped once, before the first world is made.
    internal static void Install() => RuntimeHelpers.RunClassConstructor(typeof(ContinuousCollision).TypeHandle);

    // Returns how many impacts the step solved.
    internal static int Step(World world, float seconds)
    {
        var iterations = StepIterations();
        world.Step(seconds, ref iterations);
        var impacts = 0;
        if (world.Enabled && seconds > 0f)
        {
            SetLocked(world, true);
            try
            {
                impacts = SolveImpacts(world, seconds, iterations);
            }
            finally
            {
                SetLocked(world, false);
            }
        }
        world.ClearForces();
        return impacts;
    }

    // The library's own iterations for a step, forces kept until the continuous pass has run.
    internal static SolverIterations StepIterations() => new()
    {
        PositionIterations = Settings.PositionIterations,
        VelocityIterations = Settings.VelocityIterations,
        TOIPositionIterations = Settings.TOIPositionIterations,
        TOIVelocityIterations = Settings.TOIVelocityIterations,
        AutoClearForces = false,
    };

    private static int SolveImpacts(World world, float seconds, in SolverIterations iterations)
    {
        var own = scratch ??= new Scratch();
        var island = world.Island;
        var contacts = world.ContactManager;
        var head = contacts.ContactList;
        island.Reset(64, 32, 0, contacts);
        for (var i = 0; i < world.BodyList.Count; i++)
        {
            var body = world.BodyList[i];
            InIsland(body) = false;
            SweepOf(body).Alpha0 = 0f;
        }
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            SetIslandFlag(contact, false);
            SetSwept(contact, false);
            SweepCount(contact) = 0;
            ImpactOf(contact) = 1f;
        }
        var impacts = 0;
        while (true)
        {
            var (hit, earliest) = EarliestImpact(head, own);
            if (hit is null || LatestImpact < earliest) return impacts;
            if (SolveImpact(world, hit, earliest, seconds, iterations)) impacts++;
        }
    }

    private static (AetherContact? Hit, float At) EarliestImpact(ContactListHead head, Scratch own)
    {
        AetherContact? hit = null;
        var earliest = 1f;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.Enabled || SweepCount(contact) > MostSweeps) continue;
            float at;
            if (IsSwept(contact))
            {
                at = ImpactOf(contact);
            }
            else
            {
                if (!Sweeps(contact)) continue;
                at = Sweep(contact, own);
                ImpactOf(contact) = at;
                SetSwept(contact, true);
            }
            if (at < earliest)
            {
                hit = contact;
                earliest = at;
            }
        }
        return (hit, earliest);
    }

    // A contact is swept when neither side is a sensor, one side moves and is awake, and one side is a
    // bullet or not dynamic without opting out.
    private static bool Sweeps(AetherContact contact)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        if (fixtureA.IsSensor || fixtureB.IsSensor) return false;
        var bodyA = fixtureA.Body;
        var bodyB = fixtureB.Body;
        var movingA = bodyA.Awake && bodyA.BodyType != AetherBodyType.Static;
        var movingB = bodyB.Awake && bodyB.BodyType != AetherBodyType.Static;
        if (!movingA && !movingB) return false;
        var sweptA = (bodyA.IsBullet || bodyA.BodyType != AetherBodyType.Dynamic) && !bodyA.IgnoreCCD;
        var sweptB = (bodyB.IsBullet || bodyB.BodyType != AetherBodyType.Dynamic) && !bodyB.IgnoreCCD;
        return sweptA || sweptB;
    }

    // The fraction of the step at which the pair first touches (1: not within the step), both sweeps
    // first brought to the later of their two starts.
    private static float Sweep(AetherContact contact, Scratch own)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        var bodyA = fixtureA.Body;
        var bodyB = fixtureB.Body;
        ref var sweepA = ref SweepOf(bodyA);
        ref var sweepB = ref SweepOf(bodyB);
        var start = sweepA.Alpha0;
        if (sweepA.Alpha0 < sweepB.Alpha0)
        {
            start = sweepB.Alpha0;
            sweepA.Advance(start);
        }
        else if (sweepB.Alpha0 < sweepA.Alpha0)
        {
            start = sweepA.Alpha0;
            sweepB.Advance(start);
        }
        var input = own.Input;
        own.Fill(ref input.ProxyA, fixtureA.Shape, contact.ChildIndexA, own.VerticesA);
        own.Fill(ref input.ProxyB, fixtureB.Shape, contact.ChildIndexB, own.VerticesB);
        input.SweepA = sweepA;
        input.SweepB = sweepB;
        input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
        return output.State == TOIOutputState.Touching ? Math.Min(start + (1f - start) * output.T, 1f) : 1f;
    }

    // Moves the pair to the moment of impact, gathers what touches them there and solves the rest of
    // the step for that small island.
    // Whether the pair touched there (if not, its contact is disabled for the rest of the step).
    private static bool SolveImpact(World world, AetherContact hit, float at, float seconds, in SolverIterations iterations)
    {
        var island = world.Island;
        var contacts = world.ContactManager;
        var bodyA = hit.FixtureA.Body;
        var bodyB = hit.FixtureB.Body;
        var backupA = SweepOf(bodyA);
        var backupB = SweepOf(bodyB);
        Advance(bodyA, at);
        Advance(bodyB, at);
        Update(hit, contacts);
        SetSwept(hit, false);
        SweepCount(hit)++;
        if (!hit.Enabled || !hit.IsTouching)
        {
            hit.Enabled = false;
            SweepOf(bodyA) = backupA;
            SweepOf(bodyB) = backupB;
            SynchronizeTransform(bodyA);
            SynchronizeTransform(bodyB);
            return false;
        }
        bodyA.Awake = true;
        bodyB.Awake = true;
        island.Clear();
        island.Add(bodyA);
        island.Add(bodyB);
        island.Add(hit);
        InIsland(bodyA) = true;
        InIsland(bodyB) = true;
        SetIslandFlag(hit, true);
        if (bodyA.BodyType == AetherBodyType.Dynamic) GatherTouching(island, bodyA, at, contacts);
        if (bodyB.BodyType == AetherBodyType.Dynamic) GatherTouching(island, bodyB, at, contacts);
#pragma warning disable CS0612 // the island's index of a body is marked for removal from the public surface, not from the solver
        SolveSubStep(island, (1f - at) * seconds, iterations.TOIPositionIterations, iterations.TOIVelocityIterations, bodyA.IslandIndex, bodyB.IslandIndex);
#pragma warning restore CS0612
        for (var i = 0; i < island.BodyCount; i++)
        {
            var body = island.Bodies[i];
            InIsland(body) = false;
            if (body.BodyType != AetherBodyType.Dynamic) continue;
            SynchronizeFixtures(body);
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                SetSwept(edge.Contact, false);
                SetIslandFlag(edge.Contact, false);
            }
        }
        FindNewContacts(contacts);
        return true;
    }

    // Adds to the island the contacts of a dynamic body that touch at the moment of impact, with
    // their other bodies brought to that moment.
    private static void GatherTouching(Island island, AetherBody body, float at, ContactManager contacts)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity) break;
            if (IslandFlag(contact)) continue;
            var other = edge.Other;
            if ((other.BodyType == AetherBodyType.Dynamic && !body.IsBullet && !other.IsBullet) || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;
            var backup = SweepOf(other);
            if (!InIsland(other)) Advance(other, at);
            Update(contact, contacts);
            if (!contact.Enabled || !contact.IsTouching)
            {
                SweepOf(other) = backup;
                SynchronizeTransform(other);
                continue;
            }
            SetIslandFlag(contact, true);
            island.Add(contact);
            if (InIsland(other)) continue;
            InIsland(other) = true;
            if (other.BodyType != AetherBodyType.Static) other.Awake = true;
            island.Add(other);
        }
    }

    private sealed class Scratch
    {
        public readonly TOIInput Input = new();
        public readonly Vector2[][] VerticesA = Lengths();
        public readonly Vector2[][] VerticesB = Lengths();

        private static Vector2[][] Lengths()
        {
            var arrays = new Vector2[Settings.MaxPolygonVertices + 1][];
            for (var length = 0; length < arrays.Length; length++) arrays[length] = new Vector2[length];
            return arrays;
        }

        // What the proxy's own constructor puts in it, in a kept array of the length it needs.
        public void Fill(ref DistanceProxy proxy, Shape shape, int index, Vector2[][] kept)
        {
            Vector2[] vertices;
            switch (shape)
            {
                case CircleShape circle:
                    vertices = Kept(kept, 1);
                    vertices[0] = circle.Position;
                    break;
                case PolygonShape polygon:
                    vertices = Kept(kept, polygon.Vertices.Count);
                    for (var i = 0; i < vertices.Length; i++) vertices[i] = polygon.Vertices[i];
                    break;
                case ChainShape chain:
                    vertices = Kept(kept, 2);
                    vertices[0] = chain.Vertices[index];
                    vertices[1] = index + 1 < chain.Vertices.Count ? chain.Vertices[index + 1] : chain.Vertices[0];
                    break;
                case EdgeShape edge:
                    vertices = Kept(kept, 2);
                    vertices[0] = edge.Vertex1;
                    vertices[1] = edge.Vertex2;
                    break;
                default:
                    proxy = new DistanceProxy(shape, index);
                    return;
            }
            VerticesOf(ref proxy) = vertices;
            RadiusOf(ref proxy) = shape.Radius;
        }

        private static Vector2[] Kept(Vector2[][] kept, int length) => length < kept.Length ? kept[length] : new Vector2[length];
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(AetherBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool InIsland(AetherBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    private static extern void Advance(AetherBody body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    private static extern void SynchronizeTransform(AetherBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    private static extern void SynchronizeFixtures(AetherBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    private static extern ref float ImpactOf(AetherContact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    private static extern ref int SweepCount(AetherContact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    private static extern bool IsSwept(AetherContact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    private static extern void SetSwept(AetherContact contact, bool swept);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    private static extern bool IslandFlag(AetherContact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    private static extern void SetIslandFlag(AetherContact contact, bool inIsland);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void Update(AetherContact contact, ContactManager contacts);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contacts);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref Vector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")]
    private static extern void SetLocked(World world, bool locked);

    // The island's sub-step solver takes the step as a type the library does not publish; a small
    // method made once fills one in as the library's pass does and calls the solver.
    private static SubStepCall BuildSolveSubStep()
    {
        const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var stepType = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
        var solve = typeof(Island).GetMethod("SolveTOI", Members) ?? throw new MissingMethodException(nameof(Island), "SolveTOI");
        FieldInfo Field(string name) => stepType.GetField(name, Members) ?? throw new MissingFieldException(stepType.FullName, name);
        var method = new DynamicMethod("SolveSubStep", null, [typeof(Island), typeof(float), typeof(int), typeof(int), typeof(int), typeof(int)], typeof(World).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var step = il.DeclareLocal(stepType);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Initobj, stepType);
        void Store(string field, Action load)
        {
            il.Emit(OpCodes.Ldloca, step);
            load();
            il.Emit(OpCodes.Stfld, Field(field));
        }
        Store("positionIterations", () => il.Emit(OpCodes.Ldarg_2));
        Store("velocityIterations", () => il.Emit(OpCodes.Ldarg_3));
        Store("dt", () => il.Emit(OpCodes.Ldarg_1));
        Store("inv_dt", () =>
        {
            il.Emit(OpCodes.Ldc_R4, 1f);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Div);
        });
        Store("dtRatio", () => il.Emit(OpCodes.Ldc_R4, 1f));
        Store("warmStarting", () => il.Emit(OpCodes.Ldc_I4_0));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_S, (byte)4);
        il.Emit(OpCodes.Ldarg_S, (byte)5);
        il.Emit(OpCodes.Call, solve);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<SubStepCall>();
    }
}
