using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

// A bumper's bounce animates the scale of a bodiless capsule while a ball strikes it: the capsule
// keeps its fixtures, and play is what it was when the capsule was built anew at every size.
public sealed class ScaledColliderTests
{
    private const int Frames = 120;
    private static readonly Vector2 BaseSize = new(1f, 2f);

    // Grows to 1.6 times its size and back over 0.6 s, from the tenth frame, as a bounce does.
    private static float ScaleAt(int frame)
    {
        var t = (frame - 10) / 30f;
        return t is <= 0f or >= 1f ? 1f : 1f + 0.6f * MathF.Sin(t * MathF.PI);
    }

    [Fact]
    public void A_capsule_scaled_by_its_transform_plays_as_one_whose_size_is_set_each_frame()
    {
        var (scaled, scaledJournal) = Play(byScale: true);
        var (sized, sizedJournal) = Play(byScale: false);

        Assert.Equal(sized, scaled);
        Assert.Equal(sizedJournal, scaledJournal);
        // The ball strikes the capsule while it grows.
        Assert.Equal(new[] { "Ball enters Bumper", "Ball stays on Bumper", "Ball leaves Bumper" }, scaledJournal.Folded());
    }

    [Fact]
    public void A_growing_capsule_keeps_its_fixtures_and_lifts_the_ball_resting_on_it()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var (capsule, ball) = Build(new Vector2(0f, 1.6f));
        host.RunFrames(60);
        var restingHeight = ball.Position.Y;
        var fixtures = capsule.fixtures.ToArray();

        capsule.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        host.RunFrames(60);

        Assert.Equal(fixtures, capsule.fixtures);
        // The capsule's top rises from y = 1 to y = 1.5.
        Assert.Equal(restingHeight + 0.5f, ball.Position.Y, 0.02f);
        Assert.Same(capsule, PhysicsQueries.OverlapPoint(new Vector2(0f, 1.4f), includeTriggers: false));
    }

    [Fact]
    public void A_body_whose_circle_grows_by_its_transform_plays_as_one_built_anew_at_every_size()
    {
        var (resized, resizedJournal) = PlayGrowingBall(rebuildOnScale: false);
        var (rebuilt, rebuiltJournal) = PlayGrowingBall(rebuildOnScale: true);

        Assert.Equal(rebuilt, resized);
        Assert.Equal(rebuiltJournal, resizedJournal);
        // The ball lands on the floor while it grows, bounces and comes to roll on it.
        Assert.Equal("Ball enters Floor", resizedJournal[0]);
        Assert.Contains("Ball leaves Floor", resizedJournal);
        Assert.Equal("Ball stays on Floor", resizedJournal[^1]);
    }

    [Fact]
    public void A_growing_body_keeps_its_fixtures_and_its_mass()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        PhysicsObjects.Floor();
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f), radius: 0.5f);
        ball.Mass = 2f;
        var circle = ball.SceneObject.GetComponent<CircleCollider>()!;
        host.RunFrames(30);
        var fixtures = circle.fixtures.ToArray();

        ball.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.RunFrames(30);

        Assert.Equal(fixtures, circle.fixtures);
        Assert.Equal(2f, ball.Mass);
        Assert.Equal(1f, ball.Position.Y, 0.02f);
    }

    // A ball that starts too small for a shape and grows in (the player at its spawn), rolls, shrinks
    // to nothing and grows in again: its circle is given the new sizes instead of being made anew, and
    // it plays as one built anew at each size would, to the bit.
    [Fact]
    public void A_body_whose_circle_grows_in_from_nothing_plays_as_one_built_anew()
    {
        var (kept, keptJournal, keptFixtures) = PlayGrowingIn(keepSpares: true);
        var (made, madeJournal, madeFixtures) = PlayGrowingIn(keepSpares: false);

        Assert.Equal(made, kept);
        Assert.Equal(madeJournal, keptJournal);
        Assert.Contains("Ball enters Floor", keptJournal);
        Assert.Single(keptFixtures.Distinct());
        Assert.Equal(2, madeFixtures.Distinct().Count());
    }

    // The ball grows from nothing over its first 20 frames, shrinks to nothing at frame 60 and grows
    // in again from frame 70. The fixture it has after each growth is listed.
    private static (List<(Vector2, float, Vector2)> Path, List<string> Journal, List<object> Fixtures) PlayGrowingIn(bool keepSpares)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var floor = PhysicsObjects.Floor();
        floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f);
        floor.Material = new PhysicsMaterial { Bounciness = 0.3f };
        var ball = PhysicsObjects.Ball(new Vector2(0.5f, 1.2f), radius: 0.3f);
        ball.Transform.LocalScale = Vector3.Zero;
        var circle = ball.SceneObject.GetComponent<CircleCollider>()!;
        var journal = new List<string>();
        ball.Record(journal);
        var path = new List<(Vector2, float, Vector2)>();
        var fixtures = new List<object>();
        for (var frame = 0; frame < Frames; frame++)
        {
            var scale = frame switch
            {
                < 20 => frame / 20f,
                < 60 => 1f,
                < 70 => 0f,
                < 90 => (frame - 70) / 20f,
                _ => 1f,
            };
            ball.Transform.LocalScale = new Vector3(scale, scale, 1f);
            // Without spares every growth makes its circle anew.
            if (!keepSpares) circle.spareFixtures.Clear();
            host.RunFrame();
            path.Add((ball.Position, ball.Rotation, ball.Velocity));
            if (frame is 30 or 100) fixtures.Add(circle.fixtures.Single());
        }
        return (path, journal, fixtures);
    }

    // A ball rolling down a tilted floor grows to twice its size and back as it lands.
    private static (List<(Vector2, float)> Path, List<string> Journal) PlayGrowingBall(bool rebuildOnScale)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var floor = PhysicsObjects.Floor();
        floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        floor.Material = new PhysicsMaterial { Bounciness = 0.3f };
        var ball = PhysicsObjects.Ball(new Vector2(0.5f, 1.5f), radius: 0.3f);
        var circle = ball.SceneObject.GetComponent<CircleCollider>()!;
        var journal = new List<string>();
        ball.Record(journal);
        var path = new List<(Vector2, float)>();
        var previous = 1f;
        for (var frame = 0; frame < Frames; frame++)
        {
            var scale = 1f + (ScaleAt(frame) - 1f) / 0.6f;
            ball.Transform.LocalScale = new Vector3(scale, scale, 1f);
            // Setting the radius, even to what it is, builds the circle anew, as a new scale did.
            if (rebuildOnScale && scale != previous) circle.Radius = 0.3f;
            previous = scale;
            host.RunFrame();
            path.Add((ball.Position, ball.Rotation));
        }
        return (path, journal);
    }

    private static (List<Vector2> Path, List<string> Journal) Play(bool byScale)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var (capsule, ball) = Build(new Vector2(0.2f, 3f));
        var journal = new List<string>();
        ball.Record(journal);
        var path = new List<Vector2>();
        for (var frame = 0; frame < Frames; frame++)
        {
            var scale = ScaleAt(frame);
            if (byScale) capsule.Transform.LocalScale = new Vector3(scale, scale, 1f);
            else capsule.Size = BaseSize * scale;
            host.RunFrame();
            path.Add(ball.Position);
        }
        return (path, journal);
    }

    private static (CapsuleCollider Capsule, Body Ball) Build(Vector2 ballAt)
    {
        var bumper = new SceneObject("Bumper");
        var capsule = bumper.AddComponent<CapsuleCollider>();
        capsule.Size = BaseSize;
        capsule.Material = new PhysicsMaterial { Bounciness = 0.5f };
        var ball = PhysicsObjects.Ball(ballAt, radius: 0.3f);
        return (capsule, ball);
    }
}
