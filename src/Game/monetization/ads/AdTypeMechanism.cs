using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Services.ExternalServices.Ads;
using Tolvar.Services.Monetization.Ads.Event;
using Tolvar.Services.Monetization.Ads.Provider;
using Tolvar.Tools.Class;
using Tolvar.Tools.Sequences;

namespace Tolvar.Services.Monetization.AdType;

// Drives one ad type over one ad network: loads an ad and retries failed loads with a back-off in
// game time, shows a loaded ad at once or waits for one behind the loading screen for at most 2 s of
// real time, pauses the game while the ad shows when the settings ask for it, and turns the network's
// callbacks into promises of a flag. Every step goes to the ad analytics events.
public sealed class AdTypeMechanism
{
    public delegate void LoadingDelegate();

    public delegate void DisplayDelegate();

    public delegate void CloseDelegate();

    public const float DisplayWaitSeconds = 2f;
    public const float FirstRetryWait = 0.5f;
    public const float RetryWaitMultiplier = 2f;

    // The first attempt of a load cycle and four retries.
    public const int MaximumAttempts = 5;

    public event AdsDelegate.AdLoaded? Loaded;

    public event AdsDelegate.AdClosed? Closed;

    public event AdsDelegate.AdShown? Shown;

    private bool _isAdReady;
    private Promise<bool>? _displayAd;
    private Promise<bool>? _loadingAd;
    private SceneObject? _loadingScreenInstance;
    private readonly AD_TYPE _selfType;
    private readonly IAdsProvider _providerInstance;
    private LoadingDelegate _loadingPointer = Nothing;
    private DisplayDelegate _displayPointer = Nothing;
    private CloseDelegate _closePointer = Nothing;
    private string _oldLocation = "";
    private float _oldTimeScale;
    private readonly ExponentialBackOff _loadingBackOff;
    private bool _isInBackoff;

    // The latest display as its callers see it (continued by AfterDisplayAd), whether it has reached
    // the network, whether it paused the game, and its 2-s wait while it waits for an ad.
    private Promise<bool>? _displayResult;
    private bool _displayStarted;
    private bool _displayPausedGame;
    private Sequence? _displayWait;

    public AdTypeMechanism(AD_TYPE type, IAdsProvider provider)
    {
        _providerInstance = provider;
        _selfType = type;
        provider.RegisterMechanism(this);
        ChoosePointer();
        _loadingBackOff = new ExponentialBackOff(RetryLoading, FirstRetryWait, RetryWaitMultiplier, MaximumAttempts);
    }

    public bool IsAdReady => _isAdReady;

    public AD_TYPE Type => _selfType;

    private static AdsConfig Config => MonetizationConfig.Instance.Ads;

    public Promise<bool> LoadAd()
    {
        if (_isAdReady) return Promise<bool>.Resolved(true);
        if (_loadingAd is { State: PromiseState.Pending } pending) return pending;
        AdsEvents.Request(_selfType);
        _loadingBackOff.Reset();
        _isInBackoff = false;
        var cycle = new Promise<bool>();
        _loadingAd = cycle;
        _loadingPointer();
        return cycle;
    }

    public Promise<bool> DisplayAd(string location, bool loadingScreen)
    {
        if (_displayAd is { State: PromiseState.Pending }) return _displayResult!;
        _oldLocation = location;
        if (!_isAdReady)
        {
            LoadAd();
            // A load that answered at once has made the ad ready: it shows without a loading screen.
            if (!_isAdReady && (!loadingScreen || Config.LoadingScreenTemplate is null))
            {
                AdsEvents.MissedAd(_selfType, location);
                return Promise<bool>.Resolved(false);
            }
        }
        var display = new Promise<bool>();
        _displayAd = display;
        _displayStarted = false;
        _displayPausedGame = false;
        _displayResult = display.Then(AfterDisplayAd);
        if (_isAdReady)
        {
            StartDisplayAd();
            return _displayResult;
        }
        var cycle = _loadingAd;
        _displayWait = Sequence.Create().AddRealTimeDelay(DisplayWaitSeconds).AddAction(() => OnDisplayWaitEnded(display));
        _displayWait.Run();
        cycle?.Then(loaded => OnCycleSettled(display, loaded));
        ShowLoadingScreen();
        return _displayResult;
    }

    public void CloseAd()
    {
        if (_displayAd is { State: PromiseState.Pending } display) display.Resolve(false);
        _closePointer();
    }

    public void OnAdLoaded(string? error)
    {
        Loaded?.Invoke(error);
        var ready = string.IsNullOrEmpty(error);
        _isAdReady = ready;
        if (_loadingAd is { State: PromiseState.Pending } cycle) cycle.Resolve(ready);
        if (ready)
        {
            if (!_isInBackoff) AdsEvents.SucceededLoading(_selfType);
            _loadingBackOff.Succeded();
            return;
        }
        if (!_isInBackoff) AdsEvents.FailedLoading(_selfType, error);
        _loadingBackOff.Failed();
    }

    public void OnAdShown() => Shown?.Invoke();

    public void OnAdClosed(string? error)
    {
        Closed?.Invoke(error);
        var closedWell = string.IsNullOrEmpty(error);
        if (!closedWell) AdsEvents.FailedDisplaying(_selfType, error);
        if (_displayAd is { State: PromiseState.Pending } display) display.Resolve(closedWell);
    }

    // A retry loads again without a new cycle: the cycle's promise has already answered false.
    private void RetryLoading(int attempt)
    {
        AdsEvents.Retry(_selfType, attempt);
        _isInBackoff = true;
        _loadingPointer();
    }

    private bool IsWaiting(Promise<bool> display) => display == _displayAd && display.State == PromiseState.Pending && !_displayStarted;

    private void OnDisplayWaitEnded(Promise<bool> display)
    {
        if (!IsWaiting(display)) return;
        if (_isAdReady)
        {
            StartDisplayAd();
            return;
        }
        RemoveLoadingScreen();
        AdsEvents.MissedAd(_selfType, _oldLocation);
        display.Resolve(false);
    }

    // A failed cycle only takes the loading screen away: a retry within the wait may still show the ad.
    private void OnCycleSettled(Promise<bool> display, bool loaded)
    {
        if (!IsWaiting(display)) return;
        if (!loaded)
        {
            RemoveLoadingScreen();
            return;
        }
        StopDisplayWait();
        StartDisplayAd();
    }

    private void StartDisplayAd()
    {
        _displayStarted = true;
        StopDisplayWait();
        // A banner is a strip over a running game: pausing for it would freeze the game until it is hidden.
        if (Config.PauseGameDuringAd && _selfType != AD_TYPE.BANNER)
        {
            _oldTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            _displayPausedGame = true;
        }
        RemoveLoadingScreen();
        _loadingAd = null;
        _isAdReady = false;
        AdsEvents.PrintAds(_selfType, _oldLocation);
        _displayPointer();
    }

    private void AfterDisplayAd(bool result)
    {
        if (_displayPausedGame)
        {
            Time.TimeScale = _oldTimeScale;
            _displayPausedGame = false;
        }
        LoadAd();
        AdsEvents.AdsShown(_selfType, result, _oldLocation);
    }

    private void StopDisplayWait()
    {
        if (_displayWait is { IsRunning: true } wait) wait.StopNow();
        _displayWait = null;
    }

    private void ShowLoadingScreen()
    {
        if (_loadingScreenInstance is { IsDestroyed: false, IsDestroyPending: false }) return;
        if (Config.LoadingScreenTemplate is not { } template) return;
        _loadingScreenInstance = SceneObject.Instantiate(template);
    }

    private void RemoveLoadingScreen()
    {
        if (_loadingScreenInstance is { IsDestroyed: false } screen) SceneObject.Destroy(screen);
        _loadingScreenInstance = null;
    }

    private void ChoosePointer()
    {
        switch (_selfType)
        {
            case AD_TYPE.REWARDED:
                _loadingPointer = _providerInstance.LoadRewarded;
                _displayPointer = _providerInstance.DisplayRewarded;
                _providerInstance.RewardedLoaded += OnAdLoaded;
                _providerInstance.RewardedClosed += OnAdClosed;
                _providerInstance.RewardedStarted += OnAdShown;
                break;
            case AD_TYPE.INTERSTITIAL:
                _loadingPointer = _providerInstance.LoadInterstitial;
                _displayPointer = _providerInstance.DisplayInterstitial;
                _providerInstance.InterstitialLoaded += OnAdLoaded;
                _providerInstance.InterstitialClosed += OnAdClosed;
                _providerInstance.InterstitialStarted += OnAdShown;
                break;
            case AD_TYPE.BANNER:
                _loadingPointer = _providerInstance.LoadBanner;
                _displayPointer = DisplayBannerAndStayReady;
                _closePointer = HideBannerAfterLoad;
                _providerInstance.BannerLoaded += OnAdLoaded;
                _providerInstance.BannerHidden += OnAdClosed;
                _providerInstance.BannerShown += OnAdShown;
                break;
        }
    }

    // A shown banner stays loaded.
    private void DisplayBannerAndStayReady()
    {
        _providerInstance.DisplayBanner();
        _isAdReady = true;
    }

    private void HideBannerAfterLoad()
    {
        if (_loadingAd is { State: PromiseState.Pending } pending)
        {
            pending.Finally(_providerInstance.HideBanner);
            return;
        }
        _providerInstance.HideBanner();
    }

    private static void Nothing()
    {
    }
}
