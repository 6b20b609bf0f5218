using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Engine.UI;
using Quillo.Game.App;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Executor;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.App.Skinshop;

// The game scene with the skin shop page on a canvas of its own, over the shipped catalogue,
// achievements and skin assets; taps go through the pointer like a player's.
internal sealed class SkinShopWorld : IDisposable
{
    public const string ShopTemplate = "UI/SkinShop";

    public SkinShopWorld()
    {
        World = new TestWorld();
        AchievementsCatalogue.ForgetForRestart();
        BuildShopPage();
    }

    public TestWorld World { get; }

    public ShopManager Shop { get; private set; } = null!;

    public SceneObject Canvas { get; private set; } = null!;

    public ShopThemeEnabler Page => Shop.GetComponent<ShopThemeEnabler>()!;

    public PageScroller Pager => Shop.shopScrollView!;

    public Skin Skin(string id) => Shop.GetSkinWithId(id) ?? throw new Xunit.Sdk.XunitException("no skin " + id);

    public PlayerCell Cell(string id) => Skin(id).cell ?? throw new Xunit.Sdk.XunitException("skin " + id + " has no cell");

    // What the splash does at start-up: the shop is built and filled before its page first opens.
    public void StartUp()
    {
        Shop.Init(Shop.FillShop);
        World.RunUntil(() => Shop.filled && Shop.IsReady(), maxFrames: 120);
    }

    // Opens the page (started up first, as after the splash) and waits until it shows the selection.
    public void Open()
    {
        if (!Shop.filled) StartUp();
        Canvas.SetActive(true);
        World.RunUntil(() => Shop.filled && Shop.IsReady(), maxFrames: 120);
        World.RunFrames(2);
    }

    public void Close()
    {
        Canvas.SetActive(false);
        World.RunFrames(2);
    }

    public void Tap(SceneObject target)
    {
        World.RunFrames(1);
        var (min, max) = RectTransform.Of(target).ScreenBounds;
        World.Host.Input.Tap((min + max) / 2f);
        World.RunFrames(3);
    }

    // Turns to the skin's page first: pages beside the shown one are not hit.
    public void Tap(string id)
    {
        Pager.ChangePage(Skin(id).GetPageIndex(), instantly: true);
        Tap(Cell(id).SceneObject);
    }

    // A horizontal drag across the pager, then the snap.
    public void Swipe(float dx)
    {
        var (min, max) = Pager.RectTransform.ScreenBounds;
        var from = (min + max) / 2f;
        World.Host.Input.Press(from);
        World.RunFrames(1);
        for (var step = 1; step <= 6; step++)
        {
            World.Host.Input.Move(from + new Vector2(dx * step / 6f, 0f));
            World.RunFrames(1);
        }
        World.Host.Input.Release(from + new Vector2(dx, 0f));
        World.RunSeconds(1.0);
    }

    // A new start of the process: the saved settings read again from disk, nothing kept in memory,
    // and the game scene built anew.
    public void Restart()
    {
        SavedSettings.Reload();
        DataCache.ForgetMemoryForRestart();
        MainThreadExecutor.DiscardPendingWork();
        AchievementsCatalogue.ForgetForRestart();
        PackagedResources.UnloadUnusedAssets();
        var before = GameManager.Instance;
        SceneManager.LoadScene(GameScenes.GameScene);
        World.RunUntil(() => GameManager.Instance is { } hub && hub != before && hub.levelManager?.patternManagers.Count > 0, maxFrames: 10);
        BuildShopPage();
    }

    public void Dispose()
    {
        AchievementsCatalogue.ForgetForRestart();
        World.Dispose();
    }

    private void BuildShopPage()
    {
        if (UIPointer.Current is null) new SceneObject("EventSystem").AddComponent<UIPointer>();
        Canvas = new SceneObject("ShopCanvas");
        Canvas.AddComponent<Canvas>();
        Canvas.SetActive(false);
        var template = PackagedResources.Load<SceneObject>(ShopTemplate) ?? throw new InvalidOperationException("no shop page template");
        var page = SceneObject.Instantiate(template, Canvas.Transform);
        Shop = page.GetComponent<ShopManager>()!;
        World.Hub.shopManager = Shop;
        World.RunFrames(1);
    }
}
