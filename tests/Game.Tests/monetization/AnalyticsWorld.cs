using System.Globalization;
using System.Text.Json;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Resources;
using Quillo.Engine.Storage;
using Quillo.Game.Tests.Foundation.Cache;
using Quillo.Game.Tests.Monetization.Consent;
using Tolvar.Services.ExternalServices.Ads;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.MetaGame.Rating;
using Tolvar.Services.MetaGame.UserDataInfos;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Facebook;
using Tolvar.Tools.Logging;

namespace Quillo.Game.Tests.Monetization;

// A running world for consent and analytics: a fresh store and packaged folder, the device placed
// in Europe or elsewhere, the social network's stand-in starting or not, and every process-wide
// analytics and consent state forgotten, as at a first start. Restart() is a new start of the
// process over the same store. What the SDK stand-ins recorded is read back from the event log.
internal sealed class AnalyticsWorld : IDisposable
{
    private readonly CacheTestWorld cache = new();
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    private readonly string shippedAppId = SocialNetworkSettings.Instance.appId;

    public AnalyticsWorld(bool inEurope = false, bool socialStarts = true)
    {
        Host = cache.Host;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        PlaceDevice(inEurope);
        SocialNetworkSettings.Instance.appId = socialStarts ? "local-app" : "";
        ForgetProcess();
        ConsentPopUpKit.PutInPlace();
    }

    public HeadlessHost Host { get; private set; }

    public IEnumerable<string> Logged(LogLevel level) => cache.Log.At(level);

    public void ClearLog() => cache.Log.Clear();

    public string? Stored(string key) => cache.Stored(cache.Prefix + "_" + key);

    // Written straight into the saved settings, as an earlier start (or a damaged disk) left it.
    public void Store(string key, string text)
    {
        SavedSettings.SetString(cache.Prefix + "_" + key, text);
        SavedSettings.Save();
    }

    public void Unstore(string key)
    {
        SavedSettings.DeleteKey(cache.Prefix + "_" + key);
        SavedSettings.Save();
    }

    public void PlaceDevice(bool inEurope) =>
        GeolocationSettings.Instance.europe = inEurope ? GeolocationSettings.EuropeAnswer.InEurope : GeolocationSettings.EuropeAnswer.OutsideEurope;

    // The hub's settings asset, as a designer would write it; read by the next hub made.
    public void WriteAnalyticsConfig(string json)
    {
        cache.WritePackaged("resources/" + AnalyticsProviderConfig.ResourcePath + ".json", json);
        Resources.UnloadUnusedAssets();
        AnalyticsCenter.ForgetForRestart();
    }

    public void RunFrames(int count = 1) => Host.RunFrames(count);

    public void RunSeconds(double seconds) => Host.AdvanceSeconds(seconds);

    // Consent first, then the hub, as the monetization facade starts them.
    public void StartServices()
    {
        GDPRManager.Instance.Init().Then(AnalyticsCenter.Init);
        RunFrames(3);
    }

    // Frames enough for every waiting send to reach every ready adapter.
    public void Deliver() => RunFrames(30);

    public void Restart()
    {
        Host.Dispose();
        MainThreadExecutor.DiscardPendingWork();
        cache.Restart();
        ForgetProcess();
        ConsentPopUpKit.PutInPlace();
        Host = new HeadlessHost();
    }

    public static List<SdkCall> Calls()
    {
        AnalyticsEventLog.Flush();
        var path = AnalyticsEventLog.FilePath;
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(line => line.Length > 0).Select(SdkCall.Parse).ToList();
    }

    public static List<SdkCall> Calls(string sdk, string call) => Calls().Where(entry => entry.Sdk == sdk && entry.Call == call).ToList();

    public static List<SdkCall> AppEvents() => Calls(SocialAppEvents.Name, "app event");

    public static List<string> AppEventNames() => AppEvents().Select(entry => entry.Name!).ToList();

    public static SdkCall AppEvent(string name) => Assert.Single(AppEvents(), entry => entry.Name == name);

    public void Dispose()
    {
        Host.Dispose();
        ForgetProcess();
        SocialNetworkSettings.Instance.appId = shippedAppId;
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.FromRegion;
        CultureInfo.CurrentCulture = previousCulture;
        cache.Dispose();
    }

    // Every process-wide state of consent and analytics, as before a first start.
    public static void ForgetProcess()
    {
        Resources.UnloadUnusedAssets();
        KerrowLog.ForgetSwitches();
        GDPRManager.ForgetForRestart();
        AnalyticsCenter.ForgetForRestart();
        AttributionProvider.ForgetForRestart();
        CommonEvents.ForgetForRestart();
        HyperCasualGameEvents.ForgetForRestart();
        AdsEvents.ForgetForRestart();
        UserDataInfos.ForgetForRestart();
        FbWraper.ForgetForRestart();
        MonetizationManager.ForgetForRestart();
        MonetizationConfig.Use(null);
        MediationSdk.ForgetForRestart();
        AndroidRateUsPopUp.ForgetForRestart();
    }
}

// One call recorded by an SDK stand-in: value and parameters as their JSON text.
internal sealed record SdkCall(string Sdk, string Call, string? Name, string? Value, string? Parameters, JsonElement Json)
{
    public static SdkCall Parse(string line)
    {
        var json = JsonDocument.Parse(line).RootElement.Clone();
        return new SdkCall(
            json.GetProperty("sdk").GetString()!,
            json.GetProperty("call").GetString()!,
            json.TryGetProperty("name", out var name) ? name.GetString() : null,
            json.TryGetProperty("value", out var value) ? value.GetRawText() : null,
            json.TryGetProperty("parameters", out var parameters) ? parameters.GetRawText() : null,
            json);
    }

    public float FloatValue => float.Parse(Value!, CultureInfo.InvariantCulture);

    public JsonElement Parameter(string key) => Json.GetProperty("parameters").GetProperty(key);
}
