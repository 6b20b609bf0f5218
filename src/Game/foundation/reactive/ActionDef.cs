using Quillo.Engine.Scene;

namespace Tolvar.Tools.Reactive;

// One subscription to a reactive property: the subscriber's action behind its filter, optionally tied to a scene object.
public sealed class ActionDef<T>
{
    public ActionDef(Action<T, T> action, Func<T, T, bool>? filter = null)
    {
        Filter = filter;
        Action = (current, previous) =>
        {
            if (Filter is null || Filter(current, previous)) action(current, previous);
        };
    }

    // The one-value forms look at the new value only.
    public ActionDef(Action<T> action, Func<T, bool>? filter = null)
        : this((current, _) => action(current), filter is null ? null : (current, _) => filter(current))
    {
    }

    public Action<T, T> Action { get; }
    public Func<T, T, bool>? Filter { get; }
    public SceneObject? Target { get; private set; }
    public bool TargetSet { get; private set; }

    // False only for a subscription tied to an object that is gone (or to none at all).
    public bool Subscribable() => !TargetSet || Target is { IsDestroyed: false };

    public ActionDef<T> TakeUntilDestroy(SceneObject? target)
    {
        TargetSet = true;
        Target = target;
        return this;
    }
}
