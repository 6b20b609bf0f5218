using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Monetization;

// The one door to ads. No ad network is started yet, so no ad is ever loaded and none is ready.
public sealed class MonetizationManager : Singleton<MonetizationManager>
{
    // What the ad service has loaded; the ad network that loads ads sets them.
    internal bool isInterstitialLoaded;
    internal bool isRewardedLoaded;

    // Raised when an interstitial closes, with an error text (null or empty when it closed normally).
    public event Action<string?>? InterstitialClosed;

    public bool IsInterstitialReady => isInterstitialLoaded;

    // False while the ad service is not started.
    public bool IsRewardedReady => isRewardedLoaded;

    internal void RaiseInterstitialClosed(string? error) => InterstitialClosed?.Invoke(error);
}
