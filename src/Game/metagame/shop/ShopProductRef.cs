using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// How every other feature names a product and a quantity. It holds no link to the product: the live
// catalogue resolves it each time.
public class ShopProductRef : JSONBasedClass
{
    public ShopProductRef()
    {
    }

    public ShopProductRef(JSONObject? json)
    {
        Init(json);
    }

    public string? CategoryId { get; set; }

    public string? ProductId { get; set; }

    public int Quantity { get; set; }

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        CategoryId = (string?)json!["category_id"];
        ProductId = (string?)json["product_id"];
        Quantity = json["quantity"];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("category_id", CategoryId);
        json.Add("product_id", ProductId);
        json.Add("quantity", Quantity);
        return json;
    }

    // The quantity plays no part: the product is found by its ids alone.
    public Promise<ShopProduct> GetShopProduct(bool isAdmin = false)
    {
        if (TakeHeldShopProduct(isAdmin) is { } held) return Promise<ShopProduct>.Resolved(held);
        if (CategoryId == ShopCategory.PRODUCT_PACKS)
        {
            return ShopSDK.GetProduct<ShopProductPack>(CategoryId, ProductId ?? "", isAdmin)
                .Then(pack => Promise<ShopProduct>.Resolved(pack));
        }
        return ShopSDK.GetProduct(CategoryId ?? "", ProductId ?? "", isAdmin);
    }

    // What GetShopProduct answers at once, with what its lookup does, or none when it would have to wait.
    internal ShopProduct? TakeHeldShopProduct(bool isAdmin) => CategoryId == ShopCategory.PRODUCT_PACKS
        ? ShopSDK.TakeHeldProduct<ShopProductPack>(CategoryId, ProductId ?? "", isAdmin)
        : ShopSDK.TakeHeldProduct<ShopProduct>(CategoryId ?? "", ProductId ?? "", isAdmin);

    // The same product without doing anything.
    internal ShopProduct? FindHeldShopProduct(bool isAdmin) => ShopSDK.LiveCatalogue(isAdmin) is { } live ? FindHeldShopProduct(live) : null;

    // The same, in the live catalogue the caller has already read.
    internal ShopProduct? FindHeldShopProduct(ShopCatalogue live) => CategoryId == ShopCategory.PRODUCT_PACKS
        ? ShopSDK.FindHeldProduct<ShopProductPack>(live, CategoryId, ProductId ?? "")
        : ShopSDK.FindHeldProduct<ShopProduct>(live, CategoryId ?? "", ProductId ?? "");

    public Promise<string?> GetName(bool isAdmin = false) =>
        GetShopProduct(isAdmin).Then(product => Promise<string?>.Resolved(product.Name));

    public Promise<string?> GetIconUrl(bool isAdmin = false) =>
        GetShopProduct(isAdmin).Then(product => Promise<string?>.Resolved(product.IconURL));

    public Promise<Sprite> GetIcon(bool isAdmin = false) => GetShopProduct(isAdmin).Then(product => product.GetIcon());
}
