using System.Collections;
using System.Numerics;
using Quillo.Engine.Physics;
using Quillo.Engine.Routines;

namespace Quillo.Engine.Scene;

// Behaviour attached to a scene object. The engine calls, in this order:
//   OnCreated and OnEnabled inside AddComponent / Instantiate (when the object is active),
//   OnStart before the component's first frame, then every frame OnPhysicsStep (per physics step),
//   OnUpdate, its routines, OnLateUpdate; OnDisabled and OnDestroyed when it goes away;
//   the contact callbacks (collision and trigger enter, stay, exit) after each physics step;
//   OnApplicationPause, OnApplicationFocus and OnApplicationQuit on application events.
// An exception thrown by one callback is logged and the other components carry on.
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    internal readonly List<Routine> routines = new();

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; set; }
    internal bool IsLive { get; set; }
    internal bool IsStarted { get; set; }
    // Where this component sits in each of the registry's callback lists (-1: not there).
    internal CallbackSlots slots;
    // The callbacks its type overrides.
    internal readonly Callbacks callbacks;
    // The world whose callback lists keep room for this component while it exists.
    private ComponentRegistry? roomIn;

    protected Component()
    {
        callbacks = CallbackOverrides.Of(GetType());
        for (var kind = 0; kind < 5; kind++) slots[kind] = -1;
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || sceneObject is null || !sceneObject.ActiveInHierarchy) return;
            if (value) Lifecycle.Activate(this);
            else Lifecycle.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    // Contacts of this object's colliders, sent after the physics step that saw them.
    // The contact describes the other collider; its normal points away from that collider.
    protected internal virtual void OnCollisionEnter(Contact contact)
    {
    }

    protected internal virtual void OnCollisionStay(Contact contact)
    {
    }

    protected internal virtual void OnCollisionExit(Contact contact)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    // Starts a routine hosted here; its first step runs before this returns.
    public Routine StartRoutine(IEnumerator steps) => Routine.Start(this, steps);

    // Starts the steps in a routine of this component that has ended, rather than in a new one, for a
    // routine run over and over (a timer); a routine still running, or of another host, is not taken.
    public Routine StartRoutine(IEnumerator steps, Routine? ended) => Routine.Start(this, steps, ended);

    // An ended routine of this component, made ahead for the first StartRoutine(steps, ended) of a
    // routine started in play, so that start makes nothing.
    public Routine MakeRoutine() => Routine.Ended(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        for (var i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    protected static SceneObject Instantiate(SceneObject template, Transform? parent = null) => SceneObject.Instantiate(template, parent);

    protected static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) => SceneObject.Instantiate(template, position, rotation, parent);

    protected static T Instantiate<T>(T template, Transform? parent = null) where T : Component => SceneObject.Instantiate(template, parent);

    protected static void Destroy(SceneObject target, float delaySeconds = 0f) => SceneObject.Destroy(target, delaySeconds);

    protected static void Destroy(Component target, float delaySeconds = 0f) => SceneObject.Destroy(target, delaySeconds);

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";

    internal void Attach(SceneObject owner)
    {
        if (sceneObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'");
        sceneObject = owner;
        roomIn = Hosting.Runtime.Current?.Components;
        roomIn?.MakeRoom(this);
    }

    internal void SetEnabledQuietly(bool value) => enabled = value;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        roomIn?.GiveUpRoom(this);
        roomIn = null;
    }
}
