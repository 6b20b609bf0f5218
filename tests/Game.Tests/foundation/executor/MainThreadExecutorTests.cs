/*
 * Covers MainThreadExecutor, which takes actions from any thread and runs them on the main thread
 * in one of three passes: in the frame, after the component updates, or in a physics step. Callers
 * use static methods that queue the work, and a scene component, made on first use, drains the
 * queues as frames run. Queued actions outlive that component, while routines are handed over to
 * be stepped frame by frame. Each test gets its own world and advances it explicitly, so nothing
 * runs until RunFrames or RunUntil is called.
 */
using System.Collections;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Tools.Executor;

namespace Quillo.Game.Tests.Foundation.Executor;

public sealed class MainThreadExecutorTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly List<string> ran = [];

    public MainThreadExecutorTests()
    {
        // One physics step per frame, so the physics phase has a pass in every frame.
        Engine.Time.Time.PhysicsStep = 1f / 60f;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Public because the public theory methods take it as a parameter, which C# forbids for a less
    /// accessible type.
    /// </summary>
    public enum Phase
    {
        Frame,
        AfterFrame,
        Physics,
    }

    /// <summary>
    /// Lets one theory body cover all three queues; the default arm serves Physics.
    /// </summary>
    private static void Enqueue(Phase phase, Action action)
    {
        switch (phase)
        {
            case Phase.Frame: MainThreadExecutor.ExecuteInFrame(action); break;
            case Phase.AfterFrame: MainThreadExecutor.ExecuteAfterFrame(action); break;
            default: MainThreadExecutor.ExecuteInPhysicsStep(action); break;
        }
    }

    /// <summary>
    /// A pass runs only what was queued when it began. The first runs a and b while a queues c; d
    /// is added after that frame, so the second pass runs c and then d. Running c at once would let
    /// an action that requeues itself hold up the frame forever.
    /// </summary>
    [Theory]
    [InlineData(Phase.Frame)]
    [InlineData(Phase.AfterFrame)]
    [InlineData(Phase.Physics)]
    public void Actions_run_in_queue_order_and_work_queued_during_a_pass_waits_for_the_next_one(Phase phase)
    {
        Enqueue(phase, () =>
        {
            ran.Add("a");
            Enqueue(phase, () => ran.Add("c"));
        });
        Enqueue(phase, () => ran.Add("b"));

        world.RunFrames(1);
        Assert.Equal(["a", "b"], ran);

        Enqueue(phase, () => ran.Add("d"));
        world.RunFrames(1);
        Assert.Equal(["a", "b", "c", "d"], ran);
    }

    /// <summary>
    /// Each action needs its own exception handling: the failure is logged as an error, and
    /// "after", queued behind it, still runs in the same frame.
    /// </summary>
    [Theory]
    [InlineData(Phase.Frame)]
    [InlineData(Phase.AfterFrame)]
    [InlineData(Phase.Physics)]
    public void A_throwing_action_is_reported_and_the_rest_of_its_pass_still_runs(Phase phase)
    {
        Enqueue(phase, () => ran.Add("before"));
        Enqueue(phase, () => throw new InvalidOperationException("boom"));
        Enqueue(phase, () => ran.Add("after"));

        world.RunFrames(1);

        Assert.Equal(["before", "after"], ran);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("boom"));
    }

    /// <summary>
    /// The probe queues its late action during its own update, and all three entries still carry
    /// frame 1. This fixes the order within a frame: frame pass, component updates, late pass.
    /// </summary>
    [Fact]
    public void The_late_pass_runs_after_every_component_update_of_the_same_frame()
    {
        MainThreadExecutor.ExecuteInFrame(() => ran.Add("frame@" + world.Frame));
        var probe = new SceneObject("probe").AddComponent<UpdateProbe>();
        probe.OnTick = () =>
        {
            ran.Add("update@" + world.Frame);
            MainThreadExecutor.ExecuteAfterFrame(() => ran.Add("late@" + world.Frame));
        };

        world.RunFrames(1);

        Assert.Equal(["frame@1", "update@1", "late@1"], ran);
    }

    /// <summary>
    /// A time scale of 0 produces no physics steps, so the action stays queued through ten frames.
    /// It is kept, not dropped, and runs within five frames once time moves again.
    /// </summary>
    [Fact]
    public void Physics_work_waits_while_physics_is_stopped()
    {
        global::Extensions.SetTimeScale(0f);
        MainThreadExecutor.ExecuteInPhysicsStep(() => ran.Add("physics"));
        world.RunFrames(10);
        Assert.Empty(ran);

        global::Extensions.SetTimeScale(1f);
        world.RunUntil(() => ran.Count == 1, maxFrames: 5);
    }

    [Fact]
    public void Work_queued_from_other_threads_runs_in_the_next_pass_in_enqueue_order()
    {
        // The empty action and the frame after it make the executor beforehand, so the test
        // measures queueing alone and not creation.
        MainThreadExecutor.ExecuteInFrame(() => { });
        world.RunFrames(1);
        var numbers = new List<int>();

        var producer = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // A for loop shares one variable among its lambdas, so without this copy the
                // actions would read whatever value i had reached by the time they ran.
                var n = i;
                MainThreadExecutor.ExecuteInFrame(() => numbers.Add(n));
            }
        });
        producer.Start();
        producer.Join();
        // The producer has finished by now, so an empty list proves that queueing did not run
        // anything on its thread.
        Assert.Empty(numbers);

        world.RunFrames(1);
        Assert.Equal(Enumerable.Range(0, 100), numbers);
    }

    /// <summary>
    /// Here the producer queues while the main thread drains, so a pass may catch any part of the
    /// work. Nothing may be lost, repeated or reordered across passes. The list and the set have no
    /// lock and need none as long as only the main thread runs the actions, which the final thread
    /// id check confirms.
    /// </summary>
    [Fact]
    public void Work_queued_from_another_thread_while_frames_run_runs_once_each_in_order()
    {
        MainThreadExecutor.ExecuteInFrame(() => { });
        world.RunFrames(1);
        var numbers = new List<int>();
        var threadIds = new HashSet<int>();
        const int count = 20_000;

        var producer = new Thread(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var n = i;
                MainThreadExecutor.ExecuteInFrame(() =>
                {
                    numbers.Add(n);
                    threadIds.Add(Environment.CurrentManagedThreadId);
                });
            }
        });
        producer.Start();
        world.RunUntil(() => numbers.Count == count, maxFrames: 1_000_000);
        producer.Join();

        Assert.Equal(Enumerable.Range(0, count), numbers);
        Assert.Equal([Environment.CurrentManagedThreadId], threadIds);
    }

    /// <summary>
    /// The worker only leaves its action in the queue, and the instance is still null after it
    /// ends. The next frame makes the executor on the main thread and runs the waiting action
    /// within that same frame.
    /// </summary>
    [Fact]
    public void A_first_use_from_another_thread_makes_the_executor_on_the_main_thread_at_the_next_frame()
    {
        var producer = new Thread(() => MainThreadExecutor.ExecuteInFrame(() => ran.Add("from thread")));
        producer.Start();
        producer.Join();
        Assert.Null(MainThreadExecutor.instance);

        world.RunFrames(1);

        Assert.NotNull(MainThreadExecutor.instance);
        Assert.Equal(["from thread"], ran);
    }

    /// <summary>
    /// The executor is made before the argument is checked, so even a refused call leaves an
    /// instance behind. The physics variant accepts null and must not log an error when its pass
    /// comes.
    /// </summary>
    [Fact]
    public void Null_actions_are_refused_for_the_frame_phases_and_ignored_for_physics_after_the_executor_is_made()
    {
        var error = Assert.Throws<ArgumentNullException>(() => MainThreadExecutor.ExecuteInFrame(null!));
        Assert.Equal("action", error.ParamName);
        Assert.NotNull(MainThreadExecutor.instance);

        Assert.Equal("action", Assert.Throws<ArgumentNullException>(() => MainThreadExecutor.ExecuteAfterFrame(null!)).ParamName);
        MainThreadExecutor.ExecuteInPhysicsStep(null);
        world.RunFrames(2);
        Assert.Empty(world.Logged(LogLevel.Error));
    }

    [Fact]
    public void The_executor_is_one_visible_object_kept_across_scene_loads()
    {
        SceneManager.Register("Next", 0, _ => new SceneObject("in next"));
        MainThreadExecutor.ExecuteInFrame(() => { });
        var executor = MainThreadExecutor.instance!;
        MainThreadExecutor.ExecuteInFrame(() => { });
        Assert.Same(executor, MainThreadExecutor.instance);
        // The object's name is spelled differently from the class, and a lookup by name has to use
        // this spelling.
        Assert.Equal("MainThreadExecuter", executor.Name);
        Assert.Equal(HideFlags.None, executor.SceneObject.HideFlags);

        SceneManager.LoadScene("Next");
        world.RunFrames(1);
        MainThreadExecutor.ExecuteInFrame(() => ran.Add("after load"));
        world.RunFrames(1);

        Assert.False(executor.IsDestroyed);
        Assert.Same(executor, MainThreadExecutor.instance);
        Assert.Equal(["after load"], ran);
    }

    /// <summary>
    /// The getter only reports. Creation belongs to the queueing calls, so checking for an instance
    /// has no side effect on the scene.
    /// </summary>
    [Fact]
    public void Reading_the_instance_never_makes_an_executor()
    {
        Assert.Null(MainThreadExecutor.instance);
        world.RunFrames(1);
        Assert.Null(SceneObject.Find("MainThreadExecuter"));
    }

    /// <summary>
    /// The extra component must neither replace the existing instance nor run actions a second
    /// time. All frame actions precede all late ones because the two kinds wait in separate queues,
    /// even though they were queued alternately.
    /// </summary>
    [Fact]
    public void With_a_second_executor_in_the_scene_each_action_still_runs_once()
    {
        MainThreadExecutor.ExecuteInFrame(() => { });
        var placed = new SceneObject("placed").AddComponent<MainThreadExecutor>();
        world.RunFrames(1);
        Assert.NotSame(placed, MainThreadExecutor.instance);

        for (var i = 0; i < 5; i++)
        {
            var n = i;
            MainThreadExecutor.ExecuteInFrame(() => ran.Add("f" + n));
            MainThreadExecutor.ExecuteAfterFrame(() => ran.Add("l" + n));
        }
        world.RunFrames(3);

        Assert.Equal(["f0", "f1", "f2", "f3", "f4", "l0", "l1", "l2", "l3", "l4"], ran);
    }

    /// <summary>
    /// The queue does not belong to the component, so work survives its destruction.
    /// DestroyImmediate clears the instance without a frame passing; the next queueing call then
    /// makes a new executor, which runs the older action first.
    /// </summary>
    [Fact]
    public void Work_left_by_a_destroyed_executor_is_run_by_the_next_one()
    {
        MainThreadExecutor.ExecuteInFrame(() => ran.Add("queued before"));
        var first = MainThreadExecutor.instance!;
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Null(MainThreadExecutor.instance);

        MainThreadExecutor.ExecuteInFrame(() => ran.Add("queued after"));
        world.RunFrames(1);

        Assert.NotSame(first, MainThreadExecutor.instance);
        Assert.Equal(["queued before", "queued after"], ran);
    }

    /// <summary>
    /// Handing the routine over runs none of it. Its first step comes in frame 1, yielding null
    /// resumes it in frame 2, and WaitFrames(2) resumes it in frame 4, hence 1 + 3 frames in total.
    /// The scene load falls between the first and second steps.
    /// </summary>
    [Fact]
    public void A_routine_handed_to_the_executor_takes_its_first_step_in_the_next_frame_and_survives_scene_loads()
    {
        SceneManager.Register("Next", 0, _ => new SceneObject("in next"));
        MainThreadExecutor.ExecuteRoutine(Steps());
        Assert.Empty(ran);

        world.RunFrames(1);
        Assert.Equal(["first@1"], ran);
        SceneManager.LoadScene("Next");
        world.RunFrames(3);
        Assert.Equal(["first@1", "second@2", "third@4"], ran);

        IEnumerator Steps()
        {
            ran.Add("first@" + world.Frame);
            yield return null;
            ran.Add("second@" + world.Frame);
            yield return new Engine.Routines.WaitFrames(2);
            ran.Add("third@" + world.Frame);
        }
    }

    /// <summary>
    /// A routine handed over with no world playing is dropped, not kept: it does not appear once
    /// the next host runs, while an action queued there does.
    /// </summary>
    [Fact]
    public void Nothing_is_made_or_run_while_no_world_is_playing()
    {
        world.Host.Dispose();
        MainThreadExecutor.ExecuteRoutine(Never());
        Assert.Null(MainThreadExecutor.instance);

        using var next = new HeadlessHost();
        MainThreadExecutor.ExecuteInFrame(() => ran.Add("next world"));
        next.RunFrames(2);
        Assert.Equal(["next world"], ran);

        // An iterator body starts only when something steps it, so "never" would be recorded only
        // if an executor had taken the routine.
        IEnumerator Never()
        {
            ran.Add("never");
            yield break;
        }
    }

    /// <summary>
    /// Gives a test a hook into the component update phase; while OnTick is null, an update does
    /// nothing.
    /// </summary>
    private sealed class UpdateProbe : Component
    {
        public Action? OnTick { get; set; }

        protected override void OnUpdate() => OnTick?.Invoke();
    }
}
