using System.Collections;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

// On the shop page: while it is open the shop's colour theme is shown and the cells are fresh; the
// first opening scrolls to the selected skin's page, later ones start on the first page. Closing
// restores the level's theme and lets go of the other skins' animations.
public sealed class ShopThemeEnabler : Component
{
    private const float FirstScrollDelay = 0.5f;

    public bool firstScroll = true;

    protected override void OnEnabled()
    {
        var hub = GameManager.Instance;
        StartRoutine(ShopThemeNextFrame());
        var shop = hub?.shopManager;
        if (shop is null) return;
        var levelsGrid = shop.playerCellHolder.GetValueOrDefault(SkinType.Levels);
        if ((levelsGrid?.ChildCount ?? 0) < 2 || shop.selected is null)
        {
            shop.Init(shop.FillShop);
            return;
        }
        shop.UpdateShopUI();
        shop.Preview(shop.selected);
        if (shop.JumpOnPage >= 0)
        {
            shop.JumpOnPage = -1;
            return;
        }
        if (firstScroll)
        {
            firstScroll = false;
            StartRoutine(ScrollToSelected(shop));
            return;
        }
        shop.shopScrollView?.ChangePage(0, instantly: true);
    }

    protected override void OnDisabled()
    {
        var hub = GameManager.Instance;
        if (hub?.colorChanger is { } colors) colors.SetLevelColor(colors.selectedSkin, false);
        FreeAllSkins();
    }

    // Every skin but the selected one lets go of its controllers; the assets go a frame later.
    public static void FreeAllSkins()
    {
        var hub = GameManager.Instance;
        var shop = hub?.shopManager;
        if (shop is null) return;
        foreach (var skin in shop.skins)
        {
            if (skin == shop.selected) continue;
            skin.LoadAnimationController(false, false);
            skin.LoadFinishAnimationController(false, false);
        }
        hub!.StartRoutine(ReleaseAssetsNextFrame());
    }

    private static IEnumerator ShopThemeNextFrame()
    {
        yield return null;
        GameManager.Instance?.colorChanger?.SetLevelColor(0, false);
    }

    private static IEnumerator ScrollToSelected(ShopManager shop)
    {
        yield return new WaitSeconds(FirstScrollDelay);
        if (shop.selected is { } selected) shop.shopScrollView?.ChangePage(selected.GetPageIndex());
    }

    private static IEnumerator ReleaseAssetsNextFrame()
    {
        yield return null;
        PackagedResources.UnloadUnusedAssets();
        GC.Collect();
    }
}
