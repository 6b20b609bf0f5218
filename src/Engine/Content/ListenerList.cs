namespace Quillo.Engine.Content;

// The code listeners of a stored event, in the order they were added. Invoke walks a snapshot,
// rebuilt only after a change, so a listener may add or remove listeners while it runs.
internal sealed class ListenerList<TListener> where TListener : Delegate
{
    private readonly List<TListener> listeners = new();
    private TListener[] snapshot = [];
    private bool changed;

    public int Count => listeners.Count;

    public void Add(TListener listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void Remove(TListener listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void Clear()
    {
        listeners.Clear();
        changed = true;
    }

    public TListener[] Current()
    {
        if (!changed) return snapshot;
        snapshot = listeners.ToArray();
        changed = false;
        return snapshot;
    }
}
