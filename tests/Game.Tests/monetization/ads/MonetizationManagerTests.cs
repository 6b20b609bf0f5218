/*
 * Drives the facade's start from the outside and checks what callers see at each stage: refused
 * calls, readiness flags and the promise that Init returns. The start passes through consent
 * first, and only then are analytics and the ad network started, so a null
 * ScriptedAdsProvider.Last shows that ads are still held back. Preload settings decide how long
 * the start promise stays pending, because a waited preload must be answered first. The consent
 * tests make a second world in Europe, where the pop-up opens at the first start.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Monetization.Consent;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Services.Monetization.AdType;
using static Tolvar.Services.ExternalServices.Analytics.GDPREvents;
using static Tolvar.Services.ExternalServices.GDPR.GDPRManager;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

namespace Quillo.Game.Tests.Monetization.Ads;

// The facade's start order (consent, then analytics and ads), the checks in front of every call,
// and a second start joining the first.
public sealed class MonetizationManagerTests : IDisposable
{
    /// <summary>
    /// The facade's error messages begin with this type name and go straight on with the reason,
    /// without a separator.
    /// </summary>
    private const string AdsManagerName = "Tolvar.Services.Monetization.Ads.AdsManager";

    private readonly AdsWorld world = new();

    public void Dispose() => world.Dispose();

    private static MonetizationManager Facade => AdsWorld.Facade;

    /// <summary>
    /// Works only on a promise that is already rejected: Catch must call back at once, and a
    /// pending or resolved promise fails the test with the exception below.
    /// </summary>
    private static Exception Rejection(Promise<bool> promise)
    {
        Exception? error = null;
        promise.Catch(caught => error = caught);
        return error ?? throw new Xunit.Sdk.XunitException("the call was not refused");
    }

    [Fact]
    public void Calls_before_the_start_are_refused_and_no_ad_reads_ready_until_the_ad_service_has_started()
    {
        Assert.Equal(AdsManagerName + "Not initialized", Rejection(Facade.DisplayRewarded("Skip", () => { }, true)).Message);
        Assert.Equal(AdsManagerName + "Not initialized", Rejection(Facade.DisplayInterstitial("EndGame", true, true)).Message);
        AdsWorld.Config.Ads.rewardedPreloadingType = PreloadingType.PRELOADING;
        // Only the interstitial preload is waited for, so the start stays pending until its answer
        // comes, whatever the rewarded one does.
        AdsWorld.Config.Ads.interstitialPreloadingType = PreloadingType.PRELOADING_AND_WAITING;
        Facade.Ads.providerDiscovery = () => [typeof(ScriptedAdsProvider)];

        var started = Facade.Init();
        // The network can be used straight after Init, so outside Europe the start reaches
        // discovery within the call.
        AdsWorld.Network.Loaded(AD_TYPE.REWARDED, null);

        Assert.True(Facade.Ads.IsRewardedReady);
        // The ad manager already has a rewarded ad, but the facade hides it until the ad service's
        // start has ended.
        Assert.False(Facade.IsRewardedReady);
        AdsWorld.Network.Loaded(AD_TYPE.INTERSTITIAL, null);
        Assert.Equal(PromiseState.Resolved, started.State);
        Assert.True(Facade.IsRewardedReady);
        Assert.True(Facade.IsInterstitialReady);
    }

    [Fact]
    public void Without_an_adapter_the_start_fails_and_every_call_is_refused_for_good()
    {
        Facade.Ads.providerDiscovery = () => [];

        var first = Facade.Init();
        var second = Facade.Init();
        world.RunFrames(1);

        // A failed start still resolves, with false as its value, rather than rejecting. The
        // joined second start settles too.
        Assert.Equal([PromiseState.Resolved, PromiseState.Resolved], new[] { first.State, second.State });
        Assert.False(AdsWorld.Result(first));
        Assert.False(Facade.IsCorrectlyInit);
        Assert.False(Facade.IsRewardedReady);
        // The message differs from "Not initialized": here a start was made and failed, so waiting
        // longer will not help.
        Assert.Equal(AdsManagerName + "Didn't initialized correctly", Rejection(Facade.DisplayRewarded("Skip", () => { }, true)).Message);
        Assert.Contains("[ads]: Fail to Init : YOU HAVE NO PROVIDER BRIDGE IMPORTED", world.Logged(LogLevel.Error));
    }

    [Fact]
    public void While_the_first_start_consent_pop_up_is_open_analytics_and_ads_wait_for_it()
    {
        // This world is made after the one in the field and disposed before it, at the end of the
        // test.
        using var europe = new AdsWorld(inEurope: true);
        var started = europe.StartFacade();
        europe.RunSeconds(5);

        Assert.Equal(STATE.FIRST_OPEN, ConsentPopUpKit.State);
        // No network was even made, so discovery itself waits for the consent answer.
        Assert.Null(ScriptedAdsProvider.Last);
        Assert.Empty(AnalyticsWorld.Calls("GameMetrics", "initialize"));
        Assert.False(Facade.IsRewardedReady);
        Assert.Equal(AdsManagerName + "Not initialized", Rejection(Facade.DisplayRewarded("Skip", () => { }, true)).Message);

        AdsWorld.Answer(CONSENT_TARGET.ADS, CONSENT_TYPE.ACCEPTED);
        AdsWorld.Answer(CONSENT_TARGET.ANALYTICS, CONSENT_TYPE.ACCEPTED);
        ConsentPopUpKit.Close();
        europe.RunFrames(2);

        Assert.True(AdsWorld.Result(started));
        // The ACCEPTED answer for ads reaches the network through SetUserConsent.
        Assert.True(AdsWorld.Network.Consent);
        Assert.Single(AnalyticsWorld.Calls("GameMetrics", "initialize"));
    }

    [Fact]
    public void A_pop_up_left_open_for_30_s_no_longer_holds_analytics_and_ads_which_start_without_consent()
    {
        using var europe = new AdsWorld(inEurope: true);
        var started = europe.StartFacade();
        // Stops half a second short of the 30 s limit; the next second carries the clock past it,
        // to 30.5 s.
        europe.RunSeconds(29.5);
        Assert.Null(ScriptedAdsProvider.Last);

        europe.RunSeconds(1);

        // The network is told false explicitly; it would read null if it had never been told.
        Assert.False(AdsWorld.Network.Consent);
        Assert.Equal(PromiseState.Resolved, started.State);
        // The start settles with false because consent itself has not started yet. The promise
        // keeps that value, while IsCorrectlyInit below turns true once the pop-up closes.
        Assert.False(AdsWorld.Result(started));
        Assert.Contains(europe.Logged(LogLevel.Warning), line => line.StartsWith("[gdpr]: No consent answer after 30 s"));
        ConsentPopUpKit.Close();
        europe.RunFrames(1);
        Assert.True(Facade.IsCorrectlyInit);
    }

    [Fact]
    public void A_second_start_joins_the_first_one_network_start_one_hub_and_one_set_of_relays()
    {
        world.StartAnalytics();
        AdsWorld.Config.Ads.rewardedPreloadingType = PreloadingType.PRELOADING_AND_WAITING;
        var loads = new List<string?>();
        Facade.RewardedLoaded += loads.Add;

        var first = world.StartFacade();
        var second = world.StartFacade();
        world.RunFrames(1);
        // The second start resolves without waiting for the rewarded preload, which still holds
        // the first one pending.
        Assert.True(AdsWorld.Result(second));
        Assert.Equal(PromiseState.Pending, first.State);
        AdsWorld.Network.Loaded(AD_TYPE.REWARDED, null);

        Assert.True(AdsWorld.Result(first));
        Assert.Equal(1, AdsWorld.Network.Count("Init"));
        Assert.Single(AnalyticsWorld.Calls("GameMetrics", "initialize"));
        // A second set of relays would pass the same load on twice and give two nulls here.
        Assert.Equal([null], loads);
    }

    [Fact]
    public void A_second_facade_cannot_be_made()
    {
        // Reading the property makes sure that the single instance exists before another is
        // constructed.
        _ = Facade;

        var error = Assert.Throws<InvalidOperationException>(() => new MonetizationManager());

        Assert.Equal("You shouldn't create a new instance of this class", error.Message);
    }

    [Fact]
    public void A_banner_hidden_or_a_consent_pop_up_asked_for_before_the_start_is_logged_and_changes_nothing()
    {
        Facade.HideBanner();
        Facade.DisplayGDPR("settings");

        // These two calls return no promise to reject, so the refusal shows only as an error in
        // the log, in the order of the calls.
        Assert.Equal([AdsManagerName + "Not initialized", "Tolvar.Services.ExternalServices.GDPR.GDPRManagerNot initialized"], world.Logged(LogLevel.Error));
        Assert.False(Facade.IsDisplayingBanner);
    }

    [Fact]
    public void The_consent_pop_up_asked_for_again_opens_at_the_detailed_choice_in_europe()
    {
        using var europe = new AdsWorld(inEurope: true);
        europe.StartFacade();
        // Closes the first pop-up without an answer; the one opened later starts at CONSENT_CHOICE
        // and not at FIRST_OPEN again.
        ConsentPopUpKit.Close();
        europe.RunFrames(2);

        Facade.DisplayGDPR("settings");

        Assert.Equal(STATE.CONSENT_CHOICE, ConsentPopUpKit.State);
    }

    [Fact]
    public void Without_a_settings_asset_the_defaults_apply_and_the_mediation_adapter_reports_a_failed_start()
    {
        var defaults = new MonetizationConfig();
        // Compared as one tuple, so a change to any of these defaults fails the test.
        Assert.Equal(
            (30, PreloadingType.PRELOADING_AND_WAITING, PreloadingType.PRELOADING_AND_WAITING, BannerPosition.BOTTOM, false, null, "", ""),
            (defaults.Ads.MinimumTime, defaults.Ads.RewardedPreloadingType, defaults.Ads.InterstitialPreloadingType, defaults.Ads.BannerPosition,
                defaults.Ads.PauseGameDuringAd, defaults.Ads.LoadingScreenTemplate, defaults.Ads.MediationConfig.androidAppKey, defaults.Ads.MediationConfig.iOSAppKey));
        defaults.simulatedAds = false;
        // Replaces the settings the world prepared, so preloading is back to waiting. It has to
        // come before Init.
        MonetizationConfig.Use(defaults);
        world.StartAnalytics();

        // The unstarted SDK never answers the waited preloads: the game's second start is what joins.
        var first = Facade.Init();
        Facade.Init();
        world.RunFrames(1);

        Assert.Equal(PromiseState.Pending, first.State);
        // The adapter's failed start does not make the facade's start a failed one: an adapter was
        // found, and that start only waits for its preloads.
        Assert.True(Facade.IsCorrectlyInit);
        Assert.IsType<MediationAdsProvider>(Facade.Ads.Provider);
        Assert.DoesNotContain("Init", MediationSdk.Calls);
        // Called only to deliver the waiting events; its list is not needed.
        world.AdEvents();
        Assert.Equal(["START", "FAILED"], AnalyticsWorld.AppEvents().Where(call => call.Name == "initialize ad provider").Select(call => call.Parameter("state").GetString()));
    }
}
