/*
 * Keeps one ReactiveProperty per string key, stored as a plain object because the value types
 * differ. Every method goes through GetNotification, so whichever side comes first, publisher or
 * subscriber, creates the property. A value triggered before anyone subscribes is stored but not
 * replayed on subscribing; ForceNotify or the next trigger delivers it.
 */
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Reactive;

// Reactive properties by key, so publishers and subscribers share only the key.
public sealed class ListenerPool
{
    private readonly Dictionary<string, object> _listeners = new();

    // The first request for a key fixes its value type.
    public ReactiveProperty<T> GetNotification<T>(string key)
    {
        if (!_listeners.TryGetValue(key, out var stored))
        {
            var created = new ReactiveProperty<T>();
            _listeners[key] = created;
            return created;
        }
        // The cast gives null on another type: a key created by Trigger(key, 1) holds an int, so
        // requesting it as long throws.
        return stored as ReactiveProperty<T> ?? throw new InvalidOperationException("The Reactive property you ask is not of the same type.");
    }

    public ActionDef<T> SubscribeUntilDestroy<T>(string key, SceneObject? target, Action<T> action, Func<T, bool>? filter = null)
    {
        return GetNotification<T>(key).Subscribe(action, filter).TakeUntilDestroy(target);
    }

    public ActionDef<T> SubscribeUntilDestroy<T>(string key, SceneObject? target, Action<T, T> action, Func<T, T, bool>? filter = null)
    {
        return GetNotification<T>(key).Subscribe(action, filter).TakeUntilDestroy(target);
    }

    public void Trigger<T>(string key, T value) => SetValueAndForceNotify(key, value);

    public void SetValueAndForceNotify<T>(string key, T value) => GetNotification<T>(key).SetValueAndForceNotify(value);

    /// <summary>
    /// Sends the stored current and previous values again without shifting them.
    /// </summary>
    public void ForceNotify<T>(string key) => GetNotification<T>(key).NotifyAll();
}
