namespace Tolvar.Services.Monetization;

// How the simulated ad network behaves: whether its loads succeed, how long a load and an ad take,
// and whether an ad ends well.
[Serializable]
public struct EditorConfig
{
    public bool rewardedAvailable;
    public bool interstitialAvailable;
    public float loadingTime;
    public float displayTime;
    public bool adFinishesWithSuccess;

    public readonly bool RewardedAvailable => rewardedAvailable;

    public readonly bool InterstitialAvailable => interstitialAvailable;

    public readonly float LoadingTime => loadingTime;

    public readonly float DisplayTime => displayTime;

    public readonly bool AdSuccess => adFinishesWithSuccess;
}
