namespace Tolvar.Services.Monetization.Ads.Provider;

// Our stand-in for the ad-mediation SDK. It records every call made to it, in order, and shows no
// ad of its own: its callbacks come from its event receiver when whoever plays the network (a test,
// a tool) raises them. Whether a rewarded video is available is likewise set from outside.
public static class MediationSdk
{
    // The SDK's standard banner size, the only one the system asks for.
    public const string StandardBannerSize = "BANNER";

    private static readonly List<string> calls = new();

    public static IReadOnlyList<string> Calls => calls;

    public static bool RewardedVideoAvailable { get; set; }

    // The key itself is not recorded: only whether one was given.
    public static void Init(string appKey) => calls.Add(string.IsNullOrEmpty(appKey) ? "Init without key" : "Init");

    public static void ShouldTrackNetworkState(bool track) => calls.Add("ShouldTrackNetworkState " + track);

    public static void SetConsent(bool consent) => calls.Add("SetConsent " + consent);

    public static void LoadInterstitial() => calls.Add("LoadInterstitial");

    public static bool IsRewardedVideoAvailable()
    {
        calls.Add("IsRewardedVideoAvailable");
        return RewardedVideoAvailable;
    }

    public static void LoadBanner(string size, MediationBannerPosition position) => calls.Add("LoadBanner " + size + " " + position);

    public static void ShowInterstitial() => calls.Add("ShowInterstitial");

    public static void ShowRewardedVideo() => calls.Add("ShowRewardedVideo");

    public static void DisplayBanner() => calls.Add("DisplayBanner");

    public static void HideBanner() => calls.Add("HideBanner");

    // What a new start of the process sees: no call made, nothing available.
    internal static void ForgetForRestart()
    {
        calls.Clear();
        RewardedVideoAvailable = false;
    }
}
