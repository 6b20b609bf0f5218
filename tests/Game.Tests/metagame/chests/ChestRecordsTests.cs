/*
 * Runs the chest records and the slot rule against a catalogue and application settings written by
 * each test. The parsing tests build a chest or element straight from JSON, write it back and
 * compare. The slot tests go through StartWith, which packs both records, starts the shop and
 * returns one live chest that is then checked, unlocked or bought. The shop keeps its state in
 * static memory, so both records have to be packed before the start, and disposing the world
 * clears that memory for the next test.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Chest;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Chests;

// What a chest holds, as read and written, and the slot rule that caps the chests the player keeps.
public sealed class ChestRecordsTests : IDisposable
{
    /// <summary>
    /// StartWith puts the modules object in place of {MODULES}, so a test states just the settings
    /// its rule reads.
    /// </summary>
    private const string Application = "{\"name\":\"Quillo\",\"slug\":\"quillo\",\"modules\":{MODULES}}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets its own
    /// store and catalogue.
    /// </summary>
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    // A chest category with four chests, of which the given number are owned.
    private static string ChestCatalogue(int owned)
    {
        // Ownership fills the list from the front: with owned = 2, wooden and silver have quantity
        // 1 while golden and crystal have 0.
        var chests = string.Join(",", new[] { "wooden", "silver", "golden", "crystal" }.Select((id, i) =>
            "{\"category_id\":\"chests\",\"product_id\":\"" + id + "\",\"prices\":{\"coins\":10},\"quantity\":" + (i < owned ? 1 : 0) + "}"));
        return "{\"chests\":{\"category_id\":\"chests\",\"multiOwnership\":true,\"products\":[" + chests + "]}}";
    }

    /// <summary>
    /// Packs before starting, because the start loads the catalogue. The default crystal is last in
    /// the list, so it is unowned unless all four chests are.
    /// </summary>
    private ChestProduct StartWith(string modules, int owned, string chestId = "crystal")
    {
        world.PackApplication(Application.Replace("{MODULES}", modules));
        world.PackCatalogue(ChestCatalogue(owned));
        world.Start();
        return world.Resolution(ChestSDK.GetChest(chestId, false));
    }

    /// <summary>
    /// Short, missing and empty lists are filled with zeros up to four, while a list of five keeps
    /// its fifth weight: padding never cuts.
    /// </summary>
    [Theory]
    [InlineData("[10, 20]", new[] { 10, 20, 0, 0 })]
    [InlineData("[1, 2, 3, 4, 5]", new[] { 1, 2, 3, 4, 5 })]
    [InlineData(null, new[] { 0, 0, 0, 0 })]
    [InlineData("[]", new[] { 0, 0, 0, 0 })]
    public void An_elements_level_weights_are_padded_to_one_per_product_level(string? levels, int[] read)
    {
        var element = new ChestElement(ShopWorld.Json(levels is null ? "{}" : "{\"level\":" + levels + "}"));

        Assert.Equal(read, element.LevelProbabilities);
        // The padded list is what gets written, so reading it again must give the same weights.
        Assert.Equal(read, new ChestElement(element.ToJSON()).LevelProbabilities);
    }

    [Fact]
    public void An_element_whose_level_is_not_a_list_fails_to_load_and_a_new_one_has_four_zero_weights()
    {
        // A missing level is read as zeros, but a level of the wrong kind throws, so a damaged
        // element can't pass for one without weights.
        var error = Assert.Throws<FormatException>(() => new ChestElement(ShopWorld.Json("{\"level\":7}")));

        Assert.StartsWith(ChestElement.LevelNotAList, error.Message);
        Assert.Equal([0, 0, 0, 0], new ChestElement().LevelProbabilities);
        Assert.Empty(new ChestElement().Items);
    }

    [Fact]
    public void A_chest_leaves_out_an_element_it_cannot_read_says_so_and_its_catalogue_still_loads()
    {
        // The first element's level is a string and can't be read; the second is valid and must
        // survive its neighbour's failure.
        world.PackCatalogue("{\"chests\":{\"category_id\":\"chests\",\"products\":[{\"category_id\":\"chests\",\"product_id\":\"odd\","
            + "\"probabilities\":[{\"level\":\"high\"},{\"level\":[5]}]}]}}");

        var chest = world.Resolution(ChestSDK.GetChest("odd", false));

        Assert.Equal([5, 0, 0, 0], chest.ChestElements.Single().LevelProbabilities);
        // The error names the chest by category and product id joined with an underscore, which is
        // how a maintainer finds the bad entry.
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("A content element of the chest chests_odd is left out: " + ChestElement.LevelNotAList));
    }

    [Fact]
    public void The_weighted_entries_read_their_three_keys_and_write_them_back_in_order()
    {
        // The second entry gives a probability alone, to show what the two absent keys become.
        var element = new ChestElement(ShopWorld.Json("{\"type\":[{\"category_id\":\"skins\",\"quantity\":2,\"probability\":70},{\"probability\":30}],\"level\":[1]}"));

        Assert.Equal([("skins", 2, 70), (null, 0, 30)], element.Items.Select(item => (item.CategoryId, item.Quantity, item.ItemProbability)));
        // A null category is left out of the JSON while a zero quantity is written. Comparing the
        // whole text also pins the key order.
        Assert.Equal("{\"type\":[{\"category_id\":\"skins\",\"quantity\":2,\"probability\":70},{\"quantity\":0,\"probability\":30}],\"level\":[1,0,0,0]}",
            element.ToJSON().ToString());
        // A type that isn't a list gives no items instead of throwing, unlike a level of the wrong
        // kind.
        Assert.Empty(new ChestElement(ShopWorld.Json("{\"type\":\"none\"}")).Items);
    }

    [Fact]
    public void A_chest_writes_the_products_json_then_its_content_and_activation_time()
    {
        var chest = new ChestProduct(ShopWorld.Json("{\"category_id\":\"chests\",\"product_id\":\"wooden\",\"prices\":{\"coins\":60},"
            + "\"probabilities\":[{\"type\":[{\"category_id\":\"skins\",\"quantity\":1,\"probability\":100}],\"level\":[80,20]}],\"activationTime\":900}"), null);

        var json = chest.ToJSON();

        // The chest's own keys are appended after those of the base product, so their place at the
        // end is part of the written format.
        Assert.Equal(["probabilities", "activationTime"], json.Keys.TakeLast(2));
        Assert.Equal(900, (int)json["activationTime"]);
        Assert.Equal([80, 20, 0, 0], new ChestProduct(json, null).ChestElements.Single().LevelProbabilities);
        Assert.Equal(60, chest.GetPrice(CURRENCY.COINS));
        // A chest without content still writes both keys, as an empty array and 0, instead of
        // leaving them out.
        var empty = new ChestProduct(ShopWorld.Json("{\"category_id\":\"chests\",\"product_id\":\"bare\"}"), null).ToJSON();
        Assert.Equal(("[]", 0), (empty["probabilities"].ToString(), (int)empty["activationTime"]));
    }

    [Fact]
    public void An_owned_chest_reads_its_products_and_ownership_but_writes_no_products()
    {
        var chest = new UserChest();
        chest.Init(ShopWorld.Json("{\"category_id\":\"chests\",\"product_id\":\"silver\",\"user_category_product_ownership_id\":\"own-7\","
            + "\"user_category_activated_id\":\"act-2\",\"activated\":true,\"activatedAt\":1700000000.5,"
            + "\"products\":[{\"category_id\":\"skins\",\"product_id\":\"fox\",\"quantity\":1}]}"));

        // The half second in activatedAt must survive, so the time can't be narrowed to an
        // integer.
        Assert.Equal(("own-7", "act-2", true, 1700000000.5), (chest.UserCategoryProductOwnerShipId, chest.UserCategoryActivatedId, chest.IsActivated, chest.ActivatedAt));
        Assert.Equal(["fox"], chest.Products.Select(product => product.ProductId));
        var json = chest.ToJSON();
        // Products are read but not written, so writing an owned chest and reading it back loses
        // them.
        Assert.False(json.Has("products"));
        Assert.Equal(["user_category_product_ownership_id", "user_category_activated_id", "activatedAt"], json.Keys.TakeLast(3));
        Assert.True((bool)json["activated"]);
        var empty = new UserChest().ToJSON();
        // An id that was never set is left out of the JSON.
        Assert.False(empty.Has("user_category_product_ownership_id"));
    }

    [Fact]
    public void The_shipped_catalogues_chest_category_builds_chests_with_their_content()
    {
        // The shipped text is written as it is, because PackCatalogue would wrap it in a further
        // array.
        world.WritePackaged(ShopCatalogue.FILE_PATH, ShopWorld.Shipped(ShopCatalogue.FILE_PATH));
        world.Start();

        var chests = world.Resolution(ChestSDK.GetChests(false));

        // The display order sorts by level name: EPIC, GOLD, SILVER.
        Assert.Equal(["golden", "silver", "wooden"], chests.Select(chest => chest.ProductId));
        Assert.All(chests, chest => Assert.NotEmpty(chest.ChestElements));
        Assert.All(chests, chest => Assert.True(chest.GetPrices().Count > 0, chest.ProductId + " has no price"));
        // IsType demands the exact class, so a product outside the chest category must not be
        // built as a chest.
        Assert.IsType<ShopProduct>(world.Resolution(ShopController.GetProduct("skins", "basic")));
    }

    [Fact]
    public void A_product_of_another_kind_filed_among_the_chests_fails_the_chest_list()
    {
        world.PackCatalogue(ChestCatalogue(0));
        var catalogue = world.Start();
        // The plain product goes into the live catalogue after loading, past the code that builds
        // the category from JSON.
        catalogue.Catalogue["chests"].AddProduct(new ShopProduct(ShopWorld.Json("{\"category_id\":\"chests\",\"product_id\":\"plain\"}")));

        // One wrong product rejects the whole list, and the message ends with its id, instead of
        // the product being skipped.
        Assert.Equal(ChestSDK.NotAChest + "chests_plain", world.Rejection(ChestSDK.GetChests(false)).Message);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void A_chest_may_be_added_while_fewer_different_chests_are_owned_than_there_are_slots(int owned, bool isAuthorized)
    {
        // Golden is unowned up to two owned chests. At three it is owned itself, as crystal is at
        // four, so the refused rows ask for another copy of a chest the player already has.
        var chest = StartWith("{\"chests\":{\"nbSlots\":3}}", owned, owned == 4 ? "crystal" : "golden");

        Assert.Equal(isAuthorized, world.Resolution(chest.CheckAuthorizedToAddQuantity(1)));

        // A full set of slots resolves to false with a warning, and doesn't reject the promise.
        Assert.Equal(!isAuthorized, world.Logged(LogLevel.Warning).Any(line => line.EndsWith(ChestProduct.SlotsFull, StringComparison.Ordinal)));
    }

    // A chest granted among other prizes keeps its own rule: the skins' shortcut through the category's
    // rule would let a fourth chest into three slots.
    [Theory]
    [InlineData(2, new[] { "crystal" })]
    [InlineData(3, new string[0])]
    public void A_chest_unlocked_in_a_list_still_needs_a_free_slot(int owned, string[] grown)
    {
        var crystal = StartWith("{\"chests\":{\"nbSlots\":3}}", owned);

        // With two of three slots taken crystal is granted; with three taken the call still
        // resolves, with an empty list.
        var unlocked = world.Resolution(ShopController.UnlockMultipleShopProducts([new ShopProductRef { CategoryId = "chests", ProductId = "crystal", Quantity = 1 }], false));

        Assert.Equal(grown, unlocked.Select(product => product.ProductId));
        // The length of the expected list doubles as crystal's expected quantity, 1 or 0.
        Assert.Equal(grown.Length, crystal.Quantity);
    }

    [Theory]
    [InlineData("{}", ChestProduct.NoChestsModule)]
    [InlineData("{\"chests\":{}}", ChestProduct.NoSlotsSetting)]
    [InlineData("{\"chests\":{\"nbSlots\":\"three\"}}", ChestProduct.NoSlotsSetting)]
    public void Without_the_chests_module_or_its_slot_count_the_rule_refuses_with_the_reason(string modules, string reason)
    {
        // No chest is owned, so the refusal can come only from the settings, not from full slots.
        var chest = StartWith(modules, 0);

        Assert.Equal(reason, world.Rejection(chest.CheckAuthorizedToAddQuantity()).Message);
    }

    [Fact]
    public void With_every_slot_taken_no_chest_can_be_bought_nor_paid_for_until_an_owned_one_is_used_up()
    {
        var wooden = StartWith("{\"chests\":{\"nbSlots\":2}}", 2, "wooden");
        var crystal = world.Resolution(ChestSDK.GetChest("crystal", false));
        // The 50 coins cover the price of 10, which leaves the slots as the reason for the refusal
        // below.
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 50));

        world.Rejection(ShopController.Buy(crystal, CURRENCY.COINS));
        Assert.Equal((0, 50), (crystal.Quantity, Coins()));

        // Using the single wooden chest takes its quantity to 0, and that frees its slot.
        world.Resolution(ShopController.UseProduct(wooden));
        world.Resolution(ShopController.Buy(crystal, CURRENCY.COINS));

        // One purchase was paid for: 50 - 10 = 40, so the refused attempt cost nothing.
        Assert.Equal((0, 1, 40), (wooden.Quantity, crystal.Quantity, Coins()));
    }

    private int Coins() => world.Resolution(MoneyController.GetWallet(CURRENCY.COINS)).Amount;
}
