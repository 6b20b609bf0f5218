using System.Numerics;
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
    // paddle: stepped once with the library's continuous pass in every step and once with it only in
    // the steps whose first sweep finds a hit, every body must stay the same to the bit.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Running_the_impact_pass_only_when_something_is_hit_changes_nothing(int seed)
    {
        ContinuousCollision.Install();
        var always = Arena(seed);
        var onHit = Arena(seed);
        var (hitSteps, quietSteps) = (0, 0);

        for (var step = 0; step < 600; step++)
        {
            ContinuousCollision.Step(always, 1f / 60f, always: true);
            if (ContinuousCollision.Step(onHit, 1f / 60f, always: false)) hitSteps++;
            else quietSteps++;
            for (var i = 0; i < always.BodyList.Count; i++)
            {
                var (expected, actual) = (always.BodyList[i], onHit.BodyList[i]);
                Assert.True(expected.Position == actual.Position && expected.Rotation == actual.Rotation && expected.LinearVelocity == actual.LinearVelocity && expected.AngularVelocity == actual.AngularVelocity,
                    $"seed {seed}, step {step}, body {i}: {actual.Position} {actual.Rotation} differs from {expected.Position} {expected.Rotation}");
            }
        }

        Assert.True(hitSteps > 0, "no step hit anything: the arena tests nothing");
        Assert.True(quietSteps > 0, "every step hit something: the arena tests nothing");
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
        ball.Velocity = new Vector2(400f, 0f);

        host.RunFrames(10);

        Assert.True(ball.Position.X < 5f, $"the ball passed the wall: it is at {ball.Position.X}");
    }

    private static World Arena(int seed)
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
            var at = new AetherVector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f);
            var body = i % 2 == 0
                ? world.CreateCircle(0.1f + random.NextSingle() * 0.3f, 1f, at, BodyType.Dynamic)
                : world.CreateRectangle(0.2f + random.NextSingle() * 0.5f, 0.2f + random.NextSingle() * 0.5f, 1f, at, random.NextSingle() * 3f, BodyType.Dynamic);
            body.IsBullet = i % 3 == 0;
            body.LinearVelocity = new AetherVector2(random.NextSingle() * 300f - 150f, random.NextSingle() * 300f - 150f);
            body.AngularVelocity = random.NextSingle() * 20f - 10f;
            foreach (var fixture in body.FixtureList) fixture.Restitution = 0.8f;
        }
        return world;
    }
}
