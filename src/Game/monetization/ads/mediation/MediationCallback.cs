/*
 * Names the callbacks that MediationSdkEvents.Raise can deliver, one value for each event declared
 * there; a value added here needs its own event and its own case in Raise, or raising it does
 * nothing.
 */
namespace Tolvar.Services.Monetization.Ads.Provider;

// The mediation SDK's callbacks, as its event receiver delivers them.
public enum MediationCallback
{
    RewardedClosed = 0,
    RewardedRewarded = 1,
    RewardedShowFailed = 2,
    RewardedOpened = 3,
    RewardedStarted = 4,
    RewardedEnded = 5,
    RewardedAvailabilityChanged = 6,
    InterstitialReady = 7,
    InterstitialLoadFailed = 8,
    InterstitialShowSucceeded = 9,
    InterstitialShowFailed = 10,
    InterstitialClicked = 11,
    InterstitialOpened = 12,
    InterstitialClosed = 13,
    BannerLoaded = 14,
    BannerLoadFailed = 15,
    BannerClicked = 16,
    BannerScreenPresented = 17,
    BannerScreenDismissed = 18,
    BannerLeftApplication = 19,
}
