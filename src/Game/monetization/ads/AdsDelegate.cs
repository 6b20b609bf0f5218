namespace Tolvar.Services.Monetization.Ads.Event;

// The delegate types the ad events share. An error text that is null or empty means success; any
// other text is the reason of the failure.
public static class AdsDelegate
{
    public delegate void ProviderInitialized(bool success);

    public delegate void AdLoaded(string? error);

    public delegate void AdShown();

    public delegate void AdClosed(string? error);

    public delegate void InterstitialLoaded(string? error);

    public delegate void InterstitialClosed(string? error);

    public delegate void InterstitialStarted();

    public delegate void RewardedLoaded(string? error);

    public delegate void RewardedClosed(string? error);

    public delegate void RewardedStarted();

    public delegate void RewardedRewarded(string location);

    public delegate void BannerLoaded(string? error);

    public delegate void BannerHidden(string? error);

    public delegate void BannerShown();
}
