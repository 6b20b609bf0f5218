using Quillo.Engine.Logging;

namespace Quillo.Engine.Async;

// A promise of work that ends without a value. Callbacks run on the thread that settles it, at once
// when it has already settled. It settles once: a later Resolve or Reject is ignored with a warning,
// because a late second answer (a request that answers after timing out) must not break its caller.
// What a callback throws rejects the promise that callback returned.
public sealed partial class Promise
{
    private readonly Settlement<bool> settlement = new();

    public PromiseState State => settlement.State;

    public static Promise Resolved()
    {
        var promise = new Promise();
        promise.TryResolve();
        return promise;
    }

    public static Promise Rejected(Exception error)
    {
        var promise = new Promise();
        promise.Reject(error);
        return promise;
    }

    public void Resolve()
    {
        if (!TryResolve()) WarnAlreadySettled("Resolve");
    }

    public void Reject(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!TryReject(error)) WarnAlreadySettled("Reject");
    }

    public Promise Then(Action onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        settlement.Continue(_ =>
        {
            onResolved();
            next.TryResolve();
        }, error => next.TryReject(error), error => next.TryReject(error));
        return next;
    }

    public Promise Then(Func<Promise> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        settlement.Continue(_ => next.Adopt(onResolved()), error => next.TryReject(error), error => next.TryReject(error));
        return next;
    }

    public Promise<TOut> Then<TOut>(Func<Promise<TOut>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise<TOut>();
        settlement.Continue(_ => next.Adopt(onResolved()), error => next.TryReject(error), error => next.TryReject(error));
        return next;
    }

    // Handles a rejection; the returned promise resolves once the handler has run.
    public Promise Catch(Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        return settlement.Handle(onRejected);
    }

    // Runs after either outcome; the returned promise then settles as this one did.
    public Promise Finally(Action onSettled)
    {
        ArgumentNullException.ThrowIfNull(onSettled);
        var next = new Promise();
        settlement.Continue(_ =>
        {
            onSettled();
            next.TryResolve();
        }, error =>
        {
            onSettled();
            next.TryReject(error);
        }, error => next.TryReject(error));
        return next;
    }

    // Ends a chain: a rejection nobody handled is logged rather than lost.
    public void Done() => settlement.Continue(_ => { }, LogUnhandled, LogUnhandled);

    internal bool TryResolve() => settlement.TrySettle(PromiseState.Resolved, true, null);

    internal bool TryReject(Exception error) => settlement.TrySettle(PromiseState.Rejected, false, error);

    // Settles this promise as the one a callback returned settles.
    internal void Adopt(Promise? returned)
    {
        if (returned is null)
        {
            TryReject(NoPromiseReturned());
            return;
        }
        returned.settlement.Continue(_ => TryResolve(), error => TryReject(error), error => TryReject(error));
    }

    internal static Exception NoPromiseReturned() => new InvalidOperationException("A promise callback returned null instead of a promise.");

    internal static void LogUnhandled(Exception error) => EngineLog.Exception(error, "Unhandled promise rejection");

    internal static void WarnAlreadySettled(string call)
    {
        EngineLog.Warning(call + " called on a promise that has already settled; ignored.");
    }
}
