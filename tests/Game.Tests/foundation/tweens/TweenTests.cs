/*
 * Exercises the time-based helpers: counts, moves, increments, delays, waits, and the small scene
 * and time-scale extensions used with them. Each test owns a FoundationWorld and steps it by whole
 * frames of 1/60 s, so a duration maps to an exact frame number. Callbacks append to value lists
 * or to the shared list "ran", often with the frame number, which lets a test check order, count
 * and timing together.
 */
using System.Numerics;
using Kerrow.Tools.Extensions;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.GameTools;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Extensions;
using Time = Quillo.Engine.Time.Time;

namespace Quillo.Game.Tests.Foundation.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly List<string> ran = [];

    public TweenTests()
    {
        // Queues an empty action so that an executor exists before the test body starts; the test
        // that opens a fresh world covers the case without one.
        MainThreadExecutor.ExecuteInFrame(() => { });
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_integer_count_hands_out_growing_truncated_values_and_ends_exactly_on_target()
    {
        var values = new List<int>();
        var finishedAfter = -1;
        global::Extensions.CountTo(0, 10, 1f, values.Add, () => finishedAfter = values.Count);
        // The start value is handed out inside the call, so index k in the list belongs to frame
        // k.
        Assert.Equal([0], values);

        world.RunFrames(70);

        Assert.Equal(10, values[^1]);
        // The callback stored the list's length when it ran, so equality means it came after the
        // last value.
        Assert.Equal(values.Count, finishedAfter);
        Assert.Equal(values.OrderBy(v => v), values);
        // 1/60 s frames: frame k shows the truncated 10·k/60, so 9 is the value before the exact end at frame 60.
        Assert.Equal(9, values[^2]);
        // Frame 5 gives 10·5/60 = 0.83, cut to 0, and frame 6 gives exactly 1; with the value from
        // the call, that makes six zeros.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 1 }, values.Take(7));
        // One value from the call plus 60 frames; the last ten frames add nothing.
        Assert.Equal(61, values.Count);
    }

    [Fact]
    public void A_downward_integer_count_truncates_toward_zero()
    {
        var values = new List<int>();
        global::Extensions.CountTo(0, -10, 1f, values.Add);
        world.RunFrames(70);
        // -10·1/60 is -0.17: toward zero that is 0, not -1.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, -1 }, values.Take(7));
        Assert.Equal(-10, values[^1]);
        Assert.Equal(values.OrderByDescending(v => v), values);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_count_without_duration_hands_out_the_target_and_finishes_inside_the_call(float duration)
    {
        var values = new List<float>();
        global::Extensions.CountTo(2f, 7.5f, duration, values.Add, () => ran.Add("finished"));
        // The start value 2 is skipped, so a receiver sees just the target.
        Assert.Equal([7.5f], values);
        Assert.Equal(["finished"], ran);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void A_count_keeps_real_time_whatever_the_time_scale(float timeScale)
    {
        global::Extensions.SetTimeScale(timeScale);
        var values = new List<float>();
        global::Extensions.CountTo(0f, 1f, 1f, values.Add, () => ran.Add("done@" + world.Frame));
        world.RunFrames(70);
        // One second is 60 frames at each scale, even at 0, where game time stands still.
        Assert.Equal(["done@60"], ran);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void The_finish_slow_motion_counts_the_time_scale_down_in_one_real_second()
    {
        var physicsSteps = new List<float>();
        global::Extensions.CountTo(1f, 0.05f, 1f, scale =>
        {
            global::Extensions.SetTimeScale(scale);
            // Dividing by the scale gives back the unscaled step, which must stay at 0.02 all the
            // way down.
            physicsSteps.Add(Time.PhysicsStep / scale);
        }, () => ran.Add("slowed@" + world.Frame), Easings.EasingFunctions.CircularEaseOut);

        world.RunFrames(70);

        Assert.Equal(["slowed@60"], ran);
        Assert.Equal(0.05f, Time.TimeScale);
        Assert.Equal(0.02f * 0.05f, Time.PhysicsStep);
        Assert.All(physicsSteps, ratio => Assert.Equal(0.02f, ratio, 1e-6f));
    }

    [Fact]
    public void Eased_counts_follow_their_curve()
    {
        var values = new List<float>();
        global::Extensions.CountTo(10f, 20f, 1f, values.Add, null, Easings.EasingFunctions.QuadraticEaseIn);
        world.RunFrames(30);
        // Frame 30 is p = 0.5, where the quadratic curve is 0.25.
        Assert.Equal(12.5f, values[30], 1e-4f);
    }

    [Fact]
    public void Moves_interpolate_each_component_and_end_on_the_target()
    {
        var flat = new List<Vector2>();
        var deep = new List<Vector3>();
        global::Extensions.MoveTo(new Vector2(0, 10), new Vector2(10, 0), 0.5f, flat.Add);
        global::Extensions.MoveTo(new Vector3(1, 2, 3), new Vector3(3, 2, 1), 0.5f, deep.Add, () => ran.Add("moved"));
        world.RunFrames(40);

        Assert.Equal(new Vector2(0, 10), flat[0]);
        // Half a second is 30 frames, so index 15 is the midpoint: X has risen from 0 to 5 and Y
        // has fallen from 10 to 5.
        Assert.Equal(5f, flat[15].X, 1e-4f);
        Assert.Equal(5f, flat[15].Y, 1e-4f);
        Assert.Equal(new Vector2(10, 0), flat[^1]);
        Assert.Equal(new Vector3(3, 2, 1), deep[^1]);
        Assert.Equal(["moved"], ran);
    }

    [Fact]
    public void A_count_started_before_any_executor_exists_still_runs()
    {
        // Ends the world whose executor the constructor set up. Dispose runs on it again after the
        // test, so a second call must be harmless.
        world.Dispose();
        using var fresh = new FoundationWorld();
        Assert.Null(MainThreadExecutor.instance);
        var values = new List<int>();
        global::Extensions.CountTo(0, 3, 0.1f, values.Add);
        fresh.RunFrames(10);
        Assert.Equal(3, values[^1]);
    }

    [Fact]
    public void An_increment_hands_out_its_first_value_one_frame_after_the_call()
    {
        var values = new List<float>();
        var points = new List<Vector2>();
        ValueExtension.IncrementTo(0f, 1f, 0.5f, values.Add);
        ValueExtension.IncrementTo(Vector2.Zero, Vector2.One, 0.5f, points.Add);
        // Unlike CountTo, IncrementTo hands out nothing inside the call; its start value arrives
        // with the first frame.
        Assert.Empty(values);
        Assert.Empty(points);

        world.RunFrames(1);
        Assert.Equal([0f], values);
        world.RunFrames(40);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(Vector2.One, points[^1]);
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    public void Delayed_actions_count_game_or_real_time(bool usesRealTime, float timeScale, bool expectedToFire)
    {
        // At scale 0 game time doesn't advance, so only the real-time delay fires; at scale 1 game
        // time reaches 0.5 s on frame 30.
        global::Extensions.SetTimeScale(timeScale);
        var host = new SceneObject("host").AddComponent<PlainHost>();
        host.ExecuteWithDelay(0.5f, () => ran.Add("fired@" + world.Frame), usesRealTime);
        world.RunFrames(120);
        Assert.Equal(expectedToFire ? ["fired@30"] : [], ran);
    }

    [Fact]
    public void A_delay_of_zero_runs_inside_the_call_and_a_delay_dies_with_its_host()
    {
        var host = new SceneObject("host").AddComponent<PlainHost>();
        host.ExecuteWithDelay(0f, () => ran.Add("now"));
        host.ExecuteWithDelay(0.5f, () => ran.Add("never"));
        Assert.Equal(["now"], ran);

        // The host goes before its half second is up, and the 60 frames run afterwards would be
        // enough for the action to fire.
        SceneObject.Destroy(host.SceneObject);
        world.RunFrames(60);
        Assert.Equal(["now"], ran);
    }

    [Fact]
    public void A_wait_asks_at_once_and_then_once_per_frame()
    {
        var host = new SceneObject("host").AddComponent<PlainHost>();
        var asked = 0;
        var ready = false;
        host.Wait(() => true, () => ran.Add("at once"));
        host.Wait(() =>
        {
            asked++;
            return ready;
        }, () => ran.Add("ready@" + world.Frame));
        Assert.Equal(["at once"], ran);

        world.RunFrames(4);
        ready = true;
        world.RunFrames(2);
        Assert.Equal(["at once", "ready@5"], ran);
        // Asked once inside the call, four times while not ready, and once on frame 5, where it
        // succeeds. Frame 6 doesn't ask again.
        Assert.Equal(6, asked);
    }

    [Fact]
    public void The_scene_component_wait_never_acts_after_its_object_is_gone()
    {
        var host = new SceneObject("host").AddComponent<PlainHost>();
        var ready = false;
        SceneComponentExtensions.Wait(host, () => ready, () => ran.Add("acted"));
        SceneComponentExtensions.Wait(host, () => true, () => ran.Add("at once"));
        SceneObject.Destroy(host.SceneObject);
        // Lets the destroy complete before the condition turns true, so a wait that was still
        // running would act in the next frames.
        world.RunFrames(1);
        ready = true;
        world.RunFrames(2);
        Assert.Equal(["at once"], ran);
    }

    [Fact]
    public void Destroyed_objects_and_components_are_told_apart_from_live_ones()
    {
        var live = new SceneObject("live").AddComponent<PlainHost>();
        var gone = new SceneObject("gone").AddComponent<PlainHost>();
        SceneObject.DestroyImmediate(gone.SceneObject);

        Assert.False(global::Extensions.IsDestroyed(live));
        Assert.False(global::Extensions.IsDestroyed(live.SceneObject));
        Assert.True(global::Extensions.IsDestroyed(gone));
        Assert.True(global::Extensions.IsDestroyed(gone.SceneObject));
        // The casts choose between the Component and SceneObject overloads; null counts as
        // destroyed in both.
        Assert.True(global::Extensions.IsDestroyed((Component?)null));
        Assert.True(global::Extensions.IsDestroyed((SceneObject?)null));
        Assert.True(SceneComponentExtensions.IsDestroyed(gone));
    }

    [Fact]
    public void Force_destroy_removes_the_given_object()
    {
        var host = new SceneObject("host").AddComponent<PlainHost>();
        var other = new SceneObject("other");
        // The argument is destroyed, not the component the method is called on.
        host.ForceDestroy(other);
        world.RunFrames(1);
        Assert.True(other.IsDestroyed);
        Assert.False(host.IsDestroyed);
    }

    [Fact]
    public void A_component_of_a_UI_element_gives_its_rect_transform_and_others_none()
    {
        var element = new SceneObject("button");
        var rect = element.AddComponent<RectTransform>();
        var onElement = element.AddComponent<PlainHost>();
        var plain = new SceneObject("plain").AddComponent<PlainHost>();

        Assert.Same(rect, onElement.GetRectTransform());
        Assert.Same(rect, rect.GetRectTransform());
        Assert.Null(plain.GetRectTransform());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Setting_the_time_scale_scales_the_physics_step_with_it(float timeScale)
    {
        global::Extensions.SetTimeScale(timeScale);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(0.02f * timeScale, Time.PhysicsStep);

        // Back to 1 first, so the next check can't pass on the step left by the other helper,
        // except in the row where the scale is 1 anyway.
        global::Extensions.SetTimeScale(1f);
        TimeManipulation.SetTimeScale(timeScale);
        Assert.Equal(0.02f * timeScale, Time.PhysicsStep);
    }

    /// <summary>
    /// An empty component that gives the extension methods a live host, whose destruction can end
    /// what was started on it.
    /// </summary>
    private sealed class PlainHost : Component
    {
    }
}
