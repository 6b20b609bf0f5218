using Tolvar.Tools.Logging;
using Tolvar.Tools.Sequences;
using static Tolvar.Services.Monetization.Ads.Event.AdsDelegate;

namespace Tolvar.Services.Monetization.Ads.Provider;

// The simulated ad network: loads take the configured time of game time and succeed as configured;
// an ad is a full-window placeholder that ends after the configured real time, well or with "ISSUE"
// as configured, and gives its reward after its close. Closed early by the player, it ends without
// error and without reward. A simulated banner never loads.
public sealed class EditorAdsProvider : IAdsProvider
{
    public const string NoInterText = "NO INTER";
    public const string NoRewardedText = "NO REWARDED";
    public const string IssueText = "ISSUE";

    private AdsManager? manager;
    private EditorConfig config;
    private AdPlaceholder? placeholder;
    private Sequence? adEnd;

    public override event ProviderInitialized? ProviderInitialized;

    public override event InterstitialLoaded? InterstitialLoaded;

    public override event InterstitialStarted? InterstitialStarted;

    public override event InterstitialClosed? InterstitialClosed;

    public override event RewardedLoaded? RewardedLoaded;

    public override event RewardedStarted? RewardedStarted;

    public override event RewardedClosed? RewardedClosed;

    public override event Action? RewardedRewarded;

    // A simulated banner never loads, so these three are never raised.
#pragma warning disable CS0067
    public override event BannerLoaded? BannerLoaded;

    public override event BannerShown? BannerShown;

    public override event BannerHidden? BannerHidden;
#pragma warning restore CS0067

    public override string Name => "EDITOR ADS";

    public override bool IsReady => false;

    public override void Init(AdsManager manager)
    {
        this.manager = manager;
        config = MonetizationConfig.Instance.Ads.EditorConfig;
        ProviderInitialized?.Invoke(true);
    }

    public override void SetUserConsent(bool consent) =>
        KerrowLog.Log(KerrowLog.LogSource.Ads, " [Editor] : Set UserConsent to " + (consent ? "True" : "False"));

    public override void LoadInterstitial() =>
        Sequence.Create().AddDelay(config.LoadingTime).AddAction(() => InterstitialLoaded?.Invoke(config.InterstitialAvailable ? null : NoInterText)).Run();

    public override void LoadRewarded() =>
        Sequence.Create().AddDelay(config.LoadingTime).AddAction(() => RewardedLoaded?.Invoke(config.RewardedAvailable ? null : NoRewardedText)).Run();

    public override void DisplayInterstitial()
    {
        InterstitialStarted?.Invoke();
        ShowAd(AdPlaceholder.Kind.Interstitial, () => InterstitialClosed?.Invoke(config.AdSuccess ? null : IssueText), () => InterstitialClosed?.Invoke(null));
    }

    // The close comes before the reward, as the simulated network has it.
    public override void DisplayRewarded()
    {
        RewardedStarted?.Invoke();
        ShowAd(AdPlaceholder.Kind.Rewarded, () =>
        {
            RewardedClosed?.Invoke(config.AdSuccess ? null : IssueText);
            if (config.AdSuccess) RewardedRewarded?.Invoke();
        }, () => RewardedClosed?.Invoke(null));
    }

    public override void LoadBanner()
    {
    }

    public override void DisplayBanner()
    {
    }

    public override void HideBanner()
    {
    }

    // One ad at a time: a new one takes the place of an ad still on screen.
    private void ShowAd(AdPlaceholder.Kind kind, Action watched, Action closedEarly)
    {
        EndAd();
        var shown = AdPlaceholder.Show(kind, config.DisplayTime);
        placeholder = shown;
        shown.ClosedEarly += () =>
        {
            if (placeholder != shown) return;
            EndAd();
            closedEarly();
        };
        adEnd = Sequence.Create().AddRealTimeDelay(config.DisplayTime).AddAction(() =>
        {
            if (placeholder != shown) return;
            EndAd();
            watched();
        });
        adEnd.Run();
    }

    private void EndAd()
    {
        if (adEnd is { IsRunning: true } running) running.StopNow();
        adEnd = null;
        placeholder?.Remove();
        placeholder = null;
    }
}
