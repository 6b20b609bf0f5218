/*
 * Checks how friction and bounciness act on moving bodies, and how materials are shared, copied
 * and changed while in use. The tests drop balls on a capsule lying on its side or slide a crate
 * along the floor, run the host at 0.02 s a frame and read speeds or heights. Bumper and
 * SlidingBox build the repeated pieces; each takes the material or friction under test.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

public sealed class PhysicsMaterialTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(1f, 0.95f, 1.05f)]
    [InlineData(1.3f, 1.25f, 1.35f)]
    public void A_bumper_gives_back_its_bounciness_times_the_impact_speed(float bounciness, float lowest, float highest)
    {
        var bumper = new SceneObject("Bumper");
        var capsule = bumper.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(2f, 1f);
        capsule.Direction = CapsuleDirection.Horizontal;
        capsule.Material = new PhysicsMaterial(friction: 0.4f, bounciness: bounciness);
        var ball = PhysicsObjects.Ball(new Vector2(0f, 3f), radius: 0.25f);
        var recorder = ball.Record(new List<string>());

        var rebound = 0f;
        // Stops at the first contact, so that the rebound is read right after it; the limit of 60
        // frames keeps a miss from looping forever.
        for (var frame = 0; frame < 60 && recorder.entered.Count == 0; frame++) host.RunFrame();
        for (var frame = 0; frame < 5; frame++)
        {
            // Gravity takes about 0.2 units per second off each frame, so the largest value is the
            // one closest to the bounce. Starting from 0, it also gives a clean 0 when the ball
            // does not bounce.
            rebound = MathF.Max(rebound, ball.Velocity.Y);
            host.RunFrame();
        }

        var impact = recorder.entered[0].RelativeVelocity.Y;
        // The capsule's top is at 0.5 and the ball's radius 0.25, so it falls 2.25 units: sqrt(2 *
        // 9.81 * 2.25) = 6.6.
        Assert.InRange(impact, 6f, 7f);
        Assert.InRange(rebound / impact, lowest, highest);
    }

    [Fact]
    public void A_copied_material_changes_one_bumper_and_leaves_the_shared_one_alone()
    {
        var shared = new PhysicsMaterial { Name = "Bumper" };
        var left = Bumper(new Vector2(-5f, 0f), shared);
        var right = Bumper(new Vector2(5f, 0f), shared);
        // The copy takes over the name and replaces only the bounciness.
        left.Material = new PhysicsMaterial(shared) { Bounciness = 1.3f };
        var leftBall = PhysicsObjects.Ball(new Vector2(-5f, 3f), name: "LeftBall");
        var rightBall = PhysicsObjects.Ball(new Vector2(5f, 3f), name: "RightBall");

        var leftHighest = float.MinValue;
        var rightHighest = float.MinValue;
        // After 30 frames both balls are still falling, just above their bumpers at about y = 1.2.
        // Measuring starts only now, since the starting height of 3 would otherwise count as the
        // highest point.
        host.RunFrames(30);
        for (var frame = 0; frame < 40; frame++)
        {
            host.RunFrame();
            leftHighest = MathF.Max(leftHighest, leftBall.Position.Y);
            rightHighest = MathF.Max(rightHighest, rightBall.Position.Y);
        }

        Assert.Equal(0f, shared.Bounciness);
        Assert.Same(shared, right.Material);
        Assert.Equal("Bumper", left.Material!.Name);
        Assert.True(leftHighest > 3f, $"the bouncy bumper sent the ball back up to {leftHighest}");
        // The other ball comes to rest on the bumper: its centre one unit up.
        Assert.InRange(rightHighest, 0f, 1.1f);
    }

    [Theory]
    [InlineData(0f, 2.9f, 3.01f)]
    [InlineData(1f, 0f, 0.01f)]
    public void Friction_slows_a_sliding_box(float friction, float slowest, float fastest)
    {
        var floor = PhysicsObjects.Floor();
        floor.Material = new PhysicsMaterial(friction, 0f);
        var box = SlidingBox(friction);

        // With friction 1 the crate loses 9.81 units per second each second, so its speed of 3 is
        // gone after about 0.3 s of the 1 s run.
        host.RunFrames(50);

        Assert.InRange(box.Velocity.X, slowest, fastest);
    }

    [Fact]
    public void Changing_a_material_in_use_reaches_the_contacts_already_touching()
    {
        var slippery = new PhysicsMaterial(0f, 0f);
        PhysicsObjects.Floor().Material = slippery;
        // Friction mixes as the square root of the product: the floor's 0 makes the pair slide.
        var box = SlidingBox(1f);
        host.RunFrames(20);
        Assert.InRange(box.Velocity.X, 2.9f, 3.01f);

        // Only the material object changes; the collider is not touched, and the crate is already
        // resting on the floor. The pair's friction goes from sqrt(0 * 1) = 0 to sqrt(1 * 1) = 1.
        slippery.Friction = 1f;
        host.RunFrames(30);

        Assert.InRange(box.Velocity.X, 0f, 0.01f);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void Material_values_are_never_negative_or_not_a_number(float given, float kept)
    {
        // Negative and NaN become 0, while 2.5 is kept: there is no upper limit at 1.
        var material = new PhysicsMaterial(given, given);
        Assert.Equal(kept, material.Friction);
        Assert.Equal(kept, material.Bounciness);
    }

    private Body SlidingBox(float friction)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = crate.AddComponent<Body>();
        // Keeps friction at the bottom edge from tipping the crate, so that its speed shows
        // sliding alone.
        body.FreezeRotation = true;
        crate.AddComponent<BoxCollider>().Material = new PhysicsMaterial(friction, 0f);
        body.Velocity = new Vector2(3f, 0f);
        return body;
    }

    private static CapsuleCollider Bumper(Vector2 at, PhysicsMaterial material)
    {
        var bumper = new SceneObject("Bumper");
        bumper.Transform.Position = new Vector3(at, 0f);
        var capsule = bumper.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(2f, 1f);
        capsule.Direction = CapsuleDirection.Horizontal;
        capsule.Material = material;
        return capsule;
    }
}
