/*
 * Builds the analytics events for ads and sends them through AnalyticsCenter. The reporting
 * methods first run Init, so the stored counts are in AD_COUNTS before anything is sent or written
 * back. They then put their own parameters in a new dictionary, add the caller's extras, and send;
 * all but InitializeAdProvider finish by saving the counts. AdsShown alone changes a count, and
 * its event carries that count as the value where the others send 1.
 */
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.MetaGame.CrossPromotion;
using Tolvar.Services.Monetization.AdType;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Tolvar.Services.ExternalServices.Ads;

// Every step of an ad, and the print of a promoted app. Each event's name ends with the ad type (or
// the promotion format) in lower case, e.g. "shown rewarded". The number of ads shown with success
// per type is kept over the app's whole life.
public static class AdsEvents
{
    public const string CACHE_KEY = "ADS_EVENTS_DATA";

    private const string CountSuffix = " count";

    public static readonly Dictionary<AD_TYPE, int> AD_COUNTS = new();

    private static bool initialized;

    public static void PrintAds(AD_TYPE type, string? location, Dictionary<string, object>? parameters = null) =>
        SendAndSave("print", type, WithLocation(location, parameters));

    public static void MissedAd(AD_TYPE type, string? location) => SendAndSave("missed", type, WithLocation(location, null));

    public static void AdsShown(AD_TYPE type, bool success, string? location, Dictionary<string, object>? parameters = null)
    {
        Init();
        var shown = WithLocation(location, null);
        // Set before the extras are merged, so a caller's own "success" entry cannot replace it.
        shown["success"] = success;
        Merge(shown, parameters);
        // A type with no count yet starts from 0.
        var count = AD_COUNTS.GetValueOrDefault(type);
        if (success)
        {
            count += 1;
            AD_COUNTS[type] = count;
            AnalyticsCenter.SetUserProperty(TypeName(type) + CountSuffix, count);
        }
        // The value is the running count, not 1: with 4 stored, a success sends 5, and a failure
        // after it sends 5 again with success false.
        Send("shown " + TypeName(type), count, shown);
        Save();
    }

    public static void Request(AD_TYPE type, Dictionary<string, object>? parameters = null) =>
        SendAndSave("request loading", type, Merged(new Dictionary<string, object>(), parameters));

    public static void Retry(AD_TYPE type, int index, Dictionary<string, object>? parameters = null) =>
        SendAndSave("retry loading", type, Merged(new Dictionary<string, object> { ["index"] = index }, parameters));

    /// <summary>
    /// A null error is sent as empty text, so the parameter is there in every report.
    /// </summary>
    public static void FailedLoading(AD_TYPE type, string? error, Dictionary<string, object>? parameters = null) =>
        SendAndSave("failed loading", type, Merged(new Dictionary<string, object> { ["error"] = error ?? "" }, parameters));

    public static void FailedDisplaying(AD_TYPE type, string? error, Dictionary<string, object>? parameters = null) =>
        SendAndSave("failed displaying", type, Merged(new Dictionary<string, object> { ["error"] = error ?? "" }, parameters));

    public static void SucceededLoading(AD_TYPE type, Dictionary<string, object>? parameters = null) =>
        SendAndSave("loaded", type, Merged(new Dictionary<string, object>(), parameters));

    public static void PrintCrossPromotion(CrossPromotionModel crossPromoModel, string? location)
    {
        Init();
        var parameters = WithLocation(location, null);
        parameters["name"] = crossPromoModel.Name;
        Send("print CP " + crossPromoModel.AdsFormatEnum.ToString().ToLowerInvariant(), 1, parameters);
        Save();
    }

    // Not an ad of a type: nothing to count, nothing saved.
    public static void InitializeAdProvider(INIT_STATE state, string providerName, Dictionary<string, object>? parameters = null)
    {
        // Unlike the ad events, this one goes to the whole gameplay list, with no provider left
        // out.
        Init();
        var started = new Dictionary<string, object> { ["state"] = state.ToString(), ["provider name"] = providerName ?? "" };
        Merge(started, parameters);
        AnalyticsCenter.SendEvent("initialize ad provider", 1, started, AnalyticsCenter.GetGamePlayProviders());
    }

    // Once a run: the rewarded and interstitial counts from the cache.
    public static void Init()
    {
        if (initialized) return;
        // From here on the counts in memory are the ones that matter; the cache is only written
        // until ForgetForRestart.
        initialized = true;
        var stored = DataCache.GetJSONObject(CACHE_KEY) ?? new JSONObject();
        // The key uses the enum's own name, "REWARDED count", and must match the one Save writes;
        // the user property in AdsShown has the lower-case form.
        AD_COUNTS[AD_TYPE.REWARDED] = stored[AD_TYPE.REWARDED + CountSuffix].AsInt;
        AD_COUNTS[AD_TYPE.INTERSTITIAL] = stored[AD_TYPE.INTERSTITIAL + CountSuffix].AsInt;
    }

    /// <summary>
    /// Needs Init to have run: before it AD_COUNTS is empty, and an empty object would be written
    /// under the cache key.
    /// </summary>
    public static void Save()
    {
        var json = new JSONObject();
        foreach (var (type, count) in AD_COUNTS) json.Add(type + CountSuffix, count);
        DataCache.CacheJSONObject(CACHE_KEY, json, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
    }

    // What a new start of the process sees: no count read yet.
    internal static void ForgetForRestart()
    {
        // Counts and flag are reset together, so that the next report reads the cache again
        // instead of counting on from zero.
        AD_COUNTS.Clear();
        initialized = false;
    }

    private static string TypeName(AD_TYPE type) => type.ToString().ToLowerInvariant();

    private static void SendAndSave(string baseName, AD_TYPE type, Dictionary<string, object> parameters)
    {
        Init();
        Send(baseName + " " + TypeName(type), 1, parameters);
        Save();
    }

    /// <summary>
    /// The provider passed here is the one to exclude: the event goes to the gameplay list without
    /// PRODUCT_ANALYTICS. Adapters read the parameters in a later executor pass, so the dictionary
    /// must not change after this call.
    /// </summary>
    private static void Send(string key, float value, Dictionary<string, object> parameters) =>
        AnalyticsCenter.SendEvent(key, value, parameters, AnalyticsCenter.GetGamePlayProviders(AnalyticsCenter.PROVIDERS.PRODUCT_ANALYTICS));

    // The location comes first, and only when there is one; the extras cannot replace it.
    private static Dictionary<string, object> WithLocation(string? location, Dictionary<string, object>? extra)
    {
        var parameters = new Dictionary<string, object>();
        if (!string.IsNullOrEmpty(location)) parameters["location"] = location;
        return Merged(parameters, extra);
    }

    /// <summary>
    /// Changes and returns the dictionary given first, which is why callers pass one they have just
    /// made.
    /// </summary>
    private static Dictionary<string, object> Merged(Dictionary<string, object> parameters, Dictionary<string, object>? extra)
    {
        Merge(parameters, extra);
        return parameters;
    }

    private static void Merge(Dictionary<string, object> parameters, Dictionary<string, object>? extra)
    {
        if (extra is null) return;
        // TryAdd keeps the entry already there: an extra "index" passed to Retry is ignored, while
        // a new key is added.
        foreach (var (key, value) in extra) parameters.TryAdd(key, value);
    }
}
