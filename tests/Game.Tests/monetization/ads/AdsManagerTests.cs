/*
 * Starts the monetization facade over scripted ad adapters and checks what reaches the network and
 * what the facade reports back. Most tests call Start, make an ad ready by giving the network an
 * answer and loading through the mechanism, then display it through the facade and play the
 * network's part with Reward, Closed or Loaded. The facade and network are reached through static
 * members of AdsWorld, while the world field owns their surroundings and is disposed after each
 * test.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.Ads;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Services.Monetization.AdType;
using static Tolvar.Services.ExternalServices.Analytics.GDPREvents;
using static Tolvar.Services.ExternalServices.GDPR.GDPRManager;

namespace Quillo.Game.Tests.Monetization.Ads;

// The ad service through the facade over the scripted network: its start and preloading, the
// adapter it finds, the consent it hands over, interstitial pacing, rewards per location and banners.
public sealed class AdsManagerTests : IDisposable
{
    private readonly AdsWorld world = new();

    public void Dispose() => world.Dispose();

    private static MonetizationManager Facade => AdsWorld.Facade;

    private static ScriptedAdsProvider Network => AdsWorld.Network;

    private void Start()
    {
        // The start needs a frame to finish. Checking it here makes a failed start show up as such
        // and not as a missing ad later.
        world.StartFacade();
        world.RunFrames(1);
        Assert.True(Facade.IsCorrectlyInit);
    }

    private void LoadRewarded()
    {
        // The answer stays in place, so the reload after a close also succeeds at once and a
        // following display finds an ad ready.
        Network.LoadAnswers[AD_TYPE.REWARDED] = null;
        Facade.Ads.providerMechanisms[AD_TYPE.REWARDED].LoadAd();
    }

    [Fact]
    public void With_nothing_preloaded_the_start_ends_as_soon_as_the_network_reports_its_own()
    {
        // This adapter does not report its start by itself, so the facade's promise stays pending
        // until the test calls Started.
        Facade.Ads.providerDiscovery = () => [typeof(LateStartingAdsProvider)];

        var started = Facade.Init();
        world.RunFrames(3);
        Assert.Equal(PromiseState.Pending, started.State);
        Network.Started(true);

        Assert.Equal(PromiseState.Resolved, started.State);
        // Consent has to reach the network before Init, so the order of these two calls is part of
        // the check.
        Assert.Equal(["SetUserConsent", "Init"], Network.Calls.Select(call => call.Call));
    }

    [Fact]
    public void A_start_that_preloads_and_waits_ends_only_when_that_load_has_answered_even_with_a_failure()
    {
        AdsWorld.Config.Ads.rewardedPreloadingType = PreloadingType.PRELOADING_AND_WAITING;
        AdsWorld.Config.Ads.interstitialPreloadingType = PreloadingType.PRELOADING;

        var started = world.StartFacade();
        world.RunFrames(5);
        Assert.Equal(PromiseState.Pending, started.State);
        // Both types are loaded, but only the rewarded load is waited for: the interstitial one is
        // never answered and the start still ends.
        Assert.Equal(["SetUserConsent", "Init", "LoadInterstitial", "LoadRewarded"], Network.Calls.Select(call => call.Call));
        Network.Loaded(AD_TYPE.REWARDED, "NO FILL");
        world.RunFrames(1);

        Assert.Equal(PromiseState.Resolved, started.State);
        Assert.True(Facade.IsCorrectlyInit);
    }

    [Theory]
    [InlineData(false, CONSENT_TYPE.UNKNOWN, true)]
    [InlineData(true, CONSENT_TYPE.ACCEPTED, true)]
    [InlineData(true, CONSENT_TYPE.DENIED, false)]
    public void The_network_receives_the_ads_consent_once_at_its_start(bool inEurope, CONSENT_TYPE ads, bool consent)
    {
        // A second world is made because the device's place varies by row; it is disposed before
        // the one in the field.
        using var european = new AdsWorld(inEurope);
        european.StartFacade();
        // Only in Europe is the player asked, and the start goes on once the answer is given and
        // the pop-up closed. Elsewhere the consent stays UNKNOWN and the network receives true.
        if (inEurope)
        {
            AdsWorld.Answer(CONSENT_TARGET.ADS, ads);
            Consent.ConsentPopUpKit.Close();
        }
        european.RunFrames(2);

        Assert.Equal(consent, AdsWorld.Network.Consent);
    }

    [Fact]
    public void Discovery_finds_the_mediation_adapter_and_never_the_simulation()
    {
        Assert.Equal([typeof(MediationAdsProvider)], AdsManager.GetTypesOfAdsProvider());
    }

    [Fact]
    public void With_several_adapters_the_first_is_used_with_a_warning_naming_it()
    {
        // The order of this list decides: the first type is created and named in the warning.
        Facade.Ads.providerDiscovery = () => [typeof(ScriptedAdsProvider), typeof(SpareAdsProvider)];

        Facade.Init();
        world.RunFrames(1);

        Assert.NotNull(ScriptedAdsProvider.Last);
        Assert.Contains(AdsManager.SeveralProvidersMessage + typeof(ScriptedAdsProvider).FullName, world.Logged(LogLevel.Warning));
    }

    [Fact]
    public void A_paced_interstitial_is_refused_silently_until_the_minimum_time_has_passed_without_an_ad()
    {
        Start();
        Network.LoadAnswers[AD_TYPE.INTERSTITIAL] = null;
        Facade.Ads.providerMechanisms[AD_TYPE.INTERSTITIAL].LoadAd();
        // 10 s after the start is too early, and the further 20.5 s below make 30.5 s, which is
        // enough.
        world.RunSeconds(10);
        var eventsBefore = world.AdEvents();

        var early = Facade.DisplayInterstitial("EndGame", conditionalDisplay: true, loadingScreen: false);
        Assert.False(AdsWorld.Result(early));
        // A refusal by pacing sends no event, not even a missed one, although an interstitial is
        // ready.
        Assert.Equal(eventsBefore, world.AdEvents());
        Assert.Equal(0, Network.Count("DisplayInterstitial"));
        world.RunSeconds(20.5);
        Facade.DisplayInterstitial("EndGame", conditionalDisplay: true, loadingScreen: false);

        Assert.Equal(1, Network.Count("DisplayInterstitial"));
    }

    [Fact]
    public void A_delivered_reward_restarts_the_pacing_clock()
    {
        Start();
        // 31 s alone would let an interstitial through, so the refusal 10 s after the reward can
        // only come from a restarted clock.
        world.RunSeconds(31);
        LoadRewarded();
        Network.LoadAnswers[AD_TYPE.INTERSTITIAL] = null;
        Facade.Ads.providerMechanisms[AD_TYPE.INTERSTITIAL].LoadAd();
        Facade.DisplayRewarded("Skip", () => { }, true);
        Network.Reward();
        // The close carries an error, so it is the reward and not a successful close that restarts
        // the clock.
        Network.Closed(AD_TYPE.REWARDED, "NO REWARD. USE CALLBACK");
        world.RunSeconds(10);

        Assert.False(AdsWorld.Result(Facade.DisplayInterstitial("EndGame", true, false)));
        world.RunSeconds(20.5);
        Facade.DisplayInterstitial("EndGame", true, false);
        Assert.Equal(1, Network.Count("DisplayInterstitial"));
    }

    [Fact]
    public void A_second_request_for_a_location_replaces_the_waiting_reward_which_then_runs_once()
    {
        Start();
        LoadRewarded();
        var rewards = new List<string>();
        var relayed = new List<string>();
        Facade.RewardedRewarded += relayed.Add;

        Facade.DisplayRewarded("Skip", () => rewards.Add("first"), true);
        // The first display is still pending, so no second ad is shown; only the callback kept for
        // Skip is exchanged.
        Facade.DisplayRewarded("Skip", () => rewards.Add("second"), true);
        Network.Reward();
        // The first reward used up the callback. This second one finds none to run but is still
        // relayed to the facade's listeners.
        Network.Reward();
        Network.Closed(AD_TYPE.REWARDED, null);

        Assert.Equal(1, Network.Count("DisplayRewarded"));
        Assert.Equal(["second"], rewards);
        Assert.Equal(["Skip", "Skip"], relayed);
    }

    [Fact]
    public void A_reward_runs_the_callback_of_its_own_location_only()
    {
        Start();
        LoadRewarded();
        var rewards = new List<string>();
        Facade.DisplayRewarded("Skins:ninja_cat", () => rewards.Add("skin"), true);
        // Closed without a reward, so the skin callback has not run when the next location is
        // asked for; the reward below must not set it off.
        Network.Closed(AD_TYPE.REWARDED, null);
        LoadRewarded();

        Facade.DisplayRewarded("X2_MEDALS", () => rewards.Add("medals"), true);
        Network.Reward();

        Assert.Equal(["medals"], rewards);
    }

    [Fact]
    public void A_failing_reward_is_logged_and_the_facade_still_hears_of_it()
    {
        Start();
        LoadRewarded();
        var relayed = 0;
        Facade.RewardedRewarded += _ => relayed++;

        // The exception must stop at the reward call: if it escaped, the relay to the facade's
        // listeners would be skipped.
        Facade.DisplayRewarded("Skip", () => throw new InvalidOperationException("no level to skip"), true);
        Network.Reward();

        Assert.Equal(1, relayed);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("no level to skip"));
    }

    [Fact]
    public void The_first_banner_request_only_loads_and_a_hidden_banner_comes_back_only_when_remembered()
    {
        Start();
        var hidden = new List<string?>();
        var loaded = new List<string?>();
        Facade.BannerHidden += hidden.Add;
        Facade.BannerLoaded += loaded.Add;

        var first = Facade.DisplayBanner();
        // No banner is ready yet, so this request only starts the load and ends as false; the one
        // after Loaded displays it.
        Assert.False(AdsWorld.Result(first));
        Network.Loaded(AD_TYPE.BANNER, null);
        Facade.DisplayBanner();
        Assert.True(Facade.IsDisplayingBanner);
        Facade.HideBanner();
        Network.Closed(AD_TYPE.BANNER, "DISMISSED");
        Assert.False(Facade.IsDisplayingBanner);
        // Hiding through the facade remembered that a banner was showing, so this call displays it
        // a second time.
        Facade.ReDisplayBanner();
        Assert.Equal(2, Network.Count("DisplayBanner"));

        // Hiding with false forgets the banner, so the next ReDisplayBanner ends as false and the
        // display count stays at two.
        Facade.Ads.HideBanner(saveIfWasDisplaying: false);

        Assert.False(AdsWorld.Result(Facade.ReDisplayBanner()));
        Assert.Equal(2, Network.Count("DisplayBanner"));
        Assert.Equal(["DISMISSED"], hidden);
        Assert.Equal([null], loaded);
    }

    [Fact]
    public void The_banner_backdrop_shows_while_a_banner_is_asked_for()
    {
        Start();
        var holder = new SceneObject("BannerBackdrop");
        var image = new SceneObject("Image");
        image.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        var backdrop = holder.AddComponent<BannerBackgroundBehaviour>();
        backdrop.Background = image.AddComponent<UIImage>();
        // The image starts switched off, so finding it active later proves that the request turned
        // it on. The component sits on the holder, which stays active when its image is hidden.
        image.SetActive(false);

        Facade.DisplayBanner();
        // The banner itself has not loaded yet: the backdrop follows the request, not the ad.
        Assert.True(image.ActiveSelf);
        Facade.HideBanner();

        Assert.False(image.ActiveSelf);
    }

    [Fact]
    public void A_backdrop_without_its_image_logs_each_request_and_a_scene_without_one_needs_none()
    {
        Start();
        Facade.DisplayBanner();
        Facade.HideBanner();
        // With no backdrop in the scene, showing and hiding pass without an error.
        Assert.Empty(world.Logged(LogLevel.Error));

        new SceneObject("BannerBackdrop").AddComponent<BannerBackgroundBehaviour>();
        Facade.DisplayBanner();
        Facade.HideBanner();

        // One line comes from the display and one from the hide, since each tries to switch the
        // unlinked image.
        Assert.Equal(2, world.Logged(LogLevel.Error).Count(line => line == "BannerBackgroundBehaviour : You forgot to link the Background image"));
    }
}
