/*
 * Checks the mediation adapter in both directions: the calls it makes are read from
 * MediationSdk.Calls, and the SDK's callbacks are raised by hand through the MediationSdkEvents
 * object in the scene. Started builds an adapter whose events are written as text into raised, so
 * a test can compare exactly what one callback became. The last test goes through the whole facade
 * instead, to show how the adapter's close error and its separate reward event reach the caller.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Services.Monetization.AdType;

namespace Quillo.Game.Tests.Monetization.Ads;

// The mediation adapter over the SDK stand-in: what it asks of the SDK, and what each SDK callback
// becomes, with the network raising the callbacks as the test plays it.
public sealed class MediationAdsProviderTests : IDisposable
{
    private readonly AdsWorld world = new();
    private readonly List<string> raised = [];

    public MediationAdsProviderTests()
    {
        // The adapter needs a key to start the SDK and to have its receiver in the scene, so each
        // test begins with one, and the test without a key takes it away again.
        AdsWorld.Config.Ads.mediationConfig.androidAppKey = "test-key";
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object exists only after an Init that had a key; before that the search gives null
    /// despite the null-forgiving mark.
    /// </summary>
    private static MediationSdkEvents Receiver => SceneObject.FindObjectOfType<MediationSdkEvents>()!;

    /// <summary>
    /// Subscribes before Init, then empties the list, because Init reports the start before it
    /// returns. What a test finds in raised therefore came after the start.
    /// </summary>
    private MediationAdsProvider Started()
    {
        var adapter = new MediationAdsProvider();
        adapter.ProviderInitialized += success => raised.Add("ProviderInitialized " + success);
        adapter.RewardedLoaded += error => raised.Add("RewardedLoaded " + error);
        adapter.RewardedStarted += () => raised.Add("RewardedStarted");
        adapter.RewardedClosed += error => raised.Add("RewardedClosed " + error);
        adapter.RewardedRewarded += () => raised.Add("RewardedRewarded");
        adapter.InterstitialLoaded += error => raised.Add("InterstitialLoaded " + error);
        adapter.InterstitialStarted += () => raised.Add("InterstitialStarted");
        adapter.InterstitialClosed += error => raised.Add("InterstitialClosed " + error);
        adapter.BannerLoaded += error => raised.Add("BannerLoaded " + error);
        adapter.BannerShown += () => raised.Add("BannerShown");
        adapter.BannerHidden += error => raised.Add("BannerHidden " + error);
        adapter.Init(AdsWorld.Facade.Ads);
        raised.Clear();
        return adapter;
    }

    [Fact]
    public void It_starts_the_sdk_with_the_key_and_network_tracking_and_reports_its_start_at_once()
    {
        var adapter = new MediationAdsProvider();
        var started = new List<bool>();
        // Uses its own adapter and list because Started throws the start report away.
        adapter.ProviderInitialized += started.Add;

        adapter.Init(AdsWorld.Facade.Ads);

        Assert.Equal([true], started);
        // The whole list is compared, so order counts: network tracking is set after the SDK's
        // Init, and nothing else is called.
        Assert.Equal(["Init", "ShouldTrackNetworkState True"], MediationSdk.Calls);
        Assert.NotNull(SceneObject.Find(MediationSdkEvents.ObjectName));
    }

    [Fact]
    public void Without_a_key_it_reports_a_failed_start_and_never_starts_or_hears_the_sdk_yet_still_passes_loads_on()
    {
        AdsWorld.Config.Ads.mediationConfig.androidAppKey = "";
        var adapter = new MediationAdsProvider();
        var started = new List<bool>();
        adapter.ProviderInitialized += started.Add;

        adapter.Init(AdsWorld.Facade.Ads);
        adapter.LoadInterstitial();

        Assert.Equal([false], started);
        // The load still reaches the SDK after the failed start, while neither Init nor network
        // tracking does.
        Assert.Equal(["LoadInterstitial"], MediationSdk.Calls);
        Assert.Null(SceneObject.FindObjectOfType<MediationSdkEvents>());
    }

    [Fact]
    public void An_available_rewarded_video_answers_its_load_before_it_returns_and_an_unavailable_one_waits_for_the_availability_report()
    {
        var adapter = Started();
        // The adapter looks at the SDK's availability when a load is asked for; if a video is
        // there, it raises success inside LoadRewarded.
        MediationSdk.RewardedVideoAvailable = true;
        adapter.LoadRewarded();
        Assert.Equal(["RewardedLoaded "], raised);

        MediationSdk.RewardedVideoAvailable = false;
        raised.Clear();
        adapter.LoadRewarded();
        Assert.Empty(raised);
        // No load call goes to the SDK for rewarded videos. The adapter stays silent until the SDK
        // reports a change of availability.
        Assert.DoesNotContain("LoadRewarded", MediationSdk.Calls);

        // Each availability report becomes a load answer: false gives the "NO REWARDED FETCHED"
        // error, true gives success with no error text.
        Receiver.Raise(MediationCallback.RewardedAvailabilityChanged, flag: false);
        Receiver.Raise(MediationCallback.RewardedAvailabilityChanged, flag: true);
        Assert.Equal(["RewardedLoaded NO REWARDED FETCHED", "RewardedLoaded "], raised);
        Assert.Contains("[Mediation] Rewarded Availability True", world.Logged(LogLevel.Log));
    }

    /// <summary>
    /// Each row holds the callback, the text the SDK sends with it, the adapter event expected and
    /// the log line without its prefix. A null event or log means that nothing may be raised or
    /// logged. Failure texts pass through unchanged, so "508: no fill" becomes "InterstitialLoaded
    /// 508: no fill". A closed rewarded video is the exception: it always carries a fixed error,
    /// since the reward comes through its own callback.
    /// </summary>
    [Theory]
    [InlineData(MediationCallback.RewardedClosed, "", "RewardedClosed NO REWARD. USE CALLBACK", "Rewarded Closed")]
    [InlineData(MediationCallback.RewardedRewarded, "DefaultPlacement", "RewardedRewarded", "Rewarded Rewarded")]
    [InlineData(MediationCallback.RewardedShowFailed, "509: no ad to show", "RewardedClosed 509: no ad to show", "Rewarded Show Failed : 509: no ad to show")]
    [InlineData(MediationCallback.RewardedOpened, "", null, "Rewarded Opened")]
    [InlineData(MediationCallback.RewardedStarted, "", "RewardedStarted", "Rewarded Started")]
    [InlineData(MediationCallback.RewardedEnded, "", null, "Rewarded Ended")]
    [InlineData(MediationCallback.InterstitialReady, "", "InterstitialLoaded ", "Inter Ready")]
    [InlineData(MediationCallback.InterstitialLoadFailed, "508: no fill", "InterstitialLoaded 508: no fill", "Inter Load failed 508: no fill")]
    [InlineData(MediationCallback.InterstitialShowSucceeded, "", "InterstitialStarted", "Inter Show OK")]
    [InlineData(MediationCallback.InterstitialShowFailed, "520: expired", "InterstitialClosed 520: expired", "Inter Show failed : 520: expired")]
    [InlineData(MediationCallback.InterstitialClicked, "", null, "Inter Clicked")]
    [InlineData(MediationCallback.InterstitialOpened, "", null, "Inter Opened")]
    [InlineData(MediationCallback.InterstitialClosed, "", "InterstitialClosed ", "Inter Closed")]
    [InlineData(MediationCallback.BannerLoaded, "", "BannerLoaded ", null)]
    [InlineData(MediationCallback.BannerLoadFailed, "606: no fill", "BannerLoaded 606: no fill", null)]
    [InlineData(MediationCallback.BannerClicked, "", null, null)]
    [InlineData(MediationCallback.BannerScreenPresented, "", "BannerShown", null)]
    [InlineData(MediationCallback.BannerScreenDismissed, "", "BannerHidden ", null)]
    [InlineData(MediationCallback.BannerLeftApplication, "", null, null)]
    public void Each_sdk_callback_becomes_its_adapter_event_and_log_line(MediationCallback callback, string text, string? expectedEvent, string? expectedLog)
    {
        Started();
        world.RunFrames(1);
        // Counted after the start and one frame, so that lines logged until then are skipped below
        // and only those of the callback are compared.
        var logsBefore = world.Logged(LogLevel.Log).Count();

        Receiver.Raise(callback, text);

        Assert.Equal(expectedEvent is null ? [] : [expectedEvent], raised);
        var logged = world.Logged(LogLevel.Log).Skip(logsBefore).Where(line => line.StartsWith(MediationAdsProvider.LogPrefix)).ToList();
        Assert.Equal(expectedLog is null ? [] : [MediationAdsProvider.LogPrefix + expectedLog], logged);
    }

    [Theory]
    [InlineData(BannerPosition.TOP, "LoadBanner BANNER TOP")]
    [InlineData(BannerPosition.BOTTOM, "LoadBanner BANNER BOTTOM")]
    public void A_banner_loads_in_the_standard_size_where_the_settings_place_it(BannerPosition position, string call)
    {
        AdsWorld.Config.Ads.bannerPosition = position;

        Started().LoadBanner();

        // The start makes SDK calls of its own first, so the banner load is looked for at the end
        // of the list.
        Assert.Equal(call, MediationSdk.Calls[^1]);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_is_rewarded_through_its_own_callback_while_its_display_ends_false()
    {
        AdsWorld.Config.simulatedAds = false;
        world.StartAnalytics();
        // Discovery is left as it is here, unlike in StartFacade, so with simulated ads off the
        // facade takes the mediation adapter.
        AdsWorld.Facade.Init();
        world.RunFrames(1);
        MediationSdk.RewardedVideoAvailable = true;
        AdsWorld.Facade.Ads.providerMechanisms[AD_TYPE.REWARDED].LoadAd();
        var rewards = 0;
        // Starts as true, so the false asserted below can only come from the display promise.
        var result = true;

        AdsWorld.Facade.DisplayRewarded("Skip", () => rewards++, true).Then(flag => result = flag);
        // The SDK's order for a watched video: started, rewarded, closed. The reward callback runs
        // on the second, and the close error then settles the display as false. Code that grants a
        // reward must therefore use the callback and not the result.
        Receiver.Raise(MediationCallback.RewardedStarted);
        Receiver.Raise(MediationCallback.RewardedRewarded, "DefaultPlacement");
        Receiver.Raise(MediationCallback.RewardedClosed);

        Assert.Equal(1, rewards);
        Assert.False(result);
        Assert.Contains("ShowRewardedVideo", MediationSdk.Calls);
        // AdEvents delivers the waiting analytics events before it reads them, so it has to come
        // before the parameters are looked up.
        Assert.Contains("failed displaying rewarded", world.AdEvents());
        Assert.Equal("{\"error\":\"NO REWARD. USE CALLBACK\"}", AdsWorld.EventParameters("failed displaying rewarded"));
    }
}
