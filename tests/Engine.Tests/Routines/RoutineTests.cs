/*
 * Checks when routines start, wait, resume and stop, by running them on a small Host component and
 * stepping a headless host frame by frame. Record is the usual routine: it writes one entry before
 * its wait and one after it, the second tagged with the frame count, so the shared steps list
 * shows both the order and the exact frame of each resumption. The expected numbers rest on a
 * frame lasting a sixtieth of a second.
 */
using System.Collections;
using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> steps = new();
    private readonly Host routineHost;

    public RoutineTests()
    {
        // Field initialisers run before this body, so the headless host already exists when the
        // scene object is made.
        routineHost = new SceneObject("host").AddComponent<Host>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Code up to the yield runs in the first step. A null wait means resuming in the next frame.
    /// </summary>
    private IEnumerator Record(object? wait, string name = "r")
    {
        steps.Add(name + ".first");
        yield return wait;
        steps.Add(name + ".second@" + Engine.Time.Time.FrameCount);
    }

    [Fact]
    public void First_step_runs_inside_the_starting_call()
    {
        routineHost.StartRoutine(Record(null));
        Assert.Equal(new[] { "r.first" }, steps);
        host.RunFrame();
        Assert.Equal(new[] { "r.first", "r.second@1" }, steps);
    }

    [Fact]
    public void An_ended_routine_takes_new_steps_and_is_resumed_once_a_frame()
    {
        var first = routineHost.StartRoutine(Record(null, "a"));
        host.RunFrame();
        Assert.False(first.IsRunning);

        // Ended within this frame's pass and started again at once: still one step a frame.
        var again = routineHost.StartRoutine(Record(new WaitFrames(2), "b"), first);
        host.RunFrames(3);
        // The ended routine object is handed over for reuse, so the call returns that same
        // instance.
        var running = routineHost.StartRoutine(Record(new WaitFrames(5), "c"), first);
        // The routine handed over here is still running c, so it is left alone and d gets a new
        // one.
        var other = routineHost.StartRoutine(Record(null, "d"), running);

        Assert.Same(first, again);
        Assert.Same(first, running);
        Assert.NotSame(running, other);
        // b starts after frame 1 and waits 2 frames, so it resumes at 3. c and d start after frame
        // 4: d resumes at 5, and c, waiting 5 frames, at 9.
        host.RunFrames(6);
        Assert.Equal(new[] { "a.first", "a.second@1", "b.first", "b.second@3", "c.first", "d.first", "d.second@5", "c.second@9" }, steps);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 seconds end on frame 30 and 0.25 seconds on frame 15.
    /// </summary>
    public static TheoryData<object?, int> Waits => new()
    {
        { null, 1 },
        { new WaitFrames(3), 3 },
        { new WaitSeconds(0.5f), 30 },
        { new WaitRealSeconds(0.25f), 15 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_expected_frame(object? wait, int expectedFrame)
    {
        routineHost.StartRoutine(Record(wait));
        host.RunFrames(40);
        Assert.Equal("r.second@" + expectedFrame, steps[1]);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        Engine.Time.Time.TimeScale = 0f;
        routineHost.StartRoutine(Record(new WaitSeconds(0.1f), "scaled"));
        routineHost.StartRoutine(Record(new WaitRealSeconds(0.1f), "real"));
        // Scaled time stands still at a scale of 0, so that wait never ends, while 0.1 real
        // seconds pass in 6 frames.
        host.RunFrames(60);
        Assert.Equal(new[] { "scaled.first", "real.first", "real.second@6" }, steps);
    }

    [Fact]
    public void Condition_nested_routine_and_async_work_are_waited_for()
    {
        var flag = false;
        var work = new ManualWork();
        routineHost.StartRoutine(Record(new WaitUntil(() => flag), "until"));
        routineHost.StartRoutine(Record(work, "work"));
        routineHost.StartRoutine(Outer());
        host.RunFrames(5);
        Assert.DoesNotContain(steps, s => s.StartsWith("until.second") || s.StartsWith("work.second"));

        flag = true;
        work.IsDone = true;
        host.RunFrame();
        Assert.Contains("until.second@6", steps);
        Assert.Contains("work.second@6", steps);
        // The inner routine ends in frame 1 and the outer one goes on in that same frame, with no
        // extra frame lost to the nesting.
        Assert.Contains("outer.end@1", steps);
    }

    private IEnumerator Outer()
    {
        yield return Record(null, "inner");
        steps.Add("outer.end@" + Engine.Time.Time.FrameCount);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_drawing_in_the_same_frame()
    {
        routineHost.onUpdate = () => routineHost.StartRoutine(Record(WaitForEndOfFrame.Instance));
        host.RunFrame();
        Assert.Equal(new[] { "r.first", "r.second@1" }, steps);
    }

    [Fact]
    public void Routines_stop_when_their_host_is_disabled_or_destroyed()
    {
        var disabled = routineHost.StartRoutine(Record(null, "disabled"));
        var other = new SceneObject("other").AddComponent<Host>();
        var destroyed = other.StartRoutine(Record(null, "destroyed"));

        routineHost.Enabled = false;
        SceneObject.DestroyImmediate(other.SceneObject);
        host.RunFrames(3);

        Assert.False(disabled.IsRunning);
        Assert.False(destroyed.IsRunning);
        Assert.Equal(new[] { "disabled.first", "destroyed.first" }, steps);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_host()
    {
        routineHost.SceneObject.SetActive(false);
        var routine = routineHost.StartRoutine(Record(null));
        // The call still returns a routine object, but not even its first step has run.
        Assert.False(routine.IsRunning);
        Assert.Empty(steps);
    }

    [Fact]
    public void A_failing_step_ends_only_its_own_routine()
    {
        var failing = routineHost.StartRoutine(Failing());
        routineHost.StartRoutine(Record(null));
        host.RunFrame();
        Assert.False(failing.IsRunning);
        Assert.Contains("r.second@1", steps);
    }

    private static IEnumerator Failing()
    {
        // Puts the throw in the second step, so it happens during the frame and not inside
        // StartRoutine.
        yield return null;
        throw new InvalidOperationException("broken step");
    }

    private sealed class ManualWork : IAsyncWork
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1f : 0f;
    }

    private sealed class Host : Component
    {
        public Action? onUpdate;

        protected internal override void OnUpdate()
        {
            // The field is cleared before the call, so an action runs in one update only, and one
            // that sets the field again is kept for the next.
            var action = onUpdate;
            onUpdate = null;
            action?.Invoke();
        }
    }
}
