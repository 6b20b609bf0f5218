using System.Runtime.CompilerServices;
using Quillo.Engine.Hosting;

namespace Quillo.Engine.Scene;

// Wakes, enables, disables and destroys components, calling their callbacks in the documented order.
// A callback the component's type does not override is the base's empty one, and is not called.
// Switching off and destroying (here, in the callback lists and in the physics world) run in bulk
// once a level, as it is taken down: too seldom for the runtime to optimise that code on its own
// before the next level ends, so it is compiled optimised from its first call.
internal static class Lifecycle
{
    public static void Activate(Component component)
    {
        if (!component.IsCreated)
        {
            component.IsCreated = true;
            if ((component.callbacks & Callbacks.Created) != 0) Call(component, static c => c.OnCreated(), nameof(Component.OnCreated));
            if (component.IsDestroyed || !component.SceneObject.ActiveInHierarchy) return;
        }
        if (!component.Enabled || component.IsLive) return;
        component.IsLive = true;
        Runtime.Require().Components.Register(component);
        if ((component.callbacks & Callbacks.Enabled) != 0) Call(component, static c => c.OnEnabled(), nameof(Component.OnEnabled));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Deactivate(Component component)
    {
        if (!component.IsLive) return;
        component.IsLive = false;
        Runtime.Current?.Components.Unregister(component);
        if (component.routines.Count > 0) component.StopAllRoutines();
        if ((component.callbacks & Callbacks.Disabled) != 0) Call(component, static c => c.OnDisabled(), nameof(Component.OnDisabled));
    }

    public static void ApplyHierarchyActivity(SceneObject target, bool isActive)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (target.IsDestroyed) return;
            if (target.ActiveInHierarchy != isActive) return; // a callback flipped it back
            if (isActive) Activate(components[i]);
            else Deactivate(components[i]);
        }
        var children = target.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf) ApplyHierarchyActivity(child, isActive);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        target.MarkBeingDestroyed();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++) Deactivate(components[i]);
        var children = target.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count) DestroyNow(children[i].SceneObject);
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (i < components.Count) DestroyNow(components[i]);
        }
        var parent = target.Transform.Parent;
        if (parent is not null)
        {
            parent.RemoveChildForDestroy(target.Transform);
            target.Transform.ClearParentForDestroy();
        }
        else target.DetachFromSceneRoots();
        target.MarkDestroyed();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DestroyNow(Component component)
    {
        if (component.IsDestroyed) return;
        if (component.IsLive) Deactivate(component);
        if (component.IsCreated && (component.callbacks & Callbacks.Destroyed) != 0) Call(component, static c => c.OnDestroyed(), nameof(Component.OnDestroyed));
        component.MarkDestroyed();
        component.SceneObject.RemoveComponent(component);
    }

    private static void Call(Component component, Action<Component> callback, string name)
    {
        try
        {
            callback(component);
        }
        catch (Exception exception)
        {
            ComponentRegistry.Log(component, name, exception);
        }
    }
}
