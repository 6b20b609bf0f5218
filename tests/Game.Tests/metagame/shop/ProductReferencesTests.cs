/*
 * Checks the small records a shop product is built from: references to products, packs that hold
 * lists of them, and assets that hold addresses. Most tests read a record from JSON and compare
 * the text it writes, so the order of members matters as much as their values. References are also
 * resolved to products through the catalogue that ShopWorld packs and starts, which has to happen
 * before the lookup. Members that are missing or empty are the main edge cases.
 */
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Shop;

// References, packs and assets.
public sealed class ProductReferencesTests : IDisposable
{
    /// <summary>
    /// The members stand in the order a reference writes them, which lets the tests compare this
    /// text with a pack's written content.
    /// </summary>
    private const string TwoRefs = "[{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"quantity\":1},{\"category_id\":\"coins\",\"product_id\":\"bag\",\"quantity\":50}]";

    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Products of the category product_packs are built as ShopProductPack, which the casts in the
    /// tests rely on.
    /// </summary>
    private static ShopCategory Packs(string packs) => new(Json("{\"category_id\":\"product_packs\",\"products\":[" + packs + "]}"));

    /// <summary>
    /// A missing quantity is written as 0 and a negative one is kept, while an empty id is dropped
    /// just like a missing one.
    /// </summary>
    [Theory]
    [InlineData("{\"category_id\":\"skins\",\"product_id\":\"ninja\"}", "{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"quantity\":0}")]
    [InlineData("{\"product_id\":\"ninja\",\"quantity\":2}", "{\"product_id\":\"ninja\",\"quantity\":2}")]
    [InlineData("{\"category_id\":\"\",\"quantity\":-1}", "{\"quantity\":-1}")]
    public void A_reference_writes_only_the_ids_it_has_and_always_its_quantity(string json, string written)
    {
        Assert.Equal(written, new ShopProductRef(Json(json)).ToJSON().ToString());
    }

    [Fact]
    public void A_pack_writes_its_content_back_in_order_and_its_clone_holds_the_same()
    {
        var pack = (ShopProductPack)Packs("{\"category_id\":\"product_packs\",\"product_id\":\"start\",\"content\":" + TwoRefs + "}").Products["start"];

        var clone = pack.Clone();

        Assert.EndsWith(",\"content\":" + TwoRefs + "}", pack.ToJSON().ToString(), StringComparison.Ordinal);
        Assert.Equal(pack.ToJSON().ToString(), clone.ToJSON().ToString());
        Assert.Equal(["ninja", "bag"], clone.Content!.Select(reference => reference.ProductId));
        // The clone points to the very same category object, so a change to that category is seen
        // through both packs.
        Assert.Same(pack.Category, clone.Category);
    }

    /// <summary>
    /// A missing or empty content gives an empty list, and a text in its place gives null, shown
    /// here as -1. The number 5 in the last array is no reference, yet it still takes an entry, so
    /// the count is 2.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(",\"content\":[]", 0)]
    [InlineData(",\"content\":\"none\"", -1)]
    [InlineData(",\"content\":[5,{\"product_id\":\"x\"}]", 2)]
    public void A_pack_without_a_content_array_holds_no_references(string content, int count)
    {
        var pack = (ShopProductPack)Packs("{\"product_id\":\"start\"" + content + "}").Products["start"];

        Assert.Equal(count, pack.Content?.Count ?? -1);
        // Even a null content is written as an array, so what is saved always has the member.
        Assert.Contains("\"content\":[", pack.ToJSON().ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_pack_merged_as_a_pack_takes_the_new_content_and_the_category_merge_leaves_it()
    {
        var held = Packs("{\"product_id\":\"start\",\"content\":[{\"product_id\":\"old\"}]}");
        var incoming = Packs("{\"product_id\":\"start\",\"name\":\"New\",\"content\":" + TwoRefs + "}");

        // The category merge brings in the new name but leaves the old content. To take the
        // content as well, Update has to be called on the pack itself, as below, where one
        // reference becomes two.
        held.Update(incoming);
        var pack = (ShopProductPack)held.Products["start"];
        Assert.Equal(("New", "old"), (pack.Name, pack.Content!.Single().ProductId));

        Assert.True(pack.Update(incoming.Products["start"]));
        Assert.Equal(2, pack.Content!.Count);
    }

    [Fact]
    public void A_reference_to_a_pack_resolves_the_pack_through_the_live_catalogue()
    {
        // The catalogue is packed before Start, since the reference is given no catalogue and
        // finds its product in the one the world has started.
        world.PackCatalogue("{\"product_packs\":{\"category_id\":\"product_packs\",\"products\":[{\"product_id\":\"start\",\"name\":\"Start\",\"content\":" + TwoRefs + "}]}}");
        world.Start();
        // The product is found by its two ids; the quantity of 9 plays no part in it.
        var reference = new ShopProductRef(Json("{\"category_id\":\"product_packs\",\"product_id\":\"start\",\"quantity\":9}"));

        var product = world.Resolution(reference.GetShopProduct());

        Assert.Equal(2, Assert.IsType<ShopProductPack>(product).Content!.Count);
        Assert.Equal("Start", world.Resolution(reference.GetName()));
        // A product without an icon still resolves its address, to an empty text; it is asking for
        // the icon itself that is rejected.
        Assert.Equal("", world.Resolution(reference.GetIconUrl()));
        Assert.Equal("Missing url", world.Rejection(reference.GetIcon()).Message);
    }

    [Fact]
    public void A_reference_to_a_product_the_player_catalogue_lacks_is_refused()
    {
        // The category exists but is empty, so it is the product's absence that leads to the
        // offline refusal.
        world.PackCatalogue("{\"skins\":{\"category_id\":\"skins\",\"products\":[]}}");
        world.Start();

        var error = world.Rejection(new ShopProductRef(Json("{\"category_id\":\"skins\",\"product_id\":\"ghost\"}")).GetName());

        Assert.Equal("OFFLINE SELECTED", error.Message);
    }

    /// <summary>
    /// A width of 0 is left out as if unset. In the last case the bundle is given before the image
    /// but written after it: the writer has its own order and does not follow the input.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":0,\"height\":128}", "{\"height\":128}", false, false)]
    [InlineData("{\"json\":\"https://cdn.example/a.json\"}", "{\"json\":\"https://cdn.example/a.json\"}", false, true)]
    [InlineData("{\"width\":3,\"assetbundle\":\"https://cdn.example/a.bundle\",\"image\":\"https://cdn.example/a.png\"}",
        "{\"width\":3,\"image\":\"https://cdn.example/a.png\",\"assetbundle\":\"https://cdn.example/a.bundle\"}", true, false)]
    public void An_asset_writes_its_set_members_in_order(string json, string written, bool hasImage, bool hasJSON)
    {
        // The asset's id comes from the second argument, not from the JSON, and is not part of
        // what the asset writes.
        var asset = new ShopProductAsset(Json(json), "icon");

        Assert.Equal(written, asset.ToJSON().ToString());
        Assert.Equal((hasImage, hasJSON, "icon"), (asset.HasImage, asset.HasJSON, asset.AssetId));
    }

    [Fact]
    public void An_empty_image_address_counts_as_set_but_is_not_written()
    {
        // The parser drops empty texts, so the member is put in by hand, as a record writer would.
        var json = new JSONObject { ["image"] = new JSONString("") };

        var asset = new ShopProductAsset(json);

        // HasImage asks whether the member is there, while the writer also wants it to be
        // non-empty, so the two differ for an empty text.
        Assert.True(asset.HasImage);
        Assert.Equal("{}", asset.ToJSON().ToString());
    }

    [Fact]
    public void An_asset_refuses_what_it_has_no_address_for()
    {
        var asset = new ShopProductAsset(Json("{}"));

        Assert.Equal(ShopProductAsset.NoJSON, world.Rejection(asset.GetJSON()).Message);
        Assert.Equal(ShopProductAsset.NoImage, world.Rejection(asset.GetSprite()).Message);
        Assert.Equal(ShopProductAsset.NoAssetBundle, world.Rejection(asset.GetAssetBundle()).Message);
        // With an address set but nothing provided behind it, GetJSON still resolves, to an empty
        // result; the rejection above is for a missing address.
        Assert.Equal(0, world.Resolution(new ShopProductAsset(Json("{\"json\":\"https://cdn.example/a.json\"}")).GetJSON()).Count);
    }
}
