/*
 * Runs the game's ad flow against a simulated ad network, stepping time by hand and checking
 * pop-ups, rewards and promises at chosen moments. The tests fall into three groups: what shows
 * after a game, chosen from a display table and a count of finished games; rewarded ads with their
 * waiting pop-up and level skipping; and the consent pop-up. Dialog and Placeholder tell what is
 * on screen. The settings and saved keys changed here are static and outlive a world, so Dispose
 * puts them back after each test.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Monetization;
using Quillo.Game.Tests.Monetization.Ads;
using Tolvar.Services.Data.CustomData;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.MetaGame.Rating;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Services.Monetization.AdType;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Facebook;
using GameMode = LevelsManager.GameMode;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

namespace Quillo.Game.Tests.App.Ads;

// The game's ad flow in the game scene with the shipped settings: the simulated network's rewarded
// ad loads in 1 s of game time and plays for 5 s; what shows between games; no interstitial, ever.
public sealed class AdsManagerOldTests : IDisposable
{
    private readonly TestWorld world;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the shipped id before the
    /// local one replaces it.
    /// </summary>
    private readonly string shippedAppId = SocialNetworkSettings.Instance.appId;

    public AdsManagerOldTests()
    {
        // The id is changed before the world is built, so that the start-up already finds the
        // local one.
        SocialNetworkSettings.Instance.appId = "local-app";
        world = new TestWorld();
        // A rated flag left in the save would keep every rate prompt from showing.
        DataSave.Clear(RatingPopUp.AlreadyRatedKey);
    }

    public void Dispose()
    {
        DataSave.Clear(RatingPopUp.AlreadyRatedKey);
        SocialNetworkSettings.Instance.appId = shippedAppId;
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.FromRegion;
        world.Dispose();
    }

    private AdsManagerOld Ads => world.Hub.adsManagerOld!;

    private SceneObject AdsTimePopup => Ads.AdsTimePopup!;

    /// <summary>
    /// An object marked for destruction can still be found until it is really gone, so it counts as
    /// not shown. The pattern also turns a failed search into null.
    /// </summary>
    private static NativeDialog? Dialog => SceneObject.FindObjectOfType<NativeDialog>() is { SceneObject.IsDestroyPending: false } shown ? shown : null;

    private static AdPlaceholder? Placeholder => SceneObject.FindObjectOfType<AdPlaceholder>() is { SceneObject.IsDestroyPending: false } shown ? shown : null;

    private void WaitForTheRewardedAd()
    {
        // The load takes 1 s, so 1.1 s leaves a small margin. The assertion makes a late ad fail
        // here and not later in the test.
        world.RunSeconds(1.1);
        Assert.True(MonetizationManager.Instance.IsRewardedReady);
    }

    [Fact]
    public void With_a_table_of_none_then_rate_the_first_game_shows_nothing_and_every_later_one_the_rate_prompt()
    {
        // Three games are finished against two entries: the first takes None, the second
        // PopupRate, and the third stays on the last entry.
        Ads.displays = [DisplayType.None, DisplayType.PopupRate];

        var first = Ads.ShowEndGameDisplay();
        // No frame has run since the call, so a display of None must answer false at once.
        Assert.Equal((PromiseState.Resolved, false), (first.State, AdsWorld.Result(first)));
        Assert.Null(Dialog);
        var second = Ads.ShowEndGameDisplay();
        world.RunFrames(1);
        Dialog!.Press(1);
        // Pressing the button does not settle the promise straight away: it is still pending after
        // 1.4 s and true by 1.6 s.
        world.RunSeconds(1.4);
        Assert.Equal(PromiseState.Pending, second.State);
        world.RunSeconds(0.2);
        Assert.True(AdsWorld.Result(second));
        Ads.ShowEndGameDisplay();
        world.RunFrames(1);

        Assert.NotNull(Dialog);
        Assert.Equal(3, DataCache.GetValue(AdsManagerOld.numberOfGamesFinishedKey, null)!.AsInt);
    }

    [Fact]
    public void Once_the_game_has_run_30_s_with_an_interstitial_loaded_nothing_shows_between_games_whatever_the_table_says()
    {
        Ads.displays = [DisplayType.PopupRate];
        // The interstitial is loaded directly on its mechanism, so that the only thing left to
        // keep it off the screen is the game's own flow.
        MonetizationManager.Instance.Ads.providerMechanisms[AD_TYPE.INTERSTITIAL].LoadAd();
        world.RunSeconds(30);
        Assert.True(MonetizationManager.Instance.IsInterstitialReady);

        var shown = Ads.ShowEndGameDisplay();
        world.RunFrames(1);

        // The loaded interstitial replaces the table's PopupRate as the chosen type, and that type
        // then shows nothing. This is why neither the rate dialog nor an ad appears.
        Assert.Equal(DisplayType.Interstitial, Ads.GetDisplayType(0));
        Assert.False(AdsWorld.Result(shown));
        Assert.Null(Dialog);
        Assert.Null(Placeholder);
    }

    [Fact]
    public void An_empty_table_shows_nothing_and_says_why()
    {
        Ads.displays = [];

        Assert.False(AdsWorld.Result(Ads.ShowEndGameDisplay()));
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("the display table is empty"));
    }

    /// <summary>
    /// Level 10 is a multiple of ten but below twenty, and 25 is above twenty but no multiple, so
    /// both stay silent. In the challenge row the challenge level is 7, so its prompt can only come
    /// from normal level 20.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 20, true)]
    [InlineData(GameMode.Normal, 30, true)]
    [InlineData(GameMode.Normal, 10, false)]
    [InlineData(GameMode.Normal, 25, false)]
    [InlineData(GameMode.Challenge, 20, true)]
    public void After_a_finish_the_rate_prompt_comes_at_every_tenth_normal_level_from_the_twentieth(GameMode played, int normalLevel, bool asked)
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(normalLevel);
        world.Mode(GameMode.Challenge).SetCurrentLevel(7);
        world.Levels.gameMode = played;

        Ads.ShowRatePopup(null, force: false);
        world.RunFrames(1);

        Assert.Equal(asked, Dialog is not null);
    }

    [Fact]
    public void A_rate_prompt_that_cannot_show_answers_false_at_once()
    {
        // The rated flag blocks the prompt even when it is forced. Both routes are checked without
        // running a frame, so the callback and the promise must answer false within the call
        // itself.
        DataSave.Set(RatingPopUp.AlreadyRatedKey, true);
        var answers = new List<bool>();

        Ads.ShowRatePopup(answers.Add, force: true);
        Ads.displays = [DisplayType.PopupRate];
        var shown = Ads.ShowEndGameDisplay();

        Assert.Equal([false], answers);
        Assert.False(AdsWorld.Result(shown));
    }

    [Fact]
    public void An_ad_ready_at_once_plays_over_the_game_without_the_waiting_pop_up_and_its_reward_comes_at_its_end()
    {
        WaitForTheRewardedAd();
        var rewarded = 0;

        var ended = Ads.StartRewarded("Skip", () => rewarded++);
        world.RunSeconds(1);
        Assert.NotNull(Placeholder);
        Assert.False(AdsTimePopup.ActiveSelf);
        // With the second already run this makes 5.1 s, just past the end of the 5 s ad.
        world.RunSeconds(4.1);

        Assert.Equal(1, rewarded);
        Assert.Equal(PromiseState.Resolved, ended.State);
        Assert.False(AdsTimePopup.ActiveSelf);
        Assert.Null(Placeholder);
    }

    [Fact]
    public void An_ad_that_takes_longer_than_half_a_second_brings_the_waiting_pop_up_until_its_reward()
    {
        var rewarded = 0;

        var ended = Ads.StartRewarded("Skip", () => rewarded++);
        // Times from the request: at 0.45 s the pop-up is still hidden, at 0.55 s it shows, at
        // 1.15 s the ad has loaded and plays with the pop-up still active, and at 6.15 s the ad
        // has ended, 1 s of loading plus 5 s of play being over.
        world.RunSeconds(0.45);
        Assert.False(AdsTimePopup.ActiveSelf);
        world.RunSeconds(0.1);
        Assert.True(AdsTimePopup.ActiveSelf);
        world.RunSeconds(0.6);
        Assert.NotNull(Placeholder);
        Assert.True(AdsTimePopup.ActiveSelf);
        world.RunSeconds(5);

        Assert.Equal(1, rewarded);
        Assert.False(AdsTimePopup.ActiveSelf);
        Assert.Equal(PromiseState.Resolved, ended.State);
    }

    [Fact]
    public void The_waiting_pop_up_button_hides_it_and_is_reported_while_the_ad_still_rewards()
    {
        world.Hub.analyticsManager!.SendReachability();
        var rewarded = 0;
        Ads.StartRewarded("Skip", () => rewarded++);
        world.RunSeconds(0.6);

        Ads.OnAdsTimeButtonClicked();
        Assert.False(AdsTimePopup.ActiveSelf);
        // The button drops the pending pop-up promise but does not cancel the ad: 6.6 s after the
        // request the ad has loaded, played and paid its single reward.
        Assert.Null(Ads.tmpPromise);
        world.RunSeconds(6);

        Assert.Equal(1, rewarded);
        Assert.Contains("AdsTimeButtonClicked", AnalyticsWorld.AppEventNames());
    }

    [Fact]
    public void A_rewarded_request_the_facade_refuses_ends_without_reward_or_waiting_pop_up()
    {
        // With the facade's state forgotten, the request is refused. The promise still resolves,
        // so its end does not prove a reward: only the callback does.
        MonetizationManager.ForgetForRestart();
        var rewarded = 0;

        var ended = Ads.StartRewarded("X2_MEDALS", () => rewarded++);
        // One second is past the half-second delay, so a waiting pop-up that was still scheduled
        // would be visible by now.
        world.RunSeconds(1);

        Assert.Equal(PromiseState.Resolved, ended.State);
        Assert.Equal(0, rewarded);
        Assert.False(AdsTimePopup.ActiveSelf);
    }

    [Fact]
    public void A_skip_with_a_watched_ad_ends_the_level_and_gives_game_time_back()
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(3);
        world.Hub.uiManager!.StartGame(GameMode.Normal);
        WaitForTheRewardedAd();

        world.Hub.SkipLevel();
        world.RunSeconds(4);
        // Game time stands still during the ad, yet the ad itself goes on and ends after its 5 s.
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotNull(Placeholder);
        world.RunSeconds(1.1);

        Assert.Equal(4, world.Mode(GameMode.Normal).GetCurrentLevel(true));
        // The physics step is checked beside the time scale because both must be back at their
        // normal values for play to go on.
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.PhysicsStep));
        Assert.True(world.Hub.uiManager.endGameCanvas!.ActiveSelf);
    }

    // Five deaths with the rewarded ad loaded bring the skip button; its press plays the ad, and
    // the ad watched to the end skips the level.
    [Fact]
    public void After_five_deaths_the_skip_button_shows_and_an_ad_watched_through_it_skips_the_level()
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(3);
        world.Hub.uiManager!.StartGame(GameMode.Normal);
        // The player appears some frames after the start of the game, and the respawns below need
        // it.
        world.RunUntil(() => PlayerController.player is not null, maxFrames: 120);
        WaitForTheRewardedAd();
        var screens = world.Hub.uiManager;

        // Each respawn counts as one death. The level stays at 3 until the ad has been watched,
        // which then moves it to 4.
        for (var death = 0; death < 5; death++) PlayerController.player!.Respawn(true);
        world.RunFrames(2);
        Assert.True(screens.skipButtonAnimator!.GetBool(screens.skipButtonShowKey));
        screens.skipButtonAnimator.GetComponent<Button>()!.onClick.Invoke();
        world.RunSeconds(1);
        Assert.NotNull(Placeholder);
        world.RunSeconds(4.1);

        Assert.Equal(4, world.Mode(GameMode.Normal).GetCurrentLevel(true));
        Assert.True(screens.endGameCanvas!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_game_asks_for_no_interstitial_ever()
    {
        MonetizationManager.Instance.Ads.providerMechanisms[AD_TYPE.INTERSTITIAL].LoadAd();
        // A loaded interstitial and more than 30 s of running time are the conditions under which
        // the display type becomes Interstitial, so neither a missing ad nor pacing can explain
        // the silence.
        world.RunSeconds(31);
        var started = 0;
        MonetizationManager.Instance.InterstitialStarted += () => started++;

        var shown = Ads.ShowInterstitial();
        Ads.ShowEndGameDisplay();
        // Six seconds would be enough for an interstitial to start and be counted, whichever of
        // the two calls had asked for it.
        world.RunSeconds(6);

        Assert.False(AdsWorld.Result(shown));
        Assert.Equal(0, started);
        Assert.Null(Placeholder);
    }

    [Fact]
    public void The_settings_consent_button_opens_the_pop_up_again_at_the_detailed_choice_in_europe()
    {
        // Both managers are forgotten and the answer for Europe is set before Init, so that the
        // new start takes the European path and opens the consent pop-up.
        MonetizationManager.ForgetForRestart();
        GDPRManager.ForgetForRestart();
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.InEurope;
        new SceneObject("EventSystem").AddComponent<UIPointer>();
        MonetizationManager.Instance.Init();
        world.RunFrames(2);
        // This tap answers the pop-up opened by Init, so that the call below is a reopening.
        world.Host.Input.Tap(new Vector2(540, 1330));
        world.RunFrames(2);

        Ads.ShowGDPRPopup();

        Assert.Equal(STATE.CONSENT_CHOICE, ((TolvarGDPRProvider)GDPRManager.Instance.Provider!).PopUp!.ActualState);
    }
}
