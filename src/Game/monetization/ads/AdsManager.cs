using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Time;
using Tolvar.Services.ExternalServices.Ads;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization.Ads.Event;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Services.Monetization.AdType;

namespace Tolvar.Services.Monetization.Ads;

// The ad service behind the monetization facade: it starts the ad network with the player's ads
// consent, builds one mechanism per ad type over it, preloads as configured, paces interstitials,
// hands the reward of a rewarded ad to the callback waiting under its location, keeps the banner
// state, and raises the network's events for the facade to relay.
public sealed class AdsManager
{
    public const string NoProviderMessage = "YOU HAVE NO PROVIDER BRIDGE IMPORTED";
    public const string SeveralProvidersMessage = "YOU HAVE MORE THAN ONE PROVIDER BRIDGE. Please be sure to clean you project. On device, the provider that will be used is : ";

    private IAdsProvider? _adsProvider;
    private IAdsProvider? _fallbackProvider;
    public readonly Dictionary<AD_TYPE, AdTypeMechanism> providerMechanisms = new();
    private bool _displayingBanner;
    private bool _wasDisplayingBanner;
    private string _lastLocationRewarded = "";
    private readonly Dictionary<string, Action> _rewardedCallback = new();
    private Promise? _adsInitPromise;
    public float lastTimeAdsSeen;

    // Where the adapters are looked for; a test may hand in its own list.
    internal Func<List<Type>> providerDiscovery = GetTypesOfAdsProvider;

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

    public bool IsRewardedReady => Mechanism(AD_TYPE.REWARDED)?.IsAdReady ?? false;

    public bool IsInterstitialReady => Mechanism(AD_TYPE.INTERSTITIAL)?.IsAdReady ?? false;

    public bool IsDisplayingBanner => _displayingBanner;

    // The adapter in use, once started.
    internal IAdsProvider? Provider => _adsProvider;

    private static AdsConfig Config => MonetizationConfig.Instance.Ads;

    // A second caller gets the bare start promise, which does not wait for the preloading.
    public Promise Init()
    {
        if (_adsInitPromise is not null) return _adsInitPromise;
        // Found before the start promise exists, so a start without an adapter fails again on the
        // next call instead of leaving that caller waiting on a promise nothing will settle.
        var provider = DefineProvider();
        var started = new Promise();
        _adsInitPromise = started;
        _adsProvider = provider;
        foreach (var type in new[] { AD_TYPE.REWARDED, AD_TYPE.INTERSTITIAL, AD_TYPE.BANNER })
        {
            providerMechanisms[type] = new AdTypeMechanism(type, provider);
        }
        _fallbackProvider = null;
        BindProviderEvents(provider);
        // The only moment the ads consent reaches the network: a later answer counts from the next start.
        var consent = GDPRManager.Instance.GetUserConsent(GDPRManager.CONSENT_TARGET.ADS) == GDPREvents.CONSENT_TYPE.ACCEPTED;
        provider.SetUserConsent(consent);
        _fallbackProvider?.SetUserConsent(consent);
        AdsEvents.InitializeAdProvider(INIT_STATE.START, provider.Name);
        provider.Init(this);
        _fallbackProvider?.Init(this);
        return started.Then(Preload);
    }

    public Promise<bool> DisplayInterstitial(string location, bool conditionalDisplay, bool loadingScreen) =>
        AfterStart(() => conditionalDisplay && !IsConditionalDisplay()
            ? Promise<bool>.Resolved(false)
            : Mechanism(AD_TYPE.INTERSTITIAL)!.DisplayAd(location, loadingScreen));

    // The callback replaces one still waiting under the same location, which will then never run.
    public Promise<bool> DisplayRewarded(string location, Action rewardedCallback, bool loadingScreen)
    {
        _rewardedCallback[location] = rewardedCallback;
        return AfterStart(() =>
        {
            _lastLocationRewarded = location;
            return Mechanism(AD_TYPE.REWARDED)!.DisplayAd(location, loadingScreen);
        });
    }

    // The first request after the start only starts the banner's load.
    public Promise<bool> DisplayBanner() =>
        AfterStart(() =>
        {
            _displayingBanner = true;
            BannerBackgroundBehaviour.Instance?.SetActive(true);
            return Mechanism(AD_TYPE.BANNER)!.DisplayAd("", false);
        });

    public Promise<bool> ReDisplayBanner() => _wasDisplayingBanner ? DisplayBanner() : Promise<bool>.Resolved(false);

    public void HideBanner(bool saveIfWasDisplaying)
    {
        if (_adsInitPromise is null) return;
        _adsInitPromise.Then(() =>
        {
            if (!saveIfWasDisplaying) _wasDisplayingBanner = false;
            else if (_displayingBanner) _wasDisplayingBanner = true;
            _displayingBanner = false;
            BannerBackgroundBehaviour.Instance?.SetActive(false);
            Mechanism(AD_TYPE.BANNER)!.CloseAd();
        }).Done();
    }

    public void ResetCounter() => lastTimeAdsSeen = Time.UnscaledTime;

    public bool IsConditionalDisplay() => Time.UnscaledTime - lastTimeAdsSeen >= Config.MinimumTime;

    // Every concrete adapter of the program except the simulation, in the order the program lists them.
    public static List<Type> GetTypesOfAdsProvider() =>
        typeof(IAdsProvider).Assembly.GetTypes()
            .Where(type => typeof(IAdsProvider).IsAssignableFrom(type) && type is { IsAbstract: false, IsClass: true } && type != typeof(EditorAdsProvider))
            .ToList();

    private AdTypeMechanism? Mechanism(AD_TYPE type) => providerMechanisms.GetValueOrDefault(type);

    private Promise<bool> AfterStart(Func<Promise<bool>> operation) =>
        _adsInitPromise is null
            ? Promise<bool>.Rejected(new InvalidOperationException(typeof(AdsManager).FullName + "Not initialized"))
            : _adsInitPromise.Then(operation);

    private IAdsProvider DefineProvider()
    {
        if (MonetizationConfig.Instance.simulatedAds) return new EditorAdsProvider();
        var candidates = providerDiscovery();
        if (candidates.Count == 0) throw new InvalidOperationException(NoProviderMessage);
        if (candidates.Count > 1) EngineLog.Warning(SeveralProvidersMessage + candidates[0].FullName);
        return (IAdsProvider)Activator.CreateInstance(candidates[0])!;
    }

    private void BindProviderEvents(IAdsProvider provider)
    {
        provider.ProviderInitialized += success =>
        {
            AdsEvents.InitializeAdProvider(success ? INIT_STATE.DONE : INIT_STATE.FAILED, provider.Name);
            if (_adsInitPromise is { State: PromiseState.Pending } started) started.Resolve();
        };
        provider.BannerLoaded += error => BannerLoaded?.Invoke(error);
        provider.BannerHidden += error => BannerHidden?.Invoke(error);
        provider.BannerShown += () => BannerShown?.Invoke();
        provider.InterstitialLoaded += error => InterstitialLoaded?.Invoke(error);
        provider.InterstitialClosed += error => InterstitialClosed?.Invoke(error);
        provider.InterstitialStarted += () => InterstitialStarted?.Invoke();
        provider.RewardedLoaded += error => RewardedLoaded?.Invoke(error);
        provider.RewardedClosed += error => RewardedClosed?.Invoke(error);
        provider.RewardedStarted += () => RewardedStarted?.Invoke();
        provider.RewardedRewarded += () => RewardedRewarded?.Invoke(_lastLocationRewarded);
        RewardedRewarded += DeliverReward;
        provider.RewardedClosed += MarkAdSeenOnSuccess;
        provider.InterstitialClosed += MarkAdSeenOnSuccess;
    }

    private void MarkAdSeenOnSuccess(string? error)
    {
        if (string.IsNullOrEmpty(error)) lastTimeAdsSeen = Time.UnscaledTime;
    }

    // A callback runs at most once: it leaves the map before it runs.
    private void DeliverReward(string location)
    {
        if (!_rewardedCallback.Remove(location, out var callback)) return;
        lastTimeAdsSeen = Time.UnscaledTime;
        // The game's reward must not keep the network's report from the facade's listeners.
        try
        {
            callback();
        }
        catch (Exception error)
        {
            EngineLog.Exception(error, "The reward of the rewarded ad at " + location + " failed");
        }
    }

    // Waits for the preloads the settings ask to wait for; what they answer does not matter.
    private Promise Preload()
    {
        try
        {
            var waited = new List<Promise<bool>>();
            Preload(AD_TYPE.INTERSTITIAL, Config.InterstitialPreloadingType, waited);
            Preload(AD_TYPE.REWARDED, Config.RewardedPreloadingType, waited);
            if (waited.Count == 0) return Promise.Resolved();
            var done = new Promise();
            Promise.All(waited).Then(_ => done.Resolve()).Catch(error => LogPreloadError(error, done));
            return done;
        }
        catch (Exception error)
        {
            EngineLog.Exception(error, "Ads preloading failed");
            return Promise.Resolved();
        }
    }

    private void Preload(AD_TYPE type, PreloadingType preloading, List<Promise<bool>> waited)
    {
        if (preloading == PreloadingType.NO_PRELOADING) return;
        var load = Mechanism(type)!.LoadAd();
        if (preloading == PreloadingType.PRELOADING_AND_WAITING) waited.Add(load);
    }

    private static void LogPreloadError(Exception error, Promise done)
    {
        EngineLog.Exception(error, "Ads preloading failed");
        done.Resolve();
    }
}
