using Quillo.Engine.Scene;

namespace Tolvar.Services.Monetization;

// The ad service's settings.
[Serializable]
public sealed class AdsConfig
{
    // Seconds without an ad before a paced interstitial may show.
    public int minimumTime = 30;
    public SceneObject? loadingScreenTemplate;
    public BannerPosition bannerPosition = BannerPosition.BOTTOM;

    // An ad network's application ids, kept for the settings' sake: nothing reads them.
    public string iOSAppId = "";
    public string androidAppId = "";

    public PreloadingType rewardedPreloadingType = PreloadingType.PRELOADING_AND_WAITING;
    public PreloadingType interstitialPreloadingType = PreloadingType.PRELOADING_AND_WAITING;
    public bool pauseGameDuringAd;
    public EditorConfig editorConfig;
    public MediationConfig mediationConfig = new() { iOSAppKey = "", androidAppKey = "" };

    public int MinimumTime => minimumTime;

    public SceneObject? LoadingScreenTemplate => loadingScreenTemplate;

    public BannerPosition BannerPosition => bannerPosition;

    public PreloadingType RewardedPreloadingType => rewardedPreloadingType;

    public PreloadingType InterstitialPreloadingType => interstitialPreloadingType;

    public bool PauseGameDuringAd => pauseGameDuringAd;

    public EditorConfig EditorConfig => editorConfig;

    public MediationConfig MediationConfig => mediationConfig;
}
