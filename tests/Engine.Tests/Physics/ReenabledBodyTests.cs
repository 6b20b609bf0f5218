using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

// A pooled ball is switched off and on again instead of being made anew: it takes up the simulated
// body and fixtures it left, and plays as a ball made anew at that moment would.
public sealed class ReenabledBodyTests
{
    private const int Frames = 150;
    private const int OffAt = 40;

    [Fact]
    public void A_ball_switched_off_and_on_again_plays_as_a_new_ball_made_in_its_place()
    {
        var (reused, reusedJournal) = Play(reuse: true);
        var (made, madeJournal) = Play(reuse: false);

        Assert.Equal(made, reused);
        Assert.Equal(madeJournal, reusedJournal);
        Assert.Contains("Ball enters Other", reusedJournal);
    }

    [Fact]
    public void A_ball_switched_on_again_keeps_its_simulated_body_and_fixtures_unless_its_shape_changed()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 2f), radius: 0.4f);
        var circle = ball.SceneObject.GetComponent<CircleCollider>()!;
        host.RunFrames(5);
        var (simulated, fixtures) = (ball.simulated, circle.fixtures.ToArray());

        ball.SceneObject.SetActive(false);
        host.RunFrames(1);
        ball.SceneObject.SetActive(true);
        host.RunFrames(5);
        Assert.Same(simulated, ball.simulated);
        Assert.Equal(fixtures, circle.fixtures);

        ball.SceneObject.SetActive(false);
        circle.Radius = 0.6f;
        ball.SceneObject.SetActive(true);
        host.RunFrames(60);
        Assert.NotEqual(fixtures, circle.fixtures);
        Assert.Equal(0.6f, ball.Position.Y, 0.02f);
    }

    // A pool makes its balls ahead: each is switched on and off again within one frame, before any
    // step. Its fixtures are made then, off the body, and join it at its first use, as fixtures
    // built at that moment would: the ball plays as one built at its first use, to the bit.
    [Fact]
    public void A_ball_put_away_as_it_is_made_plays_at_its_first_use_as_one_built_then()
    {
        var (ahead, aheadJournal) = PlayPooled(buildAhead: true);
        var (then, thenJournal) = PlayPooled(buildAhead: false);

        Assert.Equal(then, ahead);
        Assert.Equal(thenJournal, aheadJournal);
        Assert.Contains("Ball enters Other", aheadJournal);
    }

    private static (List<Vector2> Path, List<string> Journal) PlayPooled(bool buildAhead)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        PhysicsObjects.Floor();
        var pooled = PhysicsObjects.Ball(new Vector2(0f, 0f), radius: 0.3f);
        pooled.SceneObject.SetActive(false);
        var circle = pooled.SceneObject.GetComponent<CircleCollider>()!;
        var madeAhead = circle.parkedFixtures.ToArray();
        Assert.Single(madeAhead);
        var other = PhysicsObjects.Ball(new Vector2(1f, 0.5f), radius: 0.5f, name: "Other");
        var journal = new List<string>();
        var path = new List<Vector2>();
        pooled.Record(journal);
        for (var frame = 0; frame < Frames; frame++)
        {
            // More shapes join the broad phase meanwhile.
            if (frame == 10) PhysicsObjects.Ball(new Vector2(3f, 2f), radius: 0.2f, name: "Late");
            if (frame == OffAt)
            {
                if (!buildAhead)
                {
                    circle.parkedFixtures.Clear();
                    circle.parkedOn = null;
                }
                pooled.Transform.Position = new Vector3(-1.5f, 1.5f, 0f);
                pooled.SceneObject.SetActive(true);
                pooled.Velocity = new Vector2(6f, 0f);
            }
            host.RunFrame();
            if (frame == OffAt) Assert.Equal(buildAhead, circle.fixtures.SequenceEqual(madeAhead));
            path.Add(pooled.Position);
            path.Add(other.Position);
        }
        return (path, journal);
    }

    // Two balls fall and roll on a floor; the first is taken away at OffAt and put back up in the
    // air, thrown sideways at the second, the next frame.
    private static (List<Vector2> Path, List<string> Journal) Play(bool reuse)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(-2f, 1f), radius: 0.3f);
        var other = PhysicsObjects.Ball(new Vector2(1f, 0.5f), radius: 0.5f, name: "Other");
        var journal = new List<string>();
        var path = new List<Vector2>();
        ball.Record(journal);
        for (var frame = 0; frame < Frames; frame++)
        {
            if (frame == OffAt)
            {
                ball.SceneObject.SetActive(false);
                if (!reuse) SceneObject.Destroy(ball.SceneObject);
            }
            if (frame == OffAt + 1)
            {
                if (reuse)
                {
                    ball.Transform.Position = new Vector3(-1.5f, 1.5f, 0f);
                    ball.SceneObject.SetActive(true);
                }
                else
                {
                    ball = PhysicsObjects.Ball(new Vector2(-1.5f, 1.5f), radius: 0.3f);
                    ball.Record(journal);
                }
                ball.Velocity = new Vector2(6f, 0f);
            }
            host.RunFrame();
            path.Add(ball.Position);
            path.Add(other.Position);
        }
        return (path, journal);
    }
}
