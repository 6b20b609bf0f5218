using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Chest;

// One chest the player owns, as the backend keeps it: its ownership, whether it is opening, and once
// opened the products it held. The products are read, never written back.
public class UserChest : ChestProduct
{
    public string? UserCategoryProductOwnerShipId { get; private set; }

    public string? UserCategoryActivatedId { get; private set; }

    public bool IsActivated { get; private set; }

    public double ActivatedAt { get; private set; }

    public List<ShopProductRef> Products { get; private set; } = [];

    public override void Init(JSONObject? json, ShopCategory? category)
    {
        base.Init(json, category);
        var source = json ?? new JSONObject();
        UserCategoryProductOwnerShipId = (string?)source["user_category_product_ownership_id"];
        UserCategoryActivatedId = (string?)source["user_category_activated_id"];
        IsActivated = source["activated"];
        ActivatedAt = source["activatedAt"];
        if (source["products"] is JSONArray products) Products = products.Children.Select(element => new ShopProductRef(element as JSONObject)).ToList();
    }

    public override JSONObject ToJSON()
    {
        var json = base.ToJSON();
        json.Add("user_category_product_ownership_id", UserCategoryProductOwnerShipId);
        json.Add("user_category_activated_id", UserCategoryActivatedId);
        json.Add("activated", IsActivated);
        json.Add("activatedAt", ActivatedAt);
        return json;
    }

    // Two copies of one chest product are two chests: an owned chest is known by its ownership id.
    public override bool IsSame(JSONBasedClass other)
    {
        if (other is UserChest chest && !string.IsNullOrEmpty(UserCategoryProductOwnerShipId))
        {
            return chest.UserCategoryProductOwnerShipId == UserCategoryProductOwnerShipId;
        }
        return base.IsSame(other);
    }

    public override bool Update(JSONBasedClass other, bool keepUserData)
    {
        if (!base.Update(other, keepUserData)) return false;
        if (other is not UserChest chest) return true;
        UserCategoryProductOwnerShipId = chest.UserCategoryProductOwnerShipId ?? UserCategoryProductOwnerShipId;
        UserCategoryActivatedId = chest.UserCategoryActivatedId ?? UserCategoryActivatedId;
        IsActivated = chest.IsActivated;
        ActivatedAt = chest.ActivatedAt;
        if (chest.Products.Count > 0) Products = chest.Products;
        return true;
    }
}
