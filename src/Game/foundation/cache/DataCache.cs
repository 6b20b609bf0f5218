using Quillo.Engine.Hosting;
using Quillo.Engine.Storage;
using Quillo.Engine.Time;
using Tolvar.Services.Settings;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;
using Tolvar.Tools.Settings;

namespace Tolvar.Tools.Cache;

// The persistent key/value cache: every value is a JSON array wrapped in a dated entry with a lifetime,
// kept in memory and in the engine's saved settings under a key qualified by the cache prefix and,
// outside production, the environment. Store writes happen on the main thread and are saved at once,
// except those held for the executor's next pass (CacheOneLater).
public static class DataCache
{
    public const string KEY_FOR_KEYS = "key_for_keys";

    public static readonly DateTime JAN1_ST1970 = DateTime.UnixEpoch;

    private static readonly string[] keysStoredForEveryEnvironment = ["WORKSPACE_SETTINGS", "SYMBOLS"];

    // Guards the memory layer and the key list: a call from another thread changes them at once
    // while the main thread may be reading them.
    private static readonly object gate = new();
    private static readonly Dictionary<string, CachedData> _cacheData = new();

    // Keys removed whose deletion from the store has not run yet, so a read does not bring them back.
    private static readonly Dictionary<string, int> pendingDeletions = new();
    private static JSONArray? _keysToRemove;

    // Keys whose store write waits for the executor's next pass, with how each is to be stored.
    private static readonly Dictionary<string, (bool KeepOnLogout, WorkspaceSettings.ENVIRONMENT Environment)> heldWrites = new();
    private static bool isHeldWriteQueued;

    // A flush of the store (pause, focus loss, quit) or a reload takes the held writes with it.
    static DataCache() => SavedSettings.Flushing += StoreHeldWrites;

    public static bool IsInitiliazed { get; private set; }

    public static void CacheJSONArray(string key, JSONArray? array, long time = -1, TIME_UNIT timeUnit = TIME_UNIT.Milliseconds, bool keepOnLogout = false, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        CheckIfInitialized();
        var running = environment ?? SettingsHook.RunningEnvironment;
        var entry = new CachedData(array, time * (long)timeUnit, GetTimeStamp());
        lock (gate) _cacheData[key] = entry;
        if (MainThread.IsMainThread) StoreEntry(key, keepOnLogout, running);
        else StoreOnMainThread(key, keepOnLogout, running);
    }

    // Apart from CacheJSONArray, so a store made on the main thread allocates no closure.
    private static void StoreOnMainThread(string key, bool keepOnLogout, WorkspaceSettings.ENVIRONMENT environment)
    {
        MainThreadExecutor.ExecuteInFrame(() => StoreEntry(key, keepOnLogout, environment));
    }

    public static void CacheJSONObject(string key, JSONObject? obj, long time = -1, TIME_UNIT timeUnit = TIME_UNIT.Milliseconds, bool keepOnLogout = false, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        var array = new JSONArray();
        array.Add(obj);
        CacheJSONArray(key, array, time, timeUnit, keepOnLogout, environment);
    }

    public static void CacheValue(string key, JSONNode? value, long time = -1, TIME_UNIT timeUnit = TIME_UNIT.Milliseconds, bool keepOnLogout = false, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        var holder = new JSONObject();
        holder.Add("value", value);
        CacheJSONObject(key, holder, time, timeUnit, keepOnLogout, environment);
    }

    public static void CacheOne<T>(string key, T record, long time = -1, TIME_UNIT timeUnit = TIME_UNIT.Milliseconds, bool keepOnLogout = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        CacheList(key, new List<T> { record }, time, timeUnit, keepOnLogout, environment);
    }

    // CacheOne for a record saved many times in a frame (the shop catalogue, once per prize a claim
    // files): memory holds it at once, so every read answers it, and the store gets it once, in the
    // executor's next per-frame pass (the next frame's, when asked for after this frame's), or at
    // once when no game runs, whatever the number of saves asked for meanwhile. What lands in the
    // store is what CacheOne would have put there last.
    // The entry is kept on logout: a key that goes on logout is listed only once stored, so a removal
    // of every listed key before then would miss it.
    public static void CacheOneLater<T>(string key, T record, long time = -1, TIME_UNIT timeUnit = TIME_UNIT.Milliseconds, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        const bool keepOnLogout = true;
        CheckIfInitialized();
        var running = environment ?? SettingsHook.RunningEnvironment;
        var entry = new CachedData(JSONExtensions.SetIntoJSONArray(new List<T> { record }), time * (long)timeUnit, GetTimeStamp());
        lock (gate)
        {
            _cacheData[key] = entry;
            heldWrites[key] = (keepOnLogout, running);
            if (isHeldWriteQueued) return;
            isHeldWriteQueued = true;
        }
        if (Runtime.Current is { IsPlaying: true }) MainThreadExecutor.ExecuteInFrame(StoreHeldWrites);
        else StoreHeldWrites();
    }

    // No list at all removes the key.
    public static void CacheList<T>(string key, List<T>? list, long time = -1, TIME_UNIT timeUnit = TIME_UNIT.Milliseconds, bool keepOnLogout = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        if (list is null)
        {
            RemoveOne(key, environment);
            return;
        }
        CacheJSONArray(key, JSONExtensions.SetIntoJSONArray(list), time, timeUnit, keepOnLogout, environment);
    }

    public static void CacheDictionary<T>(string key, Dictionary<string, T>? dictionary, long time = -1, TIME_UNIT timeUnit = TIME_UNIT.Milliseconds, bool keepOnLogout = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        CacheJSONObject(key, DictionnaryExtensions.ConvertToJSON(dictionary), time, timeUnit, keepOnLogout, environment);
    }

    public static void CacheListedDictionary<T>(string key, Dictionary<string, List<T>>? dictionary, long time = -1, TIME_UNIT timeUnit = TIME_UNIT.Milliseconds, bool keepOnLogout = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        CacheJSONObject(key, DictionnaryExtensions.ConvertToJSON(dictionary), time, timeUnit, keepOnLogout, environment);
    }

    public static JSONArray? GetJSONArray(string key, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        return GetJSONArray(key, out _, forceReset, environment);
    }

    // An entry held in memory answers a copy of its array, so the caller cannot change the cached one.
    public static JSONArray? GetJSONArray(string key, out CachedData? cachedData, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        cachedData = FindEntry(key, environment, out var wasInMemory);
        if (cachedData is null || !cachedData.IsValid()) return null;
        return wasInMemory ? JSON.Parse(cachedData.Data!.ToString())?.AsArray : cachedData.GetJSONArray();
    }

    public static JSONObject? GetJSONObject(string key, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        return GetJSONObject(key, out _, forceReset, environment);
    }

    // The element held by the entry itself, not a copy.
    public static JSONObject? GetJSONObject(string key, out CachedData? cachedData, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        cachedData = FindEntry(key, environment, out _);
        if (cachedData is null || !cachedData.IsValid() || cachedData.Data!.Count == 0) return null;
        var first = cachedData.Data[0].AsObject;
        if (first is null) ReportOnce(cachedData, key, environment, "its first element is " + KindOf(cachedData.Data[0]) + ", not an object; read as none");
        return first;
    }

    // The whole number CacheValue stored under the key: the default when there is none. An entry
    // that holds something else (no value, a text that is no number) is logged with its key and
    // gives the default too.
    public static int GetIntValue(string key, int defaultValue, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        var entry = FindEntry(key, environment, out _);
        if (entry is null || !entry.IsValid()) return defaultValue;
        var holder = GetJSONObject(key, false, environment);
        if (holder is null)
        {
            if (entry.Data!.Count == 0) ReportOnce(entry, key, environment, "holds an empty list, not a number; read as " + defaultValue);
            return defaultValue;
        }
        var value = holder["value"];
        if (value.IsNumber || JSONText.TryReadNumber(value.Value, out _)) return value.AsInt;
        var found = JSONNode.IsNullLike(value) ? "no value" : KindOf(value) + " " + value.ToString();
        ReportOnce(entry, key, environment, "holds " + found + ", not a number; read as " + defaultValue);
        return defaultValue;
    }

    public static JSONNode? GetValue(string key, JSONNode? defaultValue, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        var holder = GetJSONObject(key, forceReset, environment);
        return holder is null ? defaultValue : holder["value"];
    }

    public static T? GetOne<T>(string key, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        return GetOne<T>(key, out _, forceReset, environment);
    }

    public static T? GetOne<T>(string key, out CachedData? cachedData, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        cachedData = FindEntry(key, environment, out _);
        if (cachedData is null || !cachedData.IsValid()) return null;
        var entry = cachedData;
        if (entry.FromCache && entry.Data!.Count > 0 && entry.Data[0] is not JSONObject)
        {
            ReportOnce(entry, key, environment, "its first element is " + KindOf(entry.Data[0]) + ", not a " + typeof(T).Name + "; read as an empty one");
        }
        return ReadRecords(key, () => entry.Extract<T>(null));
    }

    public static List<T>? GetList<T>(string key, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        return GetList<T>(key, out _, forceReset, environment);
    }

    public static List<T>? GetList<T>(string key, out CachedData? cachedData, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        cachedData = FindEntry(key, environment, out _);
        if (cachedData is null || !cachedData.IsValid()) return null;
        var entry = cachedData;
        if (entry.FromCache) ReportElementsThatAreNoRecords<T>(entry, key, environment);
        return ReadRecords(key, entry.ConvertToList<T>);
    }

    public static Dictionary<string, T>? GetDictionary<T>(string key, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        var json = GetJSONObject(key, forceReset, environment);
        return json is null ? null : ReadRecords(key, () => JSONExtensions.ConvertIntoDictionary<T>(json));
    }

    public static Dictionary<string, List<T>>? GetListedDictionary<T>(string key, bool forceReset = false, WorkspaceSettings.ENVIRONMENT? environment = null)
        where T : JSONBasedClass, new()
    {
        var json = GetJSONObject(key, forceReset, environment);
        return json is null ? null : ReadRecords(key, () => JSONExtensions.ConvertIntoListedDictionary<T>(json));
    }

    // Also cancels a write of the key that is still queued for the main thread, so the removal holds.
    public static void RemoveOne(string key, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        CheckIfInitialized();
        var running = environment ?? SettingsHook.RunningEnvironment;
        bool isInMemory;
        lock (gate) isInMemory = _cacheData.ContainsKey(key);
        if (!isInMemory && !SavedSettings.HasKey(GetCacheKey(key, running))) return;
        lock (gate)
        {
            RemoveFromKeyList(key);
            _cacheData.Remove(key);
            pendingDeletions[key] = pendingDeletions.GetValueOrDefault(key) + 1;
        }
        if (MainThread.IsMainThread) DeleteStoredEntry(key, running);
        else DeleteOnMainThread(key, running);
    }

    private static void DeleteOnMainThread(string key, WorkspaceSettings.ENVIRONMENT environment)
    {
        MainThreadExecutor.ExecuteInFrame(() => DeleteStoredEntry(key, environment));
    }

    // Keys cached with keep-on-logout are not listed and so stay.
    public static void RemoveAll(WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        CheckIfInitialized();
        string[] listed;
        lock (gate) listed = _keysToRemove!.Children.Select(node => node.Value).ToArray();
        for (var i = listed.Length - 1; i >= 0; i--)
        {
            try
            {
                RemoveOne(listed[i], environment);
            }
            catch (Exception exception)
            {
                KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Cannot remove the cache entry " + listed[i] + ":", exception.Message);
            }
        }
    }

    public static bool HasDataKey(string key, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        CheckIfInitialized();
        return SavedSettings.HasKey(GetCacheKey(key, environment ?? SettingsHook.RunningEnvironment));
    }

    // Whole milliseconds since 1970-01-01 UTC on the engine's wall clock.
    public static double GetTimeStamp() => Time.WallClockMilliseconds;

    public static void ClearLists()
    {
        CheckIfInitialized();
        lock (gate) _cacheData.Clear();
    }

    // What a new start of the process sees: nothing in memory, the key list read again from the store.
    internal static void ForgetMemoryForRestart()
    {
        lock (gate)
        {
            _cacheData.Clear();
            pendingDeletions.Clear();
            heldWrites.Clear();
            isHeldWriteQueued = false;
            _keysToRemove = null;
            IsInitiliazed = false;
        }
    }

    private static CachedData? FindEntry(string key, WorkspaceSettings.ENVIRONMENT? environment, out bool wasInMemory)
    {
        CheckIfInitialized();
        var running = environment ?? SettingsHook.RunningEnvironment;
        wasInMemory = false;
        lock (gate)
        {
            if (_cacheData.TryGetValue(key, out var held))
            {
                wasInMemory = true;
                return held;
            }
            if (pendingDeletions.ContainsKey(key)) return null;
        }
        var text = GetData(key, running);
        if (text is null) return null;
        CachedData stored;
        try
        {
            // The cache never stores an empty text: one is as damaged as a text that does not parse.
            if (text.Length == 0) throw new FormatException("the stored text is empty");
            var json = JSON.Parse(text) as JSONObject ?? throw new FormatException("the stored text is not a JSON object");
            var problem = ShapeProblem(json, text);
            stored = new CachedData(json);
            if (problem is not null) ReportOnce(stored, key, running, problem);
        }
        catch (Exception exception)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Error : " + exception.Message, "(cache entry " + GetCacheKey(key, running) + " removed)");
            RemoveOne(key, running);
            return null;
        }
        lock (gate)
        {
            // A write made meanwhile from another thread is newer than what the store held.
            if (_cacheData.TryGetValue(key, out var newer)) return newer;
            _cacheData[key] = stored;
        }
        return stored;
    }

    // What is wrong with a stored entry that still parses: it was not written by this cache (its
    // text is not what the cache writes for what it reads as), or a member is of the wrong kind.
    // Null when nothing is.
    private static string? ShapeProblem(JSONObject json, string text)
    {
        if (!json.Has("data")) return "holds no data; read as none";
        var data = json["data"];
        if (data is not (JSONArray or JSONObject or JSONString)) return "holds " + KindOf(data) + " as its data, not a list; read as none";
        if (!IsNumber(json["lifetime"])) return "has no lifetime in milliseconds; read as expired";
        if (!IsNumber(json["date"])) return "has no date; read as written in 1970";
        if (data is JSONString && JSON.Parse(data.Value) is not (JSONArray or JSONObject)) return "holds a text that is no list as its data; read as none";
        return json.ToString() == text ? null : "is not in the form the cache writes (damaged or edited); read as far as it goes";
    }

    private static bool IsNumber(JSONNode node) => node.IsNumber || (node is JSONString && JSONText.TryReadNumber(node.Value, out _));

    private static void ReportElementsThatAreNoRecords<T>(CachedData entry, string key, WorkspaceSettings.ENVIRONMENT? environment)
    {
        if (entry.Data is not JSONArray array) return;
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is JSONObject) continue;
            ReportOnce(entry, key, environment, "element " + i + " is " + KindOf(array[i]) + ", not a " + typeof(T).Name + "; read as an empty one");
            return;
        }
    }

    // Said once per entry read from the store, not on every later read of the same entry.
    private static void ReportOnce(CachedData entry, string key, WorkspaceSettings.ENVIRONMENT? environment, string problem)
    {
        if (entry.IsReported) return;
        entry.IsReported = true;
        var storedKey = GetCacheKey(key, environment ?? SettingsHook.RunningEnvironment);
        KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Error : cache entry " + storedKey + " " + problem);
    }

    private static string KindOf(JSONNode? node) => node switch
    {
        null or JSONNull or JSONLazyCreator => "nothing",
        JSONArray => "a list",
        JSONObject => "an object",
        JSONString => "a text",
        JSONNumber => "a number",
        JSONBool => "a flag",
        _ => "a " + node.Tag,
    };

    // Turning cached JSON into records runs the records' own readers; one that fails on what it finds
    // gives none for this read, and the entry stays for a version of the record that can read it.
    private static TResult? ReadRecords<TResult>(string key, Func<TResult?> read) where TResult : class
    {
        try
        {
            return read();
        }
        catch (Exception exception)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Error : " + exception.Message, "(cache entry " + key + " could not be read as records)");
            return null;
        }
    }

    private static void StoreEntry(string key, bool keepOnLogout, WorkspaceSettings.ENVIRONMENT environment)
    {
        CachedData? current;
        lock (gate) _cacheData.TryGetValue(key, out current);
        // Removed since the write was asked for: the removal stands.
        if (current is null) return;
        StoreData(key, current.ToStoredText(), environment);
        if (keepOnLogout) return;
        string? listText = null;
        lock (gate)
        {
            if (!KeyListHolds(key))
            {
                _keysToRemove!.Add(new JSONString(key));
                listText = _keysToRemove.ToString();
            }
        }
        if (listText is not null) StoreData(KEY_FOR_KEYS, listText, environment);
    }

    // An entry removed since its write was held is not written (StoreEntry finds it gone).
    private static void StoreHeldWrites()
    {
        KeyValuePair<string, (bool KeepOnLogout, WorkspaceSettings.ENVIRONMENT Environment)>[] held;
        lock (gate)
        {
            isHeldWriteQueued = false;
            if (heldWrites.Count == 0) return;
            held = [.. heldWrites];
            heldWrites.Clear();
        }
        foreach (var (key, (keepOnLogout, environment)) in held) StoreEntry(key, keepOnLogout, environment);
    }

    private static void DeleteStoredEntry(string key, WorkspaceSettings.ENVIRONMENT environment)
    {
        bool isWrittenAgain;
        string listText;
        lock (gate)
        {
            var pending = pendingDeletions.GetValueOrDefault(key) - 1;
            if (pending > 0) pendingDeletions[key] = pending;
            else pendingDeletions.Remove(key);
            isWrittenAgain = _cacheData.ContainsKey(key);
            listText = _keysToRemove!.ToString();
        }
        // Written again since the removal: that write stores the new entry, which must not be deleted.
        if (!isWrittenAgain) DeleteKey(key, environment);
        StoreData(KEY_FOR_KEYS, listText, environment);
    }

    private static bool KeyListHolds(string key)
    {
        foreach (var listed in _keysToRemove!.Children)
        {
            if (listed.Value == key) return true;
        }
        return false;
    }

    private static void RemoveFromKeyList(string key)
    {
        for (var i = _keysToRemove!.Count - 1; i >= 0; i--)
        {
            if (_keysToRemove[i].Value != key) continue;
            _keysToRemove.Remove(i);
            return;
        }
    }

    private static void CheckIfInitialized()
    {
        if (!IsInitiliazed) Initialize();
    }

    private static void Initialize()
    {
        lock (gate)
        {
            if (_keysToRemove is not null)
            {
                IsInitiliazed = true;
                return;
            }
        }
        var keys = ReadKeyList();
        lock (gate)
        {
            _keysToRemove ??= keys;
            IsInitiliazed = true;
        }
    }

    // A stored list that cannot be read as an array counts as empty.
    private static JSONArray ReadKeyList()
    {
        var text = GetData(KEY_FOR_KEYS, SettingsHook.RunningEnvironment);
        if (string.IsNullOrEmpty(text)) return new JSONArray();
        try
        {
            if (JSON.Parse(text) is JSONArray stored) return stored;
            KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Error : the list of cache keys is not a JSON array; starting with an empty list");
        }
        catch (Exception exception)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Kerrow, "Error : " + exception.Message, "(list of cache keys; starting with an empty list)");
        }
        return new JSONArray();
    }

    private static string GetCacheKey(string key, WorkspaceSettings.ENVIRONMENT environment)
    {
        var prefix = SettingsHook.CachePrefix + "_";
        return NeedProdKey(key, environment) ? prefix + key : prefix + environment + "_" + key;
    }

    private static bool NeedProdKey(string key, WorkspaceSettings.ENVIRONMENT environment)
    {
        return environment == WorkspaceSettings.ENVIRONMENT.PRODUCTION || keysStoredForEveryEnvironment.Contains(key);
    }

    private static string? GetData(string key, WorkspaceSettings.ENVIRONMENT environment)
    {
        var storedKey = GetCacheKey(key, environment);
        return SavedSettings.HasKey(storedKey) ? SavedSettings.GetString(storedKey) : null;
    }

    private static void StoreData(string key, string text, WorkspaceSettings.ENVIRONMENT environment)
    {
        SavedSettings.SetString(GetCacheKey(key, environment), text);
        SavedSettings.SaveInBackground();
    }

    private static void DeleteKey(string key, WorkspaceSettings.ENVIRONMENT environment)
    {
        SavedSettings.DeleteKey(GetCacheKey(key, environment));
        SavedSettings.SaveInBackground();
    }
}
