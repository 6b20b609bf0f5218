using Tolvar.Tools.Singletons;

// The offer of a rewarded skin at the end of a level. This game never makes the offer: the
// opening operations do nothing, so its buttons have no skin to act on.
public sealed class RewardedSkinPopupManager : SceneSingleton<RewardedSkinPopupManager>
{
    public void ShowRandomRewarded()
    {
    }

    public void ShowRewardedSkin(Skin skin)
    {
    }

    public void Hide()
    {
    }

    public void WatchRewarded()
    {
    }
}
