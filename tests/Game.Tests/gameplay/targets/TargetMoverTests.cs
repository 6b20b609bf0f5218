/*
 * Checks TargetMover by building small paths in an otherwise empty world and running frames over
 * them. The Mover helper makes a target whose points begin as its children and applies the test's
 * settings before any frame has run, because the mover reads them when it starts on the first
 * frame. Tests then read the position, canMove and currentObjective, the index of the point being
 * headed for. Visits turns the changes of that index into a list of the points reached. The last
 * tests look at the sprites and lines drawn along the path.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Game.Tests.Gameplay.Targets;

// A moving target follows its closed path of points, waiting at each one, from the start, after a
// delay, or once hooked; it draws the path.
public sealed class TargetMoverTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);
    private readonly SceneObject pattern = new("Pattern");

    public void Dispose() => world.Dispose();

    // A target under the pattern with its path points as its own children, as the patterns make them.
    private TargetMover Mover(Action<TargetMover> configure, params Vector2[] points)
    {
        var target = new SceneObject("Target");
        target.Transform.SetParent(pattern.Transform);
        var mover = target.AddComponent<TargetMover>();
        for (var i = 0; i < points.Length; i++)
        {
            var point = new SceneObject("Point" + i);
            point.Transform.SetParent(target.Transform);
            // Set after the parent and in world space, so the given numbers hold wherever the
            // parents stand.
            point.Transform.Position = new Vector3(points[i], 0f);
            mover.pathsPositions.Add(point.Transform);
        }
        mover.lineSprite = ShapeSprites.Rectangle(10, 40);
        mover.posSprite = ShapeSprites.Circle(30);
        // Called last, so a test can override the sprites and the points set above.
        configure(mover);
        return mover;
    }

    // The points reached, in order, while the frames run.
    private List<int> Visits(TargetMover mover, int frames)
    {
        var visits = new List<int>();
        // The mover changes its objective on reaching it, so the value from before the change is
        // the point reached: a change from 1 to 0 records 1.
        var last = mover.currentObjective;
        for (var i = 0; i < frames; i++)
        {
            world.RunFrames(1);
            if (mover.currentObjective == last) continue;
            visits.Add(last);
            last = mover.currentObjective;
        }
        return visits;
    }

    [Fact]
    public void At_start_the_target_goes_to_point_0_and_the_points_stay_where_they_are()
    {
        // Waiting for the hook keeps the target from taking a step, so its position shows the
        // start placement alone.
        var mover = Mover(m => m.waitForHook = true, new Vector2(2f, 3f), new Vector2(6f, 3f));

        world.RunFrames(1);

        Assert.Equal(new Vector3(2f, 3f, 0f), mover.Transform.Position);
        // The points move from the target to the target's parent. Left as children they would
        // travel along with the target, and it could never reach them.
        Assert.All(mover.pathsPositions, point => Assert.Same(pattern.Transform, point.Parent));
        Assert.Equal(new Vector3(6f, 3f, 0f), mover.pathsPositions[1].Position);
    }

    [Fact]
    public void With_two_points_the_target_goes_back_and_forth()
    {
        var mover = Mover(m => m.targetFreezeDelay = 0f, new Vector2(0f, 0f), new Vector2(3f, 0f));

        var visits = Visits(mover, 200);

        // The whole list is compared, so 200 frames must hold exactly three arrivals. Another
        // speed or distance changes that count.
        Assert.Equal([1, 0, 1], visits);
    }

    [Fact]
    public void With_three_points_the_target_loops()
    {
        var mover = Mover(m => m.targetFreezeDelay = 0f, new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(1f, 2f));

        var visits = Visits(mover, 300);

        // After 2 comes 0, not 1: the path closes on itself. Later arrivals within the 300 frames
        // are ignored.
        Assert.Equal([1, 2, 0, 1, 2], visits.Take(5));
    }

    [Fact]
    public void A_target_waits_at_each_point_for_its_freeze_delay()
    {
        var mover = Mover(m => m.speed = 6f, new Vector2(0f, 0f), new Vector2(3f, 0f));
        world.RunFrames(1);
        // The objective turns to 0 at the moment point 1 is reached, which is when the wait
        // begins.
        world.RunUntil(() => mover.currentObjective == 0, 120);
        var reached = mover.Transform.Position;

        // Still at 0.4 s and moving by 0.6 s: the default freeze delay, not set here, has to lie
        // between the two.
        world.RunSeconds(0.4);
        Assert.Equal(reached, mover.Transform.Position);
        world.RunSeconds(0.2);
        Assert.NotEqual(reached, mover.Transform.Position);
    }

    [Fact]
    public void A_point_0_01_away_at_3_units_a_second_is_reached_in_one_frame_without_overshoot()
    {
        var mover = Mover(m =>
        {
            // Movement is off for the first frame so that the start can place the target at point
            // 0 before the test moves it.
            m.canMove = false;
            // Smaller than the gap of 0.01 used below; otherwise the target would count as having
            // arrived without a step.
            m.minProximity = 0.001f;
        }, new Vector2(0f, 0f), new Vector2(1f, 0f));
        world.RunFrames(1);
        mover.Transform.Position = new Vector3(0.99f, 0f, 0f);
        mover.canMove = true;

        // At 3 units a second, 0.01 is covered in 1/300 s. A longer frame would carry the target
        // past the point unless the step is cut to what is left.
        world.RunFrames(1);

        Assert.Equal(new Vector3(1f, 0f, 0f), mover.Transform.Position);
    }

    [Fact]
    public void A_target_waiting_for_the_hook_starts_at_once_when_hooked_and_stops_after_a_full_loop()
    {
        var mover = Mover(m =>
        {
            m.waitForHook = true;
            m.targetFreezeDelay = 0f;
            m.speed = 6f;
        }, new Vector2(0f, 0f), new Vector2(3f, 0f));
        world.RunSeconds(1);
        Assert.False(mover.canMove);
        Assert.Equal(new Vector3(0f, 0f, 0f), mover.Transform.Position);

        // The hook takes effect inside the call, with no frame needed before canMove is true.
        mover.OnHooked();
        Assert.True(mover.canMove);
        // There and back is 6 units, about 1 s at this speed, so 2 s would show a second loop if
        // the target did not stop.
        world.RunSeconds(2);

        // Back within reach of point 0, it stops there without taking that frame's step.
        Assert.False(mover.canMove);
        // The objective is already point 1, ready for another loop.
        Assert.Equal(1, mover.currentObjective);
        Assert.InRange(mover.Transform.Position.X, 0f, mover.minProximity);
    }

    [Fact]
    public void A_start_delay_holds_the_target_that_long_in_game_time()
    {
        var mover = Mover(m => m.startDelay = 1f, new Vector2(0f, 0f), new Vector2(3f, 0f));

        // Still at 0.9 s and under way by 1.1 s, on either side of the 1 s delay.
        world.RunSeconds(0.9);
        Assert.Equal(new Vector3(0f, 0f, 0f), mover.Transform.Position);
        world.RunSeconds(0.2);

        Assert.True(mover.Transform.Position.X > 0f);
    }

    [Fact]
    public void The_path_shows_a_sprite_at_each_point_and_a_tiled_line_to_the_next()
    {
        var mover = Mover(m => m.posSize = 0.5f, new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(2f, 3f));
        // A line already present under point 0 before the start, to show that it is reused and
        // resized.
        var authored = new SceneObject(TargetMover.LineName);
        authored.Transform.SetParent(mover.pathsPositions[0], keepWorldPlacement: false);
        authored.AddComponent<SpriteRenderer>();

        world.RunFrames(1);

        foreach (var point in mover.pathsPositions)
        {
            var marker = point.SceneObject.GetComponent<SpriteRenderer>()!;
            Assert.Same(mover.posSprite, marker.sprite);
            Assert.Equal(-100, marker.sortingOrder);
            Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), point.LocalScale);
            var line = point.Find(TargetMover.LineName)!.SceneObject.GetComponent<SpriteRenderer>()!;
            Assert.Equal((SpriteDrawMode.Tiled, SpriteTileMode.Adaptive), (line.drawMode, line.tileMode));
            Assert.Same(mover.lineSprite, line.sprite);
        }
        // An authored line takes the length of its span; the line from point 0 to 1 spans 4 units.
        var first = authored.GetComponent<SpriteRenderer>()!;
        // The line is a child of a point scaled to 0.5, so its length is divided by that scale: 2
        // * 4 / 0.5 = 16.
        Assert.Equal(new Vector2(1f, 2f * 4f / 0.5f), first.size);
        // Halfway between point 0 at (0, 0) and point 1 at (4, 0).
        Assert.Equal(new Vector3(2f, 0f, 0f), authored.Transform.Position);
        // The line's length runs along its local Y axis, so its up direction has to point along X,
        // towards point 1.
        Assert.Equal(1f, authored.Transform.Up.X, 4);
    }

    [Fact]
    public void A_single_point_deletes_what_was_drawn_and_draws_nothing()
    {
        var mover = Mover(_ => { }, new Vector2(1f, 1f));
        var old = new SceneObject(TargetMover.LineName);
        old.Transform.SetParent(mover.pathsPositions[0]);

        world.RunFrames(1);

        Assert.True(old.IsDestroyed);
        // The helper did set posSprite, so a missing renderer means that no marker is drawn for a
        // path of one point.
        Assert.Null(mover.pathsPositions[0].SceneObject.GetComponent<SpriteRenderer>());
    }
}
