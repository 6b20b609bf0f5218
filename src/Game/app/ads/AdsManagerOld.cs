using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.Monetization;

// The game's ad flow between levels. The game shows no interstitial, and no rewarded ad is ready yet.
public sealed class AdsManagerOld : Component
{
    // The display between two games: none, for now.
    public Promise<bool> ShowEndGameDisplay() => Promise<bool>.Resolved(false);

    // Refused while no rewarded ad is ready; the action then does not run.
    public Promise StartRewarded(string location, Action rewardedAction)
    {
        if (!MonetizationManager.Instance.IsRewardedReady) return Promise.Rejected(new InvalidOperationException("No rewarded ad is ready for " + location));
        rewardedAction();
        return Promise.Resolved();
    }

    public Promise<bool> ShowInterstitial() => Promise<bool>.Resolved(false);

    public void ShowRatePopup(Action<bool>? callback, bool force)
    {
    }
}
