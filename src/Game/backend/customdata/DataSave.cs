using System.Text.Json;
using Quillo.Engine.Async;
using Quillo.Engine.Time;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Data.CustomData;

// Small typed values of the player under text keys. Each value is kept as its JSON text, cached on
// the device at once, and pushed to the backend in batches: after a number of writes or after some
// time, whichever comes first. Main thread only.
public class DataSave
{
    public const int DEFAULT_MAX_TIME_PUSH = 30;
    public const int DEFAULT_MAX_SET_PUSH = 10;
    public const string CACHE_KEY = "data_save_key";
    public const string CACHE_USER_KEY = "user_data";
    public const string PULL_URL = "/custom_user_data/get";
    public const string PUSH_URL = "/custom_user_data/send";

    private const string EntryPrefix = "user_data_";
    private const string DataMember = "custom_user_data";

    private static DataSave? _instance;

    public readonly List<string> _cachedKey = [];
    public readonly Dictionary<string, string?> _cachedData = new();

    private bool timePushEnabled = true;
    private bool setPushEnabled = true;
    private int maxTimePush = DEFAULT_MAX_TIME_PUSH;
    private int maxSetPush = DEFAULT_MAX_SET_PUSH;
    private int _currentNbSet;
    private long _lastPushDateTime = Time.WallClockMilliseconds;

    public static DataSave _Instance => _instance ??= new DataSave();

    public static bool TimePushEnabled => _Instance.timePushEnabled;

    public static bool SetPushEnabled => _Instance.setPushEnabled;

    public static int MAX_TIME_PUSH => _Instance.maxTimePush;

    public static int MAX_SET_PUSH => _Instance.maxSetPush;

    public static T Set<T>(string key, T data)
    {
        var self = _Instance;
        var text = JsonSerializer.Serialize(data);
        self._cachedData[key] = text;
        DataCache.CacheValue(DataCacheKey(key), new JSONString(text), -1, TIME_UNIT.Milliseconds, false);
        if (!self._cachedKey.Contains(key))
        {
            self._cachedKey.Add(key);
            CacheKeyList(true);
        }
        self._currentNbSet++;
        if (self.IsPushDue()) self.PushBatch();
        return data;
    }

    public static T Get<T>(string key)
    {
        if (!TryGetText(key, out var text)) throw new UndefinedKeyException(key);
        return Read<T>(key, text);
    }

    // A value that is missing, the JSON null, or unreadable as T gives the default; an unreadable one is logged.
    public static T Get<T>(string key, T defaultValue)
    {
        if (!TryGetText(key, out var text)) return defaultValue;
        try
        {
            return Read<T>(key, text);
        }
        catch (FormatException exception)
        {
            KerrowLog.LogError(KerrowLog.LogSource.Kerrow, exception.Message, "(the default is used; the stored value is kept)");
            return defaultValue;
        }
    }

    public static bool Exist(string key) => ExistInRam(key) || ExistInCache(key);

    public static bool ExistInRam(string key) => _Instance._cachedData.TryGetValue(key, out var text) && text is not null && text != "null";

    public static bool ExistInCache(string key) => DataCache.HasDataKey(DataCacheKey(key));

    public static string DataCacheKey(string key) => EntryPrefix + key;

    // Every value goes through the data loader, which sends no player route: on this system a push
    // is refused before anything leaves the device, and the values stay cached there.
    public static Promise<APIResponse?> Push()
    {
        var parameters = new JSONObject();
        parameters.Add(DataMember, _Instance._cachedData.ConvertToJSON());
        return DataLoader.GetOne<APIResponse>(PUSH_URL, null, parameters, null, true, null, false, false, false, true, null, 3, TIME_UNIT.Hours);
    }

    public static Promise<APIResponse> Pull()
    {
        var parameters = new JSONObject();
        parameters.Add("containers_id", DataCache.GetJSONArray(CACHE_KEY));
        return RequestHandler.Post(PULL_URL, parameters, true, null).Then(answer =>
        {
            if (answer.Data?[DataMember] is JSONObject values) _Instance.Store(values);
        });
    }

    // The key stays known, so a later ClearCache clears it again.
    public static void Clear(string key)
    {
        _Instance._cachedData.Remove(key);
        DataCache.RemoveOne(DataCacheKey(key));
        Push().Catch(error => KerrowLog.Log(KerrowLog.LogSource.Web, "Custom user data not pushed after clearing " + key + ":", error.Message));
    }

    public static void ClearCache()
    {
        var self = _Instance;
        self._cachedData.Clear();
        foreach (var key in self._cachedKey.ToArray()) Clear(key);
    }

    public static void SetMaxTimePush(int seconds)
    {
        if (seconds == int.MaxValue)
        {
            DisableTimePush();
            return;
        }
        _Instance.timePushEnabled = true;
        _Instance.maxTimePush = seconds;
    }

    public static void SetMaxSetPush(int writes)
    {
        if (writes == int.MaxValue)
        {
            DisableSetPush();
            return;
        }
        _Instance.setPushEnabled = true;
        _Instance.maxSetPush = writes;
    }

    public static void DisableTimePush() => _Instance.timePushEnabled = false;

    public static void DisableSetPush() => _Instance.setPushEnabled = false;

    // What a new start of the process sees: nothing in memory, counters and clock from now.
    internal static void ForgetForRestart() => _instance = null;

    private static bool TryGetText(string key, out string text)
    {
        var self = _Instance;
        if (!ExistInRam(key) && ExistInCache(key)) self.RetrieveFromCache(key);
        text = self._cachedData.GetValueOrDefault(key) ?? "";
        return ExistInRam(key);
    }

    private static T Read<T>(string key, string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text)!;
        }
        catch (JsonException exception)
        {
            throw new FormatException("The custom user value " + key + " cannot be read as " + typeof(T).Name + ": " + exception.Message, exception);
        }
    }

    private static void CacheKeyList(bool keepOnLogout)
    {
        var keys = new JSONArray();
        foreach (var key in _Instance._cachedKey) keys.Add(new JSONString(key));
        DataCache.CacheJSONArray(CACHE_KEY, keys, -1, TIME_UNIT.Milliseconds, keepOnLogout);
    }

    private string? RetrieveFromCache(string key)
    {
        string? text = DataCache.GetJSONObject(DataCacheKey(key))?["value"];
        _cachedData[key] = text;
        return text;
    }

    private bool IsPushDue()
    {
        if (setPushEnabled && _currentNbSet >= maxSetPush) return true;
        return timePushEnabled && (Time.WallClockMilliseconds - _lastPushDateTime) / 1000.0 >= maxTimePush;
    }

    // Every push carries every value, so what a refused push held goes out with the next one: the writes
    // wait for the next batch (the next MAX_SET_PUSH writes or MAX_TIME_PUSH seconds) rather than each
    // trying, and logging, again while pushes cannot go out.
    private void PushBatch()
    {
        _currentNbSet = 0;
        _lastPushDateTime = Time.WallClockMilliseconds;
        Push().Catch(error => KerrowLog.Log(KerrowLog.LogSource.Web, "Custom user data not pushed:", error.Message, "(kept on the device for the next push)")).Done();
    }

    private void Store(JSONObject values)
    {
        foreach (var (key, value) in values)
        {
            if (!_cachedKey.Contains(key))
            {
                _cachedKey.Add(key);
                CacheKeyList(false);
            }
            var text = value.ToString();
            _cachedData[key] = text;
            DataCache.CacheValue(DataCacheKey(key), new JSONString(text), -1, TIME_UNIT.Milliseconds, false);
        }
    }
}
