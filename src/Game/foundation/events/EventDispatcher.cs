using System.Globalization;
using Tolvar.Tools.Logging;

namespace Tolvar.Tools.Events;

// A process-wide bus of events named by strings. Main thread only.
public static class EventDispatcher
{
    private static readonly Dictionary<string, List<Handler>> _listener = new();
    private static int _id;

    public static int Listen<T>(IListenerRef listener, string eventName, Action<T> action, Func<T, bool>? filter = null)
    {
        // A handler without a live-check or a body would fail every later trigger of its name.
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(action);
        var run = filter is null ? action : value =>
        {
            if (filter(value)) action(value);
        };
        if (!_listener.TryGetValue(eventName, out var handlers))
        {
            handlers = new List<Handler>();
            _listener[eventName] = handlers;
        }
        handlers.Add(new Handler(listener, value => run(ConvertTo<T>(value)), ++_id));
        return _id;
    }

    // 1 when removed, -1 when the name has no entry, -2 when the name has no handler with that id.
    public static int Unlisten(string eventName, int idHandler)
    {
        if (!_listener.TryGetValue(eventName, out var handlers)) return -1;
        var index = handlers.FindIndex(handler => handler.Id == idHandler);
        if (index < 0) return -2;
        handlers.RemoveAt(index);
        if (handlers.Count == 0) _listener.Remove(eventName);
        return 1;
    }

    public static void Trigger(string eventName, object? eventValue)
    {
        if (!_listener.TryGetValue(eventName, out var handlers))
        {
            KerrowLog.Log("Event " + eventName + " triggered but there is no body to listen... " + "\n" + eventName + " is very sad");
            return;
        }
        // The length is read before each step, so a handler added by a handler of this event is reached too.
        for (var i = 0; i < handlers.Count; i++)
        {
            var handler = handlers[i];
            if (handler.Listener.IsDisposed())
            {
                handlers.RemoveAt(i);
                i--;
                continue;
            }
            handler.HandlerAction(GetValue<object?>(eventValue));
        }
    }

    // Each handler gets its own copy of a cloneable value.
    public static T GetValue<T>(object? baseValue)
    {
        var value = baseValue is ICloneable cloneable ? cloneable.Clone() : baseValue;
        return (T)value!;
    }

    private static T ConvertTo<T>(object? value)
    {
        if (value is T typed) return typed;
        if (value is not IConvertible) return default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }
}
