using System.Collections.Concurrent;
using System.Reflection;

namespace Quillo.Engine.Scene;

// Which per-frame callbacks a component type overrides, so frames only visit components that care.
internal static class CallbackOverrides
{
    private static readonly ConcurrentDictionary<Type, bool[]> cache = new();

    // Whether the type overrides each callback, indexed by kind: one look-up for all of them.
    public static bool[] Of(Type type) => cache.GetOrAdd(type, Inspect);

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
