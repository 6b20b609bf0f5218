namespace Quillo.Engine.Async;

// The settle-once state both promise kinds share. Callbacks wait here until it settles and then run
// on the settling thread, in the order they were added; one added later runs at once.
internal sealed class Settlement<T>
{
    private readonly object gate = new();
    private List<Action>? waiting = [];
    private PromiseState state;
    private T value = default!;
    private Exception? error;

    public PromiseState State
    {
        get { lock (gate) return state; }
    }

    public bool TrySettle(PromiseState outcome, T settledValue, Exception? settledError)
    {
        List<Action> toRun;
        lock (gate)
        {
            if (state != PromiseState.Pending) return false;
            value = settledValue;
            error = settledError;
            state = outcome;
            toRun = waiting!;
            waiting = null;
        }
        foreach (var callback in toRun) callback();
        return true;
    }

    // Runs the branch for the outcome once settled; whatever a branch throws goes to onThrown
    // (the chained promise's rejection) instead of escaping into the code that settled this one.
    public void Continue(Action<T> onResolved, Action<Exception> onRejected, Action<Exception> onThrown)
    {
        WhenSettled(() =>
        {
            try
            {
                if (state == PromiseState.Resolved) onResolved(value);
                else onRejected(error!);
            }
            catch (Exception thrown)
            {
                onThrown(thrown);
            }
        });
    }

    // The promise, of no value, that resolves once a rejection (if any) has been handled.
    public Promise Handle(Action<Exception> onRejected)
    {
        var handled = new Promise();
        Continue(_ => handled.TryResolve(), error =>
        {
            onRejected(error);
            handled.TryResolve();
        }, error => handled.TryReject(error));
        return handled;
    }

    public void WhenSettled(Action callback)
    {
        lock (gate)
        {
            if (state == PromiseState.Pending)
            {
                waiting!.Add(callback);
                return;
            }
        }
        callback();
    }
}
