/*
 * Plays small scenes with a SpringJoint at 0.02 s a frame and compares where the bodies end up
 * with figures worked out by hand: a settled length, a stretch under gravity, a rigid distance
 * kept while its target moves, and free flight once the joint is off or its other body is gone.
 * These tests share the host field, made anew for each test because xUnit builds a new instance of
 * the class per test. The rope swing test drops that host and plays one script in two hosts of its
 * own, one after the other, comparing the traces exactly. Spring is the common way to attach a
 * joint with a fixed distance.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

public sealed class SpringJointTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_damped_spring_to_a_world_point_settles_at_its_distance()
    {
        var ball = PhysicsObjects.Ball(new Vector2(3f, 1f));
        // Without gravity there is no stretch at rest, so the settled length is the distance
        // itself. The ball starts 3 from the anchor, 1 too far out.
        ball.GravityScale = 0f;
        var spring = Spring(ball, distance: 2f, frequency: 2f, dampingRatio: 1f);
        spring.ConnectedAnchor = new Vector2(0f, 1f);

        // 150 frames are 3 s, six periods of a 2 Hz spring, and a damping ratio of 1 lets it
        // settle without swinging.
        host.RunFrames(150);

        Assert.Equal(2f, Vector2.Distance(ball.Position, new Vector2(0f, 1f)), 0.01f);
        Assert.InRange(ball.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_body_hanging_from_a_spring_settles_below_its_distance_by_the_springs_stretch()
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, -1f));
        ball.Mass = 4f;
        // No connected body or anchor is set, so the spring hangs from the world's origin and the
        // expected height is measured from y = 0.
        Spring(ball, distance: 2f, frequency: 3f, dampingRatio: 1f);

        host.RunFrames(200);

        // Weight m g against stiffness m (2 pi f)^2: a stretch of g / (2 pi f)^2, whatever the mass.
        var stretch = 9.81f / MathF.Pow(2f * MathF.PI * 3f, 2f);
        // At 3 Hz the stretch is 9.81 / 355.3, about 0.028, so the ball rests near y = -2.028. The
        // tolerance is smaller than the stretch, so a ball resting at exactly -2 would fail.
        Assert.Equal(-(2f + stretch), ball.Position.Y, 0.005f);
        Assert.Equal(0f, ball.Position.X, 0.001f);
    }

    /// <summary>
    /// The ball's anchor starts at y = 0.5 + 0.5 = 1 and the hook is at y = 5, so the measured
    /// distance is 4. With measuring off, the 2 set by hand stays and the ball is pulled up to it.
    /// </summary>
    [Theory]
    [InlineData(true, 4f)]
    [InlineData(false, 2f)]
    public void The_distance_is_measured_between_the_anchors_when_auto_configured(bool autoConfigure, float expectedDistance)
    {
        var hook = new SceneObject("Hook");
        hook.Transform.Position = new Vector3(0f, 5f, 0f);
        var hookBody = hook.AddComponent<Body>();
        hookBody.Type = BodyType.Static;
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        ball.GravityScale = 0f;
        // Built by hand, since the Spring helper switches auto-configuring off.
        var spring = ball.SceneObject.AddComponent<SpringJoint>();
        spring.AutoConfigureDistance = autoConfigure;
        spring.Distance = 2f;
        spring.Frequency = 2f;
        spring.DampingRatio = 1f;
        spring.Anchor = new Vector2(0f, 0.5f);
        spring.ConnectedBody = hookBody;

        host.RunFrames(150);

        Assert.Equal(expectedDistance, spring.Distance, 0.001f);
        // The anchor is added without the ball's rotation. That holds because ball, anchor and
        // hook share x = 0, so the pull passes through the ball's centre and does not turn it.
        var anchorInWorld = ball.Position + new Vector2(0f, 0.5f);
        Assert.Equal(expectedDistance, Vector2.Distance(anchorInWorld, hookBody.Position), 0.01f);
    }

    [Fact]
    public void A_rigid_spring_to_a_target_moved_by_its_transform_drags_the_body_along()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 4f, 0f);
        var targetBody = target.AddComponent<Body>();
        targetBody.Type = BodyType.Kinematic;
        var ball = PhysicsObjects.Ball(new Vector2(0f, 1f));
        // A frequency of 0 makes the joint rigid. The ball starts exactly 3 below the target, so
        // there is no error to correct at first.
        var spring = Spring(ball, distance: 3f, frequency: 0f, dampingRatio: 0f);
        spring.ConnectedBody = targetBody;

        for (var frame = 0; frame < 100; frame++)
        {
            // 0.05 a frame is 2.5 units a second, and 100 frames carry the target from x = 0 to x
            // = 5.
            target.Transform.Translate(new Vector3(0.05f, 0f, 0f));
            host.RunFrame();
            Assert.Equal(3f, Vector2.Distance(ball.Position, targetBody.Position), 0.02f);
        }

        Assert.Equal(5f, targetBody.Position.X, 0.001f);
        // The ball swings below the target and may trail it, so only a lower bound is checked.
        Assert.True(ball.Position.X > 3f);
    }

    [Fact]
    public void Letting_go_disconnects_the_spring_and_the_body_flies_on()
    {
        var hook = new SceneObject("Hook");
        var hookBody = hook.AddComponent<Body>();
        hookBody.Type = BodyType.Static;
        var ball = PhysicsObjects.Ball(new Vector2(-2f, 0f));
        var spring = Spring(ball, distance: 2f, frequency: 0f, dampingRatio: 0f);
        spring.ConnectedBody = hookBody;
        // Half a second of swinging from level with the hook gives the ball speed to fly off with.
        host.RunFrames(25);
        Assert.Equal(2f, Vector2.Distance(ball.Position, Vector2.Zero), 0.02f);

        spring.ConnectedBody = null;
        spring.Enabled = false;
        var released = ball.Velocity;
        host.RunFrames(50);

        Assert.True(ball.Position.Length() > 3f);
        // Gravity changes only the vertical speed, so an unchanged horizontal speed shows that
        // nothing pulls any more.
        Assert.Equal(released.X, ball.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_spring_whose_connected_body_goes_away_stops_pulling()
    {
        var hook = new SceneObject("Hook");
        var hookBody = hook.AddComponent<Body>();
        hookBody.Type = BodyType.Static;
        var ball = PhysicsObjects.Ball(new Vector2(0f, -2f));
        Spring(ball, distance: 2f, frequency: 0f, dampingRatio: 0f).ConnectedBody = hookBody;
        host.RunFrames(10);

        SceneObject.Destroy(hook);
        host.RunFrames(50);

        // The ball hung still at y = -2. One second of free fall is about 4.9 units, which takes
        // it to about -6.9; a joint still holding would keep it at -2.
        Assert.True(ball.Position.Y < -5f);
    }

    [Fact]
    public void A_spring_without_a_body_on_its_object_warns_once_and_does_nothing()
    {
        using var log = new LogCapture();
        var lonely = new SceneObject("Lonely");
        lonely.AddComponent<SpringJoint>();

        host.RunFrames(3);

        // The spring meets the missing body over three frames, yet one matching line is allowed,
        // so a warning repeated each step would fail.
        Assert.Single(log.At(Logging.LogLevel.Warning), line => line.Contains("'Lonely'") && line.Contains("needs a body"));
    }

    // A rope swing as the player plays it: grab, swing, let go, fly, grab another hook, switch hooks
    // while hanging, and so on. The first connection takes up the joint the spring made ahead, every
    // later one the joint the last one left; each must pull exactly as a new joint does, step by step
    // to the last bit, whatever the last connection left in its solver (a stale warm-start impulse
    // would show in the first step).
    [Fact]
    public void A_spring_connected_again_moves_its_body_exactly_as_a_new_spring_does()
    {
        // Each play makes its own host, so the shared one goes first. It is disposed again when
        // the test ends, so its Dispose has to stand a second call.
        host.Dispose();
        var (fresh, freshJoints) = PlayRopeSwings(keepJoints: false);
        var (kept, keptJoints) = PlayRopeSwings(keepJoints: true);

        Assert.Equal(fresh.Count, kept.Count);
        // Compared with == and no tolerance, since a near match would hide leftover solver state.
        // The message names the first frame that differs.
        for (var frame = 0; frame < fresh.Count; frame++) Assert.True(fresh[frame] == kept[frame], $"frame {frame}: new {fresh[frame]}, taken up again {kept[frame]}");
        Assert.Equal(4, freshJoints.Distinct().Count());
        Assert.Single(keptJoints.Distinct());
        // Four entries show that each of the four grabs was recorded, so the single distinct joint
        // above was really used again.
        Assert.Equal(4, keptJoints.Count);
    }

    private static (List<(Vector2, Vector2, float, float)> Trace, List<object> Joints) PlayRopeSwings(bool keepJoints)
    {
        using var swingHost = new HeadlessHost(frameSeconds: 0.02f);
        Body Hook(Vector2 at, BodyType type)
        {
            var hook = new SceneObject("Hook");
            hook.Transform.Position = new Vector3(at, 0f);
            var body = hook.AddComponent<Body>();
            body.Type = type;
            return body;
        }
        var hooks = new[] { Hook(new Vector2(0f, 5f), BodyType.Static), Hook(new Vector2(4f, 6f), BodyType.Kinematic), Hook(new Vector2(9f, 5.5f), BodyType.Static) };
        var ball = PhysicsObjects.Ball(new Vector2(-2f, 3f));
        var spring = ball.SceneObject.AddComponent<SpringJoint>();
        spring.Enabled = false;
        spring.AutoConfigureDistance = false;
        spring.Anchor = new Vector2(0f, 0.5f);
        spring.Frequency = 4.5f;
        spring.DampingRatio = 0.2f;
        // Read before any grab, to be compared with the joint of the first connection at the end.
        var madeAhead = spring.retired;
        var trace = new List<(Vector2, Vector2, float, float)>();
        // The simulated joint of each connection.
        var joints = new List<object>();
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                swingHost.RunFrame();
                trace.Add((ball.Position, ball.Velocity, ball.Rotation, ball.AngularVelocity));
                // Only the first frame of a run is looked at, so each grab adds one joint; runs
                // with the spring off have none to add.
                if (i == 0 && spring.simulated is { } simulated) joints.Add(simulated);
            }
        }
        void Grab(Body hook)
        {
            spring.ConnectedBody = hook;
            // Taking the anchor's length off the distance between centres gives at most the
            // present length from anchor to hook, so the spring starts at rest or slightly taut,
            // never slack.
            spring.Distance = Vector2.Distance(ball.Position, hook.Position) - spring.Anchor.Length();
            spring.Enabled = true;
            // Built at the next step: without the joint the last connection left, it is a new one.
            if (!keepJoints) spring.retired = null;
        }
        void Release()
        {
            spring.Enabled = false;
            spring.ConnectedBody = null;
        }
        Frames(5);
        Grab(hooks[0]);
        Frames(40);
        Release();
        Frames(12);
        Grab(hooks[1]);
        Frames(30);
        hooks[1].Transform.Translate(new Vector3(0.5f, 0f, 0f));
        // Straight on to the next hook, without letting go.
        Grab(hooks[2]);
        Frames(35);
        Release();
        Frames(8);
        // This hook was moved by 0.5 while the ball hung on it, so it is now grabbed at x = 4.5.
        Grab(hooks[1]);
        Frames(60);
        // Kept, the first connection's joint is the one made with the spring.
        if (keepJoints) Assert.Same(madeAhead, joints[0]);
        return (trace, joints);
    }

    /// <summary>
    /// Adds a spring to the ball's object, which must already carry its body. Auto-configuring is
    /// switched off so that the given distance is not replaced by a measured one.
    /// </summary>
    private static SpringJoint Spring(Body ball, float distance, float frequency, float dampingRatio)
    {
        var spring = ball.SceneObject.AddComponent<SpringJoint>();
        spring.AutoConfigureDistance = false;
        spring.Distance = distance;
        spring.Frequency = frequency;
        spring.DampingRatio = dampingRatio;
        return spring;
    }
}
