/*
 * Shows one skin as a cell and answers its tap. ShopManager.FillShop clones the template, links
 * cell and skin both ways and calls UpdateUI; OnStart refreshes once more and, for a rewarded skin
 * not yet owned, hooks the cell to the ad events until it is destroyed. UpdateUI derives a mode
 * from the shop's selection and the skin's ownership and type, and SetMode puts it on the markers
 * and labels. The ads' readiness is separate from the mode and only changes tint and loader.
 * Select asks the shop afresh and does not rely on the mode shown.
 */
using System.Globalization;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.GameTools.Haptics;
using Tolvar.Services.Monetization;
using Tolvar.Services.Monetization.Ads.Event;

// One skin of the shop: locked with its unlock condition, unlocked or selected, and what a tap does.
public sealed class PlayerCell : Component
{
    /// <summary>
    /// UpdateUI tests for selected first and owned second, so a locked value means the skin is
    /// neither.
    /// </summary>
    public enum Mode
    {
        LockedLevel = 0,
        LockedRewarded = 1,
        Unlocked = 2,
        Selected = 3,
        LockedChallenge = 4,
        LockedRace = 5,
    }

    public UIText? levelUnlockText;
    public SceneObject? levelLockedObj;
    public UIText? adUnlockText;
    public SceneObject? adLockedObj;
    public UIImage? adBgImg;
    public Color noRewardedReadyColor = new(120, 120, 120);
    public SceneObject? loader;
    public UIText? challengeUnlockText;
    public SceneObject? challengeLockedObj;
    public SceneObject? raceLockedObj;
    public UIText? raceUnlockText;
    public SceneObject? unlockedObj;
    public SceneObject? selectedObj;
    public UIImage? playerImg;

    /// <summary>
    /// Set by ShopManager.FillShop after the clone is made; until then OnStart, UpdateUI and Select
    /// return without doing anything.
    /// </summary>
    [NonSerialized] public Skin? skin;
    /// <summary>
    /// Turns true only when the picture has arrived, so a failed load is tried again at the next
    /// UpdateUI.
    /// </summary>
    [NonSerialized] public bool imageSet;

    // The facade the cell listens to while it exists; none when it listens to nothing.
    private MonetizationManager? listenedAds;
    /// <summary>
    /// Both handlers are kept in fields because unsubscribing needs the same delegate that was
    /// subscribed; a newly written lambda would not match and the cell would stay hooked.
    /// </summary>
    private AdsDelegate.RewardedLoaded? onRewardedLoaded;
    private AdsDelegate.RewardedStarted? onRewardedStarted;

    private static ShopManager? Shop => GameManager.Instance?.shopManager;

    protected override void OnStart()
    {
        if (skin is null) return;
        imageSet = false;
        UpdateUI();
        // UpdateUI destroys the cell when the skin's type has no mode, so this is asked before
        // anything is hooked to the ads.
        if (IsDestroyed || skin.GetType() != SkinType.Rewarded || skin.IsOwned) return;
        ListenToRewardedAds(MonetizationManager.Instance);
        // The events report only later changes, so the present state is read once here.
        SetRewardedReady(MonetizationManager.Instance.IsRewardedReady);
    }

    // A destroyed cell must not stay on the facade's events: it would be kept alive and touched.
    protected override void OnDestroyed()
    {
        if (listenedAds is null) return;
        listenedAds.RewardedLoaded -= onRewardedLoaded;
        listenedAds.RewardedStarted -= onRewardedStarted;
        listenedAds = null;
    }

    public bool IsListeningToAds => listenedAds is not null;

    private void ListenToRewardedAds(MonetizationManager ads)
    {
        // A load that reports an error leaves the look as it is; only a null or empty error counts
        // as ready.
        onRewardedLoaded ??= error =>
        {
            if (string.IsNullOrEmpty(error)) SetRewardedReady(true);
        };
        // A started video dims the cell until the next load without error.
        onRewardedStarted ??= () => SetRewardedReady(false);
        ads.RewardedLoaded += onRewardedLoaded;
        ads.RewardedStarted += onRewardedStarted;
        listenedAds = ads;
    }

    public Mode? CurrentMode { get; private set; }

    public void UpdateUI()
    {
        if (skin is null || IsDestroyed) return;
        Mode mode;
        // Ids are compared, not objects, because ShopManager.UpdateSkins builds new Skin objects
        // each time it runs.
        if (Shop?.selected?.product?.ProductId == skin.product?.ProductId) mode = Mode.Selected;
        else if (skin.IsOwned) mode = Mode.Unlocked;
        else
        {
            switch (skin.GetType())
            {
                case SkinType.Rewarded: mode = Mode.LockedRewarded; break;
                case SkinType.Levels: mode = Mode.LockedLevel; break;
                case SkinType.Challenges: mode = Mode.LockedChallenge; break;
                case SkinType.Race: mode = Mode.LockedRace; break;
                default:
                    // The link is cut before the cell goes, so that ShopManager.UpdateShopUI,
                    // which refreshes every skin's cell, does not reach a destroyed one.
                    skin.cell = null;
                    Destroy(SceneObject);
                    return;
            }
        }
        SetMode(mode);
        if (imageSet) return;
        skin.GetImage()
            .Then(sprite =>
            {
                // The picture can arrive after the cell was destroyed.
                if (IsDestroyed) return;
                if (playerImg is not null) playerImg.Sprite = sprite;
                imageSet = true;
            })
            .Catch(error => EngineLog.Warning("Skin icon of " + skin.name + " not shown: " + error.Message));
    }

    public void SetMode(Mode m)
    {
        CurrentMode = m;
        Switch(selectedObj, m == Mode.Selected);
        Switch(unlockedObj, m == Mode.Unlocked);
        // A skin just unlocked may still be dimmed from waiting for a video; this restores the
        // tint and hides the loader.
        if (m == Mode.Unlocked && skin?.GetType() == SkinType.Rewarded) SetRewardedReady(true);
        Switch(levelLockedObj, m == Mode.LockedLevel);
        Switch(adLockedObj, m == Mode.LockedRewarded);
        Switch(challengeLockedObj, m == Mode.LockedChallenge);
        Switch(raceLockedObj, m == Mode.LockedRace);
        var threshold = skin?.GetThreshold() ?? -1;
        switch (m)
        {
            case Mode.LockedRewarded:
                var remaining = skin?.GetRemainingThreshold() ?? -1;
                // With 2 left the label reads "2"; at 0, or at the -1 used when there is no skin,
                // it is empty.
                SetText(adUnlockText, remaining > 0 ? Number(remaining) : "");
                break;
            case Mode.LockedLevel:
                SetText(levelUnlockText, "LEVEL " + Number(threshold));
                break;
            case Mode.LockedChallenge:
                SetText(challengeUnlockText, "CHALLENGE\n" + Number(threshold));
                break;
            case Mode.LockedRace:
                SetText(raceUnlockText, Number(threshold));
                break;
        }
    }

    public void SetRewardedReady(bool ready)
    {
        // An owned skin is not dimmed whatever the ads say. This matters because a cell keeps
        // listening after its skin is unlocked, and a video started for another skin reaches it
        // too.
        var dim = !ready && skin?.IsOwned != true;
        var tint = dim ? noRewardedReadyColor : Color.White;
        if (playerImg is not null) playerImg.Color = tint;
        if (adBgImg is not null) adBgImg.Color = tint;
        loader?.SetActive(dim);
    }

    // The cell's tap.
    public void Select()
    {
        var shop = Shop;
        if (skin is null || shop is null) return;
        var isSelected = shop.selected?.product?.ProductId == skin.product?.ProductId;
        if (isSelected)
        {
            // Tapping the selected skin starts the game only if no other skin is being previewed.
            // Otherwise the tap goes on to the end and brings the preview back to this skin.
            if (shop.previewSkin is null || shop.previewSkin == skin)
            {
                GameManager.Instance?.uiManager?.StartGame(GameManager.Instance.levelManager?.gameMode ?? LevelsManager.GameMode.Normal);
                return;
            }
        }
        else if (skin.IsOwned)
        {
            // A refused selection, answered with false, gives the same failure haptic as an error,
            // but only the error is logged.
            skin.Select()
                .Then(selected => FeedbackHapticHandler.Trigger(selected ? FeedbackHapticType.ImpactMedium : FeedbackHapticType.Failure))
                .Catch(error =>
                {
                    EngineLog.Error(error.Message);
                    FeedbackHapticHandler.Trigger(FeedbackHapticType.Failure);
                });
            return;
        }
        else if (skin.GetType() == SkinType.Rewarded)
        {
            shop.WatchRewarded(skin, null);
            return;
        }
        else
        {
            // A tap cannot unlock a level, challenge or race skin, so it gives the failure haptic,
            // yet there is no return: the skin is still previewed below.
            FeedbackHapticHandler.Trigger(FeedbackHapticType.Failure);
        }
        // Must come before Preview, which overwrites previewSkin. The selected skin is left out;
        // only a skin that was merely previewed gets the call.
        if (shop.selected != shop.previewSkin) shop.previewSkin?.LoadFinishAnimationController(false, true);
        shop.Preview(skin);
    }

    private static void Switch(SceneObject? marker, bool on)
    {
        if (marker is not null && marker.ActiveSelf != on) marker.SetActive(on);
    }

    private static void SetText(UIText? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
