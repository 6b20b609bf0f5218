/*
 * Translates the ad service's load, show and hide calls into MediationSdk calls, and the SDK's
 * callbacks back into the IAdsProvider events AdsManager listens to. AdsManager binds its handlers
 * and passes the consent before it calls Init, which wires the callbacks through Subscribe. Apart
 * from a rewarded video that is already available, a load or show is answered only when a callback
 * arrives, with a null error for success. A failed show is reported as a close carrying the SDK's
 * error.
 */
using Quillo.Engine.Logging;
using static Tolvar.Services.Monetization.Ads.Event.AdsDelegate;

namespace Tolvar.Services.Monetization.Ads.Provider;

// The adapter over the ad-mediation SDK, the one the ad manager's discovery finds. A rewarded
// video's close always carries "NO REWARD. USE CALLBACK": its reward comes on its own callback.
public sealed class MediationAdsProvider : IAdsProvider
{
    /// <summary>
    /// Being non-empty, this text keeps AdsManager.MarkAdSeenOnSuccess from restarting the
    /// interstitial pacing on a rewarded close; DeliverReward restarts it instead, when a reward
    /// callback was waiting.
    /// </summary>
    public const string RewardedCloseText = "NO REWARD. USE CALLBACK";
    public const string NoRewardedText = "NO REWARDED FETCHED";
    public const string LogPrefix = "[Mediation] ";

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

    public override string Name => "MEDIATION";

    public override bool IsReady => false;

    // Reports its start at once, without waiting for the SDK's own start report.
    public override void Init(AdsManager manager)
    {
        var appKey = MonetizationConfig.Instance.Ads.MediationConfig.androidAppKey;
        if (string.IsNullOrEmpty(appKey))
        {
            // Without a key the SDK is never started, yet the event must still be raised:
            // AdsManager records FAILED and resolves its start promise on either value, so calls
            // queued behind it go on.
            ProviderInitialized?.Invoke(false);
            return;
        }
        // Subscribed before the SDK starts, so a callback raised during its start already finds
        // its handler.
        Subscribe(MediationSdkEvents.Create());
        MediationSdk.Init(appKey);
        MediationSdk.ShouldTrackNetworkState(true);
        ProviderInitialized?.Invoke(true);
    }

    public override void SetUserConsent(bool consent) => MediationSdk.SetConsent(consent);

    public override void LoadInterstitial() => MediationSdk.LoadInterstitial();

    // The SDK fetches rewarded videos by itself: an available one answers at once, otherwise its
    // availability callback will.
    public override void LoadRewarded()
    {
        if (MediationSdk.IsRewardedVideoAvailable()) RewardedLoaded?.Invoke(null);
    }

    public override void LoadBanner()
    {
        // Any setting other than TOP ends up at the bottom.
        var position = MonetizationConfig.Instance.Ads.BannerPosition == BannerPosition.TOP ? MediationBannerPosition.TOP : MediationBannerPosition.BOTTOM;
        MediationSdk.LoadBanner(MediationSdk.StandardBannerSize, position);
    }

    public override void DisplayInterstitial() => MediationSdk.ShowInterstitial();

    public override void DisplayRewarded() => MediationSdk.ShowRewardedVideo();

    public override void DisplayBanner() => MediationSdk.DisplayBanner();

    public override void HideBanner() => MediationSdk.HideBanner();

    private void Subscribe(MediationSdkEvents receiver)
    {
        receiver.RewardedClosed += () => Logged("Rewarded Closed", () => RewardedClosed?.Invoke(RewardedCloseText));
        // The SDK's argument is dropped; AdsManager adds the location of the last rewarded request
        // itself.
        receiver.RewardedRewarded += _ => Logged("Rewarded Rewarded", () => RewardedRewarded?.Invoke());
        receiver.RewardedShowFailed += error => Logged("Rewarded Show Failed : " + error, () => RewardedClosed?.Invoke(error));
        receiver.RewardedOpened += () => Log("Rewarded Opened");
        receiver.RewardedStarted += () => Logged("Rewarded Started", () => RewardedStarted?.Invoke());
        receiver.RewardedEnded += () => Log("Rewarded Ended");
        // Raises RewardedLoaded on each availability report, even when no LoadRewarded call
        // preceded it, so listeners must accept unrequested answers.
        receiver.RewardedAvailabilityChanged += available =>
            Logged("Rewarded Availability " + available, () => RewardedLoaded?.Invoke(available ? null : NoRewardedText));
        receiver.InterstitialReady += () => Logged("Inter Ready", () => InterstitialLoaded?.Invoke(null));
        receiver.InterstitialLoadFailed += error => Logged("Inter Load failed " + error, () => InterstitialLoaded?.Invoke(error));
        receiver.InterstitialShowSucceeded += () => Logged("Inter Show OK", () => InterstitialStarted?.Invoke());
        receiver.InterstitialShowFailed += error => Logged("Inter Show failed : " + error, () => InterstitialClosed?.Invoke(error));
        receiver.InterstitialClicked += () => Log("Inter Clicked");
        receiver.InterstitialOpened += () => Log("Inter Opened");
        // The null error counts the ad as seen, so AdsManager restarts the minimum time between
        // conditional interstitials from this close.
        receiver.InterstitialClosed += () => Logged("Inter Closed", () => InterstitialClosed?.Invoke(null));
        receiver.BannerLoaded += () => BannerLoaded?.Invoke(null);
        receiver.BannerLoadFailed += error => BannerLoaded?.Invoke(error);
        receiver.BannerScreenPresented += () => BannerShown?.Invoke();
        receiver.BannerScreenDismissed += () => BannerHidden?.Invoke(null);
    }

    private static void Log(string text) => EngineLog.Log(LogPrefix + text);

    private static void Logged(string text, Action raise)
    {
        // Logged before raising, so the SDK's report is on record even if a listener throws.
        Log(text);
        raise();
    }
}
