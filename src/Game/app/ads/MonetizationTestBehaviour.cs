using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Sequences;

// The ads test scene's component: it starts the ad facade, shows the start result and the
// readiness of rewarded and interstitial ads as coloured squares, and serves buttons that show each
// kind of ad and the consent pop-up, logging what each answers.
public sealed class MonetizationTestBehaviour : Component
{
    public const string Location = "test scene";
    public const float StatusPeriod = 0.5f;

    public static readonly Color Waiting = new(250, 205, 40);
    public static readonly Color Yes = new(60, 200, 100);
    public static readonly Color No = new(220, 64, 64);

    public UIImage? InitStatus;
    public UIImage? RewardedStatus;
    public UIImage? InterStatus;
    public UIImage? BannerStatus;

    // At its start, so the images of a scene built in code are in place.
    protected override void OnStart()
    {
        Paint(InitStatus, Waiting);
        Paint(RewardedStatus, Waiting);
        Paint(InterStatus, Waiting);
        Paint(BannerStatus, Waiting);
        MonetizationManager.Instance.Init().Then(started =>
        {
            Paint(InitStatus, started ? Yes : No);
            // Hosted here, so the refresh ends with the scene.
            Sequence.Create().AddAction(ShowReadiness).RunOn(this, 0f, StatusPeriod, -1);
        });
    }

    // A request the facade refuses is not caught: it reaches the log as an unhandled rejection.
    public void DisplayRewarded() =>
        MonetizationManager.Instance.DisplayRewarded(Location, () => EngineLog.Log("Rewarded rewarded!"), true)
            .Then(result => EngineLog.Log("Result rewarded : " + Flag(result))).Done();

    // Pacing does not apply here: a loaded interstitial always shows.
    public void DisplayInterstitial() =>
        MonetizationManager.Instance.DisplayInterstitial(Location, false, true)
            .Then(result => EngineLog.Log("Result interstitial : " + Flag(result))).Done();

    public void DisplayBanner() =>
        MonetizationManager.Instance.DisplayBanner()
            .Then(result => EngineLog.Log("Result banner : " + Flag(result))).Done();

    public void DisplayGDPR() => MonetizationManager.Instance.DisplayGDPR(Location);

    private void ShowReadiness()
    {
        var facade = MonetizationManager.Instance;
        Paint(RewardedStatus, facade.IsRewardedReady ? Yes : No);
        Paint(InterStatus, facade.IsInterstitialReady ? Yes : No);
    }

    private static void Paint(UIImage? image, Color color)
    {
        if (image is not null) image.Color = color;
    }

    private static string Flag(bool value) => value ? "True" : "False";
}
