using System.Collections.Concurrent;
using System.Reflection;

namespace Quillo.Engine.Scene;

// The callbacks a component type overrides: the per-frame ones, so frames only visit components
// that care, and the lifecycle ones, so waking or taking down hundreds of components (a level) does
// not call the empty ones of the base.
[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1 << CallbackKind.Update,
    LateUpdate = 1 << CallbackKind.LateUpdate,
    PhysicsStep = 1 << CallbackKind.PhysicsStep,
    Application = 1 << CallbackKind.Application,
    Draw = 1 << CallbackKind.Draw,
    Created = 1 << 5,
    Enabled = 1 << 6,
    Disabled = 1 << 7,
    Destroyed = 1 << 8,
}

internal static class CallbackOverrides
{
    private static readonly ConcurrentDictionary<Type, Callbacks> cache = new();

    // Every callback the type overrides: one look-up for all of them.
    public static Callbacks Of(Type type) => cache.GetOrAdd(type, Inspect);

    private static Callbacks Inspect(Type type)
    {
        var found = Callbacks.None;
        if (Overrides(type, nameof(Component.OnUpdate))) found |= Callbacks.Update;
        if (Overrides(type, nameof(Component.OnLateUpdate))) found |= Callbacks.LateUpdate;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) found |= Callbacks.PhysicsStep;
        if (Overrides(type, nameof(Component.OnApplicationPause)) || Overrides(type, nameof(Component.OnApplicationFocus)) || Overrides(type, nameof(Component.OnApplicationQuit))) found |= Callbacks.Application;
        if (typeof(Drawing.Drawable).IsAssignableFrom(type)) found |= Callbacks.Draw;
        if (Overrides(type, nameof(Component.OnCreated))) found |= Callbacks.Created;
        if (Overrides(type, nameof(Component.OnEnabled))) found |= Callbacks.Enabled;
        if (Overrides(type, nameof(Component.OnDisabled))) found |= Callbacks.Disabled;
        if (Overrides(type, nameof(Component.OnDestroyed))) found |= Callbacks.Destroyed;
        return found;
    }

    // Whether a class between the type and Component (itself included) overrides the callback; a
    // method that only hides it, or takes other parameters, does not count.
    private static bool Overrides(Type type, string name)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(flags))
            {
                if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
        }
        return false;
    }
}
