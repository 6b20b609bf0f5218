using Quillo.Engine.Logging;

namespace Quillo.Engine.Content;

// A stored event that passes one value (a toggle's new state, a slider's number). A stored call
// without an "argument" is bound to a method taking that value, which receives it, or else to one
// taking nothing; a call with an "argument" always passes its fixed argument instead. Otherwise it
// is a StoredEvent: stored calls first, then code listeners; copies keep the calls, not the listeners.
// Serialisable event kinds of the game derive from it with a fixed value type.
[Serializable]
public class StoredEvent<T> : IStoredCalls
{
    [Serialized] private List<StoredCall> calls = new();

    private readonly ListenerList<Action<T>> listeners = new();

    public IReadOnlyList<StoredCall> StoredCalls => calls;
    public int ListenerCount => listeners.Count;

    Type? IStoredCalls.PassedType => typeof(T);

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    // Removes the code listeners; the stored calls stay.
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < calls.Count; i++) calls[i].Invoke(value);
        foreach (var listener in listeners.Current())
        {
            try
            {
                listener(value);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, "event listener failed");
            }
        }
    }

    void IStoredCalls.ReplaceStoredCalls(List<StoredCall> stored) => calls = stored;
}
