/*
 * Ties a shop product to the look, icon and animator controllers the player sees, and carries out
 * its selection. Building a skin from a product runs Init, which matches the look by name at once
 * and fetches the icon and threshold through promises, so IsReady can turn true later. Select
 * activates the product, then Activate hands the controllers to the animators and has the shop
 * record the choice. Controllers are loaded on demand and dropped once another skin takes over.
 */
using System.Collections;
using Quillo.Engine.Animation;
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using PackagedResources = Quillo.Engine.Resources.Resources;

// One skin of the shop: its product, its look, its icon, its two animator controllers (playing and
// finish dance) and the achievement threshold that unlocks it.
[Serializable]
public sealed class Skin : IComparable<Skin>
{
    public const string NoLookError = "No skin asset matches the skin ";
    public const string NotRewarded = "Not a rewarded skin";
    private const string LevelsAchievement = "levels";

    // The product id; the race podium shows it.
    public string name = "";

    [NonSerialized] public ShopProduct? product;
    [NonSerialized] public Sprite? img;
    [NonSerialized] public PlayerCell? cell;
    [NonSerialized] public PlayerSkinScriptable? scriptable;
    /// <summary>
    /// Turns true when the threshold request ends, whether it worked or failed, so a failed request
    /// doesn't keep IsReady false.
    /// </summary>
    [NonSerialized] public bool achievementFetched;
    [NonSerialized] public AnimatorController? animationController;
    [NonSerialized] public AnimatorController? finishAnimationController;
    [NonSerialized] private AchievementThreshold? threshold;
    [NonSerialized] private readonly ShopManager? shop;

    // The name the shop gives the skin's product; the id when it has none.
    public string DisplayName => string.IsNullOrEmpty(product?.Name) ? name : product.Name;

    // For the serializer and the race podium's stand-ins.
    public Skin()
    {
    }

    public Skin(ShopProduct p) : this(p, GameManager.Instance?.shopManager)
    {
    }

    // The shop whose looks the skin is matched against.
    public Skin(ShopProduct p, ShopManager? shop)
    {
        // The shop and the product must be set before Init, which reads both to find the look.
        this.shop = shop;
        product = p;
        name = p.ProductId;
        Init();
    }

    public AchievementThreshold? achievement
    {
        get => threshold;
        set => threshold = value;
    }

    /// <summary>
    /// With no shop given at construction, the hub's is looked up again on each use, so a skin
    /// built before the shop manager exists can still reach it later.
    /// </summary>
    private ShopManager? Shop => shop ?? GameManager.Instance?.shopManager;

    public void Init()
    {
        SetScriptable();
        // Fetches the icon ahead of use; on failure img stays null and the next GetImage call asks
        // again.
        GetImage().Catch(_ => { });
        product!.GetAchievementThreshold(false)
            .Then(found =>
            {
                achievement = found;
                achievementFetched = true;
                // A cell made before the threshold was known shows its unlock value now.
                cell?.UpdateUI();
            })
            .Catch(_ => achievementFetched = true);
    }

    /// <summary>
    /// Matches the asset name to the product id without regard to case. With no product, no shop or
    /// no match the look becomes null, which also keeps IsReady false.
    /// </summary>
    public void SetScriptable()
    {
        var id = product?.ProductId.ToLowerInvariant();
        scriptable = Shop?.SkinScriptables.Find(asset => asset is not null && asset.name.ToLowerInvariant() == id);
    }

    /// <summary>
    /// Hides object.GetType, so a call on a Skin gives its shop kind. Only the first tag counts, in
    /// any case: "Race" followed by "premium" gives Race, and no tags give None.
    /// </summary>
    public new SkinType GetType()
    {
        var tag = product is { Tags.Count: > 0 } ? product.Tags[0] : "";
        return tag.ToLowerInvariant() switch
        {
            "rewarded" => SkinType.Rewarded,
            "levels" => SkinType.Levels,
            "challenges" => SkinType.Challenges,
            "race" => SkinType.Race,
            "premium" => SkinType.Premium,
            _ => SkinType.None,
        };
    }

    /// <summary>
    /// None is -1, so it is raised to page 0; Levels gives page 1.
    /// </summary>
    public int GetPageIndex() => Math.Max(0, (int)GetType());

    public bool IsReady() => product is not null && scriptable is not null && achievementFetched;

    // Premium skins are the player's from the start, whatever the stored quantity says.
    public bool IsOwned => product is not null && (product.IsOwned || GetType() == SkinType.Premium);

    public Promise<Sprite> GetImage()
    {
        if (img is not null) return Promise<Sprite>.Resolved(img);
        return Media.GetSprite(product?.IconURL, false).Then(sprite =>
        {
            img = sprite;
            return Promise<Sprite>.Resolved(sprite);
        });
    }

    public PlayerSkinScriptable? GetScriptable() => scriptable;

    /// <summary>
    /// Loads on first use and keeps the result until LoadAnimationController(false, ...) drops it.
    /// Null means no look or no controller found.
    /// </summary>
    public AnimatorController? GetAnimatorController()
    {
        if (scriptable is null) return null;
        if (animationController is null) LoadAnimationController(true, true);
        return animationController;
    }

    public AnimatorController? GetFinishAnimatorController()
    {
        if (scriptable is null) return null;
        if (finishAnimationController is null) LoadFinishAnimationController(true, true);
        return finishAnimationController;
    }

    public void LoadAnimationController(bool load, bool unloadUnusedAssets) =>
        LoadController(ref animationController, scriptable?.animationControllerName, "Animator Controller", load, unloadUnusedAssets);

    public void LoadFinishAnimationController(bool load, bool unloadUnusedAssets) =>
        LoadController(ref finishAnimationController, scriptable?.danceAnimationControllerName, "Finish Animator Controller", load, unloadUnusedAssets);

    // A skin without a look would never get ready, so its selection is refused at once instead of
    // waiting for ever.
    public Promise<bool> Select()
    {
        var result = new Promise<bool>();
        if (product is not null && scriptable is null)
        {
            var error = new InvalidOperationException(NoLookError + name);
            EngineLog.Error("Skin select error: " + error.Message);
            result.Reject(error);
            return result;
        }
        // The product is activated first: if that is refused, neither the animators nor the shop's
        // selection change. The promise resolves inside Activate's action, once the selection is
        // recorded.
        WhenLoaded(() => ShopController.ActivateProduct(product!)
            .Then(_ => Activate(() =>
            {
                Shop?.SetSelected(this);
                result.Resolve(true);
            }))
            .Catch(error =>
            {
                EngineLog.Error("Skin select error: " + error.Message);
                result.Reject(error);
            }));
        return result;
    }

    /// <summary>
    /// Without a look there is nothing to show, so the action runs at once and the animators are
    /// left alone.
    /// </summary>
    public void Activate(Action? action)
    {
        if (scriptable is null)
        {
            action?.Invoke();
            return;
        }
        WhenLoaded(() =>
        {
            var shopManager = Shop;
            // Must be read before the action runs: Select's action makes this skin the selected
            // one, and the old skin could then no longer be found and released.
            var previous = shopManager?.selected;
            if (previous is not null && previous != this) GameManager.Instance?.StartRoutine(ReleaseNextFrame(previous));
            if (shopManager?.endGameAnimator is { } endGame) endGame.Controller = GetFinishAnimatorController();
            shopManager?.Preview(this);
            if (PlayerController.player?.GetComponent<Animator>() is { } playerAnimator) playerAnimator.Controller = GetAnimatorController();
            // Runs before the shop UI is refreshed, so the refresh sees the new selection.
            action?.Invoke();
            shopManager?.UpdateShopUI();
        });
    }

    public string GetDescription()
    {
        if (achievement is not null) return achievement.Description ?? "";
        return product?.ProductId == "basic" ? "The original" : "";
    }

    public int GetThreshold() => achievement?.ThresholdValue ?? -1;

    /// <summary>
    /// Progress still missing: a threshold of 10 with a user value of 4 gives 6, and a missing user
    /// value counts as 0. The result isn't clamped, so 12 of 10 gives -2.
    /// </summary>
    public int GetRemainingThreshold() => achievement is null ? -1 : achievement.ThresholdValue - (achievement.Achievement?.UserValue ?? 0);

    // Counts one watched video towards the skin's own achievement; the reward lists the products
    // whose thresholds it passed.
    public Promise<AchievementReward> MarkRewardedWatched()
    {
        var owner = achievement?.Achievement;
        if (owner is null || owner.Id == LevelsAchievement) return Promise<AchievementReward>.Rejected(new InvalidOperationException(NotRewarded));
        return AchievementsController.IncrementUserValueAndClaim(owner.Id ?? product!.ProductId, 1);
    }

    /// <summary>
    /// Ascending by the product's order; a skin without a product compares as equal to the others.
    /// </summary>
    public int CompareTo(Skin? other) => other?.product is null || product is null ? 0 : product.Order.CompareTo(other.product.Order);

    /// <summary>
    /// The field is passed by ref so that both controllers share one load and release path. When
    /// loading, unloadUnusedAssets has no effect.
    /// </summary>
    private void LoadController(ref AnimatorController? controller, string? path, string kind, bool load, bool unloadUnusedAssets)
    {
        if (load)
        {
            if (path is null) return;
            EngineLog.Log("Loading " + kind + " for " + name + " !");
            controller = PackagedResources.Load<AnimatorController>(path);
            return;
        }
        if (controller is null) return;
        EngineLog.Log("Un-Loading " + kind + " for " + name + " !");
        // This only drops the skin's own reference; the memory is reclaimed by an unload of unused
        // assets. A caller releasing many skins passes false and unloads once at the end.
        controller = null;
        if (unloadUnusedAssets) PackagedResources.UnloadUnusedAssets();
    }

    // Runs the step once the product and the look are known, checked each frame on the hub.
    private void WhenLoaded(Action step)
    {
        // When both are known the step runs inside this call, with no frame's delay.
        if (product is not null && scriptable is not null)
        {
            step();
            return;
        }
        var hub = GameManager.Instance;
        if (hub is null) return;
        hub.StartRoutine(WaitThen(step));
    }

    private IEnumerator WaitThen(Action step)
    {
        while (product is null || scriptable is null) yield return null;
        step();
    }

    private static IEnumerator ReleaseNextFrame(Skin skin)
    {
        // By the next frame Activate has given the animators their new controllers, so the old
        // ones can be unloaded.
        yield return null;
        skin.LoadAnimationController(false, true);
        skin.LoadFinishAnimationController(false, true);
    }
}
