/*
 * Runs the facade over the simulated network, with loads that take 1 s and ads that display for 5
 * s. The constructor turns simulated ads on, and Start brings the services up, subscribes to the
 * rewarded events and loads one ad, so the rewarded tests begin with an ad ready. Each test then
 * moves game time past a deadline and compares the collected events, the reward count and the
 * settled display promise. Times run slightly over, such as 1.05 s for a 1 s load, so that the
 * deadline has surely passed.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Services.Monetization.AdType;

namespace Quillo.Game.Tests.Monetization.Ads;

// The simulated network through the facade: loads that take their time, and a full-window ad that
// counts down to its end and its reward, or is closed early without one.
public sealed class EditorAdsProviderTests : IDisposable
{
    /// <summary>
    /// Where the early-close test taps. It has to lie on the placeholder's close button, otherwise
    /// the ad plays to its end and rewards.
    /// </summary>
    private static readonly Vector2 CloseButtonCentre = new(985, 95);

    private readonly AdsWorld world = new();
    private readonly List<string> heard = [];
    private int rewards;

    /// <summary>
    /// Runs after the world field is built, which matters because the world's own constructor
    /// switches simulated ads off.
    /// </summary>
    public EditorAdsProviderTests()
    {
        AdsWorld.Config.simulatedAds = true;
        AdsWorld.Config.Ads.editorConfig = new EditorConfig
        {
            rewardedAvailable = true,
            interstitialAvailable = true,
            loadingTime = 1f,
            displayTime = 5f,
            adFinishesWithSuccess = true,
        };
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Treats a placeholder already marked for destruction as gone, so null means that no ad is
    /// showing. It searches the scene on each read, which is why the tests read it again after
    /// running frames.
    /// </summary>
    private static AdPlaceholder? Placeholder => SceneObject.FindObjectOfType<AdPlaceholder>() is { SceneObject.IsDestroyPending: false } shown ? shown : null;

    /// <summary>
    /// Settings that a test changes are set before this call. Preloading is off in this world, so
    /// the rewarded load is asked for by hand.
    /// </summary>
    private void Start()
    {
        world.StartAnalytics();
        AdsWorld.Facade.Init();
        world.RunFrames(1);
        AdsWorld.Facade.RewardedStarted += () => heard.Add("started");
        // A null or empty error leaves just "closed " with its trailing space, which is how a
        // clean close reads in the expected lists.
        AdsWorld.Facade.RewardedClosed += error => heard.Add("closed " + error);
        AdsWorld.Facade.RewardedRewarded += location => heard.Add("rewarded " + location);
        AdsWorld.Facade.Ads.providerMechanisms[AD_TYPE.REWARDED].LoadAd();
        world.RunSeconds(1.05);
        Assert.True(AdsWorld.Facade.IsRewardedReady);
    }

    private Promise<bool> ShowRewarded() => AdsWorld.Facade.DisplayRewarded("Skip", () => rewards++, true);

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_counts_down_closes_and_then_rewards()
    {
        Start();

        var display = ShowRewarded();
        world.RunFrames(1);
        Assert.Equal(AdPlaceholder.Kind.Rewarded, Placeholder!.AdKind);
        Assert.Equal("Reward in 5 s", Placeholder.CountdownText);
        world.RunSeconds(2);
        // One frame and 2 s have run by now, and the text reads 3, so a part of a second left is
        // not cut down to 2.
        Assert.Equal("Reward in 3 s", Placeholder!.CountdownText);
        Assert.Equal(0, rewards);
        // Brings the total to a little over 5.05 s, past the 5 s display time.
        world.RunSeconds(3.05);

        Assert.Null(Placeholder);
        Assert.Equal(["started", "closed ", "rewarded Skip"], heard);
        Assert.Equal(1, rewards);
        Assert.True(AdsWorld.Result(display));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_with_its_button_ends_without_error_and_without_reward()
    {
        Start();

        var display = ShowRewarded();
        world.RunSeconds(2);
        world.Host.Input.Tap(CloseButtonCentre);
        world.RunFrames(2);
        // Runs well past the full display time, to show that the countdown of a closed ad does not
        // reward later.
        world.RunSeconds(5);

        Assert.Null(Placeholder);
        Assert.Equal(["started", "closed "], heard);
        Assert.Equal(0, rewards);
        // The display result tells that the ad ended without an error, not that a reward was
        // given.
        Assert.True(AdsWorld.Result(display));
    }

    [Fact]
    public void An_ad_configured_to_fail_closes_with_issue_and_gives_no_reward()
    {
        AdsWorld.Config.Ads.editorConfig.adFinishesWithSuccess = false;
        Start();

        var display = ShowRewarded();
        world.RunSeconds(5.05);

        Assert.Equal(["started", "closed ISSUE"], heard);
        Assert.Equal(0, rewards);
        Assert.False(AdsWorld.Result(display));
    }

    [Fact]
    public void Rewarded_loads_configured_unavailable_report_no_rewarded_after_the_loading_time_and_are_retried()
    {
        AdsWorld.Config.Ads.editorConfig.rewardedAvailable = false;
        world.StartAnalytics();
        AdsWorld.Facade.Init();
        world.RunFrames(1);
        var loads = new List<(string? Error, float Time)>();
        AdsWorld.Facade.RewardedLoaded += error => loads.Add((error, AdsWorld.GameTime));
        var start = AdsWorld.GameTime;

        AdsWorld.Facade.Ads.providerMechanisms[AD_TYPE.REWARDED].LoadAd();
        world.RunSeconds(3);

        Assert.Equal(["NO REWARDED", "NO REWARDED"], loads.Select(load => load.Error));
        Assert.InRange(loads[0].Time - start, 1f, 1.05f);
        // The second report comes 1.5 s after the first: about 0.5 s before the retry, then the 1
        // s load again. A third could not come before 3.5 s, so the 3 s run holds exactly two.
        Assert.InRange(loads[1].Time - start, 2.5f, 2.55f);
        Assert.Contains("retry loading rewarded", world.AdEvents());
    }

    [Fact]
    public void An_interstitial_starts_at_once_and_closes_after_its_display_time_and_a_banner_never_loads()
    {
        world.StartAnalytics();
        AdsWorld.Facade.Init();
        world.RunFrames(1);
        var heardInterstitial = new List<string>();
        AdsWorld.Facade.InterstitialStarted += () => heardInterstitial.Add("started");
        AdsWorld.Facade.InterstitialClosed += error => heardInterstitial.Add("closed " + error);
        AdsWorld.Facade.Ads.providerMechanisms[AD_TYPE.INTERSTITIAL].LoadAd();
        world.RunSeconds(1.05);

        var display = AdsWorld.Facade.DisplayInterstitial("test scene", false, true);
        world.RunFrames(1);
        Assert.Equal(AdPlaceholder.Kind.Interstitial, Placeholder!.AdKind);
        Assert.Equal("Ends in 5 s", Placeholder.CountdownText);
        world.RunSeconds(5.05);
        AdsWorld.Facade.DisplayBanner();
        world.RunSeconds(3);

        Assert.Equal(["started", "closed "], heardInterstitial);
        Assert.True(AdsWorld.Result(display));
        // Result demands a promise that has already resolved, so this call settles to false
        // without another frame.
        Assert.False(AdsWorld.Result(AdsWorld.Facade.DisplayBanner()));
    }
}
