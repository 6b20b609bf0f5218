using Quillo.Engine.Async;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Monetization;

// The one door to ads. No ad network is started yet, so no ad is ever loaded and none is ready.
public sealed class MonetizationManager : Singleton<MonetizationManager>
{
    // What the ad service has loaded; the ad network that loads ads sets them.
    internal bool isInterstitialLoaded;
    internal bool isRewardedLoaded;

    // Starts consent first, then the analytics hub, whose adapters read the analytics answer; each
    // starts once however often this runs. It resolves with true once consent has settled (there is
    // no ad service yet to start or to fail).
    public Promise<bool> Init()
    {
        var started = new Promise<bool>();
        GDPRManager.Instance.Init().Then(() =>
        {
            AnalyticsCenter.Init();
            started.Resolve(true);
        });
        return started;
    }

    // Raised when an interstitial closes, with an error text (null or empty when it closed normally).
    public event Action<string?>? InterstitialClosed;

    public bool IsInterstitialReady => isInterstitialLoaded;

    // False while the ad service is not started.
    public bool IsRewardedReady => isRewardedLoaded;

    internal void RaiseInterstitialClosed(string? error) => InterstitialClosed?.Invoke(error);
}
