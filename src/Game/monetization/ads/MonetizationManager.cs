using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization.Ads;
using Tolvar.Services.Monetization.Ads.Event;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Sequences;
using Tolvar.Tools.Singletons;

namespace Tolvar.Services.Monetization;

// The one door to ads and to the consent pop-up. It starts consent, then the analytics hub and the
// ad service, records whether each started correctly, answers the readiness of rewarded and
// interstitial ads, forwards show calls once the ad service has started, and relays its events.
public sealed class MonetizationManager : Singleton<MonetizationManager>
{
    // A consent pop-up left open must not keep analytics and ads from starting for the whole run:
    // after this long they start with the answers stored so far (none: no consent).
    public const float ConsentWaitSeconds = 30f;

    public const string NotInitializedText = "Not initialized";
    public const string InitFailedText = "Didn't initialized correctly";

    private readonly ServiceContainer<AdsManager> _adsContainer;
    private readonly ServiceContainer<GDPRManager> _gdprContainer;

    public MonetizationManager()
    {
        if (_instance is not null) throw new InvalidOperationException("You shouldn't create a new instance of this class");
        _gdprContainer = new ServiceContainer<GDPRManager>(GDPRManager.Instance);
        _adsContainer = new ServiceContainer<AdsManager>();
    }

    public event AdsDelegate.InterstitialLoaded? InterstitialLoaded;

    public event AdsDelegate.InterstitialStarted? InterstitialStarted;

    public event AdsDelegate.InterstitialClosed? InterstitialClosed;

    public event AdsDelegate.RewardedLoaded? RewardedLoaded;

    public event AdsDelegate.RewardedStarted? RewardedStarted;

    public event AdsDelegate.RewardedClosed? RewardedClosed;

    public event AdsDelegate.RewardedRewarded? RewardedRewarded;

    public event AdsDelegate.BannerLoaded? BannerLoaded;

    public event AdsDelegate.BannerShown? BannerShown;

    public event AdsDelegate.BannerHidden? BannerHidden;

    public bool IsCorrectlyInit => _adsContainer.IsCorrectlyInit && _gdprContainer.IsCorrectlyInit;

    public bool IsRewardedReady => _adsContainer.CorrectlyInit == 1 && _adsContainer.Service!.IsRewardedReady;

    public bool IsInterstitialReady => _adsContainer.CorrectlyInit == 1 && _adsContainer.Service!.IsInterstitialReady;

    public bool IsDisplayingBanner => _adsContainer.CorrectlyInit == 1 && _adsContainer.Service!.IsDisplayingBanner;

    // The ad service, for the parts of the ad subsystem that look behind the facade.
    internal AdsManager Ads => _adsContainer.Service!;

    // Every call runs the chain again; each service starts once and the relays are set up once.
    // It resolves with IsCorrectlyInit and never rejects.
    public Promise<bool> Init()
    {
        var done = new Promise<bool>();
        StartConsent().Then(() =>
        {
            StartAnalyticsAndAds()
                .Then(OnAdsStarted)
                .Catch(OnAdsFailed)
                .Then(() => done.Resolve(IsCorrectlyInit))
                .Done();
        }).Done();
        return done;
    }

    public Promise<bool> DisplayInterstitial(string location, bool conditionalDisplay, bool loadingScreen) =>
        CheckService(_adsContainer) is { } error
            ? Promise<bool>.Rejected(new InvalidOperationException(error))
            : _adsContainer.Service!.DisplayInterstitial(location, conditionalDisplay, loadingScreen);

    public Promise<bool> DisplayRewarded(string location, Action rewardCallback, bool loadingScreen) =>
        CheckService(_adsContainer) is { } error
            ? Promise<bool>.Rejected(new InvalidOperationException(error))
            : _adsContainer.Service!.DisplayRewarded(location, rewardCallback, loadingScreen);

    public Promise<bool> DisplayBanner() =>
        CheckService(_adsContainer) is { } error
            ? Promise<bool>.Rejected(new InvalidOperationException(error))
            : _adsContainer.Service!.DisplayBanner();

    public void HideBanner()
    {
        if (CheckService(_adsContainer) is { } error)
        {
            EngineLog.Error(error);
            return;
        }
        _adsContainer.Service!.HideBanner(true);
    }

    public Promise<bool> ReDisplayBanner() =>
        CheckService(_adsContainer) is { } error
            ? Promise<bool>.Rejected(new InvalidOperationException(error))
            : _adsContainer.Service!.ReDisplayBanner();

    // The forced re-show of the consent pop-up, which shows only in Europe.
    public void DisplayGDPR(string location)
    {
        if (CheckService(_gdprContainer) is { } error)
        {
            EngineLog.Error(error);
            return;
        }
        _gdprContainer.Service!.ShowPopUp(location);
    }

    // Null when the service has started correctly, else the reason a call is refused.
    public static string? CheckService<T>(ServiceContainer<T> container) where T : class, new() => container.CorrectlyInit switch
    {
        > 0 => null,
        0 => typeof(T).FullName + NotInitializedText,
        _ => typeof(T).FullName + InitFailedText,
    };

    internal void RaiseInterstitialClosed(string? error) => InterstitialClosed?.Invoke(error);

    // What a new start of the process sees: no facade yet.
    internal static void ForgetForRestart() => _instance = null;

    // Settles when consent has started (or failed to), or when the wait for an open pop-up ends.
    private Promise StartConsent()
    {
        var settled = new Promise();
        Promise consent;
        try
        {
            consent = _gdprContainer.Service!.Init();
        }
        catch (Exception error)
        {
            consent = Promise.Rejected(error);
        }
        consent.Then(OnConsentStarted).Catch(OnConsentFailed).Then(() => SettleOnce(settled)).Done();
        if (settled.State != PromiseState.Pending) return settled;
        Sequence.Create().AddRealTimeDelay(ConsentWaitSeconds).AddAction(() =>
        {
            if (settled.State != PromiseState.Pending) return;
            KerrowLog.LogWarning(KerrowLog.LogSource.GDPR, "No consent answer after " + ConsentWaitSeconds + " s: analytics and ads start without it");
            settled.Resolve();
        }).Run();
        return settled;
    }

    private static void SettleOnce(Promise settled)
    {
        if (settled.State == PromiseState.Pending) settled.Resolve();
    }

    private void OnConsentStarted()
    {
        if (_gdprContainer.CorrectlyInit != 0) return;
        _gdprContainer.CorrectlyInit = 1;
        KerrowLog.Log(KerrowLog.LogSource.GDPR, "Initialized correctly");
    }

    private void OnConsentFailed(Exception error)
    {
        _gdprContainer.CorrectlyInit = -1;
        KerrowLog.LogError(KerrowLog.LogSource.GDPR, "Fail to Init : " + error.Message);
    }

    private Promise StartAnalyticsAndAds()
    {
        try
        {
            AnalyticsCenter.Init();
            return _adsContainer.Service!.Init();
        }
        catch (Exception error)
        {
            return Promise.Rejected(error);
        }
    }

    private void OnAdsStarted()
    {
        if (_adsContainer.CorrectlyInit != 0) return;
        _adsContainer.CorrectlyInit = 1;
        SetupRelays(_adsContainer.Service!);
        KerrowLog.Log(KerrowLog.LogSource.Ads, "Initialized correctly");
    }

    private void OnAdsFailed(Exception error)
    {
        _adsContainer.CorrectlyInit = -1;
        KerrowLog.LogError(KerrowLog.LogSource.Ads, "Fail to Init : " + error.Message);
    }

    private void SetupRelays(AdsManager ads)
    {
        ads.BannerLoaded += error => BannerLoaded?.Invoke(error);
        ads.BannerHidden += error => BannerHidden?.Invoke(error);
        ads.BannerShown += () => BannerShown?.Invoke();
        ads.InterstitialLoaded += error => InterstitialLoaded?.Invoke(error);
        ads.InterstitialClosed += RaiseInterstitialClosed;
        ads.InterstitialStarted += () => InterstitialStarted?.Invoke();
        ads.RewardedLoaded += error => RewardedLoaded?.Invoke(error);
        ads.RewardedClosed += error => RewardedClosed?.Invoke(error);
        ads.RewardedStarted += () => RewardedStarted?.Invoke();
        ads.RewardedRewarded += location => RewardedRewarded?.Invoke(location);
    }
}
