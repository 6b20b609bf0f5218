using Quillo.Engine.Logging;

namespace Quillo.Engine.Content;

// An event whose calls are stored in content (a button's click calling a component's method),
// plus listeners that code adds. Invoke runs the stored calls in file order, then the code listeners
// in the order they were added. A copy made by Instantiate keeps the stored calls, pointed at its
// own objects, and starts without code listeners. A failing call is logged and the others still run.
[Serializable]
public sealed class StoredEvent : IStoredCalls
{
    [Serialized] private List<StoredCall> calls = new();

    private readonly ListenerList<Action> listeners = new();

    public IReadOnlyList<StoredCall> StoredCalls => calls;
    public int ListenerCount => listeners.Count;

    Type? IStoredCalls.PassedType => null;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    // Removes the code listeners; the stored calls stay.
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        for (var i = 0; i < calls.Count; i++) calls[i].Invoke();
        foreach (var listener in listeners.Current())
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

    void IStoredCalls.ReplaceStoredCalls(List<StoredCall> stored) => calls = stored;
}
