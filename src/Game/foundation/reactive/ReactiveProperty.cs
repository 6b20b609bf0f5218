namespace Tolvar.Tools.Reactive;

// A current and a previous value; every set notifies the live subscriptions, newest first, with (new, previous).
public sealed class ReactiveProperty<T>
{
    private T _value = default!;
    private T _oldValue = default!;
    private List<ActionDef<T>>? _actions;

    public ActionDef<T> Subscribe(Action<T> action, Func<T, bool>? filter = null)
    {
        return Subscribe((current, _) => action(current), filter is null ? null : (current, _) => filter(current));
    }

    public ActionDef<T> Subscribe(Action<T, T> action, Func<T, T, bool>? filter = null)
    {
        // A subscription keeps only its wrapped action, so this finds nothing and every call subscribes anew.
        var existing = Contains(action);
        if (existing is not null) return existing;
        _actions ??= new List<ActionDef<T>>();
        var subscription = new ActionDef<T>(action, filter);
        _actions.Add(subscription);
        return subscription;
    }

    // Notifies even when the value is unchanged.
    public void SetValueAndForceNotify(T value)
    {
        _oldValue = _value;
        _value = value;
        NotifyAll();
    }

    public void NotifyAll()
    {
        if (_actions is null) return;
        // Newest first; subscriptions added meanwhile sit above the walk and wait for the next notification.
        for (var i = _actions.Count - 1; i >= 0; i--)
        {
            if (i >= _actions.Count) continue;
            var subscription = _actions[i];
            if (!subscription.Subscribable())
            {
                _actions.RemoveAt(i);
                continue;
            }
            subscription.Action(_value, _oldValue);
        }
    }

    public ActionDef<T>? Contains(Action<T, T> action) => _actions?.Find(subscription => subscription.Action == action);
}
