using Quillo.Engine.Scene;

namespace Tolvar.Tools.Events;

// A scene component that is its own listener reference; destroying it drops its handlers.
public class ComponentListenerRef : Component, IListenerRef
{
    private readonly ListenerRef _listenerRef = new();

    public Action? OnDisposeMethod { get; set; }

    public virtual bool IsDisposed() => _listenerRef.IsDisposed();

    public virtual void Dispose() => _listenerRef.Dispose();

    public virtual void OnDispose() => OnDisposeMethod?.Invoke();

    public virtual void Dispose(bool disposing) => _listenerRef.Dispose(disposing);

    protected override void OnDestroyed() => Dispose();
}
