/*
 * Pins down the rules of a single promise: it settles once, runs its callbacks synchronously, and
 * passes values or errors down a chain. The tests build a chain, settle its source, and assert on
 * the next line, with no waiting or frame loop between. Theory rows carry the settling or chaining
 * step as a delegate, so one test body covers several cases. RejectionOf is the shared way to read
 * an error out of a promise, and the combinator tests use it too.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Tests.Async;

public sealed class PromiseTests : IDisposable
{
    // Warnings and unhandled rejections are logged, and the log file belongs in a test folder.
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row settles one promise twice and names the state that must survive. The last column is
    /// the value expected from a resolved promise; rows that end rejected hold 0 there, which the
    /// test does not read.
    /// </summary>
    public static TheoryData<string, Action<Promise<int>>, PromiseState, int> SecondSettlements => new()
    {
        { "resolve twice", p => { p.Resolve(1); p.Resolve(2); }, PromiseState.Resolved, 1 },
        { "resolve then reject", p => { p.Resolve(1); p.Reject(new Exception("late")); }, PromiseState.Resolved, 1 },
        { "reject then resolve", p => { p.Reject(new Exception("first")); p.Resolve(2); }, PromiseState.Rejected, 0 },
        { "reject twice", p => { p.Reject(new Exception("first")); p.Reject(new Exception("late")); }, PromiseState.Rejected, 0 },
    };

    [Theory]
    [MemberData(nameof(SecondSettlements))]
    public void A_promise_keeps_its_first_outcome_and_warns_about_the_second(string _, Action<Promise<int>> settle, PromiseState expected, int expectedValue)
    {
        using var log = new LogCapture();
        var promise = new Promise<int>();
        var values = new List<int>();
        var errors = new List<string>();
        // Catch hangs on the promise returned by Then, so it also shows that a rejection of the
        // source travels past the value callback.
        promise.Then(values.Add).Catch(error => errors.Add(error.Message));

        settle(promise);

        Assert.Equal(expected, promise.State);
        if (expected == PromiseState.Resolved) Assert.Equal([expectedValue], values);
        else Assert.Equal(["first"], errors);
        // Exactly one warning is due, for the second settlement. The first one must not log, even
        // when it is a rejection, since Catch handles that.
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Callbacks_run_when_the_promise_settles_in_the_order_added_and_at_once_when_already_settled()
    {
        var promise = new Promise();
        var calls = new List<string>();
        promise.Then(() => calls.Add("first"));
        promise.Then(() => calls.Add("second"));
        Assert.Empty(calls);
        Assert.Equal(PromiseState.Pending, promise.State);

        promise.Resolve();
        // Added after settling, so it has to run inside this very call to be in the list below.
        promise.Then(() => calls.Add("late"));

        Assert.Equal(["first", "second", "late"], calls);
    }

    [Fact]
    public void Chained_promises_pass_values_and_convert_between_kinds()
    {
        var source = new Promise<int>();
        var inner = new Promise<string>();
        string? seen = null;
        var passedOn = new List<int>();

        // With 4 as the source value, the first step adds 4 and hands the same 4 on, and the
        // second adds 4 * 10 = 40. The third swaps in the text of inner, the fourth turns "rope"
        // into its length 4, and the last builds "length 4". The chain thus goes from a number to
        // no value, to text, and back to a number.
        var chain = source
            .Then(passedOn.Add)
            .Then(value => Promise.Resolved().Then(() => passedOn.Add(value * 10)))
            .Then(() => inner)
            .Then(text => Promise<int>.Resolved(text.Length))
            .Then(length => seen = "length " + length);

        source.Resolve(4);
        Assert.Equal([4, 40], passedOn);
        // The first two steps have run, but the chain now waits for inner, the promise its third
        // callback returned.
        Assert.Equal(PromiseState.Pending, chain.State);

        inner.Resolve("rope");
        Assert.Equal(PromiseState.Resolved, chain.State);
        Assert.Equal("length 4", seen);
    }

    [Fact]
    public void A_rejection_skips_the_value_callbacks_and_reaches_catch_which_resolves()
    {
        var source = new Promise<int>();
        var thenRan = false;
        Exception? caught = null;
        var error = new InvalidOperationException("no rope");

        // Neither Then callback may run. The error passes both links unchanged, which Assert.Same
        // checks by reference, and a Catch that returns normally turns the chain back to resolved.
        var handled = source.Then(_ => thenRan = true).Then(_ => Promise.Resolved()).Catch(e => caught = e);
        source.Reject(error);

        Assert.False(thenRan);
        Assert.Same(error, caught);
        Assert.Equal(PromiseState.Resolved, handled.State);
    }

    [Fact]
    public void Catch_with_a_value_recovers_and_leaves_a_resolved_value_untouched()
    {
        var recovered = Promise<int>.Rejected(new Exception("offline")).Catch(_ => -1);
        // Nothing was rejected, so the fallback of -1 is not used and 7 passes through.
        var untouched = Promise<int>.Resolved(7).Catch(_ => -1);
        var results = new List<int>();

        recovered.Then(results.Add);
        untouched.Then(results.Add);

        Assert.Equal([-1, 7], results);
    }

    /// <summary>
    /// Each row builds a chain in which one kind of callback throws "boom". The lambdas that only
    /// throw spell out their return type, because a body without a result would not tell the
    /// compiler which overload is meant. The recovery and catch rows first reject with "first" to
    /// get their handler to run, so "boom" must then replace that earlier error.
    /// </summary>
    public static TheoryData<string, Func<Promise<int>, object>> ThrowingCallbacks => new()
    {
        { "value callback", p => p.Then(_ => Boom()) },
        { "promise callback", p => p.Then(Promise (int _) => throw new InvalidOperationException("boom")) },
        { "value promise callback", p => p.Then(Promise<string> (int _) => throw new InvalidOperationException("boom")) },
        { "no-value callback", p => p.Then(_ => Promise.Resolved()).Then(() => Boom()) },
        { "finally", p => p.Finally(Boom) },
        { "recovery", p => p.Then(Promise<int> (int _) => Promise<int>.Rejected(new Exception("first"))).Catch(int (Exception _) => throw new InvalidOperationException("boom")) },
        { "catch handler", p => p.Then(Promise (int _) => Promise.Rejected(new Exception("first"))).Catch(_ => Boom()) },
    };

    [Theory]
    [MemberData(nameof(ThrowingCallbacks))]
    public void An_exception_in_a_callback_rejects_the_chained_promise(string _, Func<Promise<int>, object> chain)
    {
        var source = new Promise<int>();
        var chained = chain(source);
        // The chain is attached while the source is pending, so the exception is thrown inside
        // this call. It must end up in the chained promise and not escape to the caller of
        // Resolve.
        source.Resolve(1);

        Assert.Equal("boom", RejectionOf(chained)?.Message);
    }

    [Fact]
    public void A_callback_that_returns_no_promise_rejects_the_chained_promise()
    {
        // The cast selects the overload whose callback returns a promise; a bare null would not
        // say which one is meant.
        var chained = Promise.Resolved().Then(() => (Promise)null!);

        Assert.IsType<InvalidOperationException>(RejectionOf(chained));
    }

    [Fact]
    public void Finally_runs_on_both_outcomes_and_passes_the_outcome_on()
    {
        var runs = 0;
        // Both sources are settled beforehand, so each Finally runs at once, and runs is 2 before
        // any assertion.
        var resolved = Promise<int>.Resolved(3).Finally(() => runs++);
        var rejected = Promise.Rejected(new Exception("lost")).Finally(() => runs++);
        var value = 0;
        resolved.Then(v => value = v);

        Assert.Equal(2, runs);
        Assert.Equal(3, value);
        Assert.Equal("lost", RejectionOf(rejected)?.Message);
    }

    [Fact]
    public void Done_logs_a_rejection_nobody_handled_once()
    {
        using var log = new LogCapture();
        var source = new Promise<int>();

        // Three chains end in Done, but only this one lets the rejection reach its end. The next
        // handles it with Catch and the third never rejects, so a single error line is expected.
        source.Then(_ => { }).Done();
        source.Catch(_ => { }).Done();
        Promise.Resolved().Done();
        source.Reject(new Exception("server down"));

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains("Unhandled promise rejection", error);
        Assert.Contains("server down", error);
    }

    [Fact]
    public void Reject_needs_an_error()
    {
        Assert.Throws<ArgumentNullException>(() => new Promise().Reject(null!));
        Assert.Throws<ArgumentNullException>(() => new Promise<int>().Reject(null!));
    }

    private static void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Attaches a Catch and returns what it captured, which works because Catch runs at once on a
    /// promise that is already rejected. The result is null when the promise is pending or
    /// resolved, so settle the source before calling. An unlisted promise kind throws, since
    /// returning null would look like "no rejection".
    /// </summary>
    internal static Exception? RejectionOf(object promise)
    {
        Exception? rejection = null;
        if (promise is Promise plain) plain.Catch(error => rejection = error);
        else if (promise is Promise<int> number) number.Catch(error => rejection = error);
        else if (promise is Promise<string> text) text.Catch(error => rejection = error);
        else throw new ArgumentException("not a promise kind these tests use");
        return rejection;
    }
}
