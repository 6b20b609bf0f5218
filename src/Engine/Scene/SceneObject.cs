using System.Numerics;
using Quillo.Engine.Hosting;

namespace Quillo.Engine.Scene;

// A named object of a scene: a transform, an ordered list of components and children.
// A template is a detached object tree (loaded from content) that Instantiate copies into the scene.
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    // A new object joins the active scene at once, at the root.
    public SceneObject(string name = "New Object")
        : this(name, isTemplate: false, joinActiveScene: true)
    {
    }

    private SceneObject(string name, bool isTemplate, bool joinActiveScene)
    {
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        if (joinActiveScene) AttachToSceneRoots(Runtime.Require().Scenes.ActiveScene);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public HideFlags HideFlags { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsDestroyPending { get; internal set; }
    // Its take-down has begun: its components are being switched off and destroyed.
    internal bool IsBeingDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;
    public bool ActiveSelf => activeSelf;

    // Active in a loaded scene: itself and every parent active. Templates and detached copies never are.
    public bool ActiveInHierarchy => Scene is not null && ActiveInTree;

    // Active along the parent chain, whether or not the tree sits in a scene (used by lookups in templates).
    internal bool ActiveInTree
    {
        get
        {
            if (IsDestroyed) return false;
            for (var current = Transform; current is not null; current = current.Parent)
            {
                if (!current.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    internal int RootIndex
    {
        get => Scene?.RootList.IndexOf(this) ?? -1;
        set
        {
            if (Scene is null) return;
            var roots = Scene.RootList;
            roots.Remove(this);
            roots.Insert(Math.Clamp(value, 0, roots.Count), this);
        }
    }

    public static SceneObject CreateTemplate(string name) => new(name, isTemplate: true, joinActiveScene: false);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        HierarchyActivityMayHaveChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a component type", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    // Attaches a constructed component; created and enabled run before this returns when the object is active.
    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to the destroyed object '{Name}'");
        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy) Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed) return component;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed) found.Add(match);
        }
        return found;
    }

    // Depth-first from this object; inactive objects are skipped unless asked for.
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree) return null;
        return FindBelow<T>(includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var current = Transform; current is not null; current = current.Parent)
        {
            var found = current.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // Finds an active object by name, or by a path from a root ("Canvas/Panel").
    public static SceneObject? Find(string nameOrPath) => Runtime.Require().Scenes.FindActive(nameOrPath);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Require().Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Require().Scenes.FindObjectsOfType<T>(includeInactive);

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = ObjectCopier.CopyTree(template);
        Place(copy, parent, keepWorldPlacement: false);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.CopyTree(template);
        Place(copy, parent, keepWorldPlacement: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    // A copy that joins the active scene switched off: nothing of it wakes until it is switched on,
    // so a copy can be made ahead of the moment it is needed.
    public static SceneObject InstantiateInactive(SceneObject template)
    {
        var copy = ObjectCopier.CopyTree(template);
        copy.SetActiveSelfQuietly(false);
        Place(copy, null, keepWorldPlacement: false);
        return copy;
    }

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var root = templateComponent.SceneObject;
        var copy = ObjectCopier.CopyTree(root, out var map);
        Place(copy, parent, keepWorldPlacement: false);
        return (T)map[templateComponent];
    }

    // Deferred to the end of the frame, or after a delay in scaled seconds.
    public static void Destroy(SceneObject target, float delaySeconds = 0f) => Runtime.Require().Destroys.Schedule(target, delaySeconds);

    public static void Destroy(Component target, float delaySeconds = 0f) => Runtime.Require().Destroys.Schedule(target, delaySeconds);

    public static void DestroyImmediate(SceneObject target) => Lifecycle.DestroyNow(target);

    public static void DestroyImmediate(Component target) => Lifecycle.DestroyNow(target);

    // Keeps a root object alive when another scene is loaded singly.
    public static void KeepAcrossLoads(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        if (root != target) Logging.EngineLog.Warning($"'{target.Name}' is kept across loads with its root '{root.Name}'");
        root.MoveToScene(Runtime.Require().Scenes.KeptScene);
    }

    public override string ToString() => Name;

    // Searched from the end: an object taken down removes its components last to first.
    internal void RemoveComponent(Component component)
    {
        var last = components.Count - 1;
        var at = last >= 0 && components[last] == component ? last : components.LastIndexOf(component);
        if (at >= 0) components.RemoveAt(at);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void MarkBeingDestroyed() => IsBeingDestroyed = true;

    internal void DetachFromSceneRoots()
    {
        if (Transform.Parent is null) Scene?.RootList.Remove(this);
    }

    internal void AttachToSceneRoots(Scene? scene)
    {
        if (IsTemplate || scene is null) return;
        SetSceneOfTree(scene);
        if (!scene.RootList.Contains(this)) scene.RootList.Add(this);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (IsTemplate || scene is null) return;
        if (Transform.Parent is null)
        {
            DetachFromSceneRoots();
            AttachToSceneRoots(scene);
        }
        else SetSceneOfTree(scene);
    }

    internal void HierarchyActivityMayHaveChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        Lifecycle.ApplyHierarchyActivity(this, isActive);
    }

    private void SetSceneOfTree(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneOfTree(scene);
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInTree) return;
        CollectBelow(found, includeInactive);
    }

    // The searches below an object already known to be active along its parent chain (or searched
    // whether active or not): a child is then active along the chain when it is active itself, so
    // the chain is not walked again at every object.
    private T? FindBelow<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && IsDestroyed) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.FindBelow<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private void CollectBelow<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && IsDestroyed) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed) found.Add(match);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (includeInactive || child.activeSelf) child.CollectBelow(found, includeInactive);
        }
    }

    private static void Place(SceneObject copy, Transform? parent, bool keepWorldPlacement)
    {
        // The copy is built detached; it joins the scene, then its components wake up in tree order.
        var scene = parent?.SceneObject.Scene ?? Runtime.Require().Scenes.ActiveScene;
        if (parent is null) copy.AttachToSceneRoots(scene);
        else copy.Transform.SetParentQuietly(parent, keepWorldPlacement);
        if (copy.ActiveInHierarchy) Lifecycle.ApplyHierarchyActivity(copy, true);
    }

    internal static SceneObject CreateDetachedCopy(string name) => new(name, isTemplate: false, joinActiveScene: false);

    // Builds a tree without waking anything: used while copying and loading content.
    internal void SetActiveSelfQuietly(bool value) => activeSelf = value;

    internal void AttachComponentQuietly(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }
}
