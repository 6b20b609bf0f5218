/*
 * Drives physics bodies through whole frames of a headless host and checks what position,
 * velocity, rotation and sleep state come out. Each frame lasts 0.02 seconds, so 50 frames make
 * one second, and expected values follow from that. Most scenes come from the PhysicsObjects
 * helpers: a ball whose centre rests at 0.5, on a floor whose top is at height 0. Tests reach the
 * world through the static PhysicsWorld.Current, which they expect to start with default gravity.
 * In xUnit's Assert.Equal, a whole number as third argument means decimal places and a float means
 * a tolerance.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// The fall distances and speeds expected below depend on this frame length; changing it means
    /// working them out again.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_falling_body_writes_its_transform_after_each_step()
    {
        var ball = PhysicsObjects.Ball(new Vector2(1f, 10f));
        // Checks the default first, because the expected drop and speed below rest on it.
        Assert.Equal(new Vector2(0f, -9.81f), PhysicsWorld.Current.Gravity);

        host.RunFrames(50);

        var position = ball.Transform.Position;
        Assert.Equal(1f, position.X, 4);
        // Half of g t squared after one second, give or take the integrator's step.
        Assert.InRange(10f - position.Y, 4.9f, 5.1f);
        // Compared without a tolerance: the transform must hold the very value the body has after
        // the step.
        Assert.Equal(ball.Position.Y, position.Y);
        Assert.Equal(-9.81f, ball.Velocity.Y, 2);
    }

    /// <summary>
    /// Moving a body by its transform is a teleport, so the fall goes on at the speed already
    /// gained.
    /// </summary>
    [Fact]
    public void Writing_the_transform_moves_the_body_and_keeps_its_velocity()
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 10f));
        host.RunFrames(10);
        var velocity = ball.Velocity;

        ball.Transform.Position = new Vector3(5f, 20f, 0f);
        host.RunFrame();

        Assert.Equal(5f, ball.Position.X, 4);
        // After 11 steps the speed is about 2.16, so the one frame since the move lowers the ball
        // by about 0.04.
        Assert.InRange(ball.Position.Y, 19.9f, 20f);
        // Exactly one more step of gravity is added to the old speed; a reset velocity would give
        // only -0.196.
        Assert.Equal(velocity.Y - 9.81f * 0.02f, ball.Velocity.Y, 3);
        Assert.Equal(ball.Position.Y, ball.Transform.Position.Y);
    }

    [Fact]
    public void Writing_the_transform_of_a_sleeping_body_wakes_it_where_it_was_put()
    {
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        // The ball starts at its resting height, so it only has to stay still until it sleeps; 300
        // frames allow six seconds for that.
        Assert.True(host.RunUntil(() => ball.IsSleeping, maxFrames: 300));

        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        ball.Transform.Up = Vector3.UnitX;
        // Five steps of falling cost about 0.06 in height, which the lower bound of 4.8 leaves
        // room for.
        host.RunFrames(5);

        Assert.False(ball.IsSleeping);
        Assert.InRange(ball.Position.Y, 4.8f, 5f);
        // Pointing up along +X is a quarter turn clockwise, which may read as -90 or 270; adding
        // 360 to a negative angle makes the two equal.
        Assert.Equal(270f, ball.Rotation < 0f ? ball.Rotation + 360f : ball.Rotation, 2);
    }

    /// <summary>
    /// The neighbour is there because a NaN position could spread to other bodies through the
    /// solver or the broad phase.
    /// </summary>
    [Fact]
    public void A_transform_that_is_not_a_number_leaves_the_body_and_its_neighbours_where_they_were()
    {
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        var neighbour = PhysicsObjects.Ball(new Vector2(1f, 0.5f), name: "Neighbour");
        host.RunFrames(10);

        ball.Transform.Position = new Vector3(float.NaN, 0.5f, 0f);
        host.RunFrames(10);

        // The ball must keep its last good x, and a NaN would fail this comparison.
        Assert.Equal(0f, ball.Position.X, 0.01f);
        Assert.Equal(0.5f, neighbour.Position.Y, 0.01f);
        Assert.Equal(1f, neighbour.Position.X, 0.01f);
    }

    [Theory]
    [InlineData(1f, -10f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -5f)]
    [InlineData(2f, -20f)]
    [InlineData(-1f, 10f)]
    public void Gravity_is_a_setting_and_each_body_scales_it(float gravityScale, float velocityAfterOneSecond)
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 100f));
        ball.GravityScale = gravityScale;
        // Mass must not matter to free fall, so a value other than 1 is used with the same
        // expected speeds.
        ball.Mass = 3f;
        PhysicsWorld.Current.Gravity = new Vector2(0f, -10f);

        host.RunFrames(50);

        // Speed after one second is gravity times scale: -10 x 0.5 gives -5, and a scale of -1
        // makes the ball rise at 10.
        Assert.Equal(velocityAfterOneSecond, ball.Velocity.Y, 3);
        Assert.Equal(0f, ball.Velocity.X, 5);
    }

    /// <summary>
    /// The momentum change is 2 in all four cases, so the speed is 2 divided by the mass: 1 for
    /// mass 2 and 4 for mass 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 1f)]
    [InlineData(false, 0.5f, 4f)]
    [InlineData(true, 2f, 1f)]
    [InlineData(true, 0.5f, 4f)]
    public void An_impulse_changes_velocity_at_once_and_a_force_over_one_step(bool asForce, float mass, float expectedSpeed)
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0f));
        ball.GravityScale = 0f;
        ball.Mass = mass;
        host.RunFrame();

        // An impulse of 2 N s, or a force of 100 N over one 0.02 s step: the same change of momentum.
        if (asForce) ball.AddForce(new Vector2(100f, 0f));
        else ball.AddImpulse(new Vector2(2f, 0f));
        // Only the impulse is visible before a step; a force waits for the next one.
        if (!asForce) Assert.Equal(expectedSpeed, ball.Velocity.X, 4);
        // Three frames rather than one, to show that the force acts for a single step; if it
        // stayed on, the speed would be three times as high.
        host.RunFrames(3);

        Assert.Equal(expectedSpeed, ball.Velocity.X, 4);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void Angular_velocity_turns_the_transform_unless_rotation_is_frozen(bool freezeRotation, float expectedDegrees)
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0f));
        ball.GravityScale = 0f;
        ball.FreezeRotation = freezeRotation;
        // In degrees per second, so 50 frames make a quarter turn.
        ball.AngularVelocity = 90f;

        host.RunFrames(50);

        Assert.Equal(expectedDegrees, ball.Rotation, 1);
        Assert.Equal(expectedDegrees, ball.Transform.EulerAngles.Z, 1);
    }

    [Theory]
    [InlineData(BodyType.Dynamic, -4.9f)]
    [InlineData(BodyType.Kinematic, 0f)]
    [InlineData(BodyType.Static, 0f)]
    public void Only_dynamic_bodies_fall_and_kinematic_ones_move_by_their_velocity(BodyType type, float expectedDrop)
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0f));
        ball.Type = type;
        ball.Velocity = new Vector2(2f, 0f);

        host.RunFrames(50);

        // A static body ignores the velocity it was given; the others cover 2 units in one second.
        var expectedX = type == BodyType.Static ? 0f : 2f;
        Assert.Equal(expectedX, ball.Transform.Position.X, 2);
        // Zero decimals rounds both sides to whole units, so -4.9 and a stepped drop of about
        // -5.003 both count as -5.
        Assert.Equal(expectedDrop, ball.Transform.Position.Y, 0);
    }

    [Fact]
    public void A_body_switched_to_kinematic_and_back_falls_again()
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0f));
        ball.Type = BodyType.Kinematic;
        ball.Velocity = Vector2.Zero;
        host.RunFrames(10);
        // Compared without a tolerance, since gravity must not touch a kinematic body at all.
        Assert.Equal(0f, ball.Position.Y);

        ball.Type = BodyType.Dynamic;
        host.RunFrames(10);

        // Ten steps of gravity lower the ball by about 0.2, well past this limit.
        Assert.True(ball.Position.Y < -0.1f);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_resting_body_falls_asleep_unless_told_not_to_or_it_carries_a_trigger(bool sleepingAllowed, bool carriesTrigger, bool expectSleep)
    {
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        ball.SleepingAllowed = sleepingAllowed;
        if (carriesTrigger)
        {
            // A second collider on the same object, wide enough to overlap the floor while the
            // ball rests on it.
            var sensor = ball.SceneObject.AddComponent<CircleCollider>();
            sensor.Radius = 1f;
            sensor.IsTrigger = true;
        }

        host.RunFrames(200);

        Assert.Equal(expectSleep, ball.IsSleeping);
        // Runs in the awake cases too, where it must leave the body awake.
        ball.WakeUp();
        Assert.False(ball.IsSleeping);
    }

    /// <summary>
    /// The collider has to find its body both when the body is already there and when it arrives
    /// later.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_belongs_to_the_body_whichever_is_added_first(bool bodyFirst)
    {
        PhysicsObjects.Floor();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        if (bodyFirst) ball.AddComponent<Body>();
        var circle = ball.AddComponent<CircleCollider>();
        if (!bodyFirst) ball.AddComponent<Body>();

        host.RunFrames(100);

        Assert.Same(ball.GetComponent<Body>(), circle.AttachedBody);
        // Resting at the radius shows that the collider really moves with the body and meets the
        // floor.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_copy_of_a_template_is_simulated_where_it_is_placed_after_it_is_made()
    {
        PhysicsObjects.Floor();
        var bouncy = new PhysicsMaterial(0.4f, 0.5f);
        var template = SceneObject.CreateTemplate("Ball");
        template.AddComponent<Body>().Mass = 2f;
        template.AddComponent<CircleCollider>().Material = bouncy;

        var copy = SceneObject.Instantiate(template);
        // Set after the copy is made, so the simulation must start from this place and not from
        // the template's origin.
        copy.Transform.Position = new Vector3(4f, 3f, 0f);
        host.RunFrames(150);

        var body = copy.GetComponent<Body>()!;
        Assert.Equal(2f, body.Mass);
        // The material is shared by reference, so copying a template does not duplicate it.
        Assert.Same(bouncy, copy.GetComponent<CircleCollider>()!.Material);
        Assert.Equal(4f, body.Position.X, 0.01f);
        Assert.Equal(0.5f, body.Position.Y, 0.02f);
        // The template itself must not be simulated: a live body there would have been moved by
        // gravity or the floor.
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Fact]
    public void A_child_collider_without_a_body_is_part_of_its_parents_body()
    {
        PhysicsObjects.Floor();
        var cart = PhysicsObjects.Ball(new Vector2(0f, 3f), name: "Cart");
        // Without this the cart could tip over its single wheel, and the height below would not
        // hold.
        cart.FreezeRotation = true;
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(cart.Transform, keepWorldPlacement: false);
        wheel.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        wheel.AddComponent<CircleCollider>().Radius = 0.25f;

        host.RunFrames(100);

        Assert.Same(cart, wheel.GetComponent<CircleCollider>()!.AttachedBody);
        // The cart rests on its wheel: wheel centre 0.25 above the floor, cart 1 above that.
        Assert.Equal(1.25f, cart.Position.Y, 0.02f);
    }

    [Fact]
    public void Removing_the_body_leaves_its_collider_fixed_where_the_object_is()
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 3f));
        host.RunFrames(5);
        var circle = ball.GetComponent<CircleCollider>()!;

        SceneObject.Destroy(ball);
        host.RunFrames(30);

        Assert.Null(circle.AttachedBody);
        // Read back rather than calculated, since the ball had already fallen a little before its
        // body went.
        var stopAt = ball.Transform.Position.Y;
        Assert.Same(circle, PhysicsQueries.OverlapPoint(new Vector2(0f, stopAt)));
        var falling = PhysicsObjects.Ball(new Vector2(0f, stopAt + 3f), name: "Other");
        host.RunFrames(100);
        // Two radii of 0.5 put the second ball's centre one unit above the first, which holds only
        // if the first stays fixed.
        Assert.Equal(stopAt + 1f, falling.Position.Y, 0.02f);
    }

    /// <summary>
    /// At 90 units per second the shot covers 1.8 per step. Without a continuous check it would go
    /// from -1.2 to 0.6 and never overlap a wall that is 0.05 thick.
    /// </summary>
    [Fact]
    public void A_bullet_does_not_tunnel_through_a_thin_wall()
    {
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.05f, 4f);
        var shot = PhysicsObjects.Ball(new Vector2(-3f, 0f), radius: 0.05f, name: "Shot");
        shot.GravityScale = 0f;
        shot.IsBullet = true;
        shot.Velocity = new Vector2(90f, 0f);

        host.RunFrames(10);

        Assert.True(shot.Position.X < 0f);
    }
}
