/*
 * Checks the queue of new-skin pop-ups: the order in which they show, what their two buttons do
 * and when they wait. The constructor runs the game to the menu and makes two skins owned; the
 * tests then pass lists to ShowUnlocks, let the window settle and tap its buttons by path.
 * Popup.list holds the skin on show together with those still to come, so it is compared along
 * with the visible window.
 */
namespace Quillo.Game.Tests.App.Popups;

public sealed class SkinPopupManagerTests : IDisposable
{
    private const string Window = "SkinPopup/Window";

    private readonly TestWorld world = new();
    private readonly Skin first;
    private readonly Skin second;

    public SkinPopupManagerTests()
    {
        world.RunUntilMainMenu();
        first = Won("ninja");
        second = Won("pirate");
    }

    // A skin of the shop, owned as a finished level's prize makes it before its pop-up.
    private Skin Won(string id)
    {
        // The id must belong to a shop skin that has a product; otherwise the set-up itself fails,
        // before a test body runs.
        var skin = world.Hub.shopManager!.GetSkinWithId(id)!;
        skin.product!.AddQuantity(1, false);
        world.RunFrames(1);
        return skin;
    }

    public void Dispose() => world.Dispose();

    private static SkinPopupManager Popup => SkinPopupManager.Instance!;

    private static bool IsShown => TestWorld.Find(Window) is not null;

    /// <summary>
    /// Gives the window time to open, or to close and open again, before its state is read.
    /// </summary>
    private void Settle() => world.RunSeconds(0.5);

    [Fact]
    public void Two_skins_show_one_after_the_other_and_the_last_one_opens_the_shop_on_itself()
    {
        Popup.ShowUnlocks([first, second]);
        Settle();
        Assert.True(IsShown);
        Assert.Equal("Ninja is yours to wear", Popup.caption!.text);

        world.Tap(Window + "/OkButton");
        Settle();
        Assert.True(IsShown, "the second skin follows the first");
        Assert.Equal("Pirate is yours to wear", Popup.caption!.text);
        // The skin on show stays in the list until its window is closed, so one entry is left here
        // and none after the next tap.
        Assert.Equal([second], Popup.list);

        world.Tap(Window + "/ShopButton");
        Settle();

        Assert.False(IsShown);
        Assert.Empty(Popup.list);
        Assert.NotNull(TestWorld.Find("UI/ShopCanvas"));
        var shop = world.Hub.shopManager!;
        Assert.Same(second, shop.selected);
        // The shop page took the jump and left its own first scroll alone; the pager is on the skin's page.
        Assert.Equal(-1, shop.JumpOnPage);
        world.RunSeconds(1);
        Assert.Equal(second.GetPageIndex(), shop.shopScrollView!.CurrentPage);
    }

    [Fact]
    public void The_shop_button_of_the_first_of_two_skins_only_makes_way_for_the_second()
    {
        Popup.ShowUnlocks([first, second]);
        Settle();

        world.Tap(Window + "/ShopButton");

        Assert.Null(TestWorld.Find("UI/ShopCanvas"));
        Assert.Equal([second], Popup.list);
    }

    [Fact]
    public void Skins_handed_over_during_a_level_wait_until_they_are_shown_outside_it()
    {
        world.Tap("UI/MainMenuCanvas/PlayButton");
        Popup.ShowUnlocks([first]);
        Settle();
        Assert.False(IsShown);
        Assert.Equal([first], Popup.list);

        world.Screens.GoToHome();
        // The skin was kept in the list during the level, and this call takes the list up again.
        Popup.KeepShowing();
        Settle();

        Assert.True(IsShown);
    }

    [Fact]
    public void A_new_list_replaces_the_rest_of_the_one_being_shown()
    {
        var third = new Skin { name = "robot" };
        Popup.ShowUnlocks([first, second]);

        Popup.ShowUnlocks([third]);

        Assert.Equal([third], Popup.list);
        // An empty list replaces nothing, so the waiting skin stays.
        Popup.ShowUnlocks([]);
        Assert.Equal([third], Popup.list);
    }
}
