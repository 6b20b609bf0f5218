/*
 * Runs ShopManager against small catalogues written as JSON inside each test, without the real
 * shop page. A test packs its catalogue first, builds the manager with ShopPage, calls Init and
 * runs frames until the start-up has finished, and only then looks at skins, cells or selection.
 * ShopWorld supplies the frames, the log and the settling of promises.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Metagame;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.App.Skinshop;

// The skin shop over a catalogue of the test's own: which products become skins and cells, and a
// start-up that cannot load its category.
public sealed class ShopManagerTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The doubled dollar sign makes only double braces interpolate, so single braces stay literal
    /// JSON. By default a product is released, has order 0 and is not owned (quantity 0).
    /// </summary>
    private static string Product(string id, string tag, bool released = true, int order = 0, int quantity = 0) =>
        $$"""{"category_id": "skins", "product_id": "{{id}}", "released": {{(released ? "true" : "false")}}, "order": {{order}}, "tags": ["{{tag}}"], "quantity": {{quantity}}}""";

    /// <summary>
    /// Has to run before Init, which reads the packed category. The products are joined as they
    /// are, so each must be a complete JSON object.
    /// </summary>
    private void PackSkins(params string[] products) =>
        world.PackCatalogue("""{"skins": {"category_id": "skins", "multiActivations": 3, "products": [""" + string.Join(", ", products) + "]}}");

    // The shop's own parts made in code: a cell per skin under one grid per kind, and the skin assets.
    private static ShopManager ShopPage()
    {
        var canvas = new SceneObject("ShopCanvas");
        canvas.AddComponent<Canvas>();
        var shop = canvas.AddComponent<ShopManager>();
        shop.SkinScriptables = PackagedResources.LoadAll<PlayerSkinScriptable>("Skins");
        // Every SkinType gets a holder, so filling the shop finds a parent for whichever kind a
        // product's tag names.
        foreach (var type in Enum.GetValues<SkinType>()) shop.playerCellHolder[type] = new SceneObject(type + "Page").Transform;
        var template = new SceneObject("Cell");
        template.AddComponent<RectTransform>();
        shop.playerCellTemplate = template.AddComponent<PlayerCell>();
        // Switched off so that the template itself does not act as a visible cell.
        template.SetActive(false);
        shop.nbUnlockedText = new SceneObject("Counter").AddComponent<UIText>();
        return shop;
    }

    [Fact]
    public void Released_products_become_skins_and_only_those_of_the_five_kinds_get_cells()
    {
        // The orders run against the listing order to show the sorting, panda's tag matches no
        // kind, and fox is the unreleased one.
        PackSkins(
            Product("basic", "levels", order: 2, quantity: 1),
            Product("ninja", "levels", order: 1),
            Product("panda", "hat", order: 0),
            Product("fox", "rewarded", released: false));
        var shop = ShopPage();
        var done = false;

        shop.Init(() => done = true);
        // Init finishes over later frames and reports through its callback, so FillShop must wait
        // until these have run.
        world.RunFrames(10);
        shop.FillShop();
        shop.UpdateShopUI();
        world.RunFrames(2);

        Assert.True(done);
        Assert.Equal(["panda", "ninja", "basic"], shop.skins.Select(skin => skin.name));
        Assert.Null(shop.GetSkinWithId("panda")!.cell);
        Assert.NotNull(shop.GetSkinWithId("ninja")!.cell);
        // Only basic has a quantity, hence 1. The 3 counts every released skin, including panda,
        // which has no cell.
        Assert.Equal("1/3", shop.nbUnlockedText!.text);
        Assert.Equal(2, shop.playerCellHolder[SkinType.Levels].ChildCount);
        Assert.Equal("basic", shop.selected!.name);
        // Ids are matched by exact case.
        Assert.Null(shop.GetSkinWithId("Basic"));
    }

    [Fact]
    public void A_start_up_without_the_skin_category_is_logged_still_runs_its_follow_up_and_leaves_the_shop_unfilled()
    {
        // A valid catalogue that lacks the skins category, so it is the lookup that fails and not
        // the parsing.
        world.PackCatalogue("""{"hats": {"category_id": "hats", "products": []}}""");
        var shop = ShopPage();
        var done = false;

        shop.Init(() =>
        {
            done = true;
            // Called from inside the follow-up, after the failure, to show that filling then
            // leaves the filled flag false.
            shop.FillShop();
        });
        world.RunFrames(10);

        Assert.True(done);
        Assert.False(shop.filled);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.StartsWith("Skin shop start-up failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Selecting_an_unknown_id_answers_false()
    {
        PackSkins(Product("basic", "levels", quantity: 1));
        var shop = ShopPage();
        shop.Init(null);
        world.RunFrames(10);

        var (selected, error) = world.Settle(shop.SelectSkinWithId("nobody"));

        // An unknown id is an ordinary false answer: the promise resolves and carries no error.
        Assert.Equal((false, null), (selected, error));
    }
}
