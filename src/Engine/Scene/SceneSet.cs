/*
 * Holds the list of loaded scenes and queues requested changes until RunPendingLoads is called.
 * RequestLoad and RequestUnload only queue an operation and hand it back; RunPendingLoads carries
 * out the unloads, then the loads that are due, and completes their operations. A single load
 * empties the list first, while an additive one appends to it. Unload and Merge skip the queue and
 * act at once. KeptScene stays outside the list, so loads and unloads leave it alone, yet the
 * searches visit it last.
 */
using Quillo.Engine.Logging;

namespace Quillo.Engine.Scene;

// The scenes of one world: the registered definitions, the loaded scenes, the active one,
// and the holder of objects kept across loads.
internal sealed class SceneSet
{
    private readonly List<SceneDefinition> definitions = new();
    private readonly List<Scene> loaded = new();
    /// <summary>
    /// FramesLeft is the number of RunPendingLoads calls to let pass before the scene is built; at
    /// 0 the next call builds it.
    /// </summary>
    private readonly List<(SceneDefinition Definition, SceneLoadOperation Operation, int FramesLeft)> pending = new();
    private readonly List<SceneUnloadOperation> pendingUnloads = new();

    public SceneSet()
    {
        // An empty scene gives ActiveScene a value before anything is loaded; a single load
        // removes it like any other scene.
        ActiveScene = new Scene("Untitled", -1);
        loaded.Add(ActiveScene);
        KeptScene = new Scene("KeptAcrossLoads", -1);
    }

    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; }
    public IReadOnlyList<Scene> Loaded => loaded;
    public IReadOnlyList<SceneDefinition> Definitions => definitions;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(SceneDefinition definition)
    {
        // Names and build indexes both stay unique, so one call can replace two definitions: with
        // A at 0 and B at 1, registering A at 1 removes both. This also leaves the sort below no
        // ties to settle.
        definitions.RemoveAll(d => d.Name == definition.Name || d.BuildIndex == definition.BuildIndex);
        definitions.Add(definition);
        definitions.Sort(static (a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
    }

    public SceneDefinition? FindDefinition(string name) => definitions.Find(d => d.Name == name);

    public SceneDefinition? FindDefinition(int buildIndex) => definitions.Find(d => d.BuildIndex == buildIndex);

    public SceneLoadOperation RequestLoad(SceneDefinition definition, LoadSceneMode mode, bool inBackground, bool withNewPhysics = false)
    {
        var operation = new SceneLoadOperation(definition.Name, mode) { WithNewPhysics = withNewPhysics };
        // A background load takes one extra frame, during which its progress is visible.
        pending.Add((definition, operation, inBackground ? 1 : 0));
        return operation;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene)) throw new InvalidOperationException($"scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }

    public SceneUnloadOperation RequestUnload(Scene scene)
    {
        // The scene is not checked here. If it is no longer loaded when its turn comes, Unload
        // returns early and the operation still completes.
        var operation = new SceneUnloadOperation(scene);
        pendingUnloads.Add(operation);
        return operation;
    }

    // Runs at the end of a frame, so the next frame starts in the loaded scene. Unloads go first: a
    // scene unloaded and loaded again in one frame ends up loaded.
    public void RunPendingLoads()
    {
        RunPendingUnloads();
        if (pending.Count == 0) return;
        // Building a scene or completing an operation may call RequestLoad again. Looping over a
        // copy keeps the walk valid, and the new request waits for the next call.
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var (definition, operation, framesLeft) in batch)
        {
            if (framesLeft > 0)
            {
                // A background request arrives with 1 frame left: this call reports 0.9 and puts
                // it back with 0, and the next call loads it.
                operation.Progress = 0.9f;
                pending.Add((definition, operation, framesLeft - 1));
                continue;
            }
            operation.Complete(Load(definition, operation.Mode, operation.WithNewPhysics));
        }
    }

    private void RunPendingUnloads()
    {
        if (pendingUnloads.Count == 0) return;
        var batch = pendingUnloads.ToArray();
        pendingUnloads.Clear();
        foreach (var operation in batch)
        {
            Unload(operation.Scene);
            operation.Complete();
        }
    }

    public void Unload(Scene scene)
    {
        // A scene that is already gone, or KeptScene, ends here with no event raised.
        if (!loaded.Remove(scene)) return;
        DestroyRoots(scene);
        scene.IsLoaded = false;
        // The scene has left the list by now, so loaded[0] is the earliest loaded of the others.
        // If none is left, an empty scene takes over, so handlers of SceneUnloaded find a loaded
        // scene active.
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[0] : CreateEmptyScene();
        SceneUnloaded?.Invoke(scene);
    }

    // Moves every root of the source into the destination, then drops the emptied source.
    public void Merge(Scene source, Scene destination)
    {
        if (source == destination) return;
        if (!source.IsLoaded || !loaded.Contains(source)) throw new InvalidOperationException($"scene '{source.Name}' is not loaded");
        if (!destination.IsLoaded || !loaded.Contains(destination)) throw new InvalidOperationException($"scene '{destination.Name}' is not loaded");
        // Noted before Unload, which would make the first scene in the list active, not
        // necessarily the destination. Handlers of SceneUnloaded run before the destination is
        // made active below.
        var wasActive = ActiveScene == source;
        foreach (var root in source.RootList.ToArray()) root.MoveToScene(destination);
        Unload(source);
        if (wasActive) ActiveScene = destination;
    }

    // Searched every frame by some game code: walked by index, with no enumerator to allocate.
    public SceneObject? FindActive(string nameOrPath)
    {
        // A path such as "Panel/Button/Icon" splits into the root name "Panel" and the rest
        // "Button/Icon". A name without a slash is looked for at every depth, not just among the
        // roots.
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath[(slash + 1)..];
            for (var i = 0; i < SearchCount; i++)
            {
                var roots = SearchedAt(i).RootList;
                for (var r = 0; r < roots.Count; r++)
                {
                    var root = roots[r];
                    if (!rootName.SequenceEqual(root.Name) || !root.ActiveInHierarchy) continue;
                    var found = root.Transform.Find(rest)?.SceneObject;
                    // Transform.Find returns inactive objects too, so activity is checked here; an
                    // inactive result sends the search on to the next root.
                    if (found is not null && found.ActiveInHierarchy) return found;
                }
            }
            return null;
        }
        for (var i = 0; i < SearchCount; i++)
        {
            var roots = SearchedAt(i).RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindActiveByName(roots[r], nameOrPath);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (var i = 0; i < SearchCount; i++)
        {
            var roots = SearchedAt(i).RootList;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = roots[r].GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var found = new List<T>();
        for (var i = 0; i < SearchCount; i++)
        {
            foreach (var root in SearchedAt(i).RootList) found.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return found;
    }

    // Tears everything down when the world ends: every scene, kept objects included.
    public void UnloadAll()
    {
        // Only the objects are destroyed; the list, IsLoaded and the events are left alone. The
        // queues are cleared last, so requests made during the destruction are dropped too,
        // without their operations being completed.
        foreach (var scene in loaded.ToArray()) DestroyRoots(scene);
        DestroyRoots(KeptScene);
        pending.Clear();
        pendingUnloads.Clear();
    }

    // The loaded scenes in load order, then the objects kept across loads.
    private int SearchCount => loaded.Count + 1;

    private Scene SearchedAt(int index) => index < loaded.Count ? loaded[index] : KeptScene;

    private Scene Load(SceneDefinition definition, LoadSceneMode mode, bool withNewPhysics)
    {
        if (mode == LoadSceneMode.Single)
        {
            // A copy, because handlers of SceneUnloaded may change the list. ActiveScene still
            // refers to the earlier scene while they run.
            foreach (var old in loaded.ToArray())
            {
                DestroyRoots(old);
                old.IsLoaded = false;
                SceneUnloaded?.Invoke(old);
            }
            loaded.Clear();
        }
        // Once the old scenes' bodies have left it: the new scene's are the first of the new simulation.
        if (withNewPhysics) Physics.PhysicsWorld.Renew(Hosting.Runtime.Require());
        var scene = new Scene(definition.Name, definition.BuildIndex);
        loaded.Add(scene);
        var previous = ActiveScene;
        // Objects made while building belong to the new scene; an additive load keeps the active scene.
        ActiveScene = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception exception)
        {
            // A failed build does not undo the load: the scene stays in the list with whatever was
            // made before the exception, SceneLoaded is raised and the operation completes.
            EngineLog.Exception(exception, $"building scene '{definition.Name}' failed");
        }
        // If the build unloaded the previous scene, the new one stays active. Otherwise this also
        // overrides a SetActiveScene call made during the build.
        if (mode == LoadSceneMode.Additive && previous.IsLoaded) ActiveScene = previous;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private Scene CreateEmptyScene()
    {
        var scene = new Scene("Untitled", -1);
        loaded.Add(scene);
        return scene;
    }

    private static void DestroyRoots(Scene scene)
    {
        var roots = scene.RootList;
        // Destroying one root may take others out of the live list, hence the second check of the
        // index. With three roots, if destroying index 2 also removes another, one is left: index
        // 1 is skipped and index 0 is destroyed.
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count) Lifecycle.DestroyNow(roots[i]);
        }
    }

    private static SceneObject? FindActiveByName(SceneObject candidate, string name)
    {
        // Nothing below an inactive object is active in the hierarchy, so the whole branch is
        // skipped. The search is depth first: an object comes before its children, and a child's
        // branch before the next sibling.
        if (!candidate.ActiveInHierarchy) return null;
        if (candidate.Name == name) return candidate;
        var children = candidate.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindActiveByName(children[i].SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
