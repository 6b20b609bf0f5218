using System.Collections;
using Quillo.Engine.Animation;
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.GameTools.Haptics;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;

// The skin shop of the game: builds the skins from the shop category "skins", keeps the selected and
// the previewed skin, fills the five pages with cells, counts the owned skins and grants the default
// skin. The selection lasts through the product's activation, which the shop catalogue saves.
public sealed class ShopManager : Component
{
    public const string CategoryId = "skins";
    public const string DefaultSkinId = "basic";

    public Animator? shopAnimator;
    public Animator? endGameAnimator;
    public PlayerCell? playerCellTemplate;
    public Dictionary<SkinType, Transform> playerCellHolder = new();
    public UIText? nbUnlockedText;
    public PageScroller? shopScrollView;
    public UIText? titleText;
    public List<string> titleTextValues = new();
    public UIText? descriptionText;
    public LevelNumberTextInit? levelText;
    public List<PlayerSkinScriptable> SkinScriptables = new();

    [NonSerialized] public bool filled;
    [NonSerialized] public int _nbUnlocked;

    public Skin? selected { get; private set; }

    public Skin? previewSkin { get; private set; }

    public ShopCategory? category { get; private set; }

    public List<Skin> skins { get; set; } = new();

    public int JumpOnPage { get; set; } = -1;

    protected override void OnCreated()
    {
        if (shopScrollView is not null) shopScrollView.PageChanged += OnPageChange;
    }

    protected override void OnDestroyed()
    {
        if (shopScrollView is not null) shopScrollView.PageChanged -= OnPageChange;
    }

    // A failed start-up is logged and the follow-up still runs, so a caller waiting on it (the
    // splash, the shop page) goes on; without skins the shop stays unfilled for a later try.
    public void Init(Action? action)
    {
        selected = null;
        previewSkin = null;
        JumpOnPage = -1;
        ShopController.GetCategory(CategoryId)
            .Then(loaded =>
            {
                category = loaded;
                UpdateSkins(action);
            })
            .Catch(error =>
            {
                EngineLog.Error("Skin shop start-up failed: " + error.Message);
                action?.Invoke();
            });
    }

    public void UpdateSkins(Action? action)
    {
        var built = new List<Skin>();
        if (category is not null)
        {
            foreach (var product in category.Products.Values)
            {
                if (product.Released) built.Add(new Skin(product, this));
            }
        }
        ShopController.GetCategoryActivated(CategoryId, null)
            .Then(active =>
            {
                skins = built;
                if (active is null) SelectDefault();
                else SelectSkin(active).Catch(_ => { });
                action?.Invoke();
            })
            .Catch(_ =>
            {
                skins = built;
                SelectDefault();
                action?.Invoke();
            });
    }

    // Without skins there is nothing to show; the shop stays unfilled so a later fill can build the cells.
    public void FillShop()
    {
        if (filled || skins.Count == 0 || playerCellTemplate is null) return;
        skins.Sort();
        foreach (var skin in skins)
        {
            var type = skin.GetType();
            if (type == SkinType.None || !playerCellHolder.TryGetValue(type, out var holder)) continue;
            var cell = Instantiate(playerCellTemplate, holder);
            cell.SceneObject.SetActive(true);
            cell.Transform.SiblingIndex = 999;
            cell.skin = skin;
            skin.cell = cell;
            cell.UpdateUI();
        }
        filled = true;
    }

    public void UpdateShopUI()
    {
        var owned = 0;
        foreach (var skin in skins)
        {
            if (skin.IsOwned) owned++;
        }
        _nbUnlocked = owned;
        foreach (var skin in skins) skin.cell?.UpdateUI();
        if (nbUnlockedText is not null) nbUnlockedText.text = owned + "/" + skins.Count;
    }

    public bool IsReady()
    {
        if (skins.Count == 0 || selected is null) return false;
        foreach (var skin in skins)
        {
            if (!skin.IsReady()) return false;
        }
        return true;
    }

    public Skin? GetSkinWithId(string id)
    {
        foreach (var skin in skins)
        {
            if (skin.product?.ProductId == id) return skin;
        }
        return null;
    }

    public Promise<bool> SelectSkinWithId(string id) => GetSkinWithId(id) is { } skin ? SelectSkin(skin) : Promise<bool>.Resolved(false);

    public Promise<bool> SelectSkin(Skin s) => s.Select();

    public Promise<bool> SelectSkin(ShopProduct p) => SelectSkinWithId(p.ProductId);

    public void SetSelected(Skin? s)
    {
        if (s is null || selected?.product?.ProductId == s.product?.ProductId) return;
        if (s.product is not null) GameManager.Instance?.analyticsManager?.SendSelect(s.product);
        selected = s;
    }

    public void Preview(Skin? s)
    {
        if (s?.GetScriptable() is null) return;
        if (descriptionText is not null) descriptionText.text = s.GetDescription();
        if (shopAnimator is not null) shopAnimator.Controller = s.GetFinishAnimatorController();
        previewSkin = s;
    }

    // Plays a rewarded video for a rewarded skin the player does not own yet; action hears whether
    // the skin got unlocked by it.
    public void WatchRewarded(Skin? s, Action<bool>? action)
    {
        if (s?.product is null || s.IsOwned || s.GetType() != SkinType.Rewarded) return;
        var location = (action is null ? "Skins:" : "RewardedPopup:") + s.product.ProductId;
        var ads = GameManager.Instance?.adsManagerOld;
        if (ads is null)
        {
            NotUnlocked(action);
            return;
        }
        ads.StartRewarded(location, () => OnRewardedWatched(s, action)).Catch(_ => NotUnlocked(action));
    }

    // The video was watched to the end: it counts towards the skin's threshold. A count that passes
    // no threshold yet is answered as a refusal by the achievements; it is the "not yet" of a reward
    // listing no product, not a failure.
    private void OnRewardedWatched(Skin s, Action<bool>? action)
    {
        s.MarkRewardedWatched()
            .Then(reward => GameManager.Instance?.StartRoutine(AfterReward(s, reward, action)))
            .Catch(error =>
            {
                if (error.Message.StartsWith(AchievementsController.NoWaitingReward, StringComparison.Ordinal))
                {
                    GameManager.Instance?.StartRoutine(AfterReward(s, new AchievementReward(), action));
                    return;
                }
                ShowRemaining(s);
                NotUnlocked(action);
            });
        Extensions.SetTimeScale(1f);
    }

    private static void NotUnlocked(Action<bool>? action)
    {
        FeedbackHapticHandler.Trigger(FeedbackHapticType.Failure);
        action?.Invoke(false);
    }

    private IEnumerator AfterReward(Skin s, AchievementReward reward, Action<bool>? action)
    {
        yield return null;
        if (reward.Products.Count == 0)
        {
            ShowRemaining(s);
            action?.Invoke(false);
            yield break;
        }
        var product = reward.Products[0];
        GameManager.Instance?.analyticsManager?.SendUnlock(product);
        SelectSkin(product)
            .Then(selected =>
            {
                UpdateShopUI();
                action?.Invoke(selected);
            })
            .Catch(_ =>
            {
                UpdateShopUI();
                action?.Invoke(false);
            });
    }

    private static void ShowRemaining(Skin s)
    {
        if (s.cell?.adUnlockText is { } label) label.text = s.GetRemainingThreshold().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SelectDefault()
    {
        ShopController.UnlockShopProduct(CategoryId, DefaultSkinId, 1, false)
            .Then(_ => SelectSkinWithId(DefaultSkinId).Catch(_ => { }))
            .Catch(error => EngineLog.Error("The default skin could not be unlocked: " + error.Message));
    }

    public void OnPageChange(int page)
    {
        if (titleText is not null && titleTextValues.Count > 0) titleText.text = titleTextValues[Math.Clamp(page, 0, titleTextValues.Count - 1)];
        levelText?.UpdateText();
    }
}
