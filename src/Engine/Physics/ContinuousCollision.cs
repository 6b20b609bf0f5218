using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillo.Engine.Physics;

// Steps a simulation with Aether's continuous collision (the time-of-impact pass that keeps fast bodies
// from passing through static ones) run only in the steps where it changes something.
//
// Aether runs that pass after the discrete solve of every step. Its first sweep computes a time of
// impact for each candidate contact (a moving body against a static, kinematic or bullet one) and
// stops at once when none is hit within the step; but it builds the shapes' distance proxies with a
// new vertex array for each candidate, every step, whether or not anything is hit. So the library's
// own pass is switched off for every world of the process, and after each step the same first sweep
// is computed here on vertex arrays kept for reuse, with the library's own time-of-impact routine, the
// same inputs and the same test. Only when it finds a hit does the library's pass run, exactly where
// the step would have run it: still locked, before forces are cleared. A step without a hit leaves
// the simulation exactly as the library's pass would have (that pass only resets per-step
// bookkeeping its next run resets again), so the results are the same to the bit.
internal static class ContinuousCollision
{
    // Aether's pass stops unless the earliest impact comes before this fraction of the step.
    private const float LatestImpact = 0.9999988f;

    private delegate void SolveImpactsCall(World world, float seconds, ref SolverIterations iterations);

    private static readonly SolveImpactsCall SolveImpacts = BuildSolveImpacts();

    // One proxy input and a vertex array of each length a shape can need, per thread that steps.
    [ThreadStatic] private static Scratch? scratch;

    static ContinuousCollision()
    {
        Settings.ContinuousPhysics = false;
    }

    // The process switch is flipped once, before the first world is made.
    internal static void Install() => RuntimeHelpers.RunClassConstructor(typeof(ContinuousCollision).TypeHandle);

    internal static bool Step(World world, float seconds) => Step(world, seconds, always: false);

    // Whether the library's pass ran. `always` runs it in every step, as the library itself does; the
    // tests compare.
    internal static bool Step(World world, float seconds, bool always)
    {
        var iterations = new SolverIterations
        {
            PositionIterations = Settings.PositionIterations,
            VelocityIterations = Settings.VelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            AutoClearForces = false,
        };
        world.Step(seconds, ref iterations);
        var solved = world.Enabled && seconds > 0f && (always || AnyImpact(world));
        if (solved)
        {
            SetLocked(world, true);
            try
            {
                SolveImpacts(world, seconds, ref iterations);
            }
            finally
            {
                SetLocked(world, false);
            }
        }
        world.ClearForces();
        return solved;
    }

    // The first sweep of the library's pass: whether any candidate contact is hit within the step.
    // It reads each body's sweep as the pass does after resetting it (from the step's start).
    private static bool AnyImpact(World world)
    {
        var own = scratch ??= new Scratch();
        var input = own.Input;
        var head = world.ContactManager.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            if (!contact.Enabled) continue;
            var fixtureA = contact.FixtureA;
            var fixtureB = contact.FixtureB;
            if (fixtureA.IsSensor || fixtureB.IsSensor) continue;
            var bodyA = fixtureA.Body;
            var bodyB = fixtureB.Body;
            var movingA = bodyA.Awake && bodyA.BodyType != AetherBodyType.Static;
            var movingB = bodyB.Awake && bodyB.BodyType != AetherBodyType.Static;
            if (!movingA && !movingB) continue;
            var sweptA = (bodyA.IsBullet || bodyA.BodyType != AetherBodyType.Dynamic) && !bodyA.IgnoreCCD;
            var sweptB = (bodyB.IsBullet || bodyB.BodyType != AetherBodyType.Dynamic) && !bodyB.IgnoreCCD;
            if (!sweptA && !sweptB) continue;
            own.Fill(ref input.ProxyA, fixtureA.Shape, contact.ChildIndexA, own.VerticesA);
            own.Fill(ref input.ProxyB, fixtureB.Shape, contact.ChildIndexB, own.VerticesB);
            input.SweepA = SweepOf(bodyA);
            input.SweepA.Alpha0 = 0f;
            input.SweepB = SweepOf(bodyB);
            input.SweepB.Alpha0 = 0f;
            input.TMax = 1f;
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
            if (output.State == TOIOutputState.Touching && Math.Min(output.T, 1f) <= LatestImpact) return true;
        }
        return false;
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

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref Vector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")]
    private static extern void SetLocked(World world, bool locked);

    // The library's pass takes the step as a type of its own it does not publish; a small method
    // made once fills one in (the pass reads only its length) and calls the pass.
    private static SolveImpactsCall BuildSolveImpacts()
    {
        const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var worldType = typeof(World);
        var stepType = worldType.Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
        var solve = worldType.GetMethod("SolveTOI", Members) ?? throw new MissingMethodException(worldType.FullName, "SolveTOI");
        var length = stepType.GetField("dt", Members) ?? throw new MissingFieldException(stepType.FullName, "dt");
        var inverse = stepType.GetField("inv_dt", Members) ?? throw new MissingFieldException(stepType.FullName, "inv_dt");
        var method = new DynamicMethod("SolveImpacts", null, [worldType, typeof(float), typeof(SolverIterations).MakeByRefType()], worldType.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var step = il.DeclareLocal(stepType);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Initobj, stepType);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, length);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldc_R4, 1f);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Div);
        il.Emit(OpCodes.Stfld, inverse);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Call, solve);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<SolveImpactsCall>();
    }
}
