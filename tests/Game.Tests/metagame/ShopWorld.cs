using System.Globalization;
using System.Text.Json;
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;
using Quillo.Game.Tests.Foundation;
using Quillo.Game.Tests.Foundation.Cache;
using Quillo.Game.Tests.Monetization;
using Tolvar.Services.Applications;
using Tolvar.Services.Backend;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Facebook;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Quillo.Game.Tests.Metagame;

// A running world for the shop: an empty store, a packaged folder of the test's own, the culture
// pinned (product sort keys write numbers in it), and no shop or achievement state left in memory.
internal sealed class ShopWorld : IDisposable
{
    private readonly CacheTestWorld cache = new();
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    private bool isAnalyticsOn;
    private string shippedAppId = "";

    public ShopWorld(string culture = "en-US")
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        ForgetMemory();
    }

    public LogCapture Log => cache.Log;

    public IEnumerable<string> Logged(LogLevel level) => cache.Log.At(level);

    // The packaged catalogue: a one-element array holding the catalogue object.
    public void PackCatalogue(string catalogueJSON) => cache.WritePackaged(ShopCatalogue.FILE_PATH, "[" + catalogueJSON + "]");

    public void WritePackaged(string name, string text) => cache.WritePackaged(name, text);

    public void WritePackaged(string name, byte[] bytes)
    {
        var path = Path.Combine(cache.Packaged, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public static string Shipped(string name) => CacheTestWorld.Shipped(name);

    public string? Stored(string key) => cache.Stored(StoredKey(key));

    // The key a cache entry has in the saved settings.
    public string StoredKey(string key) => cache.Prefix + "_" + key;

    // Writes a stored entry as it is, as a damaged or older save would leave it.
    public void Store(string key, string text)
    {
        SavedSettings.SetString(cache.Prefix + "_" + key, text);
        SavedSettings.Save();
    }

    // A new start of the process: the store read again from disk and nothing in memory.
    public void Restart()
    {
        cache.Restart();
        ForgetMemory();
    }

    public void RunFrames(int count = 1) => cache.RunFrames(count);

    // The game pausing (or coming back), as when the player leaves the app.
    public void SetPaused(bool paused) => cache.Host.Runtime.SetPaused(paused);

    // Moves the wall clock on without running frames, as when the game was away.
    public void AdvanceWallClock(long milliseconds) => cache.AdvanceWallClock(milliseconds);

    public (T? Value, Exception? Error) Settle<T>(Promise<T> promise) => cache.Settle(promise, 60);

    public T Resolution<T>(Promise<T> promise)
    {
        var (value, error) = Settle(promise);
        if (error is not null) throw new Xunit.Sdk.XunitException("the promise was rejected: " + error);
        return value!;
    }

    public Exception Rejection<T>(Promise<T> promise)
    {
        var (_, error) = Settle(promise);
        return error ?? throw new Xunit.Sdk.XunitException("the promise resolved");
    }

    // The live player catalogue, loaded by the shop's start-up.
    public ShopCatalogue Start() => Resolution(ShopSDK.Init(false));

    public static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;

    public void Dispose()
    {
        ForgetMemory();
        if (isAnalyticsOn)
        {
            AnalyticsWorld.ForgetProcess();
            GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.FromRegion;
            SocialNetworkSettings.Instance.appId = shippedAppId;
        }
        CultureInfo.CurrentCulture = previousCulture;
        cache.Dispose();
    }

    // The selected application, read from the packaged "application.json".
    public void PackApplication(string applicationJSON) => cache.WritePackaged(ApplicationController.FILE_PATH, "[" + applicationJSON + "]");

    // Starts consent and the analytics hub outside Europe, with the social network's stand-in on, so
    // that the shop's events reach the analytics SDKs' stand-ins.
    public void ShowAnalytics()
    {
        isAnalyticsOn = true;
        shippedAppId = SocialNetworkSettings.Instance.appId;
        AnalyticsWorld.ForgetProcess();
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.OutsideEurope;
        SocialNetworkSettings.Instance.appId = "local-app";
        GDPRManager.Instance.Init().Then(AnalyticsCenter.Init);
    }

    // The events the social SDK received once the waiting sends are through: the name, then each
    // parameter as key=value.
    public IEnumerable<string> AnalyticsEvents()
    {
        RunFrames(10);
        return AnalyticsWorld.AppEvents().Select(call =>
            string.Join(" ", call.Json.GetProperty("parameters").EnumerateObject().Select(member => member.Name + "=" + Text(member.Value)).Prepend(call.Name)));
    }

    // A number is written as the stand-in recorded it.
    private static string? Text(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();

    private static void ForgetMemory()
    {
        Session.ForgetForRestart();
        AchievementsCatalogue.ForgetForRestart();
        ApplicationController.ForgetForRestart();
        KerrowLog.ForgetSwitches();
    }
}
