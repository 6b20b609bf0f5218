/*
 * Holds ContinuousCollision, the engine's own pass for fast bodies, to the physics library's
 * version of it. One test steps two equal arenas side by side, one through LibraryPass and one
 * through ContinuousCollision.Step, and compares the bodies; the others check that warm steps
 * allocate nothing and that a ball in a hosted scene stops at a thin wall. The tests that step a
 * bare World call ContinuousCollision.Install before they create it.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Quillo.Engine.Tests.Physics;

public sealed class ContinuousCollisionTests
{
    // Fast balls, boxes and bullets among thin static walls, an edge, a chain and a moving kinematic
    // paddle, stepped once by the library with its own continuous pass and once with ours: every body
    // must stay the same to the bit, through steps with impacts and steps without.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_impact_pass_moves_every_body_as_the_library_does(int seed)
    {
        ContinuousCollision.Install();
        // Two worlds from one seed hold the same bodies in the same order, so index i means the
        // same body in both lists below.
        var library = Arena(seed);
        var ours = Arena(seed);
        var impactSteps = 0;

        for (var step = 0; step < 600; step++)
        {
            LibraryPass.Step(library, 1f / 60f);
            impactSteps += ContinuousCollision.Step(ours, 1f / 60f) > 0 ? 1 : 0;
            for (var i = 0; i < library.BodyList.Count; i++)
            {
                var (expected, actual) = (library.BodyList[i], ours.BodyList[i]);
                // Exact equality without a tolerance, because a difference in the last bit would
                // grow over the following steps and collisions.
                Assert.True(expected.Position == actual.Position && expected.Rotation == actual.Rotation && expected.LinearVelocity == actual.LinearVelocity && expected.AngularVelocity == actual.AngularVelocity,
                    $"seed {seed}, step {step}, body {i}: {actual.Position} {actual.Rotation} differs from {expected.Position} {expected.Rotation}");
            }
        }

        // At least one step with an impact and one without must have occurred, or half of the
        // comparison would have tested nothing.
        Assert.InRange(impactSteps, 1, 599);
    }

    // A fast ball bouncing round a box of thin walls: once every wall's contact has been made (the
    // library keeps them for reuse), steps allocate nothing, those with impacts included.
    [Fact]
    public void Steps_allocate_nothing_once_warm_impacts_included()
    {
        ContinuousCollision.Install();
        var world = new World(new AetherVector2(0f, 0f));
        foreach (var (width, height, at) in new[] { (0.05f, 10f, new AetherVector2(-5f, 0f)), (0.05f, 10f, new AetherVector2(5f, 0f)), (10f, 0.05f, new AetherVector2(0f, -5f)), (10f, 0.05f, new AetherVector2(0f, 5f)) })
        {
            // Full restitution on walls and ball, with no gravity, keeps the ball moving fast
            // enough to go on hitting walls through both loops.
            world.CreateRectangle(width, height, 1f, at).FixtureList[0].Restitution = 1f;
        }
        var ball = world.CreateCircle(0.1f, 1f, AetherVector2.Zero, BodyType.Dynamic);
        ball.FixtureList[0].Restitution = 1f;
        // About 115 units per second, or 1.9 units a step, against walls 0.05 thick.
        ball.LinearVelocity = new AetherVector2(97f, 61f);
        // The warm-up: the contacts with all four walls are created here, outside the measured
        // stretch.
        for (var step = 0; step < 600; step++) ContinuousCollision.Step(world, 1f / 60f);
        var impactSteps = 0;

        // The counter covers this thread only, so other tests running in parallel do not disturb
        // it. Nothing but the steps may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var step = 0; step < 600; step++) impactSteps += ContinuousCollision.Step(world, 1f / 60f) > 0 ? 1 : 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards the zero below: a ball that had stopped hitting walls would allocate nothing
        // either.
        Assert.True(impactSteps > 50, $"only {impactSteps} steps hit a wall");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_fast_ball_still_stops_at_a_thin_wall()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var wall = new Quillo.Engine.Scene.SceneObject("Wall");
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.05f, 10f);
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0f), radius: 0.1f);
        ball.GravityScale = 0f;
        host.RunFrames(1);
        // At 1/60 s a frame this speed asks for 6.7 units in one step, more than the 5 units to
        // the wall, so a check of end positions alone could miss it.
        ball.Velocity = new Vector2(400f, 0f);

        host.RunFrames(10);

        Assert.True(ball.Position.X < 5f, $"the ball passed the wall: it is at {ball.Position.X}");
    }

    // The library's own step, its continuous pass included, as `World.Step` runs it when the process
    // switch is on (it is off for every world of ours, so it is called here directly).
    private static class LibraryPass
    {
        /// <summary>
        /// A delegate type of its own, since Action cannot carry the ref parameter.
        /// </summary>
        private delegate void SolveCall(World world, float seconds, ref SolverIterations iterations);

        private static readonly SolveCall Solve = Build();

        /// <summary>
        /// Runs the ordinary step first and the continuous pass after it, with the iteration counts
        /// the engine uses, so that the pass is the only thing that differs between the two arenas.
        /// The world is locked by hand around the pass because World.Step has already returned, and
        /// the forces are cleared once the pass is done.
        /// </summary>
        public static void Step(World world, float seconds)
        {
            var iterations = ContinuousCollision.StepIterations();
            world.Step(seconds, ref iterations);
            SetLocked(world, true);
            Solve(world, seconds, ref iterations);
            SetLocked(world, false);
            world.ClearForces();
        }

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")]
        private static extern void SetLocked(World world, bool locked);

        /// <summary>
        /// The step type is looked up by name and SolveTOI by reflection, so the call is emitted as
        /// IL. The method amounts to: make an empty step, set its dt to seconds, call
        /// world.SolveTOI(ref step, ref iterations). The lookups of the type, the field and the
        /// method all depend on the library's internal names.
        /// </summary>
        private static SolveCall Build()
        {
            const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var stepType = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
            var method = new DynamicMethod("LibrarySolveTOI", null, [typeof(World), typeof(float), typeof(SolverIterations).MakeByRefType()], typeof(World).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var step = il.DeclareLocal(stepType);
            il.Emit(OpCodes.Ldloca, step);
            // Zeroes the whole struct; only dt is filled in afterwards, so the pass sees zero in
            // its other fields.
            il.Emit(OpCodes.Initobj, stepType);
            il.Emit(OpCodes.Ldloca, step);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Stfld, stepType.GetField("dt", Members)!);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldloca, step);
            // This argument is already a reference, so it is passed on as it is, while the local
            // step needs its address loaded.
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, typeof(World).GetMethod("SolveTOI", Members)!);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<SolveCall>();
        }
    }

    /// <summary>
    /// Builds the same world for the same seed. Every random draw comes from one sequence, so
    /// adding, removing or reordering a draw changes all bodies after it and with them what each
    /// seed tests.
    /// </summary>
    internal static World Arena(int seed)
    {
        var random = new Random(seed);
        var world = new World(new AetherVector2(0f, -9.81f));
        // Walls of a box arena, thin enough for a fast body to pass in one step without the pass.
        world.CreateRectangle(0.05f, 20f, 1f, new AetherVector2(-10f, 0f));
        world.CreateRectangle(0.05f, 20f, 1f, new AetherVector2(10f, 0f));
        world.CreateEdge(new AetherVector2(-10f, -10f), new AetherVector2(10f, -10f));
        world.CreateChainShape(new Vertices([new(-10f, 10f), new(0f, 9f), new(10f, 10f)]));
        var paddle = world.CreateRectangle(3f, 0.2f, 1f, new AetherVector2(0f, -5f), 0f, BodyType.Kinematic);
        paddle.LinearVelocity = new AetherVector2(2f, 0f);
        paddle.AngularVelocity = 1f;
        for (var i = 0; i < 12; i++)
        {
            // Between -8 and 8 on both axes, inside the walls at -10 and 10.
            var at = new AetherVector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f);
            var body = i % 2 == 0
                ? world.CreateCircle(0.1f + random.NextSingle() * 0.3f, 1f, at, BodyType.Dynamic)
                : world.CreateRectangle(0.2f + random.NextSingle() * 0.5f, 0.2f + random.NextSingle() * 0.5f, 1f, at, random.NextSingle() * 3f, BodyType.Dynamic);
            // Even bodies are circles and odd ones boxes; bodies 0, 3, 6 and 9 are bullets, which
            // gives two bullets of each shape.
            body.IsBullet = i % 3 == 0;
            // Up to 150 units per second on each axis, or 2.5 units in a step of 1/60 s.
            body.LinearVelocity = new AetherVector2(random.NextSingle() * 300f - 150f, random.NextSingle() * 300f - 150f);
            body.AngularVelocity = random.NextSingle() * 20f - 10f;
            foreach (var fixture in body.FixtureList) fixture.Restitution = 0.8f;
        }
        return world;
    }
}
