/*
 * Keeps a process-wide table of pools by name, which GetPool fills on first request. Subscribe and
 * TriggerEvent both go through the default pool, so they meet there by key. Other pools are
 * reached through GetPool.
 */
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Reactive;

// Named listener pools, one of them "default"; main thread only.
public static class EventListenerCenter
{
    private const string DefaultPoolName = "default";

    public static readonly Dictionary<string, ListenerPool> Pools = new();

    /// <summary>
    /// Looked up on each use, so once the default pool is destroyed the next use starts an empty
    /// one.
    /// </summary>
    public static ListenerPool Default => GetPool(DefaultPoolName);

    public static ListenerPool GetPool(string key = DefaultPoolName)
    {
        // An unknown name, even a mistyped one, gets a new pool rather than an error.
        if (!Pools.TryGetValue(key, out var pool))
        {
            pool = new ListenerPool();
            Pools[key] = pool;
        }
        return pool;
    }

    // Its properties and subscriptions go with it.
    public static void DestroyPool(string key) => Pools.Remove(key);

    public static ActionDef<T> Subscribe<T>(string key, SceneObject? target, Action<T> action, Func<T, bool>? filter = null)
    {
        return Default.SubscribeUntilDestroy(key, target, action, filter);
    }

    public static ActionDef<T> Subscribe<T>(string key, SceneObject? target, Action<T, T> action, Func<T, T, bool>? filter = null)
    {
        return Default.SubscribeUntilDestroy(key, target, action, filter);
    }

    public static void TriggerEvent<T>(string key, T value) => Default.Trigger(key, value);
}
