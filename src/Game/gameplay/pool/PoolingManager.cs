using System.Collections;
using System.Numerics;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Sequences;

namespace Tolvar.Services.GameTools.Pooling;

// Keeps despawned objects in first-in-first-out queues keyed by their class and a free text key,
// and hands them out again on spawn. A despawned object reaches its queue one frame later.
public sealed class PoolingManager : Component
{
    public const string ObjectName = "Pooling";
    public static readonly LogTag PoolingTag = new("Pooling");
    public const string NoTemplateWarning = "This type was not specified in the editor. You should use Spawn<T>(T Object) function.";

    private static PoolingManager? _instance;

    public List<PoolObject> templates = new();
    public List<int> numberNeeded = new();
    public List<PoolObject> existingObjects = new();

    private readonly Dictionary<string, Queue<PoolObject>> _queues = new();
    // How many objects have been made for each queue, and how many its prewarming asked for, so a
    // queue is prewarmed once however many ask.
    private readonly Dictionary<string, int> _made = new();
    private readonly Dictionary<string, int> _prewarmed = new();
    private bool isPrepared;

    // The one pool; made on an object of its own, kept across scene loads, when there is none.
    public static PoolingManager Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } && !_instance.SceneObject.IsDestroyed) return _instance;
            var holder = new SceneObject(ObjectName);
            _instance = holder.AddComponent<PoolingManager>();
            SceneObject.KeepAcrossLoads(holder);
            return _instance;
        }
    }

    // The pool goes with its objects, as it would with the world: the next use makes a new one.
    internal static void DestroyForRestart()
    {
        if (_instance is { IsDestroyed: false } && !_instance.SceneObject.IsDestroyed) Destroy(_instance.SceneObject);
        _instance = null;
    }

    internal int QueuedCount(Type type, string key = "") => _queues.TryGetValue(QueueKey(type, key), out var queue) ? queue.Count : 0;

    protected override void OnCreated() => _instance = this;

    // Still part of the creation: the first enabling is the first moment a routine may run here.
    protected override void OnEnabled()
    {
        if (isPrepared) return;
        isPrepared = true;
        for (var i = 0; i < templates.Count; i++)
        {
            if (templates[i] is not null) LoadMultiple(templates[i], i < numberNeeded.Count ? numberNeeded[i] : 0);
        }
        foreach (var existing in existingObjects)
        {
            if (existing is not null) existing.Despawn();
        }
    }

    public T Spawn<T>(T template, string key, bool forceNew) where T : PoolObject =>
        Spawn(template, Vector3.Zero, Quaternion.Identity, Transform, key, forceNew);

    public T Spawn<T>(T template, Vector3 position, string key, bool forceNew) where T : PoolObject =>
        Spawn(template, position, Quaternion.Identity, Transform, key, forceNew);

    public T Spawn<T>(T template, Vector3 position, Quaternion rotation, string key, bool forceNew) where T : PoolObject =>
        Spawn(template, position, rotation, Transform, key, forceNew);

    public T? Spawn<T>() where T : PoolObject => Spawn<T>(Vector3.Zero, Quaternion.Identity, Transform);

    public T? Spawn<T>(Vector3 position) where T : PoolObject => Spawn<T>(position, Quaternion.Identity, Transform);

    public T? Spawn<T>(Vector3 position, Quaternion rotation) where T : PoolObject => Spawn<T>(position, rotation, Transform);

    // Spawns the first template of the asked class (or of a class it derives from).
    public T? Spawn<T>(Vector3 position, Quaternion rotation, Transform? parent) where T : PoolObject
    {
        foreach (var template in templates)
        {
            if (template is null || !template.GetType().IsAssignableFrom(typeof(T))) continue;
            // A template of a base class makes objects that are not a T: they cannot be answered as one.
            if (template is T typed) return Spawn(typed, position, rotation, parent, "", false);
            break;
        }
        KerrowLog.LogWarning(PoolingTag, NoTemplateWarning);
        return null;
    }

    public T Spawn<T>(T template, Vector3 position, Quaternion rotation, Transform? parent, string key, bool forceNew) where T : PoolObject
    {
        var reused = forceNew ? null : TakeQueued<T>(QueueKey(template.GetType(), key));
        if (reused is not null)
        {
            var placement = reused.Transform;
            placement.SetParent(null);
            placement.Position = position;
            placement.Rotation = rotation;
            placement.SetParent(parent);
            reused.IsSpawned = true;
            reused.AfterSpawn();
            return reused;
        }
        var made = Instantiate(template, parent);
        var madeKey = QueueKey(template.GetType(), key);
        _made[madeKey] = _made.GetValueOrDefault(madeKey) + 1;
        made.Transform.Position = position;
        made.Transform.Rotation = rotation;
        made.AfterSpawn();
        made.TypeKey = key;
        made.IsSpawned = true;
        return made;
    }

    // Takes the object back at once (BeforeDespawn) and queues it one frame later, so it cannot be
    // handed out again within the frame it left. Despawning twice queues it twice.
    public void Despawn(PoolObject obj)
    {
        if (obj is null || obj.IsDestroyed || obj.SceneObject.IsDestroyed) return;
        var queueKey = QueueKey(obj.GetType(), obj.TypeKey);
        if (!_queues.TryGetValue(queueKey, out var queue))
        {
            queue = new Queue<PoolObject>();
            _queues.Add(queueKey, queue);
        }
        obj.BeforeDespawn();
        ReturnNextFrame(obj, queue);
    }

    public void LoadMultiple(PoolObject template, int number) => StartRoutine(_LoadMultiple(template, number));

    // Makes objects of the template, one a frame, until its queue has had at least the number made.
    public void Prewarm(PoolObject template, int number)
    {
        var queueKey = QueueKey(template.GetType(), "");
        var missing = number - Math.Max(_made.GetValueOrDefault(queueKey), _prewarmed.GetValueOrDefault(queueKey));
        if (missing <= 0) return;
        _prewarmed[queueKey] = number;
        LoadMultiple(template, missing);
    }

    private IEnumerator _LoadMultiple(PoolObject template, int number)
    {
        for (var i = 0; i < number; i++)
        {
            Spawn(template, Vector3.Zero, Quaternion.Identity, Transform, "", true).Despawn();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private T? TakeQueued<T>(string queueKey) where T : PoolObject
    {
        if (!_queues.TryGetValue(queueKey, out var queue) || queue.Count == 0) return null;
        lock (queue)
        {
            while (queue.Count > 0)
            {
                var candidate = queue.Dequeue();
                if (candidate is T usable && !usable.IsDestroyed && !usable.SceneObject.IsDestroyed && !usable.IsSpawned) return usable;
            }
        }
        return null;
    }

    private static void ReturnNextFrame(PoolObject obj, Queue<PoolObject> queue)
    {
        // One return sequence per object, built once; a second despawn while it runs gets its own.
        if (obj.despawnReturn is { IsRunning: false } cached)
        {
            cached.Run();
            return;
        }
        var sequence = ReturnSequence(obj, queue);
        obj.despawnReturn ??= sequence;
        sequence.Run();
    }

    // Apart from ReturnNextFrame: the closure over the object and its queue is made on entry to the
    // method that holds the lambda, so a despawn that runs the kept sequence made one all the same.
    private static Sequence ReturnSequence(PoolObject obj, Queue<PoolObject> queue) => Sequence.Create().AddFrameDelay(1).AddAction(() =>
    {
        obj.IsSpawned = false;
        queue.Enqueue(obj);
    });

    private static string QueueKey(Type type, string key) => type.FullName + key;
}
