using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Tools.Executor;

namespace Quillo.Game.Tests.Foundation.Executor;

public sealed class PromiseExtensionsTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly List<string> ran = [];
    /// <summary>
    /// Read while the test object is being built, on the thread that then runs the synchronous test
    /// body, so Where can compare later callbacks with it.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Queues an empty action and runs one frame before each test. The next RunFrames(1) is
    /// therefore frame 2, the number written into the expected strings; running another frame here
    /// would break them.
    /// </summary>
    public PromiseExtensionsTests()
    {
        MainThreadExecutor.ExecuteInFrame(() => { });
        world.RunFrames(1);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Runs settle on a fresh thread and blocks in Join until it has finished. The assertions that
    /// follow thus see a settled source, and the unsynchronised list ran is not touched by two
    /// threads at once. An exception thrown by settle would be unhandled on that thread rather than
    /// fail the test normally.
    /// </summary>
    private static void OnOtherThread(Action settle)
    {
        var thread = new Thread(() => settle());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Gives for example "main@2" for a callback on the test's own thread in frame 2, or "other@1"
    /// for one that ran straight away on the settling thread.
    /// </summary>
    private string Where() => (Environment.CurrentManagedThreadId == mainThread ? "main" : "other") + "@" + world.Frame;

    [Fact]
    public void Then_runs_on_the_main_thread_in_the_next_frame_and_resolves_after_it_returned()
    {
        var source = new Promise<int>();
        var result = source.ThenInMainThread(value => ran.Add("then " + value + " " + Where()));
        result.Then(value => ran.Add("resolved " + value + " " + Where()));

        OnOtherThread(() => source.Resolve(4));
        // The source is already resolved here, yet nothing has run and the result is pending: the
        // continuation waits for a frame, and the result waits for the continuation.
        Assert.Empty(ran);
        Assert.Equal(PromiseState.Pending, result.State);

        world.RunFrames(1);
        Assert.Equal(["then 4 main@2", "resolved 4 main@2"], ran);
    }

    [Fact]
    public void Then_passes_a_rejection_on_at_once_without_calling_the_continuation()
    {
        var source = new Promise<int>();
        var result = source.ThenInMainThread(_ => ran.Add("then"));
        var error = new InvalidOperationException("refused");

        OnOtherThread(() => source.Reject(error));

        // Asserted before any frame runs, so the rejection cannot have come through the frame
        // queue. The two frames run afterwards show that no continuation was left waiting.
        Assert.Equal(PromiseState.Rejected, result.State);
        Exception? seen = null;
        result.Catch(e => seen = e);
        Assert.Same(error, seen);
        world.RunFrames(2);
        Assert.Empty(ran);
    }

    [Fact]
    public void A_throwing_continuation_rejects_the_promise_it_returned()
    {
        var result = Promise<int>.Resolved(1).ThenInMainThread(_ => throw new FormatException("bad value"));
        Exception? seen = null;
        // Catch is attached while the continuation is still queued; the frame then runs it, and
        // the exception it throws becomes the rejection reason instead of escaping from RunFrames.
        result.Catch(e => seen = e);

        world.RunFrames(1);

        Assert.Equal(PromiseState.Rejected, result.State);
        Assert.IsType<FormatException>(seen);
    }

    [Fact]
    public void Catch_runs_after_the_frame_updates_and_the_error_travels_on()
    {
        var probe = new SceneObject("probe").AddComponent<UpdateProbe>();
        // The probe writes to the same list as the handlers, so the final comparison shows that
        // frame 2 did its component update before it ran the queued catch.
        probe.OnTick = () => ran.Add("update " + Where());
        var source = new Promise<int>();
        var error = new TimeoutException("late");
        // The Then step passes the rejection on without queueing, so the whole chain needs only
        // one frame: the one in which the catch handler runs.
        var result = source.ThenInMainThread(_ => ran.Add("then")).CatchInMainThread(e => ran.Add("catch " + e.Message + " " + Where()));
        Exception? travelled = null;
        result.Catch(e => travelled = e);

        OnOtherThread(() => source.Reject(error));
        // Still pending although the source is rejected: the error travels on only after the
        // handler has run in the next frame.
        Assert.Equal(PromiseState.Pending, result.State);
        world.RunFrames(1);

        Assert.Equal(["update main@2", "catch late main@2"], ran);
        Assert.Equal(PromiseState.Rejected, result.State);
        Assert.Same(error, travelled);
    }

    [Fact]
    public void Catch_on_a_resolved_promise_resolves_at_once_with_the_same_value()
    {
        var source = new Promise<string>();
        var result = source.CatchInMainThread(_ => ran.Add("catch"));
        string? value = null;
        result.Then(v => value = v);

        // With no error to handle there is nothing to queue, so the value arrives before a frame
        // is run. The later frame only proves that the handler stays uncalled.
        OnOtherThread(() => source.Resolve("ok"));

        Assert.Equal("ok", value);
        world.RunFrames(1);
        Assert.Empty(ran);
    }

    [Fact]
    public void A_throwing_catch_handler_still_passes_the_original_error_on()
    {
        var error = new InvalidOperationException("first");
        // The handler throws a different exception type, so Assert.Same can tell whether the first
        // error or the handler's own reaches the next Catch.
        var result = Promise<int>.Rejected(error).CatchInMainThread(_ => throw new FormatException("handler"));
        Exception? travelled = null;
        result.Catch(e => travelled = e);
        world.RunFrames(1);
        Assert.Same(error, travelled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Finally_queues_its_action_for_the_next_frame_on_either_outcome(bool resolves)
    {
        var source = new Promise<int>();
        var result = source.FinallyInMainThread(() => ran.Add("finally " + Where()));

        OnOtherThread(() =>
        {
            if (resolves) source.Resolve(1);
            else source.Reject(new InvalidOperationException("no"));
        });
        // The result has settled while the action is still queued. This differs from Then and
        // Catch, whose results stay pending until their callback has run, so code chained on a
        // Finally result may run before the action.
        Assert.Equal(resolves ? PromiseState.Resolved : PromiseState.Rejected, result.State);
        Assert.Empty(ran);

        world.RunFrames(1);
        Assert.Equal(["finally main@2"], ran);
    }

    [Fact]
    public void The_promise_returning_forms_settle_as_the_returned_promise_does()
    {
        // Left unsettled through the frame, so the test can separate "the continuation ran" from
        // "the chained promise settled".
        var inner = new Promise<string>();
        var chained = Promise<int>.Resolved(3).ThenInMainThread(value =>
        {
            ran.Add("value " + value + " " + Where());
            return inner;
        });
        var fromVoid = Promise.Resolved().ThenInMainThread(() => Promise<int>.Rejected(new InvalidOperationException("inner failed")));
        Exception? voidError = null;
        fromVoid.Catch(e => voidError = e);

        world.RunFrames(1);
        Assert.Equal(["value 3 main@2"], ran);
        Assert.Equal(PromiseState.Pending, chained.State);
        Assert.Equal("inner failed", voidError?.Message);

        // Settling inner settles chained with no further frame. Then is attached only afterwards
        // and still receives "done", so a late subscriber is called too.
        inner.Resolve("done");
        string? value = null;
        chained.Then(v => value = v);
        Assert.Equal("done", value);
    }

    [Fact]
    public void The_promise_returning_forms_pass_a_source_rejection_and_a_missing_promise_on_as_rejections()
    {
        var fromRejected = Promise<int>.Rejected(new InvalidOperationException("source")).ThenInMainThread(_ => Promise<int>.Resolved(1));
        var fromVoid = Promise.Rejected(new InvalidOperationException("void source")).ThenInMainThread(() => Promise<int>.Resolved(1));
        // The cast gives the lambda a return type, so the promise-returning overload is chosen. A
        // null promise must end as a rejection, otherwise the caller would wait for ever.
        var missing = Promise<int>.Resolved(1).ThenInMainThread(_ => (Promise<int>)null!);

        world.RunFrames(1);

        Assert.Equal(PromiseState.Rejected, fromRejected.State);
        Assert.Equal(PromiseState.Rejected, fromVoid.State);
        Assert.Equal(PromiseState.Rejected, missing.State);
    }

    /// <summary>
    /// Forwards the component update to a delegate that the test sets after AddComponent; with no
    /// delegate set, an update does nothing.
    /// </summary>
    private sealed class UpdateProbe : Component
    {
        public Action? OnTick { get; set; }

        protected override void OnUpdate() => OnTick?.Invoke();
    }
}
