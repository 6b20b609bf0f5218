/*
 * Gives both scene-singleton bases their shared instance, working on the per-type slot and lock in
 * SceneSingletonState. Instance refuses once the type's quit mark is set, if asked to check it,
 * then takes the lock and passes the slot by reference to FindOrMake, which reuses a live
 * instance, searches the scene or falls through to Make. The C# lock is re-entrant, so a component
 * that reads Instance on the same thread while being made does not block itself.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Singletons;

// The find-or-make of the two scene-singleton bases: the component found in the loaded scenes,
// else a new object "~" + the type's full name kept across scene loads.
internal static class SceneSingletonLookup
{
    // The quitting check comes before the lock; everything after it runs under the type's lock.
    public static T? Instance<T>(string prefix, string duplicateWord, bool checkQuitting, bool keepFound) where T : Component, new()
    {
        if (checkQuitting && SceneSingletonState<T>.applicationIsQuitting.IsSet)
        {
            EngineLog.Warning(prefix + " Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (SceneSingletonState<T>._lock)
        {
            return FindOrMake(ref SceneSingletonState<T>._instance, prefix, duplicateWord, keepFound);
        }
    }

    private static T? FindOrMake<T>(ref T? instance, string prefix, string duplicateWord, bool keepFound) where T : Component, new()
    {
        // A destroyed component can still fill the slot, so it counts as absent and the search
        // runs again.
        if (instance is not null && !instance.IsDestroyed) return instance;
        var found = SceneObject.FindObjectsOfType<T>();
        instance = found.Count > 0 ? found[0] : null;
        // With duplicates the first one found stays in the slot and is returned, but is not kept
        // across loads even when keepFound is true. Later calls return it above, so the error is
        // not repeated while it lives.
        if (found.Count > 1)
        {
            EngineLog.Error(prefix + " Something went really wrong  - there should never be more than 1 " + duplicateWord
                + "! Reopenning the scene might fix it.");
            return instance;
        }
        if (instance is null) return Make(ref instance, prefix);
        if (keepFound) SceneObject.KeepAcrossLoads(instance.SceneObject);
        EngineLog.Log(prefix + " Using instance already created: " + instance.SceneObject.Name);
        return instance;
    }

    private static T Make<T>(ref T? instance, string prefix) where T : Component, new()
    {
        var singleton = new SceneObject("~" + typeof(T).FullName);
        instance = singleton.AddComponent<T>();
        SceneObject.KeepAcrossLoads(singleton);
        EngineLog.Log(prefix + " An instance of " + typeof(T).FullName + " is needed in the scene, so '" + singleton
            + " (" + nameof(SceneObject) + ")' was created with " + nameof(SceneObject.KeepAcrossLoads) + ".");
        return instance;
    }
}
