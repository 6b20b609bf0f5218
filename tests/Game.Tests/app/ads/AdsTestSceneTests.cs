/*
 * Loads the developers' ads scene into a world without the game scene and checks what its squares
 * and buttons do. Load registers and opens the scene, which starts the ad service by itself, so a
 * test must change settings before calling it. Button presses go through Tap as screen touches,
 * and results are read from square colours, the log or the consent pop-up's state.
 */
using System.Numerics;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Game.App;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization;

namespace Quillo.Game.Tests.App.Ads;

// The developers' ads scene with the shipped settings: its status squares and its buttons, tapped.
public sealed class AdsTestSceneTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);

    public void Dispose()
    {
        // The answer for Europe is a static setting, so it is put back for the tests that follow.
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.FromRegion;
        world.Dispose();
    }

    private static MonetizationTestBehaviour Behaviour => SceneObject.FindObjectOfType<MonetizationTestBehaviour>()!;

    private void Load()
    {
        // The scene must be registered before it can be loaded by name. The two frames let it
        // build and begin its start-up.
        SceneManager.Register(AdsTestScene.Name, AdsTestScene.BuildIndex, AdsTestScene.Build);
        SceneManager.LoadScene(AdsTestScene.Name);
        world.RunFrames(2);
    }

    // The buttons stand one under the other: rewarded, interstitial, banner, consent.
    private void Tap(int button)
    {
        // The buttons are 170 apart from y 1045, so rewarded is at 1045, interstitial at 1215,
        // banner at 1385 and consent at 1555.
        world.Host.Input.Tap(new Vector2(540, 1045 + button * 170));
        world.RunFrames(2);
    }

    [Fact]
    public void The_squares_wait_in_yellow_for_the_start_then_follow_the_readiness_every_half_second()
    {
        Load();
        Assert.All([Behaviour.InitStatus!, Behaviour.RewardedStatus!, Behaviour.InterStatus!, Behaviour.BannerStatus!], square => Assert.Equal(MonetizationTestBehaviour.Waiting, square.Color));

        // This covers the 1 s load of the rewarded ad. No interstitial has been asked for, so its
        // square turns red.
        world.RunSeconds(1.1);

        Assert.Equal(MonetizationTestBehaviour.Yes, Behaviour.InitStatus!.Color);
        Assert.Equal(MonetizationTestBehaviour.Yes, Behaviour.RewardedStatus!.Color);
        Assert.Equal(MonetizationTestBehaviour.No, Behaviour.InterStatus!.Color);
        Assert.Equal(MonetizationTestBehaviour.Waiting, Behaviour.BannerStatus!.Color);
        Tap(0);
        // Playing the ad uses it up, and 0.6 s is long enough for one half-second refresh to show
        // that.
        world.RunSeconds(0.6);
        Assert.Equal(MonetizationTestBehaviour.No, Behaviour.RewardedStatus.Color);
    }

    [Fact]
    public void Without_an_adapter_the_start_and_both_readiness_squares_turn_red()
    {
        // Simulated ads are switched off and discovery finds no provider, both before the scene
        // loads, so the start has nothing to work with and fails.
        MonetizationConfig.Instance.simulatedAds = false;
        MonetizationManager.Instance.Ads.providerDiscovery = () => [];

        Load();
        world.RunFrames(2);

        Assert.Equal(MonetizationTestBehaviour.No, Behaviour.InitStatus!.Color);
        Assert.Equal(MonetizationTestBehaviour.No, Behaviour.RewardedStatus!.Color);
        Assert.Equal(MonetizationTestBehaviour.No, Behaviour.InterStatus!.Color);
    }

    [Fact]
    public void The_rewarded_button_shows_an_ad_whose_reward_and_result_are_logged()
    {
        Load();
        world.RunSeconds(1.1);

        Tap(0);
        world.RunSeconds(5.1);

        var logged = world.Logged(LogLevel.Log).ToList();
        Assert.Contains("Rewarded rewarded!", logged);
        Assert.Contains("Result rewarded : True", logged);
    }

    [Fact]
    public void The_interstitial_button_ignores_pacing_and_the_banner_button_reports_a_banner_that_never_loads()
    {
        Load();
        world.RunSeconds(1.1);

        Tap(1);
        // The interstitial is not loaded when the button is pressed, so the press has to load it
        // first. That takes about 1 s, after which the ad is on screen, and 5.1 s more see it to
        // its end.
        world.RunSeconds(1.1);
        Assert.NotNull(SceneObject.FindObjectOfType<Tolvar.Services.Monetization.Ads.Provider.AdPlaceholder>());
        world.RunSeconds(5.1);
        Tap(2);

        var logged = world.Logged(LogLevel.Log).ToList();
        Assert.Contains("Result interstitial : True", logged);
        Assert.Contains("Result banner : False", logged);
    }

    [Fact]
    public void A_button_pressed_before_the_start_reaches_the_log_as_a_refusal_nobody_caught()
    {
        // The preloading type must be set before the scene starts the service. DisplayRewarded is
        // then called directly, while that start is still unfinished.
        MonetizationConfig.Instance.Ads.rewardedPreloadingType = PreloadingType.PRELOADING_AND_WAITING;
        Load();

        Behaviour.DisplayRewarded();

        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("AdsManagerNot initialized"));
    }

    [Fact]
    public void The_consent_button_opens_the_consent_pop_up_again_in_europe()
    {
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.InEurope;
        Load();
        // Everything accepted, so that no reminder follows the close.
        foreach (var toggle in new[] { new Vector2(540, 1015), new Vector2(540, 1145), new Vector2(540, 1330) })
        {
            world.Host.Input.Tap(toggle);
            world.RunFrames(2);
        }
        // The same pop-up object is kept across the close and the tap, so the second state check
        // shows that it was reopened.
        var popUp = ((TolvarGDPRProvider)GDPRManager.Instance.Provider!).PopUp!;
        Assert.Equal(TolvarGDPRProvider.STATE.NONE, popUp.ActualState);

        Tap(3);

        Assert.Equal(TolvarGDPRProvider.STATE.CONSENT_CHOICE, popUp.ActualState);
    }
}
