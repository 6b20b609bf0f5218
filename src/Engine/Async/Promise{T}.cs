/*
 * Hands the result of unfinished work to callbacks through one Settlement, which keeps the state,
 * the value or error, and the waiting callbacks. Each chaining method registers three branches
 * there (resolved, rejected, callback threw) and returns a new promise that those branches settle.
 * A rejection therefore travels down a chain, skipping Then callbacks, until a Catch handles it or
 * Done logs it.
 */
namespace Quillo.Engine.Async;

// A promise of a value; settles, runs callbacks and logs unhandled rejections as Promise does.
public sealed class Promise<T>
{
    private readonly Settlement<T> settlement = new();

    public PromiseState State => settlement.State;

    public static Promise<T> Resolved(T value)
    {
        var promise = new Promise<T>();
        promise.TryResolve(value);
        return promise;
    }

    public static Promise<T> Rejected(Exception error)
    {
        var promise = new Promise<T>();
        promise.Reject(error);
        return promise;
    }

    /// <summary>
    /// The public entry warns when it comes second; chaining and the combinators call TryResolve,
    /// which only returns false.
    /// </summary>
    public void Resolve(T value)
    {
        if (!TryResolve(value)) Promise.WarnAlreadySettled("Resolve");
    }

    public void Reject(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!TryReject(error)) Promise.WarnAlreadySettled("Reject");
    }

    // Sees the value and passes it on unchanged.
    public Promise<T> Then(Action<T> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise<T>();
        settlement.Continue(value =>
        {
            // Runs before next settles, so that an exception here finds next still pending and can
            // reject it.
            onResolved(value);
            next.TryResolve(value);
        }, error => next.TryReject(error), error => next.TryReject(error));
        return next;
    }

    public Promise Then(Func<T, Promise> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        settlement.Continue(value => next.Adopt(onResolved(value)), error => next.TryReject(error), error => next.TryReject(error));
        return next;
    }

    public Promise<TOut> Then<TOut>(Func<T, Promise<TOut>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise<TOut>();
        // The outer promise waits for the returned one; a null return rejects it through Adopt.
        settlement.Continue(value => next.Adopt(onResolved(value)), error => next.TryReject(error), error => next.TryReject(error));
        return next;
    }

    // Handles a rejection; the returned promise, which carries no value, resolves once the handler has run.
    public Promise Catch(Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        return settlement.Handle(onRejected);
    }

    // Recovers from a rejection with the value the handler gives.
    public Promise<T> Catch(Func<Exception, T> recover)
    {
        ArgumentNullException.ThrowIfNull(recover);
        var next = new Promise<T>();
        // A recover that throws rejects next with its own exception, in place of the error it was
        // given.
        settlement.Continue(value => next.TryResolve(value), error => next.TryResolve(recover(error)), error => next.TryReject(error));
        return next;
    }

    public Promise<T> Finally(Action onSettled)
    {
        ArgumentNullException.ThrowIfNull(onSettled);
        var next = new Promise<T>();
        settlement.Continue(value =>
        {
            onSettled();
            next.TryResolve(value);
        }, error =>
        {
            // If this throws, the line below is skipped and next is rejected with the new
            // exception, not the first error.
            onSettled();
            next.TryReject(error);
        }, error => next.TryReject(error));
        return next;
    }

    public void Done() => settlement.Continue(_ => { }, Promise.LogUnhandled, Promise.LogUnhandled);

    internal bool TryResolve(T value) => settlement.TrySettle(PromiseState.Resolved, value, null);

    /// <summary>
    /// The default value never reaches a callback, because Continue reads the value only in the
    /// Resolved state.
    /// </summary>
    internal bool TryReject(Exception error) => settlement.TrySettle(PromiseState.Rejected, default!, error);

    /// <summary>
    /// Does not reserve this promise: several can be adopted and the first to settle wins, which is
    /// what Race relies on.
    /// </summary>
    internal void Adopt(Promise<T>? returned)
    {
        if (returned is null)
        {
            TryReject(Promise.NoPromiseReturned());
            return;
        }
        returned.settlement.Continue(value => TryResolve(value), error => TryReject(error), error => TryReject(error));
    }
}
