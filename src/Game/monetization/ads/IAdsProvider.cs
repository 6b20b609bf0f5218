using Tolvar.Services.Monetization.AdType;
using static Tolvar.Services.Monetization.Ads.Event.AdsDelegate;

namespace Tolvar.Services.Monetization.Ads.Provider;

// One ad network seen as the few operations and events the ad type mechanisms and the ad manager
// use. Loads and displays answer through the events, possibly before the call returns.
public abstract class IAdsProvider
{
    private Dictionary<AD_TYPE, AdTypeMechanism>? _mechanisms;

    public abstract event ProviderInitialized ProviderInitialized;

    public abstract event InterstitialLoaded InterstitialLoaded;

    public abstract event InterstitialStarted InterstitialStarted;

    public abstract event InterstitialClosed InterstitialClosed;

    public abstract event RewardedLoaded RewardedLoaded;

    public abstract event RewardedStarted RewardedStarted;

    public abstract event RewardedClosed RewardedClosed;

    // The player earned the reward; which request it belongs to is the ad manager's business.
    public abstract event Action RewardedRewarded;

    public abstract event BannerLoaded BannerLoaded;

    public abstract event BannerShown BannerShown;

    public abstract event BannerHidden BannerHidden;

    public abstract string Name { get; }

    public abstract bool IsReady { get; }

    // Starts the network; ends by raising ProviderInitialized.
    public abstract void Init(AdsManager manager);

    public abstract void SetUserConsent(bool consent);

    public abstract void LoadInterstitial();

    public abstract void LoadRewarded();

    public abstract void LoadBanner();

    public abstract void DisplayInterstitial();

    public abstract void DisplayRewarded();

    public abstract void DisplayBanner();

    public abstract void HideBanner();

    // The first mechanism of a type stays.
    public void RegisterMechanism(AdTypeMechanism mechanism)
    {
        _mechanisms ??= new Dictionary<AD_TYPE, AdTypeMechanism>();
        _mechanisms.TryAdd(mechanism.Type, mechanism);
    }
}
