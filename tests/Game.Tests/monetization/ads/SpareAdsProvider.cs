/*
 * Implements the ads adapter contract inertly: Init reports success, but the load, display and
 * hide methods have empty bodies, so no ad event follows them.
 */
using Tolvar.Services.Monetization.Ads;
using Tolvar.Services.Monetization.Ads.Provider;
using static Tolvar.Services.Monetization.Ads.Event.AdsDelegate;

namespace Quillo.Game.Tests.Monetization.Ads;

// A second adapter, so discovery has more than one to choose from.
public sealed class SpareAdsProvider : IAdsProvider
{
#pragma warning disable CS0067
    /// <summary>
    /// Only ProviderInitialized is raised in this class, so CS0067, the warning for events that are
    /// not used, is switched off around the whole group.
    /// </summary>
    public override event ProviderInitialized? ProviderInitialized;
    public override event InterstitialLoaded? InterstitialLoaded;
    public override event InterstitialStarted? InterstitialStarted;
    public override event InterstitialClosed? InterstitialClosed;
    public override event RewardedLoaded? RewardedLoaded;
    public override event RewardedStarted? RewardedStarted;
    public override event RewardedClosed? RewardedClosed;
    public override event Action? RewardedRewarded;
    public override event BannerLoaded? BannerLoaded;
    public override event BannerShown? BannerShown;
    public override event BannerHidden? BannerHidden;
#pragma warning restore CS0067

    public override string Name => "SPARE";

    public override bool IsReady => false;

    /// <summary>
    /// Raises the event synchronously and ignores the manager, so a handler must be attached before
    /// this call; with none attached nothing happens. IsReady stays false afterwards, despite the
    /// true passed here.
    /// </summary>
    public override void Init(AdsManager manager) => ProviderInitialized?.Invoke(true);

    public override void SetUserConsent(bool consent)
    {
    }

    public override void LoadInterstitial()
    {
    }

    public override void LoadRewarded()
    {
    }

    public override void LoadBanner()
    {
    }

    public override void DisplayInterstitial()
    {
    }

    public override void DisplayRewarded()
    {
    }

    public override void DisplayBanner()
    {
    }

    public override void HideBanner()
    {
    }
}
