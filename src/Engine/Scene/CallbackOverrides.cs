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

    // What the classes between the type and Component (itself included) override; a method that only
    // hides a callback, or takes other parameters, does not count.
    private static Callbacks Inspect(Type type)
    {
        var found = typeof(Drawing.Drawable).IsAssignableFrom(type) ? Callbacks.Draw : Callbacks.None;
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var method in current.GetMethods(Declared))
            {
                if (method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component)) found |= Named(method.Name);
            }
        }
        return found;
    }

    private static Callbacks Named(string name) => name switch
    {
        nameof(Component.OnUpdate) => Callbacks.Update,
        nameof(Component.OnLateUpdate) => Callbacks.LateUpdate,
        nameof(Component.OnPhysicsStep) => Callbacks.PhysicsStep,
        nameof(Component.OnApplicationPause) or nameof(Component.OnApplicationFocus) or nameof(Component.OnApplicationQuit) => Callbacks.Application,
        nameof(Component.OnCreated) => Callbacks.Created,
        nameof(Component.OnEnabled) => Callbacks.Enabled,
        nameof(Component.OnDisabled) => Callbacks.Disabled,
        nameof(Component.OnDestroyed) => Callbacks.Destroyed,
        _ => Callbacks.None,
    };
}
