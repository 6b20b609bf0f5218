using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Game.Tests.App.Skinshop;

// The game past its splash with the skin shop page reached from the main menu, over the shipped
// catalogue, achievements and skin assets; taps and swipes go through the pointer like a player's.
internal sealed class SkinShopWorld : IDisposable
{
    public const string MenuShopButton = "UI/MainMenuCanvas/ShopButton";
    public const string ShopHomeButton = "UI/ShopCanvas/HomeButton";

    public SkinShopWorld()
    {
        World = new TestWorld();
        World.RunUntilMainMenu();
    }

    public TestWorld World { get; }

    public ShopManager Shop => World.Hub.shopManager!;

    public PageScroller Pager => Shop.shopScrollView!;

    public Skin Skin(string id) => Shop.GetSkinWithId(id) ?? throw new Xunit.Sdk.XunitException("no skin " + id);

    public PlayerCell Cell(string id) => Skin(id).cell ?? throw new Xunit.Sdk.XunitException("skin " + id + " has no cell");

    // Opens the page from the main menu's button and waits until it shows the selection.
    public void Open()
    {
        World.Tap(MenuShopButton);
        World.RunUntil(() => Shop.filled && Shop.IsReady(), maxFrames: 120);
        World.RunFrames(2);
    }

    public void Close()
    {
        World.Tap(ShopHomeButton);
        World.RunFrames(2);
    }

    public void Tap(SceneObject target)
    {
        World.RunFrames(1);
        target.GetComponentInParent<Canvas>()?.UpdateLayout();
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

    // A new start of the game on the same saved data, back on the main menu.
    public void Restart()
    {
        World.Restart();
        World.RunUntilMainMenu();
    }

    public void Dispose() => World.Dispose();
}
