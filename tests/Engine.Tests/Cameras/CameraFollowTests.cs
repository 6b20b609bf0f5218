/*
 * Checks how CameraFollow moves a camera towards its weighted targets, and how NumericBoundaries
 * and ForwardFocus on the same scene object change where it ends up. The constructor builds a
 * camera rig and one player target. A test then moves the player, runs frames on the headless host
 * and reads the camera's position. Smoothing starts at zero, so one frame is enough to arrive;
 * tests of gradual motion turn it on themselves.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Cameras;

public sealed class CameraFollowTests : IDisposable
{
    // At size 5 the view is 5.625 wide and 10 high.
    private const float HalfWidth = 2.8125f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before any scene
    /// object is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly CameraFollow follow;
    private readonly Transform player;

    public CameraFollowTests()
    {
        var rig = new SceneObject("camera");
        // Following must change X and Y alone; tests check that this depth of -10 survives.
        rig.Transform.Position = new Vector3(0f, 0f, -10f);
        camera = rig.AddComponent<Camera>();
        follow = rig.AddComponent<CameraFollow>();
        // With any smoothing left on, the exact positions expected after a single frame would not
        // be reached.
        follow.smoothnessX = 0f;
        follow.smoothnessY = 0f;
        player = new SceneObject("player").Transform;
        follow.AddTarget(player);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(-10f, 0f, -3f, -5f)]
    [InlineData(200f, 10f, 120f - 2f * HalfWidth, -2f)]
    [InlineData(50f, -20f, 50f - HalfWidth, -5f)]
    [InlineData(50f, 1f, 50f - HalfWidth, -4f)]
    public void Boundaries_hold_the_edges_of_the_view_not_its_centre(float targetX, float targetY, float viewLeft, float viewBottom)
    {
        // With target x 200 the right edge stops at 120, so the left edge is 120 - 5.625 =
        // 114.375. With target y 10 the top stops at 8, which puts the bottom at -2.
        Bound(left: -3f, right: 120f, top: 8f, bottom: -5f);

        player.Position = new Vector3(targetX, targetY, 0f);
        host.RunFrame();

        var view = camera.WorldRect;
        Assert.Equal(viewLeft, view.X, 4);
        Assert.Equal(viewBottom, view.Y, 4);
        Assert.InRange(view.X, -3f - 1e-4f, 120f);
        Assert.InRange(view.Max.X, -3f, 120f + 1e-4f);
        Assert.InRange(view.Max.Y, -5f, 8f + 1e-4f);
        Assert.Equal(-10f, camera.Transform.Position.Z);
    }

    [Fact]
    public void A_side_switched_off_lets_the_view_pass_it()
    {
        var bounds = Bound(left: -3f, right: 120f, top: 8f, bottom: -5f);
        bounds.useLeftBoundary = false;
        bounds.useTopBoundary = false;

        player.Position = new Vector3(-10f, 30f, 0f);
        host.RunFrame();

        // The view now reaches past the left and top limits. The right and bottom limits are still
        // on but not touched, so the camera sits exactly on the player.
        Assert.Equal(new Vector2(-10f, 30f), Position());
    }

    [Fact]
    public void A_view_larger_than_its_limits_is_centred_between_them_and_zooming_out_keeps_that()
    {
        // The limits are 4 wide and the view is 5.625, so both edges cannot be held. The camera
        // goes to the middle, x = 2, wherever the player is.
        Bound(left: 0f, right: 4f, top: 8f, bottom: -5f);
        player.Position = new Vector3(30f, 0f, 0f);
        host.RunFrame();
        Assert.Equal(2f, Position().X, 4);
        Assert.Equal(0f, Position().Y, 4);

        // At size 8 the view is 16 high while the limits span 13, so y is centred too: (8 - 5) / 2
        // = 1.5.
        camera.orthographicSize = 8f;
        host.RunFrame();

        Assert.Equal(new Vector2(2f, 1.5f), Position());
    }

    [Fact]
    public void Disabled_boundaries_clamp_nothing()
    {
        Bound(left: -3f, right: 120f, top: 8f, bottom: -5f).Enabled = false;

        player.Position = new Vector3(-10f, -10f, 0f);
        host.RunFrame();

        Assert.Equal(new Vector2(-10f, -10f), Position());
    }

    [Fact]
    public void Smoothing_approaches_the_target_without_overshooting()
    {
        follow.smoothnessX = 0.5f;
        player.Position = new Vector3(10f, 0f, 0f);

        var previous = 0f;
        for (var frame = 0; frame < 180; frame++)
        {
            host.RunFrame();
            var x = Position().X;
            // The last position is the lower bound for the next, so a step backwards fails as well
            // as a step past 10.
            Assert.InRange(x, previous, 10f);
            previous = x;
        }

        Assert.InRange(previous, 9.99f, 10f);
        // With time stopped the smoothed camera must not move at all, even though its target has
        // jumped to the other side.
        host.Runtime.Clock.TimeScale = 0f;
        player.Position = new Vector3(-10f, 0f, 0f);
        host.RunFrames(5);
        Assert.Equal(previous, Position().X);
    }

    [Fact]
    public void Targets_are_weighed_by_influence_and_placed_by_offset()
    {
        // The player added by the constructor would otherwise take part in the average.
        follow.RemoveAllTargets();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.Position = new Vector3(0f, 0f, 0f);
        b.Position = new Vector3(9f, 6f, 0f);
        follow.AddTarget(a, influenceX: 2f, influenceY: 1f, offset: new Vector2(0f, 1f));
        follow.AddTarget(b, influenceX: 1f, influenceY: 0f);

        host.RunFrame();

        // On x the weights are 2 and 1, so (0 * 2 + 9 * 1) / 3 = 3. On y b has no influence, which
        // leaves a's 0 plus its offset of 1.
        Assert.Equal(new Vector2(3f, 1f), Position());
    }

    [Fact]
    public void A_new_target_gains_its_weight_over_its_transition()
    {
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(10f, 0f, 0f);
        host.RunFrame();

        follow.AddTarget(other, transitionDuration: 1f);
        host.AdvanceSeconds(0.5);
        // Halfway through the transition the new target weighs 0.5 against the player's 1, so the
        // average is 10 * 0.5 / 1.5 = 3.33. Once the full second has passed, both weigh 1 and the
        // camera is at 5.
        Assert.Equal(10f * 0.5f / 1.5f, Position().X, 2);

        host.AdvanceSeconds(0.6);
        Assert.Equal(5f, Position().X, 4);

        // Removal fades the weight out in the same way, and the target must leave the list once
        // the fade ends.
        follow.RemoveTarget(other, transitionDuration: 0.5f);
        host.AdvanceSeconds(0.6);
        Assert.Equal(0f, Position().X, 4);
        Assert.Single(follow.targets);
    }

    [Fact]
    public void A_destroyed_target_is_dropped_and_the_camera_stays()
    {
        player.Position = new Vector3(4f, 4f, 0f);
        host.RunFrame();

        SceneObject.Destroy(player.SceneObject);
        host.RunFrames(2);

        Assert.Empty(follow.targets);
        // With no targets left there is no average to follow, so the camera keeps its last
        // position instead of going to the origin.
        Assert.Equal(new Vector2(4f, 4f), Position());
    }

    [Fact]
    public void Forward_focus_looks_ahead_of_the_motion_by_its_left_and_right_amounts()
    {
        var focus = camera.SceneObject.AddComponent<ForwardFocus>();
        focus.rightFocus = 0.25f;
        focus.leftFocus = 0.5f;
        focus.transitionSmoothness = 0f;

        for (var frame = 1; frame <= 10; frame++)
        {
            player.Position = new Vector3(frame * 0.1f, 0f, 0f);
            host.RunFrame();
        }
        // The shift is a share of half the view's width: 0.25 * 2.8125 = 0.703 ahead of the player
        // at 1. Moving left uses 0.5, which gives 0.9 - 1.406 = -0.506.
        Assert.Equal(1f + 0.25f * HalfWidth, Position().X, 4);

        player.Position = new Vector3(0.9f, 0f, 0f);
        host.RunFrame();
        Assert.Equal(0.9f - 0.5f * HalfWidth, Position().X, 4);

        // Standing still keeps the last direction.
        host.RunFrames(3);
        Assert.Equal(0.9f - 0.5f * HalfWidth, Position().X, 4);
    }

    [Fact]
    public void Forward_focus_shifts_gradually_with_its_smoothness()
    {
        var focus = camera.SceneObject.AddComponent<ForwardFocus>();
        focus.rightFocus = 1f;
        focus.transitionSmoothness = 0.5f;

        player.Position = new Vector3(0.5f, 0f, 0f);
        host.RunFrame();
        player.Position = new Vector3(1f, 0f, 0f);
        host.RunFrame();

        // Right after the motion begins the shift is above zero but at most half of its goal. It
        // must go on growing to the full 2.8125 while the player stands still.
        Assert.InRange(focus.Shift, 0.001f, HalfWidth * 0.5f);
        host.AdvanceSeconds(4);
        Assert.Equal(HalfWidth, focus.Shift, 2);
    }

    [Fact]
    public void Instant_moves_ignore_smoothing()
    {
        follow.smoothnessX = 2f;
        follow.smoothnessY = 2f;
        Bound(left: -3f, right: 120f, top: 8f, bottom: -5f);
        player.Position = new Vector3(-20f, 1f, 0f);

        // No frame is run here, so the call itself must place the camera. The boundaries still
        // apply: the target at -20 is held to -3 + 2.8125 = -0.1875.
        follow.MoveInstantlyToTargets();
        Assert.Equal(new Vector2(-3f + HalfWidth, 1f), Position());
        Assert.Equal(-10f, camera.Transform.Position.Z);

        follow.MoveInstantlyTo(Vector2.Zero);
        Assert.Equal(Vector2.Zero, Position());
    }

    [Fact]
    public void The_main_follow_is_the_one_on_the_main_camera()
    {
        Assert.Same(follow, CameraFollow.Main);
        Assert.Same(camera, follow.Camera);
    }

    /// <summary>
    /// Adds a new component to the camera's object on each call, and returns it so that a test can
    /// switch off one side or the whole clamp.
    /// </summary>
    private NumericBoundaries Bound(float left, float right, float top, float bottom)
    {
        var bounds = camera.SceneObject.AddComponent<NumericBoundaries>();
        bounds.leftBoundary = left;
        bounds.rightBoundary = right;
        bounds.topBoundary = top;
        bounds.bottomBoundary = bottom;
        return bounds;
    }

    private Vector2 Position()
    {
        var position = camera.Transform.Position;
        return new Vector2(position.X, position.Y);
    }
}
