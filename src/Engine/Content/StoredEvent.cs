using Quillo.Engine.Logging;

namespace Quillo.Engine.Content;

// An event whose calls are stored in content (a button's click calling a component's method),
// plus listeners that code adds. Invoke runs the stored calls in file order, then the code listeners
// in the order they were added. A copy made by Instantiate keeps the stored calls, pointed at its
// own objects, and starts without code listeners. A failing call is logged and the others still run.
[Serializable]
public sealed class StoredEvent
{
    [Serialized] private List<StoredCall> calls = new();

    private readonly List<Action> listeners = new();
    // Invoke walks a snapshot, rebuilt only after a change, so a listener may add or remove listeners.
    private Action[] snapshot = [];
    private bool listenersChanged;

    public IReadOnlyList<StoredCall> StoredCalls => calls;
    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        listenersChanged = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) listenersChanged = true;
    }

    // Removes the code listeners; the stored calls stay.
    public void RemoveAllListeners()
    {
        listeners.Clear();
        listenersChanged = true;
    }

    public void Invoke()
    {
        for (var i = 0; i < calls.Count; i++) calls[i].Invoke();
        if (listenersChanged)
        {
            snapshot = listeners.ToArray();
            listenersChanged = false;
        }
        var current = snapshot;
        foreach (var listener in current)
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, "event listener failed");
            }
        }
    }

    internal void ReplaceStoredCalls(List<StoredCall> stored) => calls = stored;
}
