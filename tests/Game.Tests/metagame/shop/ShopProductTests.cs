/*
 * Exercises a single shop product: reading and writing its JSON, changing its quantity under its
 * category's copy rule, paying coins for a refused duplicate, building sort keys, merging, cloning
 * and finding its achievement thresholds. Products mostly come from the Category and Product
 * helpers, because the copy rule and the custom fields belong to the category and a product needs
 * that link to use them. Asynchronous answers are settled through the test's ShopWorld, as a value
 * with Resolution, an error with Rejection, or both with Settle. Wallet and achievement tests also
 * go through the static DataCache, EventDispatcher and packaged files.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Events;
using Tolvar.Tools.Json;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Shop;

public sealed class ShopProductTests : IDisposable
{
    /// <summary>
    /// Members stand in the order ToJSON writes them, and none has a value that writing would leave
    /// out, so the written text can be compared with this one character by character. Level 1 reads
    /// as GOLD. A member added to the written form has to be added here at the same position.
    /// </summary>
    private const string Full = "{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"level\":1,\"promotion\":4,\"icon_url\":\"https://cdn.example/ninja.png\","
        + "\"name_locale\":\"NINJA\",\"name\":\"Ninja\",\"assets\":{\"icon\":{\"width\":64,\"image\":\"https://cdn.example/ninja.png\"}},"
        + "\"prices\":{\"coins\":100},\"quantity\":1,\"activated\":true,\"notBuyable\":true,\"notInChest\":false,\"released\":true,\"order\":3,"
        + "\"tags\":[\"levels\",\"new\"],\"custom\":{\"tint\":\"red\"},\"achievement_ids\":[\"levels\"]}";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// world, and Dispose ends it before the static state is used by another.
    /// </summary>
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    // A category of the given rules holding the given products, every product linked to it.
    private static ShopCategory Category(bool multiOwnership, params string[] products) =>
        new(Json("{\"category_id\":\"skins\",\"multiOwnership\":" + (multiOwnership ? "true" : "false") + ",\"fields\":[{\"name\":\"power\",\"type\":\"N\"}],"
            + "\"products\":[" + string.Join(",", products) + "]}"));

    /// <summary>
    /// The product is fetched out of a category built around it, so its Category is already set and
    /// quantity checks need no catalogue lookup. The defaults describe an unowned product of level
    /// 0 in a category that allows a single copy.
    /// </summary>
    private static ShopProduct Product(bool multiOwnership = false, int quantity = 0, int level = 0) =>
        Category(multiOwnership, "{\"product_id\":\"p\",\"category_id\":\"skins\",\"name\":\"P\",\"quantity\":" + quantity + ",\"level\":" + level + "}").Products["p"];

    [Fact]
    public void A_product_written_and_read_again_keeps_every_member_and_never_writes_its_category()
    {
        var category = Category(false);
        // Full[..^1] cuts the closing brace so that a category member can be appended. The
        // category passed to the constructor wins over the embedded "hats", and the written text
        // equals Full, without that member.
        var product = new ShopProduct(Json(Full[..^1] + ",\"category\":{\"category_id\":\"hats\"}}"), category);

        var written = product.ToJSON().ToString();
        var again = new ShopProduct(Json(written), category);

        Assert.Equal(Full, written);
        Assert.Equal(written, again.ToJSON().ToString());
        Assert.Same(category, again.Category);
        Assert.Equal((ShopProduct.LEVELS.GOLD, 100, true), (again.Level, again.GetPrice(CURRENCY.COINS), again.IsOwned));
    }

    [Fact]
    public void Missing_members_read_as_their_defaults_and_empty_texts_are_left_out_when_written()
    {
        // An empty name and a missing icon address both vanish from the written text, while
        // numbers, flags, and the empty prices, tags and custom members are written even at their
        // defaults.
        var product = new ShopProduct(Json("{\"category_id\":\"skins\",\"product_id\":\"p\",\"name\":\"\"}"), Category(false));

        Assert.False(product.Released);
        Assert.False(product.IsOwned);
        Assert.False(product.Activated);
        Assert.Equal("", product.IconURL);
        Assert.Null(product.Assets);
        Assert.Equal("{\"category_id\":\"skins\",\"product_id\":\"p\",\"level\":0,\"promotion\":0,\"prices\":{},\"quantity\":0,\"activated\":false,"
            + "\"notBuyable\":false,\"notInChest\":false,\"released\":false,\"order\":0,\"tags\":[],\"custom\":{},\"achievement_ids\":[]}", product.ToJSON().ToString());
    }

    [Fact]
    public void A_product_made_without_JSON_is_released_and_refuses_its_icon_for_want_of_an_address()
    {
        // The parameterless constructor starts with Released true, unlike reading JSON without
        // that member, which gives false. Its icon request is refused with the product's own
        // NoIconUrl message.
        var product = new ShopProduct();

        Assert.True(product.Released);
        var error = Assert.IsType<TolvarError>(world.Rejection(product.GetIcon()));
        Assert.Equal((ERROR_STATUS.NETWORK_ERROR, ShopProduct.NoIconUrl), (error.Code, error.Message));
    }

    [Fact]
    public void A_product_read_without_an_icon_address_asks_the_media_service_for_the_empty_one()
    {
        // Reading JSON without an address leaves IconURL as an empty text, which passes the
        // product's own check, so the rejection carries "Missing url" instead of NoIconUrl.
        var error = world.Rejection(Product().GetIcon());

        Assert.Equal("Missing url", error.Message);
    }

    [Fact]
    public void The_categorys_custom_fields_are_read_from_the_product_and_written_at_its_top_level()
    {
        // The helper's category declares a numeric field named "power". Product a supplies it and
        // b doesn't, so b gets no entry rather than a zero.
        var category = Category(false, "{\"product_id\":\"a\",\"power\":5}", "{\"product_id\":\"b\"}");

        Assert.Equal("{\"power\":5}", category.Products["a"].CategoryFields.ToString());
        Assert.EndsWith(",\"power\":5}", category.Products["a"].ToJSON().ToString(), StringComparison.Ordinal);
        Assert.Equal(0, category.Products["b"].CategoryFields.Count);
    }

    [Fact]
    public void Assets_are_written_only_when_some_were_read_or_added()
    {
        // An empty assets object still counts as read and is written back as {}, while a product
        // without the member writes nothing until AddAsset creates the collection.
        var category = Category(false, "{\"product_id\":\"a\",\"assets\":{}}", "{\"product_id\":\"b\"}");
        var withAssets = category.Products["a"];
        var withoutAssets = category.Products["b"];

        Assert.Contains("\"assets\":{}", withAssets.ToJSON().ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("assets", withoutAssets.ToJSON().ToString(), StringComparison.Ordinal);
        Assert.True(withoutAssets.AddAsset("icon", new ShopProductAsset(Json("{\"height\":8}"))));
        // A second asset under a taken key is refused and the first one stays, which is why the
        // height is still 8 below.
        Assert.False(withoutAssets.AddAsset("icon", new ShopProductAsset()));
        Assert.Equal(8, withoutAssets.GetAsset("icon")!.Height);
        Assert.Contains("\"assets\":{\"icon\":{\"height\":8}}", withoutAssets.ToJSON().ToString(), StringComparison.Ordinal);
        Assert.True(withoutAssets.RemoveAsset("icon"));
        Assert.False(withoutAssets.RemoveAsset("icon"));
        Assert.Null(withoutAssets.GetAsset("icon"));
    }

    /// <summary>
    /// A held quantity strictly above the limit is authorised whatever the category says: 3 against
    /// 2 passes. Held 2 against 2 is not above, so the copy rule decides and refuses the owned
    /// single-copy product. With int.MaxValue as the limit the shortcut can't apply, which leaves
    /// only the rule under test.
    /// </summary>
    [Theory]
    [InlineData(false, 0, int.MaxValue, true)]
    [InlineData(false, 1, int.MaxValue, false)]
    [InlineData(true, 1, int.MaxValue, true)]
    [InlineData(false, 3, 2, true)]
    [InlineData(false, 2, 2, false)]
    [InlineData(false, 0, -1, true)]
    [InlineData(true, 5, 9, true)]
    public void A_quantity_above_the_limit_is_authorised_at_once_and_below_it_the_copy_rule_or_an_unowned_product_decides(
        bool multiOwnership, int held, int limit, bool isAuthorized)
    {
        Assert.Equal(isAuthorized, world.Resolution(Product(multiOwnership, held).CheckAuthorizedToAddQuantity(limit)));
    }

    [Fact]
    public void A_product_whose_category_cannot_be_found_is_refused_every_quantity_change_below_its_quantity()
    {
        // No category is passed and "hats" can't be found in this world. Holding 1 against a limit
        // of 0 is authorised before the category matters, but the addition needs the copy rule, so
        // it is rejected and the quantity stays 1.
        var orphan = new ShopProduct(Json("{\"category_id\":\"hats\",\"product_id\":\"cap\",\"quantity\":1}"));

        Assert.True(world.Resolution(orphan.CheckAuthorizedToAddQuantity(0)));
        Assert.NotNull(world.Rejection(orphan.TryAddQuantity(1, false)));
        Assert.Equal(1, orphan.Quantity);
    }

    /// <summary>
    /// Without several copies, a set is capped at one: asking for 5 stores 1, and holding 2 can
    /// still be lowered to 1. Asking for the quantity already held answers false. An addition past
    /// int.MaxValue stops there instead of wrapping, and a result below zero is rejected with the
    /// quantity untouched.
    /// </summary>
    public static TheoryData<bool, int, string, int, bool?, int> QuantityCases => new()
    {
        // several copies, quantity held, operation, amount, answer (null: rejected), quantity after
        { false, 0, "add", 1, true, 1 },
        { false, 1, "add", 1, false, 1 },
        // Without several copies only an unowned product takes an addition, even a negative one.
        { false, 1, "add", -1, false, 1 },
        { true, 3, "add", 2, true, 5 },
        { true, 0, "add", 0, true, 0 },
        { false, 0, "add", -1, null, 0 },
        { true, int.MaxValue - 1, "add", 5, true, int.MaxValue },
        { false, 0, "set", 5, true, 1 },
        { false, 1, "set", 0, true, 0 },
        { false, 1, "set", 1, false, 1 },
        { false, 2, "set", 1, true, 1 },
        { true, 1, "set", 5, true, 5 },
        { true, 0, "set", -1, null, 0 },
    };

    [Theory]
    [MemberData(nameof(QuantityCases))]
    public void Adding_and_setting_follow_the_categorys_copy_rule(bool multiOwnership, int held, string operation, int amount, bool? answer, int after)
    {
        var product = Product(multiOwnership, held);

        var attempt = operation == "add" ? product.TryAddQuantity(amount, false) : product.TrySetQuantity(amount, false);
        // Settle hands back both outcomes, since a refusal is an ordinary false while a negative
        // quantity is an error; the null rows need the second.
        var (value, error) = world.Settle(attempt);

        if (answer is null) Assert.Equal(ShopProduct.NegativeQuantity, error!.Message);
        else Assert.Equal(answer, value);
        Assert.Equal(after, product.Quantity);
    }

    [Fact]
    public void Add_and_set_resolve_the_quantity_after_the_attempt()
    {
        var product = Product(true, 2);

        // These calls answer the resulting quantity and not whether the attempt succeeded: 2 plus
        // 3 gives 5, then setting 1 gives 1.
        Assert.Equal(5, world.Resolution(product.AddQuantity(3)));
        Assert.Equal(1, world.Resolution(product.SetQuantity(1, false)));
    }

    /// <summary>
    /// The sum depends on the level alone. A level outside the table, such as 9, pays 0 but still
    /// announces the wallet and logs the offer.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 50)]
    [InlineData(2, 300)]
    [InlineData(3, 1000)]
    [InlineData(9, 0)]
    public void A_refused_duplicate_with_compensation_pays_coins_by_level(int level, int coins)
    {
        var product = Product(false, 1, level);
        var announced = new List<int>();
        // The listener has to be in place before the attempts. It records the balance after each
        // payment and not the payment itself, so at level 0 two refusals announce 10 and then 20.
        EventDispatcher.Listen<WalletView>(new ListenerRef(), CURRENCY.COINS + MoneyController.WalletChangedSuffix, view => announced.Add(view.Amount));

        Assert.False(world.Resolution(product.TryAddQuantity(1, true)));
        Assert.False(world.Resolution(product.TryAddQuantity(1, true)));

        Assert.Equal(1, product.Quantity);
        Assert.Equal([coins, 2 * coins], announced);
        // The coins land in the account object cached under the user key joined with the local
        // account id.
        Assert.Equal(2 * coins, (int)DataCache.GetJSONObject(User.CACHE_KEY + Account.LOCAL_ID)!["coins"]);
        Assert.Contains("Offer financial compensation of " + coins + " coins for shopProduct : P", world.Logged(LogLevel.Warning));
    }

    [Fact]
    public void A_refused_duplicate_without_compensation_pays_nothing()
    {
        var product = Product(false, 1);

        Assert.False(world.Resolution(product.TryAddQuantity(1, false)));

        // Nothing has touched the account, so it was never even created in the cache.
        Assert.Null(DataCache.GetJSONObject(User.CACHE_KEY + Account.LOCAL_ID));
    }

    /// <summary>
    /// The expected texts are those of order times 0.0001 in single precision, rounding error
    /// included. For order 10 the product falls just under 0.001 and prints as 0.0009999999;
    /// dividing 10 by 10000 would print 0.001 and change the sort position.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "0.0001")]
    [InlineData(9, "0.0009")]
    [InlineData(10, "0.0009999999")]
    [InlineData(20, "0.002")]
    [InlineData(21, "0.0021")]
    [InlineData(80, "0.007999999")]
    [InlineData(100, "0.01")]
    [InlineData(10000, "1")]
    [InlineData(-3, "-0.0003")]
    public void The_sort_key_writes_the_order_in_single_precision_with_seven_digits(int order, string text)
    {
        var product = new ShopProduct(Json("{\"category_id\":\"skins\",\"product_id\":\"p\",\"level\":1,\"order\":" + order + "}"), Category(false));

        Assert.Equal("skins_GOLD_" + text + "_p", product.CategoryLevelOrderProductId);
        // The page index carries category, level and id but no order, so reordering a product
        // doesn't move it to another index.
        Assert.Equal("skins_GOLD_p", product.GetPageIndex());
        Assert.Equal("skins_p", product.CategoryProductId);
    }

    [Fact]
    public void The_sort_key_takes_the_devices_decimal_separator_and_shows_an_unknown_level_as_its_number()
    {
        // This second world switches the culture to French, which turns 0.0001 into 0,0001 inside
        // the key. Level 7 has no enum name, so its number is shown instead.
        using var french = new ShopWorld("fr-FR");
        var product = new ShopProduct(Json("{\"category_id\":\"skins\",\"product_id\":\"p\",\"level\":7,\"order\":1}"), Category(false));

        Assert.Equal("skins_7_0,0001_p", product.CategoryLevelOrderProductId);
    }

    [Fact]
    public void Products_sort_by_level_name_then_order_text_then_id()
    {
        // Sorting compares the key texts ordinally, not the numbers. A digit or a dot sorts before
        // the underscore that ends the order, so 0.0009999999 precedes 0.0009, 0.0021 precedes
        // 0.002, and plain 0 comes after them all. Orders 9 and 9 tie and the id decides, b before
        // g9; GOLD precedes SILVER alphabetically.
        var gold = new[] { 20, 0, 21, 9, 10 }.Select(order => "{\"product_id\":\"g" + order + "\",\"category_id\":\"skins\",\"level\":1,\"order\":" + order + "}");
        var silver = new[] { 10, 0 }.Select(order => "{\"product_id\":\"s" + order + "\",\"category_id\":\"skins\",\"level\":0,\"order\":" + order + "}");
        var category = Category(false, [.. silver, .. gold, "{\"product_id\":\"b\",\"category_id\":\"skins\",\"level\":1,\"order\":9}"]);

        var sorted = category.Products.Values.Order().Select(product => product.ProductId);

        Assert.Equal(["g10", "b", "g9", "g21", "g20", "g0", "s10", "s0"], sorted);
    }

    [Fact]
    public void A_merge_keeping_the_players_data_takes_every_definition_and_keeps_quantity_and_activation()
    {
        // The incoming product differs in nearly every member and belongs to another category with
        // the opposite copy rule, so each assertion shows which side won. Its missing level reads
        // as 0, which makes the merged product SILVER.
        var category = Category(false);
        var held = new ShopProduct(Json(Full), category);
        var incoming = new ShopProduct(Json("{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"name\":\"Shadow\",\"order\":8,\"tags\":[\"race\"],"
            + "\"prices\":{\"soft_currency\":2},\"quantity\":0,\"activated\":false,\"released\":true,\"achievement_ids\":[\"medals\"]}"), Category(true));

        Assert.True(held.Update(incoming, true));

        Assert.Equal((1, true), (held.Quantity, held.Activated));
        Assert.Equal(("Shadow", 8, ShopProduct.LEVELS.SILVER, 2), (held.Name, held.Order, held.Level, held.GetPrice(CURRENCY.SOFT)));
        // The tag list is taken over as the same object, so after a merge a change made through
        // one product shows in the other.
        Assert.Same(incoming.Tags, held.Tags);
        // Achievement ids stay with the held product in this mode, even though the incoming one
        // brings "medals".
        Assert.Equal(["levels"], held.AchievementIds);
        Assert.Same(category, held.Category);
        Assert.True(held.Update(held.Clone()));
        // An object of another type is not merged and answers false.
        Assert.False(held.Update(new ShopCategory()));
    }

    [Fact]
    public void A_plain_merge_takes_the_players_data_too()
    {
        var held = Product(false, 1);

        // Without the second argument the incoming quantity of 0 overwrites the held 1, so the
        // product is no longer owned.
        held.Update(Product(false, 0));

        Assert.False(held.IsOwned);
    }

    [Theory]
    [InlineData("skins", "p", true)]
    [InlineData("skins", "q", false)]
    [InlineData("hats", "p", false)]
    public void Products_are_the_same_when_their_category_and_product_ids_are(string categoryId, string productId, bool isSame)
    {
        // Name and level differ from the helper's product on purpose: only the two ids take part
        // in the comparison.
        var other = new ShopProduct(Json("{\"category_id\":\"" + categoryId + "\",\"product_id\":\"" + productId + "\",\"name\":\"Other\",\"level\":3}"), Category(false));

        Assert.Equal(isSame, Product().IsSame(other));
        Assert.False(Product().IsSame(new ShopCategory()));
    }

    [Fact]
    public void A_clone_carries_the_same_data_and_category_but_changes_alone()
    {
        var product = new ShopProduct(Json(Full), Category(false));

        var clone = product.Clone();
        Assert.Equal(Full, clone.ToJSON().ToString());
        // Emptying the clone must leave the source at 1, although both go on sharing one category
        // object.
        world.Resolution(clone.SetQuantity(0, false));

        Assert.Same(product.Category, clone.Category);
        Assert.Equal((1, 0), (product.Quantity, clone.Quantity));
    }

    [Fact]
    public void A_products_reference_names_it_with_its_current_quantity()
    {
        var reference = Product(true, 4).GetProductRef();

        Assert.Equal("{\"category_id\":\"skins\",\"product_id\":\"p\",\"quantity\":4}", reference.ToJSON().ToString());
    }

    [Fact]
    public void The_thresholds_of_a_product_are_those_of_its_achievements_whose_prize_names_it()
    {
        // The file lists the threshold of value 9 before that of 3, so the expected order shows a
        // sort by value. The prize for "other", the threshold without a prize and the "medals"
        // prize in "hats" are dropped, because both ids of a prize must match the product.
        world.WritePackaged("achievements.json", "[{"
            + "\"levels\":{\"thresholds\":[{\"value\":9,\"description\":\"second\",\"prize\":{\"category_id\":\"skins\",\"product_id\":\"p\",\"quantity\":1}},"
            + "{\"value\":3,\"description\":\"first\",\"prize\":{\"category_id\":\"skins\",\"product_id\":\"p\",\"quantity\":1}},"
            + "{\"value\":5,\"prize\":{\"category_id\":\"skins\",\"product_id\":\"other\",\"quantity\":1}},{\"value\":6}]},"
            + "\"medals\":{\"thresholds\":[{\"value\":2,\"description\":\"medal\",\"prize\":{\"category_id\":\"hats\",\"product_id\":\"p\",\"quantity\":1}}]}}]");
        // The unknown id "ghost" is skipped without failing the rest. "lonely" has only "medals",
        // whose prize names another product, so asking for its single threshold is rejected.
        var category = Category(false, "{\"product_id\":\"p\",\"category_id\":\"skins\",\"achievement_ids\":[\"ghost\",\"medals\",\"levels\"]}",
            "{\"product_id\":\"lonely\",\"category_id\":\"skins\",\"achievement_ids\":[\"medals\"]}");

        var thresholds = world.Resolution(category.Products["p"].GetAchievementThresholds());

        Assert.Equal(["first", "second"], thresholds.Select(threshold => threshold.Description));
        Assert.Equal("first", world.Resolution(category.Products["p"].GetAchievementThreshold()).Description);
        Assert.Equal(ShopProduct.NotLinkedToAchievement, world.Rejection(category.Products["lonely"].GetAchievementThreshold()).Message);
    }
}
