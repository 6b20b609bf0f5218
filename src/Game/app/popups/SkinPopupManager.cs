using Quillo.Engine.Animation;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Singletons;

// Announces newly unlocked skins, one pop-up after the other, and can take the player to the last
// one in the shop. The pop-up never shows over a level being played: the queue waits.
public sealed class SkinPopupManager : SceneSingleton<SkinPopupManager>
{
    private const string ShowTrigger = "Show";
    private const string HideTrigger = "Hide";
    private const float ShopScrollDelay = 0.5f;

    private const string CaptionEnd = " is yours to wear";

    public Animator? animator;
    public UIImage? img;
    // Names the skin announced.
    public UIText? caption;
    public List<Skin> list = new();

    public int WaitingCount => list.Count;

    // The new queue replaces one still being shown.
    public void ShowUnlocks(List<Skin>? skins)
    {
        if (skins is null || skins.Count == 0) return;
        list = new List<Skin>(skins);
        ShowUnlock(list[0]);
    }

    public void ShowUnlock(Skin skin)
    {
        if (GameManager.Instance?.uiManager?.inGameCanvas is { ActiveInHierarchy: true }) return;
        skin.GetImage().Then(sprite =>
        {
            if (img is not null && !img.IsDestroyed) img.Sprite = sprite;
        }).Catch(_ => { }).Done();
        if (caption is not null) caption.text = skin.DisplayName + CaptionEnd;
        animator?.SetTrigger(ShowTrigger);
    }

    public void Hide()
    {
        if (list.Count == 0) return;
        animator?.SetTrigger(HideTrigger);
        list.RemoveAt(0);
    }

    // Called by the page once a pop-up has gone, so that the next skin follows.
    public void KeepShowing()
    {
        if (list.Count > 0) ShowUnlock(list[0]);
    }

    // The last skin's shop button opens the shop on that skin; earlier ones only make way for the next.
    public void GoToShop()
    {
        if (list.Count == 0) return;
        var skin = list[0];
        Hide();
        if (list.Count > 0) return;
        var hub = GameManager.Instance;
        var shop = hub?.shopManager;
        var page = skin.GetPageIndex();
        if (shop is not null) shop.JumpOnPage = page;
        hub?.uiManager?.GoToShop();
        shop?.SelectSkin(skin);
        this.ExecuteWithDelay(ShopScrollDelay, () =>
        {
            if (shop?.shopScrollView is { IsDestroyed: false } pager) pager.ChangePage(page);
        });
    }
}
