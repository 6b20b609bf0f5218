namespace Tolvar.Tools.Executor;

// The actions waiting for one moment of the frame. Any thread may add; the main thread takes them all
// at once, so work added while a pass runs waits for the next pass.
internal sealed class PhaseQueue
{
    private readonly List<Action> pending = new();
    private volatile bool isEmpty = true;

    public void Add(Action action)
    {
        lock (pending)
        {
            pending.Add(action);
            isEmpty = false;
        }
    }

    // Moves everything pending into the working copy, in queue order; false when nothing was pending.
    public bool TakeAll(List<Action> workingCopy)
    {
        // The common empty case costs one volatile read and no lock.
        if (isEmpty) return false;
        workingCopy.Clear();
        lock (pending)
        {
            workingCopy.AddRange(pending);
            pending.Clear();
            isEmpty = true;
        }
        return workingCopy.Count > 0;
    }

    public void Discard()
    {
        lock (pending)
        {
            pending.Clear();
            isEmpty = true;
        }
    }
}
