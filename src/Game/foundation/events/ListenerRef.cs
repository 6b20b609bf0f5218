/*
 * Tracks whether a listener is disposed; explicit disposal and finalisation both reach
 * DisposeOnce, which skips the OnDispose hook while the flag is set.
 */
namespace Tolvar.Tools.Events;

public class ListenerRef : IListenerRef
{
    private bool disposed;

    ~ListenerRef()
    {
        Dispose();
    }

    public virtual bool IsDisposed() => disposed;

    public virtual void Dispose()
    {
        DisposeOnce();
        GC.SuppressFinalize(this);
    }

    void IListenerRef.OnDispose() => OnDispose();

    // True disposes (without the finalisation note); false marks the reference alive again.
    public virtual void Dispose(bool disposing)
    {
        if (disposing) DisposeOnce();
        else disposed = false;
    }

    protected virtual void OnDispose()
    {
    }

    private void DisposeOnce()
    {
        if (disposed) return;
        // The flag is set only after the hook returns, so IsDisposed() still answers false inside
        // it.
        OnDispose();
        disposed = true;
    }
}
