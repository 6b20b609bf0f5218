/*
 * Checks how a shop category is read from JSON, merged, written back and queried through its
 * views. The tests build their categories from literal JSON, many of them through the Product and
 * Skins helpers, and then compare members, product keys or the written text. xUnit creates a new
 * instance of the class for each test case, so the ShopWorld is set up before every case and
 * disposed after it. Just one test reads that world directly, to look for a logged error.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Chest;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Shop;

public sealed class ShopCategoryTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The tags argument is raw JSON text, not a single tag, so a caller passes "[\"a\",\"b\"]" for
    /// two tags. The defaults give a product that is not owned, not active, untagged and at level
    /// 0.
    /// </summary>
    private static string Product(string id, int level = 0, string tags = "[]", int quantity = 0, bool activated = false) =>
        "{\"category_id\":\"skins\",\"product_id\":\"" + id + "\",\"level\":" + level + ",\"tags\":" + tags + ",\"quantity\":" + quantity
        + ",\"activated\":" + (activated ? "true" : "false") + "}";

    private static ShopCategory Skins(params string[] products) =>
        new(Json("{\"category_id\":\"skins\",\"products\":[" + string.Join(",", products) + "]}"));

    [Fact]
    public void A_category_writes_every_member_in_order_and_reads_back_the_same()
    {
        // The members stand here in the order ToJSON writes them, because the comparison below is
        // on the whole text. A reordered, added or dropped member fails the test even when the
        // values agree.
        const string json = "{\"category_id\":\"skins\",\"icon_url\":\"https://cdn.example/skins.png\",\"name_locale\":\"SKINS\",\"name\":\"Skins\","
            + "\"products\":[],\"is_complete\":true,\"hasAssets\":true,\"buyable\":false,\"consommable\":true,\"activable\":true,\"multiActivations\":3,"
            + "\"multiOwnership\":false,\"stacked\":true,\"isCustomizable\":false,\"inChest\":true,\"fields\":[{\"name\":\"power\",\"type\":\"N\"}]}";

        var written = new ShopCategory(Json(json)).ToJSON().ToString();

        Assert.Equal(json, written);
        Assert.Equal(3, new ShopCategory(Json(written)).MultiActivations);
    }

    [Fact]
    public void A_category_without_products_reads_as_complete_and_empty()
    {
        var category = new ShopCategory(Json("{\"category_id\":\"skins\"}"));

        Assert.True(category.IsComplete);
        Assert.Empty(category.Products);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_category_whose_products_are_no_array_reads_no_products_and_keeps_its_stated_completeness(bool isComplete)
    {
        // The number 5 stands where an array is expected. The stated is_complete has to survive
        // that, unlike the test above, where the absent member reads as true.
        var category = new ShopCategory(Json("{\"category_id\":\"skins\",\"is_complete\":" + (isComplete ? "true" : "false") + ",\"products\":5}"));

        Assert.Equal(isComplete, category.IsComplete);
        Assert.Empty(category.Products);
    }

    [Fact]
    public void Reading_again_replaces_the_products_while_a_merge_never_removes_one()
    {
        var category = Skins(Product("a"), Product("b"));
        var merged = Skins(Product("a"), Product("b"));

        // Init drops a and b, and the bare 7 in the array is skipped because it is no product
        // object, which leaves c alone. Update on the twin category keeps a and b and appends c.
        category.Init(Json("{\"category_id\":\"skins\",\"products\":[" + Product("c") + ",7]}"));
        merged.Update(Skins(Product("c")));

        Assert.Equal(["c"], category.Products.Keys);
        Assert.Equal(["a", "b", "c"], merged.Products.Keys);
        // The result of Update tells whether the argument was of a kind it can merge: the category
        // itself is accepted, a ShopProduct is turned down.
        Assert.True(merged.Update(merged));
        Assert.False(merged.Update(new ShopProduct()));
    }

    [Fact]
    public void The_reserved_categories_build_packs_and_chests()
    {
        // The category_id picks the class of the products: product_packs gives ShopProductPack,
        // chests gives ChestProduct, and another id such as skins gives the plain ShopProduct.
        var packs = new ShopCategory(Json("{\"category_id\":\"product_packs\",\"products\":[{\"product_id\":\"start\",\"content\":[{\"product_id\":\"x\",\"quantity\":2}]}]}"));
        var chests = new ShopCategory(Json("{\"category_id\":\"chests\",\"products\":[{\"product_id\":\"wood\"}]}"));

        // Going through text and back shows that a pack's content is written too, and that the
        // reserved id still selects the pack class on the second reading.
        var again = new ShopCategory(JSON.Parse(packs.ToJSON().ToString())!.AsObject);

        Assert.Equal(2, Assert.IsType<ShopProductPack>(again.Products["start"]).Content!.Single().Quantity);
        Assert.IsType<ChestProduct>(chests.Products["wood"]);
        Assert.IsType<ShopProduct>(Skins(Product("a")).Products["a"]);
    }

    [Fact]
    public void A_product_without_an_id_is_filed_under_the_empty_id()
    {
        var category = new ShopCategory(Json("{\"category_id\":\"skins\",\"products\":[{\"name\":\"Nameless\"}]}"));

        Assert.Equal("Nameless", category.Products[""].Name);
    }

    /// <summary>
    /// An unknown letter such as X and a missing type both fall back to STRING, so they are written
    /// as S rather than as they came. A missing name stays out of the written text.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"a\",\"type\":\"X\"}", ShopCategory.Field.TYPE.STRING, "{\"name\":\"a\",\"type\":\"S\"}")]
    [InlineData("{\"name\":\"a\",\"type\":\"M\"}", ShopCategory.Field.TYPE.MAP, "{\"name\":\"a\",\"type\":\"M\"}")]
    [InlineData("{\"type\":\"F\"}", ShopCategory.Field.TYPE.FILE, "{\"type\":\"F\"}")]
    [InlineData("{\"name\":\"b\"}", ShopCategory.Field.TYPE.STRING, "{\"name\":\"b\",\"type\":\"S\"}")]
    public void A_field_reads_its_letter_and_writes_it_back(string json, ShopCategory.Field.TYPE type, string written)
    {
        var field = new ShopCategory.Field(Json(json));

        Assert.Equal(type, field.Type);
        Assert.Equal(written, field.ToJSON().ToString());
    }

    [Fact]
    public void The_views_hold_the_categorys_own_products()
    {
        // Products a and c are owned and at level 1, b is neither, and a alone is active. The tag
        // of c is an upper-case B, to show that tags are compared with case.
        var category = Skins(Product("a", 1, "[\"a\",\"b\"]", 1, true), Product("b", 0, "[\"b\"]"), Product("c", 1, "[\"B\"]", 2));

        Assert.Equal(["a"], category.GetActiveProdcuts().Select(product => product.ProductId));
        Assert.Equal(["a", "c"], category.GetOwnedProducts().Keys);
        Assert.Equal(["a", "c"], category.ExtractLevel(ShopProduct.LEVELS.GOLD).Keys);
        Assert.Equal(["a", "b"], category.ExtractTag("b").Keys);
        // The letter c is a product id here but nobody's tag, so the view comes back empty instead
        // of failing.
        Assert.Empty(category.ExtractTag("c"));
        Assert.Same(category.Products["a"], category.ExtractTag("a")["a"]);
        var groups = category.GroupByTag();
        Assert.Equal(["a", "b", "B"], groups.Keys);
        // Product a carries two tags and is counted in both groups, so group b holds a and b.
        Assert.Equal((1, 2), (groups["a"].Count, groups["b"].Count));
    }

    [Fact]
    public void The_ordered_view_lists_levels_by_name()
    {
        // Sorting by the level numbers would give silver, gold, epic, legendary. The expected list
        // is alphabetical instead.
        var category = Skins(Product("silver", 0), Product("legendary", 3), Product("gold", 1), Product("epic", 2));

        Assert.Equal(["epic", "gold", "legendary", "silver"], category.GetOrderedProducts().Select(product => product.ProductId));
    }

    [Fact]
    public void The_backends_bare_form_reads_the_category_of_its_first_product()
    {
        // There is no category_id at the top, so the category's own members come from the object
        // nested in product a. Product b has no such object and is still filed.
        var category = new ShopCategory(Json("{\"products\":[{\"product_id\":\"a\",\"category\":{\"category_id\":\"skins\",\"multiOwnership\":true}},{\"product_id\":\"b\"}]}"));

        Assert.Equal(("skins", true, true), (category.CategoryId, category.MultiOwnership, category.IsComplete));
        Assert.Equal(["a", "b"], category.Products.Keys);
    }

    [Fact]
    public void A_bare_form_that_is_empty_or_without_a_category_leaves_the_category_as_it_was()
    {
        var category = Skins(Product("a"));

        // Neither call may touch the products: the first has no first product to read, the second
        // has one without a category. The log is checked after both, so it does not tell which
        // call wrote the error.
        category.InitWithProducts(new JSONArray());
        category.InitWithProducts(JSON.Parse("[{\"product_id\":\"b\"}]")!.AsArray!);

        Assert.Equal(["a"], category.Products.Keys);
        Assert.Contains(ShopCategory.MisformattedCategory, world.Logged(LogLevel.Error));
    }

    [Fact]
    public void A_bare_form_whose_category_has_no_id_is_read_once_as_a_category_without_id()
    {
        // The nested category has no id either, so it looks just like the bare form it came from.
        // Reading must still end, with the name Hats and the product kept.
        var category = new ShopCategory(Json("{\"products\":[{\"product_id\":\"a\",\"category\":{\"name\":\"Hats\"}}]}"));

        Assert.Equal(("Hats", true), (category.Name, category.IsComplete));
        Assert.Equal(["a"], category.Products.Keys);
    }

    [Fact]
    public void Completed_levels_are_listed_once()
    {
        var category = Skins();

        category.AddCompletedLevel(ShopProduct.LEVELS.EPIC);
        category.AddCompletedLevel(ShopProduct.LEVELS.EPIC);

        Assert.Equal([ShopProduct.LEVELS.EPIC], category.CompleteLevels);
        Assert.True(category.IsLevelComplete(ShopProduct.LEVELS.EPIC));
        Assert.False(category.IsLevelComplete(ShopProduct.LEVELS.GOLD));
        // Completed levels live in memory only: the written text does not contain the added level.
        Assert.DoesNotContain("EPIC", category.ToJSON().ToString(), StringComparison.Ordinal);
    }
}
