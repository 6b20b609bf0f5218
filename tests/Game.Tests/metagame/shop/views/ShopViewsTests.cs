/*
 * Builds small scenes and checks how shop screens turn product lists into entries and what buy
 * buttons do. A screen gets a container and an inactive template; each listed product becomes an
 * entry in the container whose ShopProductComponent holds it, and Entries reads the product ids
 * back from there. Destruction, component start-up and clicks take effect as frames pass, so the
 * tests call RunFrames between acting and checking. Failures while filling go to the log, where
 * the tests look for them.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using ShopScreen = Tolvar.Services.MetaGame.Shop.ShopManager;

namespace Quillo.Game.Tests.Metagame.Shop.Views;

// The shop's ready-made screens: shelves of entries made from a template, and buy buttons.
public sealed class ShopViewsTests : IDisposable
{
    /// <summary>
    /// The potion's price of 30 coins is what the purchase test subtracts from its wallet.
    /// </summary>
    private const string Catalogue = "{\"skins\":{\"category_id\":\"skins\",\"products\":[{\"category_id\":\"skins\",\"product_id\":\"basic\"},"
        + "{\"category_id\":\"skins\",\"product_id\":\"fox\"}]},"
        + "\"boosts\":{\"category_id\":\"boosts\",\"multiOwnership\":true,\"products\":[{\"category_id\":\"boosts\",\"product_id\":\"potion\",\"prices\":{\"coins\":30}}]}}";

    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    // A shelf that lists what it is given, or fails as it is told.
    private sealed class GivenShelf : ShopShelfComponent
    {
        /// <summary>
        /// Handed out at each Init, so a test sets it first; without that the shelf lists nothing.
        /// </summary>
        public Promise<List<ShopProduct>> Given = Promise<List<ShopProduct>>.Resolved([]);

        protected override Promise<List<ShopProduct>> GetProducts() => Given;
    }

    private static SceneObject Template(bool hasHolder = true)
    {
        var template = new SceneObject("Template");
        // The component sits on a child, so it has to be searched for below the entry's root.
        // Leaving it out provokes the NoHolder error.
        if (hasHolder) new SceneObject("Holder").AddComponent<ShopProductComponent>().Transform.SetParent(template.Transform);
        // The template is inactive, so the shelf has to activate each entry it makes from it.
        template.SetActive(false);
        return template;
    }

    private static GivenShelf Shelf(SceneObject? template)
    {
        var shelf = new SceneObject("Shelf").AddComponent<GivenShelf>();
        shelf.ProductsContainer = new SceneObject("Container");
        shelf.ShopProductTemplate = template;
        return shelf;
    }

    /// <summary>
    /// Destroyed entries remain children until a frame has run, so they are skipped here. An entry
    /// without a component or without a product reads as "none".
    /// </summary>
    private static string[] Entries(SceneObject container) =>
        [.. container.Transform.Children.Where(child => !child.SceneObject.IsDestroyPending)
            .Select(child => child.SceneObject.GetComponentInChildren<ShopProductComponent>()?.Product?.ProductId ?? "none")];

    private static ShopProduct Product(string id) => new(ShopWorld.Json("{\"category_id\":\"boosts\",\"product_id\":\"" + id + "\"}"));

    [Fact]
    public void Filling_a_shelf_again_replaces_its_entries_by_one_active_entry_per_listed_product_in_order()
    {
        var shelf = Shelf(Template());
        shelf.Given = Promise<List<ShopProduct>>.Resolved([Product("a")]);
        shelf.Init();
        shelf.Given = Promise<List<ShopProduct>>.Resolved([Product("c"), Product("b")]);

        shelf.Init();

        // Checked before a frame runs: the new entries are already in place and the old one, "a",
        // is marked for destruction. The frame after it removes "a", which brings the child count
        // to 2.
        Assert.Equal(["c", "b"], Entries(shelf.ProductsContainer!));
        world.RunFrames();
        Assert.Equal(2, shelf.ProductsContainer!.Transform.ChildCount);
        Assert.All(shelf.ProductsContainer.Transform.Children, child => Assert.True(child.SceneObject.ActiveInHierarchy));
        shelf.Given = Promise<List<ShopProduct>>.Resolved([]);
        shelf.Init();
        world.RunFrames();
        Assert.Equal(0, shelf.ProductsContainer.Transform.ChildCount);
    }

    [Fact]
    public void A_shelf_without_a_template_fails_at_once_and_a_failing_list_or_template_is_logged()
    {
        // A missing template throws out of Init itself, while the failures below happen during
        // filling and are logged.
        Assert.Equal(ShopEntries.NoTemplate, Assert.Throws<InvalidOperationException>(() => Shelf(null).Init()).Message);

        var refused = Shelf(Template());
        refused.Given = Promise<List<ShopProduct>>.Rejected(new Exception("no list"));
        // The promise of Init resolves although the list was refused, so callers learn of the
        // failure from the log alone.
        world.Resolution(refused.Init().Then(() => Promise<bool>.Resolved(true)));
        var withoutHolder = Shelf(Template(hasHolder: false));
        withoutHolder.Given = Promise<List<ShopProduct>>.Resolved([Product("a"), Product("b")]);
        world.Resolution(withoutHolder.Init().Then(() => Promise<bool>.Resolved(true)));

        var errors = world.Logged(LogLevel.Error).ToList();
        Assert.Contains("Cannot fill the shop shelf Shelf: no list", errors);
        Assert.Contains("Cannot fill the shop shelf Shelf: " + ShopEntries.NoHolder, errors);
        // Two products were listed but one entry exists: it was made before its missing component
        // was noticed, and filling stopped there.
        Assert.Equal(["none"], Entries(withoutHolder.ProductsContainer!));
    }

    [Fact]
    public void The_sdk_shop_screen_lists_every_product_of_the_catalogue_category_by_category()
    {
        world.PackCatalogue(Catalogue);
        var screen = new SceneObject("Shop");
        // Kept inactive until container and template are set, so the screen can't start filling
        // without them.
        screen.SetActive(false);
        var shop = screen.AddComponent<ShopScreen>();
        shop.ProductsContainer = new SceneObject("Container");
        shop.DefaultShopProductTemplate = Template();
        screen.SetActive(true);

        world.RunFrames(5);

        Assert.Equal(["basic", "fox", "potion"], Entries(shop.ProductsContainer));
    }

    [Fact]
    public void The_sdk_shop_screen_logs_a_catalogue_it_cannot_read()
    {
        // No catalogue was packed and the shop was not started, so the screen has nothing to read.
        var shop = new SceneObject("Shop").AddComponent<ShopScreen>();
        shop.DefaultShopProductTemplate = Template();

        world.RunFrames(5);

        Assert.Contains(world.Logged(LogLevel.Error), line => line.StartsWith("Cannot fill the shop Shop: ", StringComparison.Ordinal));
        Assert.Empty(shop.Transform.Children);
    }

    [Fact]
    public void A_buy_button_buys_its_entrys_product_and_one_without_a_product_holder_says_so()
    {
        world.PackCatalogue(Catalogue);
        world.Start();
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 100));
        var entry = new SceneObject("Entry");
        entry.AddComponent<ShopProductComponent>().Init(world.Resolution(ShopController.GetProduct("boosts", "potion")));
        var button = Button(entry);
        var orphan = Button(new SceneObject("Empty"));

        Click(button);
        Click(orphan);

        // 100 earned less 30 for the potion leaves 70, which also shows that the click on the
        // orphan button cost nothing.
        Assert.Equal(70, world.Resolution(MoneyController.GetWallet(CURRENCY.COINS)).Amount);
        Assert.Equal(1, entry.GetComponent<ShopProductComponent>()!.Product!.Quantity);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.StartsWith(PurchaseButtonComponent.NoProductHolder, StringComparison.Ordinal));
    }

    private PurchaseButtonComponent Button(SceneObject entry)
    {
        var holder = new SceneObject("Buy");
        var button = holder.AddComponent<Quillo.Engine.UI.Button>();
        var purchase = holder.AddComponent<PurchaseButtonComponent>();
        purchase.Init(entry, CURRENCY.COINS);
        // Lets the new components start before the button is clicked.
        world.RunFrames();
        return purchase;
    }

    private void Click(PurchaseButtonComponent purchase)
    {
        purchase.GetComponent<Quillo.Engine.UI.Button>()!.onClick.Invoke();
        // The purchase is not finished when the click returns; these frames let it settle before
        // the test looks at wallet and product.
        world.RunFrames(3);
    }
}
