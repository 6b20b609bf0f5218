using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.AdType;

namespace Quillo.Game.Tests.Monetization.Ads;

// A running world for the ad service: the consent and analytics world of a first start, the
// monetization settings of the test (nothing preloaded, no loading screen, until the test says so),
// and the scripted network as the one adapter discovery finds. What the ad analytics events sent is
// read back from the social stand-in's app events.
internal sealed class AdsWorld : IDisposable
{
    public const string LoadingScreenName = "TestLoadingScreen";

    private readonly AnalyticsWorld analytics;

    public AdsWorld(bool inEurope = false)
    {
        analytics = new AnalyticsWorld(inEurope);
        ScriptedAdsProvider.Forget();
        Config.simulatedAds = false;
        Config.Ads.rewardedPreloadingType = PreloadingType.NO_PRELOADING;
        Config.Ads.interstitialPreloadingType = PreloadingType.NO_PRELOADING;
    }

    public HeadlessHost Host => analytics.Host;

    public static MonetizationConfig Config => MonetizationConfig.Instance;

    public static MonetizationManager Facade => MonetizationManager.Instance;

    public static ScriptedAdsProvider Network => ScriptedAdsProvider.Last ?? throw new InvalidOperationException("no scripted network was made");

    public static float GameTime => Quillo.Engine.Time.Time.ScaledTime;

    public IEnumerable<string> Logged(LogLevel level) => analytics.Logged(level);

    public void RunFrames(int count = 1) => analytics.RunFrames(count);

    public void RunSeconds(double seconds) => analytics.RunSeconds(seconds);

    // Consent and the analytics hub, so the ad events have somewhere to go.
    public void StartAnalytics() => analytics.StartServices();

    // The facade's start over the scripted network.
    public Promise<bool> StartFacade()
    {
        Facade.Ads.providerDiscovery = () => [typeof(ScriptedAdsProvider)];
        return Facade.Init();
    }

    // A mechanism of the type over a network of its own, as the ad manager makes it.
    public static (AdTypeMechanism Mechanism, ScriptedAdsProvider Network) Mechanism(AD_TYPE type)
    {
        var network = new ScriptedAdsProvider();
        return (new AdTypeMechanism(type, network), network);
    }

    public static void UseLoadingScreen()
    {
        var template = SceneObject.CreateTemplate(LoadingScreenName);
        template.AddComponent<Canvas>();
        Config.Ads.loadingScreenTemplate = template;
    }

    public static bool LoadingScreenShows => SceneObject.Find(LoadingScreenName) is { IsDestroyPending: false, IsDestroyed: false };

    // The ad events sent so far, delivered first.
    public List<string> AdEvents()
    {
        analytics.Deliver();
        return AnalyticsWorld.AppEventNames().Where(name => name != "show popup GDPR" && !name.StartsWith("set consent")).ToList();
    }

    public static string EventParameters(string name) => AnalyticsWorld.AppEvent(name).Parameters!;

    // The value a promise settled with; it must have resolved.
    public static T Result<T>(Promise<T> promise)
    {
        T result = default!;
        promise.Then(value => result = value);
        Assert.Equal(PromiseState.Resolved, promise.State);
        return result;
    }

    public static void Answer(GDPRManager.CONSENT_TARGET target, GDPREvents.CONSENT_TYPE answer) => Consent.ConsentPopUpKit.Answer(target, answer);

    public void Dispose()
    {
        ScriptedAdsProvider.Forget();
        analytics.Dispose();
    }
}
