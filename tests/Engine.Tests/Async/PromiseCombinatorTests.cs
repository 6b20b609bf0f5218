/*
 * Checks the helpers that combine several promises: waiting for all, racing, and running steps in
 * sequence. Each test keeps hold of the source promises, settles them by hand in a chosen order,
 * and reads the combined promise straight after, so it relies on callbacks running inside Resolve
 * and Reject. Rejections are read through PromiseTests.RejectionOf.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Tests.Async;

public sealed class PromiseCombinatorTests : IDisposable
{
    // Warnings and unhandled rejections are logged, and the log file belongs in a test folder.
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void All_gives_the_values_in_the_order_of_the_promises()
    {
        var first = new Promise<string>();
        var second = new Promise<string>();
        string[]? values = null;
        Promise.All(first, second).Then(v => values = v);

        // Settled in reverse, so the expected a, b can come only from argument position, not from
        // the order of settling.
        second.Resolve("b");
        Assert.Null(values);
        first.Resolve("a");

        Assert.Equal(["a", "b"], values!);
    }

    [Fact]
    public void All_rejects_with_the_first_rejection_without_warning_about_the_later_ones()
    {
        using var log = new LogCapture();
        var promises = new[] { new Promise(), new Promise(), new Promise() };
        var all = Promise.All(promises);
        // One promise here stays pending for good, so the typed form has to reject without waiting
        // for the rest.
        var typed = Promise.All(new Promise<int>(), Promise<int>.Rejected(new Exception("typed")));

        promises[0].Resolve();
        promises[2].Reject(new Exception("first"));
        // By now the combined promise is already rejected. This second rejection must be dropped
        // quietly, although settling a promise twice by hand logs a warning.
        promises[1].Reject(new Exception("second"));

        Assert.Equal("first", PromiseTests.RejectionOf(all)?.Message);
        Assert.Equal(PromiseState.Rejected, typed.State);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void All_of_nothing_resolves_at_once()
    {
        Assert.Equal(PromiseState.Resolved, Promise.All().State);
        Assert.Equal(PromiseState.Resolved, Promise.All(new List<Promise<int>>()).State);
    }

    [Fact]
    public void Race_settles_as_the_first_promise_to_settle()
    {
        var slow = new Promise<int>();
        var fast = new Promise<int>();
        var won = 0;
        Promise.Race(slow, fast).Then(v => won = v);
        var failing = new Promise();
        var race = Promise.Race(new Promise(), failing);

        fast.Resolve(2);
        // The loser settles after the race is decided; won must stay 2 and not become 1.
        slow.Resolve(1);
        failing.Reject(new Exception("timed out"));

        Assert.Equal(2, won);
        Assert.Equal("timed out", PromiseTests.RejectionOf(race)?.Message);
    }

    [Fact]
    public void Race_of_nothing_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Promise.Race());
        Assert.Throws<ArgumentException>(() => Promise.Race(new List<Promise<int>>()));
    }

    [Fact]
    public void Sequence_starts_each_step_after_the_previous_one_resolved()
    {
        var steps = new[] { new Promise(), new Promise() };
        var started = new List<int>();

        var sequence = Promise.Sequence(
            () => { started.Add(0); return steps[0]; },
            () => { started.Add(1); return steps[1]; });

        // The first step starts inside the call to Sequence itself, while the second waits for
        // steps[0].
        Assert.Equal([0], started);
        steps[0].Resolve();
        Assert.Equal([0, 1], started);
        Assert.Equal(PromiseState.Pending, sequence.State);
        steps[1].Resolve();
        Assert.Equal(PromiseState.Resolved, sequence.State);
    }

    [Fact]
    public void Sequence_stops_at_the_first_rejection()
    {
        var started = new List<int>();

        var sequence = Promise.Sequence(
            () => { started.Add(0); return Promise.Rejected(new Exception("step failed")); },
            () => { started.Add(1); return Promise.Resolved(); });

        // Step 1 is never called, because the rejection of step 0 becomes the outcome of the
        // sequence.
        Assert.Equal([0], started);
        Assert.Equal("step failed", PromiseTests.RejectionOf(sequence)?.Message);
    }
}
