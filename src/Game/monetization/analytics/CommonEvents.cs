using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Tolvar.Services.ExternalServices.Analytics;

// Session count and time, menus and network reachability. A session is counted when the first
// menu of the run opens; the count survives restarts and the cache's remove-all.
public static class CommonEvents
{
    public const string CACHE_KEY = "COMMON_EVENTS_CACHEKEY";

    private static int sessionCount;
    private static bool alreadyInit;
    private static string? lastOpenedMenuName;
    private static float lastOpenedMenuTime;
    private static float lastFocusTime;

    // Real seconds since the app started, whatever the time scale.
    private static float Now => Time.RealtimeSinceStartup;

    public static void OpenMenu(string menu)
    {
        Init();
        if (lastOpenedMenuName is not null) CloseMenu(lastOpenedMenuName);
        lastOpenedMenuName = menu;
        lastOpenedMenuTime = Now;
        SendGamePlay("open menu", 1, new Dictionary<string, object> { ["name"] = menu ?? "" });
    }

    // The record of the open menu stays: the next opening closes it again.
    public static void CloseMenu(string menu)
    {
        Init();
        var seconds = Now - lastOpenedMenuTime;
        SendGamePlay("close menu", seconds, new Dictionary<string, object> { ["name"] = menu ?? "", ["time"] = seconds });
    }

    // At most once a run, by the first menu.
    public static void Init()
    {
        if (alreadyInit) return;
        alreadyInit = true;
        var stored = DataCache.GetJSONObject(CACHE_KEY) ?? new JSONObject();
        var holder = new SceneObject(nameof(SessionBehaviour));
        holder.AddComponent<SessionBehaviour>();
        SceneObject.KeepAcrossLoads(holder);
        sessionCount = stored["sessionCount"].AsInt + 1;
        Save();
        Reachability();
        SessionCountEvent();
    }

    public static void Reachability()
    {
        var status = DeviceInfo.InternetReachability.ToString();
        SendGamePlay("reachability", 1, new Dictionary<string, object> { ["status"] = status });
    }

    public static void SessionCountEvent()
    {
        AnalyticsCenter.SendEvent("session count", sessionCount, null, AnalyticsCenter.GetGamePlayProviders(AnalyticsCenter.PROVIDERS.PRODUCT_ANALYTICS));
        AnalyticsCenter.SetUserProperty("session count", sessionCount);
    }

    public static void SessionTimeEvent() => SendGamePlay("session time", Now - lastFocusTime, null);

    public static void Save()
    {
        var json = new JSONObject();
        json.Add("sessionCount", sessionCount);
        DataCache.CacheJSONObject(CACHE_KEY, json, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
    }

    internal static void OnFocusGained() => lastFocusTime = Now;

    // What a new start of the process sees: nothing counted or opened yet.
    internal static void ForgetForRestart()
    {
        sessionCount = 0;
        alreadyInit = false;
        lastOpenedMenuName = null;
        lastOpenedMenuTime = 0f;
        lastFocusTime = 0f;
    }

    private static void SendGamePlay(string key, float value, Dictionary<string, object>? parameters) =>
        AnalyticsCenter.SendEvent(key, value, parameters, AnalyticsCenter.GetGamePlayProviders());
}
