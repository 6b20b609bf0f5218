/*
 * Keeps live components in one list per callback and calls them pass by pass. Lifecycle registers
 * a component after marking it live and unregisters it on switching off; its callback bits pick
 * the lists both times, so they must not change in between. RunStarts empties the start queue, and
 * the update passes skip components that have not started. An exception from a component's
 * callback is logged, and the pass goes on with the next one.
 */
using System.Runtime.CompilerServices;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Scene;

// The live components of one world, sorted into the callbacks they receive.
internal sealed class ComponentRegistry
{
    private readonly CallbackList update = new(CallbackKind.Update);
    private readonly CallbackList lateUpdate = new(CallbackKind.LateUpdate);
    private readonly CallbackList physicsStep = new(CallbackKind.PhysicsStep);
    private readonly CallbackList application = new(CallbackKind.Application);
    /// <summary>
    /// Registered components still to be started. Unregister leaves its entries here, so RunStarts
    /// checks each one again before starting it.
    /// </summary>
    private readonly List<Component> startQueue = new();

    public CallbackList Drawables { get; } = new(CallbackKind.Draw);

    public void Register(Component component)
    {
        var callbacks = component.callbacks;
        if ((callbacks & Callbacks.Update) != 0) update.Add(component);
        if ((callbacks & Callbacks.LateUpdate) != 0) lateUpdate.Add(component);
        if ((callbacks & Callbacks.PhysicsStep) != 0) physicsStep.Add(component);
        if ((callbacks & Callbacks.Application) != 0) application.Add(component);
        if ((callbacks & Callbacks.Draw) != 0) Drawables.Add(component);
        // A component switched off and on again before its start is queued twice; RunStarts starts
        // it at the first entry and skips the second, as IsStarted is true by then.
        if (!component.IsStarted) startQueue.Add(component);
    }

    // Every component of the world's objects, switched on or not, has room kept in the lists of the
    // callbacks it receives, made as it joins its object (as a level is built): one switched on for
    // the first time in play (a target's halo) then grows none of them.
    public void MakeRoom(Component component) => ChangeRoom(component, 1);

    public void GiveUpRoom(Component component) => ChangeRoom(component, -1);

    /// <summary>
    /// Reads the same bits as Register, so the room fits the lists it will use: a component with
    /// Update and Draw adds 1 to those two lists in MakeRoom and takes 1 from both in GiveUpRoom.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ChangeRoom(Component component, int change)
    {
        var callbacks = component.callbacks;
        if ((callbacks & Callbacks.Update) != 0) update.ChangeRoom(change);
        if ((callbacks & Callbacks.LateUpdate) != 0) lateUpdate.ChangeRoom(change);
        if ((callbacks & Callbacks.PhysicsStep) != 0) physicsStep.ChangeRoom(change);
        if ((callbacks & Callbacks.Application) != 0) application.ChangeRoom(change);
        if ((callbacks & Callbacks.Draw) != 0) Drawables.ChangeRoom(change);
    }

    // Only the lists the component's type is kept in are looked at.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Unregister(Component component)
    {
        var callbacks = component.callbacks;
        if ((callbacks & Callbacks.Update) != 0) update.Remove(component);
        if ((callbacks & Callbacks.LateUpdate) != 0) lateUpdate.Remove(component);
        if ((callbacks & Callbacks.PhysicsStep) != 0) physicsStep.Remove(component);
        if ((callbacks & Callbacks.Application) != 0) application.Remove(component);
        if ((callbacks & Callbacks.Draw) != 0) Drawables.Remove(component);
    }

    // Components started during this pass (created by another's start) start in the same pass.
    public void RunStarts()
    {
        // Count is read anew at each turn, which lets the queue grow during the walk; a foreach
        // would throw.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var component = startQueue[i];
            // One switched off while waiting is dropped here; Register queues it again when it is
            // switched back on.
            if (!component.IsLive || component.IsStarted) continue;
            // Set before the call, so an OnStart that throws is not tried again.
            component.IsStarted = true;
            try
            {
                component.OnStart();
            }
            catch (Exception exception)
            {
                Log(component, nameof(Component.OnStart), exception);
            }
        }
        startQueue.Clear();
    }

    public void RunUpdates() => Run(update, CallbackKind.Update);

    public void RunLateUpdates() => Run(lateUpdate, CallbackKind.LateUpdate);

    public void RunPhysicsSteps() => Run(physicsStep, CallbackKind.PhysicsStep);

    public void SendPause(bool paused) => SendApplicationEvent(0, paused);

    public void SendFocus(bool focused) => SendApplicationEvent(1, focused);

    public void SendQuit() => SendApplicationEvent(2, false);

    internal static void Log(Component component, string callback, Exception exception)
    {
        EngineLog.Exception(exception, $"{callback} of {component} failed");
    }

    private static void Run(CallbackList list, CallbackKind kind)
    {
        list.BeginPass();
        try
        {
            // The count is fixed before the first call, so the walk stops at the length the list
            // had then, even if callbacks register more components.
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var component = list[i];
                // A slot can be null, and a component still waiting for RunStarts gets no update
                // yet.
                if (component is null || !component.IsStarted) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Update: component.OnUpdate(); break;
                        case CallbackKind.LateUpdate: component.OnLateUpdate(); break;
                        default: component.OnPhysicsStep(); break;
                    }
                }
                catch (Exception exception)
                {
                    Log(component, "On" + kind, exception);
                }
            }
        }
        finally
        {
            // In a finally, so that BeginPass is matched even if logging a failure throws.
            list.EndPass();
        }
    }

    /// <summary>
    /// The event is 0 for pause, 1 for focus and anything else for quit, which ignores the value.
    /// Unlike in Run, components that have not started are called too.
    /// </summary>
    private void SendApplicationEvent(int which, bool value)
    {
        application.BeginPass();
        try
        {
            var count = application.Count;
            for (var i = 0; i < count; i++)
            {
                var component = application[i];
                if (component is null) continue;
                try
                {
                    if (which == 0) component.OnApplicationPause(value);
                    else if (which == 1) component.OnApplicationFocus(value);
                    else component.OnApplicationQuit();
                }
                catch (Exception exception)
                {
                    Log(component, "application event", exception);
                }
            }
        }
        finally
        {
            application.EndPass();
        }
    }
}
