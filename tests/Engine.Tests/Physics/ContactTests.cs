/*
 * Checks which contact and trigger callbacks reach a component, in what order and with what data.
 * Each test builds objects with PhysicsObjects, attaches recorders that write into ballJournal and
 * otherJournal, runs a number of 0.02-second frames and compares the journals. Journals are mostly
 * compared after Folded, because the number of stay lines depends on timing while the order of
 * enter, stay and leave does not. The host must exist before any scene object is made, which the
 * field initializer sees to.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host and both journals
    /// start fresh and no line leaks from one case into the next.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);
    private readonly List<string> ballJournal = new();
    private readonly List<string> otherJournal = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_ball_landing_on_the_floor_enters_stays_then_leaves_when_lifted_and_both_objects_hear_it()
    {
        var floor = PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 2f));
        var floorRecorder = floor.Record(otherJournal);
        var ballRecorder = ball.Record(ballJournal);

        // The ball falls from y = 2 to its resting height of 0.5 in about 0.55 s, some 28 frames;
        // the other 32 or so give the stays counted below.
        host.RunFrames(60);
        Assert.Single(ballRecorder.entered);
        Assert.True(ballRecorder.stayed.Count > 30);
        // Lifts the ball clear of the floor in one jump; two frames are enough for the exit and
        // too few for it to fall back.
        ball.Position = new Vector2(0f, 6f);
        host.RunFrames(2);

        Assert.Equal(new[] { "Ball enters Floor", "Ball stays on Floor", "Ball leaves Floor" }, ballJournal.Folded());
        Assert.Equal(new[] { "Floor enters Ball", "Floor stays on Ball", "Floor leaves Ball" }, otherJournal.Folded());
        Assert.Equal(ballRecorder.stayed.Count, floorRecorder.stayed.Count);
    }

    [Fact]
    public void Contact_normals_point_away_from_the_other_collider_and_the_enter_carries_the_impact()
    {
        var floor = PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(3f, 2f));
        var floorRecorder = floor.Record(otherJournal);
        var ballRecorder = ball.Record(ballJournal);

        host.RunFrames(40);

        var onBall = Assert.Single(ballRecorder.entered);
        Assert.Same(floor, onBall.Collider);
        // Collider is the other side of the contact and OwnCollider the receiver's. Body is the
        // other side's body, null here because the floor has none.
        Assert.Same(ball.GetComponent<CircleCollider>(), onBall.OwnCollider);
        Assert.Null(onBall.Body);
        Assert.Equal(1, onBall.PointCount);
        var point = onBall.GetPoint(0);
        Assert.Equal(0f, point.Normal.X, 3);
        Assert.Equal(1f, point.Normal.Y, 3);
        Assert.Equal(3f, point.Point.X, 2);
        Assert.Equal(0f, point.Point.Y, 1);
        // The floor met the ball, which fell 1.5 units, at about sqrt(2 g h) = 5.4 units per second.
        Assert.InRange(onBall.RelativeVelocity.Y, 5f, 6f);
        // With one contact point, index 1 is already past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => onBall.GetPoint(1));

        var onFloor = Assert.Single(floorRecorder.entered);
        Assert.Same(ball, onFloor.Body);
        Assert.Equal(-1f, onFloor.GetPoint(0).Normal.Y, 3);
        // The velocity is the other object's minus the receiver's: the ball sees 0 - (-5.4) = 5.4,
        // the floor sees -5.4 - 0 = -5.4.
        Assert.InRange(onFloor.RelativeVelocity.Y, -6f, -5f);
        // The last stay comes from a ball at rest, so its relative velocity is near zero, while
        // the enter still holds the speed from before the impact was solved.
        var resting = ballRecorder.stayed[^1];
        Assert.Equal(1f, resting.GetPoint(0).Normal.Y, 3);
        Assert.InRange(resting.RelativeVelocity.Length(), 0f, 0.2f);
    }

    [Fact]
    public void A_ball_falling_through_a_trigger_enters_stays_and_leaves_it_without_being_stopped()
    {
        // The zone spans y = -1 to 1, so a ball of radius 0.5 touches it while its centre is
        // between 1.5 and -1.5. In 1.2 s of free fall it drops about 7 units, ending just below
        // the -5 asked for; any braking by the zone would show there.
        var zone = PhysicsObjects.Zone(new Vector2(0f, 0f), new Vector2(4f, 2f));
        var ball = PhysicsObjects.Ball(new Vector2(0f, 2f));
        var zoneRecorder = zone.Record(otherJournal);
        var ballRecorder = ball.Record(ballJournal);

        host.RunFrames(60);

        Assert.Equal(new[] { "Ball enters trigger Zone", "Ball stays in trigger Zone", "Ball leaves trigger Zone" }, ballJournal.Folded());
        Assert.Equal(new[] { "Zone enters trigger Ball", "Zone stays in trigger Ball", "Zone leaves trigger Ball" }, otherJournal.Folded());
        Assert.Same(zone, Assert.Single(ballRecorder.triggers));
        Assert.Same(ball.GetComponent<CircleCollider>(), Assert.Single(zoneRecorder.triggers));
        Assert.Empty(ballRecorder.entered);
        Assert.True(ball.Position.Y < -5f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void An_object_that_is_destroyed_or_disabled_while_touching_sends_its_exit(bool isTrigger, bool destroy)
    {
        var floor = PhysicsObjects.Floor();
        floor.IsTrigger = isTrigger;
        // A centre at 0.4 with radius 0.5 puts the ball 0.1 into the floor, so they touch from the
        // first step although gravity is off.
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.4f));
        ball.GravityScale = 0f;
        floor.Record(otherJournal);
        host.RunFrames(5);
        // Makes sure the pair is still touching before the removal, so the exit checked below can
        // only come from the destroy or the disable.
        Assert.Equal(isTrigger ? "Floor stays in trigger Ball" : "Floor stays on Ball", otherJournal[^1]);

        if (destroy) SceneObject.Destroy(ball.SceneObject);
        else ball.SceneObject.SetActive(false);
        host.RunFrames(3);

        var exit = isTrigger ? "Floor leaves trigger Ball" : "Floor leaves Ball";
        Assert.Equal(exit, otherJournal[^1]);
        // The exit has to be the last line and the only one of its kind: three frames ran after
        // the removal, and none may repeat it. It also still names the ball, even when the ball
        // was destroyed.
        Assert.Single(otherJournal, line => line == exit);
    }

    [Fact]
    public void A_disabled_collider_sends_its_exit_to_the_other_components_of_its_object()
    {
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        ball.Record(ballJournal);
        host.RunFrames(5);

        // Only the collider goes; the object and its recorder stay active, so the recorder must
        // hear the exit of a sibling component within a single frame.
        var collider = ball.GetComponent<CircleCollider>()!;
        collider.Enabled = false;
        host.RunFrames(1);

        Assert.Equal("Ball leaves Floor", ballJournal[^1]);
        Assert.Single(ballJournal, line => line == "Ball leaves Floor");
    }

    [Fact]
    public void A_trigger_riding_on_a_moving_bodiless_object_sweeps_over_a_sleeping_ball()
    {
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        ball.Record(ballJournal);
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(-6f, 0f, 0f);
        var border = PhysicsObjects.Zone(Vector2.Zero, new Vector2(1f, 4f), "CameraLimitsLeft");
        // Without keeping the world placement, the border's local position of zero puts it at the
        // camera, x = -6, from where it follows the camera's transform.
        border.Transform.SetParent(camera.Transform, keepWorldPlacement: false);
        // The sweep proves something only if the ball is already asleep: a body at rest has to be
        // told of a trigger that moves without a body.
        Assert.True(host.RunUntil(() => ball.IsSleeping, maxFrames: 300));
        ballJournal.Clear();

        // The camera moves by its transform, 0.1 units a frame, from x = -6 to x = 6.
        for (var frame = 0; frame < 120; frame++)
        {
            camera.Transform.Translate(new Vector3(0.1f, 0f, 0f));
            host.RunFrame();
        }

        var triggerLines = ballJournal.Where(line => line.Contains("trigger")).ToList();
        Assert.Equal(new[] { "Ball enters trigger CameraLimitsLeft", "Ball stays in trigger CameraLimitsLeft", "Ball leaves trigger CameraLimitsLeft" }, triggerLines.Folded());
        // The 1-unit border overlaps the 1-unit ball over 2 units of its path: about 20 frames.
        Assert.InRange(triggerLines.Count, 15, 25);
    }

    // Which pairs a trigger hears: a ball falls from y = 2 through a 4x2 zone at the origin, the zone
    // being of the given kind; it hears the zone (and the zone it) only where a dynamic body takes part.
    [Theory]
    [InlineData("static box", true)]
    [InlineData("static line", true)]
    [InlineData("ball trigger", true)]
    [InlineData("kinematic ball", false)]
    [InlineData("static ball", false)]
    public void A_trigger_is_heard_by_what_passes_through_it_when_a_dynamic_body_takes_part(string kind, bool expectHeard)
    {
        // Both shapes carry the name Zone, so the same expected lines serve every kind.
        Collider zone = kind == "static line" ? Line() : PhysicsObjects.Zone(Vector2.Zero, new Vector2(4f, 2f));
        var ball = PhysicsObjects.Ball(new Vector2(0f, 2f));
        switch (kind)
        {
            case "ball trigger": ball.GetComponent<CircleCollider>()!.IsTrigger = true; break;
            // Gravity does not move a kinematic body, so it gets a speed of its own: 5 units per
            // second for 1.2 s takes it from y = 2 to -4, right through the zone. Its silence
            // therefore comes from its type and not from missing the zone.
            case "kinematic ball": ball.Type = BodyType.Kinematic; ball.Velocity = new Vector2(0f, -5f); break;
            // A static ball cannot fall, so it is placed in the middle of the zone to make the two
            // overlap.
            case "static ball": ball.Type = BodyType.Static; ball.Transform.Position = Vector3.Zero; break;
        }
        zone.Record(otherJournal);
        ball.Record(ballJournal);

        host.RunFrames(60);

        var heard = new[] { "Ball enters trigger Zone", "Ball stays in trigger Zone", "Ball leaves trigger Zone" };
        Assert.Equal(expectHeard ? heard : [], ballJournal.Folded());
        Assert.Equal(expectHeard ? 1 : 0, otherJournal.Count(line => line == "Zone enters trigger Ball"));
    }

    [Fact]
    public void A_ball_tied_by_a_spring_to_a_trigger_s_body_does_not_hear_it_until_the_spring_goes()
    {
        var anchor = PhysicsObjects.Ball(new Vector2(0f, 0f), radius: 1f, name: "Zone");
        anchor.Type = BodyType.Kinematic;
        anchor.GetComponent<CircleCollider>()!.IsTrigger = true;
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        ball.GravityScale = 0f;
        var spring = ball.SceneObject.AddComponent<SpringJoint>();
        // While the spring is enabled, the two bodies it joins do not report each other, though
        // the ball's centre lies well inside the radius-1 trigger.
        spring.ConnectedBody = anchor;
        ball.Record(ballJournal);

        host.RunFrames(10);
        Assert.Empty(ballJournal);

        // Taking the joint away lets the pair meet anew: an enter arrives although the ball never
        // came in from outside.
        spring.Enabled = false;
        host.RunFrames(3);
        Assert.Equal(new[] { "Ball enters trigger Zone", "Ball stays in trigger Zone" }, ballJournal.Folded());
    }

    [Fact]
    public void A_ball_resting_inside_a_trigger_keeps_hearing_it_while_asleep_and_leaves_when_the_trigger_is_taken_away()
    {
        PhysicsObjects.Floor();
        var zone = PhysicsObjects.Zone(new Vector2(0f, 0.5f), new Vector2(2f, 2f));
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        ball.Record(ballJournal);
        Assert.True(host.RunUntil(() => ball.IsSleeping, maxFrames: 300));
        ballJournal.Clear();

        host.RunFrames(5);
        Assert.Equal(new[] { "Ball stays in trigger Zone" }, ballJournal.Where(line => line.Contains("trigger")).ToList().Folded());
        // Shows that the stays were sent to a sleeping ball, and that sending them did not wake
        // it.
        Assert.True(ball.IsSleeping);

        zone.Enabled = false;
        host.RunFrames(2);
        Assert.Equal("Ball leaves trigger Zone", ballJournal.Last(line => line.Contains("trigger")));
    }

    [Fact]
    public void A_failing_contact_callback_is_logged_and_the_other_receivers_still_hear_it()
    {
        using var log = new LogCapture();
        var floor = PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 1f));
        // The recorder notes the line before it calls this action, so the exception leaves the
        // ball's journal intact.
        ball.Record(ballJournal).onCollisionEnter = _ => throw new InvalidOperationException("boom");
        floor.Record(otherJournal);

        // A fall of 0.5 units takes about 0.32 s, or 16 frames, which leaves a few frames for the
        // stay line that shows the failed receiver goes on hearing contacts.
        host.RunFrames(20);

        Assert.Contains("Floor enters Ball", otherJournal);
        Assert.Contains("Ball stays on Floor", ballJournal);
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains("OnCollisionEnter") && line.Contains("boom"));
    }

    [Fact]
    public void A_callback_may_disable_what_it_touches_and_its_exit_follows_in_the_same_step()
    {
        var floor = PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 1f));
        // The contact's SceneObject is the other side's, so the ball switches off the floor from
        // inside the callback that reports it.
        ball.Record(ballJournal).onCollisionEnter = contact => contact.SceneObject.SetActive(false);

        host.RunFrames(40);

        Assert.False(floor.SceneObject.ActiveSelf);
        // Compared without folding: exactly one enter and one leave, with no stay between them.
        Assert.Equal(new[] { "Ball enters Floor", "Ball leaves Floor" }, ballJournal);
        Assert.True(ball.Position.Y < 0f);
    }

    /// <summary>
    /// A trigger without area, 4 units wide and bent up by 0.1 in the middle, to show that a ball
    /// crossing a mere line is heard as well.
    /// </summary>
    private static EdgeCollider Line()
    {
        var zone = new SceneObject("Zone");
        var line = zone.AddComponent<EdgeCollider>();
        line.Points = [new Vector2(-2f, 0f), new Vector2(0f, 0.1f), new Vector2(2f, 0f)];
        line.IsTrigger = true;
        return line;
    }
}
