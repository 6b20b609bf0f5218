using System.Collections.Concurrent;
using System.Reflection;

namespace Quillo.Engine.Scene;

// Which per-frame callbacks a component type overrides, so frames only visit components that care.
internal static class CallbackOverrides
{
    private static readonly ConcurrentDictionary<Type, bool[]> cache = new();

    public static bool Has(Type type, CallbackKind kind) => cache.GetOrAdd(type, Inspect)[(int)kind];

    private static bool[] Inspect(Type type)
    {
        return
        [
            Overrides(type, nameof(Component.OnUpdate)),
            Overrides(type, nameof(Component.OnLateUpdate)),
            Overrides(type, nameof(Component.OnPhysicsStep)),
            Overrides(type, nameof(Component.OnApplicationPause)) || Overrides(type, nameof(Component.OnApplicationFocus)) || Overrides(type, nameof(Component.OnApplicationQuit)),
            typeof(Drawing.Drawable).IsAssignableFrom(type),
        ];
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
