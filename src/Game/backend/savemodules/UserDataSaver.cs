/*
 * Holds the registry of save modules that the static methods share, and moves their state between
 * memory, the device cache and the backend. A key has to be registered with AddModule before its
 * module can be cached, pushed or pulled; the global data helpers register their own module on
 * first use. Push caches and then sends. Pull asks for the registered keys, loads the answer
 * through Init, which caches again, and then runs each module's CustomInit. Setting or deleting
 * global data changes memory only, until a cache or push call.
 */
using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Tools.Json;

namespace Tolvar.Services.Data.SaveModules;

// Structured custom user data: modules registered under keys, each cached on the device under
// "USER_DATA_" + key, pushed to the backend all together or by key, and pulled back. Main thread only.
public static class UserDataSaver
{
    public const string PullRoute = "/custom_user_data/get";
    public const string PushRoute = "/custom_user_data/send";
    public const string KEY_CACHE = "USER_DATA";
    public const string GLOBAL_KEY = "default";
    public const string NoCustomUserData = "No Custom User Data";

    private const string DataMember = "custom_user_data";

    private static readonly Dictionary<string, DataSaveModule> modules = new();

    public static IReadOnlyDictionary<string, DataSaveModule> Modules => modules;

    // A key already held by another module type fails with the platform's cast error.
    public static T AddModule<T>(string key) where T : DataSaveModule, new()
    {
        if (!modules.ContainsKey(key))
        {
            // Registered before the restore, because RestoreFromCache finds the module through
            // this dictionary. Later calls for the key return the same instance and do not read
            // the cache again.
            modules[key] = new T();
            RestoreFromCache(key, false);
        }
        return (T)modules[key];
    }

    /// <summary>
    /// Gives null both for an unknown key and for a module of another type, where AddModule would
    /// throw on the type.
    /// </summary>
    public static T? GetModule<T>(string key) where T : DataSaveModule => modules.GetValueOrDefault(key) as T;

    public static bool GlobalDataHasKey(string key) => GetGlobalSave().HasKey(key);

    public static void DeleteGlobalData(string key) => GetGlobalSave().DeleteKey(key);

    /// <summary>
    /// Empties the global module in memory; its cached entry stays until the next caching.
    /// </summary>
    public static void DeleteGlobalData() => GetGlobalSave().Reset();

    public static void SetNode(string key, JSONNode? value) => GetGlobalSave().Set(key, value);

    public static void SetString(string key, string? value) => SetNode(key, value);

    public static void SetInt(string key, int value) => SetNode(key, value);

    public static void SetFloat(string key, float value) => SetNode(key, value);

    public static JSONNode? GetNode(string key, JSONNode? defaultValue) => GetGlobalSave().Get(key, defaultValue);

    public static string? GetString(string key, string? defaultValue) => GetNode(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => GetNode(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => GetNode(key, defaultValue);

    public static Promise<APIResponse> Push()
    {
        Cache();
        return Post(PushRoute, DataMember, ToJSON());
    }

    public static Promise<APIResponse> Push(string key) => Push([key]);

    public static Promise<APIResponse> Push(string[] keys)
    {
        // Keys without a module are skipped here and in ToJSON, so the request can carry fewer
        // modules than were asked for.
        Cache(keys);
        return Post(PushRoute, DataMember, ToJSON(keys));
    }

    // An answer without the modules' data changes no module.
    public static Promise<bool> Pull()
    {
        var keys = new JSONArray();
        foreach (var key in modules.Keys) keys.Add(new JSONString(key));
        return Post(PullRoute, "containers_id", keys).Then(answer =>
        {
            if (answer.Data?[DataMember] is not JSONObject data) return Promise<bool>.Rejected(new Exception(NoCustomUserData));
            Init(data);
            // Runs for every registered module, including those the answer did not mention, and
            // the pull resolves once all of them have.
            return Promise.All(modules.Values.Select(module => module.CustomInit()).ToArray())
                .Then(_ => Promise<bool>.Resolved(true));
        });
    }

    public static void Init(JSONObject json)
    {
        foreach (var (key, value) in json)
        {
            if (!modules.TryGetValue(key, out var module)) continue;
            // Reset goes first because a module's Init may add to what it already holds, as
            // ShopSaveModule's does. A value that is not an object reaches Init as null. Modules
            // the answer leaves out keep their state.
            module.Reset();
            module.Init(value as JSONObject);
        }
        Cache();
    }

    public static void Cache()
    {
        foreach (var (key, module) in modules) module.Cache(GetCacheKey(key));
    }

    public static void Cache(string key)
    {
        if (modules.TryGetValue(key, out var module)) module.Cache(GetCacheKey(key));
    }

    public static void Cache(string[] keys)
    {
        foreach (var key in keys) Cache(key);
    }

    public static void Cache(DataSaveModule module)
    {
        foreach (var (key, registered) in modules)
        {
            // Modules are matched by instance, so calling Save on one that was never registered,
            // such as one made with new, stores nothing.
            if (!ReferenceEquals(registered, module)) continue;
            module.Cache(GetCacheKey(key));
            return;
        }
    }

    public static JSONObject ToJSON()
    {
        var json = new JSONObject();
        foreach (var (key, module) in modules) json.Add(key, module.ToJSON());
        return json;
    }

    public static JSONObject ToJSON(string[] keys)
    {
        var json = new JSONObject();
        foreach (var key in keys)
        {
            if (modules.TryGetValue(key, out var module)) json.Add(key, module.ToJSON());
        }
        return json;
    }

    public static void Reset(string key)
    {
        if (modules.TryGetValue(key, out var module)) module.Reset();
    }

    /// <summary>
    /// For example, GLOBAL_KEY gives "USER_DATA_default". Changing this format would leave entries
    /// that are already stored unfound.
    /// </summary>
    public static string GetCacheKey(string key) => KEY_CACHE + "_" + key;

    public static void RestoreFromCache(bool forceReset)
    {
        foreach (var (key, module) in modules) module.Restore(GetCacheKey(key), forceReset);
    }

    public static void RestoreFromCache(string key, bool forceReset)
    {
        if (modules.TryGetValue(key, out var module)) module.Restore(GetCacheKey(key), forceReset);
    }

    // What a new start of the process sees: no module registered.
    internal static void ForgetForRestart() => modules.Clear();

    private static GlobalSaveModule GetGlobalSave() => AddModule<GlobalSaveModule>(GLOBAL_KEY);

    private static Promise<APIResponse> Post(string route, string member, JSONNode value)
    {
        var parameters = new JSONObject();
        parameters.Add(member, value);
        return RequestHandler.Post(route, parameters, true, null);
    }
}
