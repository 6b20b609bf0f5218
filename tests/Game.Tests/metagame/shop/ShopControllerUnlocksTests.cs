/*
 * Covers granting products without a purchase: single unlocks, lists of unlocks and the starting
 * inventory named by the application's settings. The constructor packs the catalogue but does not
 * start the world, because some tests must pack application settings before the first start. Each
 * test therefore calls Start itself, then acts through the controller and reads quantities and
 * coins back. Restart starts the world again and returns its catalogue, which shows what was saved
 * and how a repeated start behaves.
 */
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.Tests.Metagame.Shop;

public sealed class ShopControllerUnlocksTests : IDisposable
{
    /// <summary>
    /// Ninja is the one product already owned, in a single-copy category, so unlocking it again is
    /// the case that can earn compensation. The starter pack refers to basic once and to potion
    /// three times; neither is owned at first.
    /// </summary>
    private const string Catalogue = "{\"skins\":{\"category_id\":\"skins\",\"multiActivations\":3,\"multiOwnership\":false,\"products\":["
        + "{\"category_id\":\"skins\",\"product_id\":\"basic\"},{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"level\":1,\"quantity\":1},"
        + "{\"category_id\":\"skins\",\"product_id\":\"pirate\"}]},"
        + "\"boosts\":{\"category_id\":\"boosts\",\"multiOwnership\":true,\"products\":[{\"category_id\":\"boosts\",\"product_id\":\"potion\"}]},"
        + "\"product_packs\":{\"category_id\":\"product_packs\",\"products\":[{\"category_id\":\"product_packs\",\"product_id\":\"starter\",\"content\":["
        + "{\"category_id\":\"skins\",\"product_id\":\"basic\",\"quantity\":1},{\"category_id\":\"boosts\",\"product_id\":\"potion\",\"quantity\":3}]}]}}";

    /// <summary>
    /// The value of starting_inventory is the product id of a pack in the product_packs category.
    /// </summary>
    private const string WithStarter = "{\"slug\":\"quillo\",\"modules\":{\"shop\":{\"starting_inventory\":\"starter\"}}}";

    private readonly ShopWorld world = new();

    public ShopControllerUnlocksTests() => world.PackCatalogue(Catalogue);

    public void Dispose() => world.Dispose();

    private ShopProduct Product(string categoryId, string productId) => world.Resolution(ShopController.GetProduct(categoryId, productId));

    private int Coins() => world.Resolution(MoneyController.GetWallet(CURRENCY.COINS)).Amount;

    private ShopCatalogue Restart()
    {
        world.Restart();
        return world.Start();
    }

    private static ShopProductRef Ref(string categoryId, string productId, int quantity = 1) =>
        new() { CategoryId = categoryId, ProductId = productId, Quantity = quantity };

    [Fact]
    public void Unlocking_a_product_not_owned_adds_the_quantity_and_saves_it()
    {
        world.Start();

        // Compensation is switched off, but it would not matter here: basic goes from 0 to 1, so
        // there is nothing to compensate.
        var basic = world.Resolution(ShopController.UnlockShopProduct("skins", "basic", 1, false));

        Assert.Equal(1, basic.Quantity);
        Restart();
        Assert.Equal(1, Product("skins", "basic").Quantity);
    }

    /// <summary>
    /// The quantity stays at 1 in both cases. The flag decides whether the refused copy is worth 50
    /// coins or nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 50)]
    public void Unlocking_an_owned_single_copy_product_changes_nothing_but_may_pay_its_compensation(bool useCompensation, int coins)
    {
        world.Start();

        var ninja = world.Resolution(ShopController.UnlockShopProduct("skins", "ninja", 1, useCompensation));

        Assert.Equal((1, coins), (ninja.Quantity, Coins()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Unlocking_less_than_one_is_refused(int quantity)
    {
        world.Start();

        // Potion may be owned several times, so the refusal comes from the quantity alone and not
        // from the ownership rule.
        Assert.Equal("Quantity value can not be less than 1", world.Rejection(ShopController.UnlockShopProduct("boosts", "potion", quantity)).Message);
        Assert.Equal(0, Product("boosts", "potion").Quantity);
    }

    [Fact]
    public void Unlocking_several_products_lists_those_that_grew_in_order_and_compensates_the_others()
    {
        world.Start();

        // Ninja is left out of the answer because its quantity did not grow, and the 50 coins show
        // that compensation applies here without being asked for. The sequence goes on past it to
        // pirate.
        var unlocked = world.Resolution(ShopController.UnlockMultipleShopProducts([Ref("skins", "basic"), Ref("skins", "ninja"), Ref("skins", "pirate")]));

        Assert.Equal(["basic", "pirate"], unlocked.Select(product => product.ProductId));
        Assert.Equal(50, Coins());
        Restart();
        Assert.Equal((1, 1, 1), (Product("skins", "basic").Quantity, Product("skins", "ninja").Quantity, Product("skins", "pirate").Quantity));
    }

    [Fact]
    public void Unlocking_an_empty_list_answers_an_empty_list()
    {
        world.Start();

        Assert.Empty(world.Resolution(ShopController.UnlockMultipleShopProducts([])));
    }

    [Fact]
    public void A_reference_to_a_missing_product_stops_the_sequence_there()
    {
        var catalogue = world.Start();

        // Unlocks run one after another and nothing is rolled back: basic keeps its copy when
        // ghost fails, and pirate is never reached.
        var error = world.Rejection(ShopController.UnlockMultipleShopProductSequential(catalogue,
            [Ref("skins", "basic"), Ref("skins", "ghost"), Ref("skins", "pirate")], false));

        // The catalogue service would fetch the product it lacks, and offline that is refused.
        Assert.Equal("OFFLINE SELECTED", error.Message);
        var skins = catalogue.Catalogue["skins"].Products;
        Assert.Equal((1, 0), (skins["basic"].Quantity, skins["pirate"].Quantity));
    }

    [Fact]
    public void Without_a_shop_module_the_starting_inventory_changes_nothing()
    {
        // The settings do have modules, just no shop among them, so the call resolves with the
        // unchanged catalogue instead of failing.
        world.PackApplication("{\"slug\":\"quillo\",\"modules\":{\"achievements\":{}}}");
        var catalogue = world.Start();
        var before = catalogue.ToJSON().ToString();

        Assert.Same(catalogue, world.Resolution(ShopController.LoadStartingInventory()));
        Assert.Equal(before, catalogue.ToJSON().ToString());
    }

    [Fact]
    public void The_starting_pack_is_owned_after_the_first_start_and_starting_again_changes_nothing_more()
    {
        world.PackApplication(WithStarter);
        world.Start();

        world.Resolution(ShopController.LoadStartingInventory());
        Assert.Equal((1, 3), (Product("skins", "basic").Quantity, Product("boosts", "potion").Quantity));

        Restart();
        world.Resolution(ShopController.LoadStartingInventory());

        // The pack is not added a second time, or potion would stand at 6. Basic is owned by now,
        // yet no compensation is paid for it, so the wallet stays at 0.
        Assert.Equal((1, 3), (Product("skins", "basic").Quantity, Product("boosts", "potion").Quantity));
        Assert.Equal(0, Coins());
    }

    [Fact]
    public void Starting_again_never_lowers_what_the_player_has_gathered_since()
    {
        world.PackApplication(WithStarter);
        world.Start();
        world.Resolution(ShopController.LoadStartingInventory());
        // The player now has 3 from the pack plus 5, which makes 8.
        world.Resolution(ShopController.UnlockShopProduct("boosts", "potion", 5));

        Restart();
        world.Resolution(ShopController.LoadStartingInventory());

        // The pack's 3 acts as a minimum: 8 is already above it and stays, neither reset to 3 nor
        // raised to 11.
        Assert.Equal(8, Product("boosts", "potion").Quantity);
        // This restart does not load the starting inventory, so the 8 comes from storage alone.
        Restart();
        Assert.Equal(8, Product("boosts", "potion").Quantity);
    }

    [Fact]
    public void A_starting_pack_the_catalogue_does_not_hold_is_refused()
    {
        world.PackApplication("{\"slug\":\"quillo\",\"modules\":{\"shop\":{\"starting_inventory\":\"missing\"}}}");
        world.Start();

        // An unknown pack is looked up at the backend like any missing product, which fails
        // offline, and nothing is granted before that.
        Assert.Equal("OFFLINE SELECTED", world.Rejection(ShopController.LoadStartingInventory()).Message);
        Assert.Equal(0, Product("boosts", "potion").Quantity);
    }
}
