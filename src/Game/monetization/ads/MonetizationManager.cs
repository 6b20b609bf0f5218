using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Monetization;

// The one door to ads. No ad network is started yet, so no ad is ever ready.
public sealed class MonetizationManager : Singleton<MonetizationManager>
{
    // Raised when an interstitial closes, with an error text (null or empty when it closed normally).
    public event Action<string?>? InterstitialClosed;

    public bool IsInterstitialReady => false;

    // False while the ad service is not started.
    public bool IsRewardedReady => false;

    internal void RaiseInterstitialClosed(string? error) => InterstitialClosed?.Invoke(error);
}
