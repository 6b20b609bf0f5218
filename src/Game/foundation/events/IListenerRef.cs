namespace Tolvar.Tools.Events;

// Says whether a listener is still alive; a disposed one loses its handlers at the next trigger.
public interface IListenerRef : IDisposable
{
    bool IsDisposed();

    void Dispose(bool disposing);

    void OnDispose();
}
