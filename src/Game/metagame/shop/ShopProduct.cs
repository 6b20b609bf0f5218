using System.Globalization;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// One item of a shop category: its definition (ids, level, prices, display data, assets, tags) and the
// player's state for it (owned quantity and activation). Nothing here saves: the catalogue does.
public partial class ShopProduct : JSONBasedClass, ICloneable, IComparable<ShopProduct>
{
    // The single-precision constant nearest 0.0001 that turns an order into its sort text.
    private const float OrderScale = 0.0001f;

    public ShopProduct()
    {
    }

    public ShopProduct(JSONObject? json, ShopCategory? category = null)
    {
        Init(json, category);
    }

    public string CategoryId { get; private set; } = "";

    // A link to the category once known; the category owns the product, not the other way round.
    public ShopCategory? Category { get; private set; }

    public string ProductId { get; private set; } = "";

    public LEVELS Level { get; private set; }

    public string? IconURL { get; private set; }

    public string? NameLocale { get; private set; }

    public string? Name { get; private set; }

    public ShopProductPrices Prices { get; private set; } = new();

    public int Promotion { get; private set; }

    // Absent until read from JSON, so a product never given assets writes none.
    public Dictionary<string, ShopProductAsset>? Assets { get; private set; }

    public List<string> AchievementIds { get; private set; } = [];

    public JSONObject CategoryFields { get; private set; } = new();

    public JSONObject CustomData { get; private set; } = new();

    public bool NotBuyable { get; private set; }

    public bool NotInChest { get; private set; }

    public bool Released { get; private set; } = true;

    public int Order { get; private set; }

    public List<string> Tags { get; private set; } = [];

    public int Quantity { get; private set; }

    public bool Activated { get; set; }

    public bool IsOwned => Quantity > 0;

    public string CategoryProductId => CategoryId + "_" + ProductId;

    public string CategoryLevelProductId => CategoryId + "_" + Level + "_" + ProductId;

    public string CategoryLevelOrderProductId => CategoryId + "_" + Level + "_" + OrderText() + "_" + ProductId;

    public override void Init(JSONObject? json) => Init(json, null);

    public virtual void Init(JSONObject? json, ShopCategory? category)
    {
        if (category is not null) Category = category;
        if (json == null) return;
        ReadDefinition(json!);
        ReadPlayerData(json!);
        var fallback = json!["category"] as JSONObject ?? new JSONObject();
        // Settles before Init returns when the category is linked, which is how the catalogue builds products.
        GetCategory(fallback).Then(found => ReadCategoryFields(json!, found)).Catch(_ => { });
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("category_id", CategoryId);
        json.Add("product_id", ProductId);
        json.Add("level", (int)Level);
        json.Add("promotion", Promotion);
        json.Add("icon_url", IconURL);
        json.Add("name_locale", NameLocale);
        json.Add("name", Name);
        if (Assets is not null) json.Add("assets", AssetsJSON(Assets));
        json.Add("prices", Prices.ToJSON());
        json.Add("quantity", Quantity);
        json.Add("activated", Activated);
        json.Add("notBuyable", NotBuyable);
        json.Add("notInChest", NotInChest);
        json.Add("released", Released);
        json.Add("order", Order);
        json.Add("tags", TextArray(Tags));
        json.Add("custom", CustomData);
        json.Add("achievement_ids", TextArray(AchievementIds));
        foreach (var (key, value) in CategoryFields) json.Add(key, value);
        return json;
    }

    public override string GetPageIndex(string pageIndexKey = "") => CategoryLevelProductId;

    public override bool IsSame(JSONBasedClass other) =>
        other is ShopProduct product && product.ProductId == ProductId && product.CategoryId == CategoryId;

    public override bool Update(JSONBasedClass other) => Update(other, false);

    // Takes the other copy's definition; maps, lists, prices and objects are then shared with it. The
    // achievement ids and the category link stay as they were.
    public virtual bool Update(JSONBasedClass other, bool keepUserData)
    {
        if (other is not ShopProduct product) return false;
        CategoryId = product.CategoryId;
        ProductId = product.ProductId;
        Level = product.Level;
        Promotion = product.Promotion;
        IconURL = product.IconURL ?? IconURL;
        NameLocale = product.NameLocale ?? NameLocale;
        Name = product.Name ?? Name;
        Assets = product.Assets ?? Assets;
        Prices = product.Prices;
        if (!keepUserData)
        {
            Quantity = product.Quantity;
            Activated = product.Activated;
        }
        NotBuyable = product.NotBuyable;
        NotInChest = product.NotInChest;
        Released = product.Released;
        Order = product.Order;
        Tags = product.Tags;
        CategoryFields = product.CategoryFields;
        CustomData = product.CustomData;
        return true;
    }

    public virtual ShopProduct Clone()
    {
        var clone = new ShopProduct();
        clone.Init(ToJSON(), Category);
        return clone;
    }

    object ICloneable.Clone() => Clone();

    // Ordinal over the whole sort key: category, level name, order text, product id.
    public int CompareTo(ShopProduct? shopProduct)
    {
        if (shopProduct is null) return 1;
        return string.CompareOrdinal(CategoryLevelOrderProductId, shopProduct.CategoryLevelOrderProductId);
    }

    // The order scaled in single precision and written with at most 7 significant digits in the
    // device's culture, as the backend's sort key expects.
    private string OrderText()
    {
        float scaled = Order;
        scaled *= OrderScale;
        return scaled.ToString("G7", CultureInfo.CurrentCulture);
    }

    private void ReadDefinition(JSONObject json)
    {
        CategoryId = (string?)json["category_id"] ?? "";
        ProductId = (string?)json["product_id"] ?? "";
        Level = (LEVELS)(int)json["level"];
        Promotion = json["promotion"];
        IconURL = (string?)json["icon_url"] ?? "";
        NameLocale = (string?)json["name_locale"] ?? "";
        Name = (string?)json["name"] ?? "";
        if (json.Has("assets")) Assets = ReadAssets(json["assets"] as JSONObject);
        Prices = new ShopProductPrices(json["prices"] as JSONObject);
    }

    // Implicit conversions read missing members without adding them to the caller's object.
    private void ReadPlayerData(JSONObject json)
    {
        Quantity = json["quantity"];
        Activated = json["activated"];
        NotBuyable = json["notBuyable"];
        NotInChest = json["notInChest"];
        Released = json["released"];
        Order = json["order"];
        CustomData = json["custom"] as JSONObject ?? new JSONObject();
        if (json["tags"] is JSONArray tags) Tags = ReadTexts(tags);
        if (json["achievement_ids"] is JSONArray achievementIds) AchievementIds = ReadTexts(achievementIds);
    }

    private void ReadCategoryFields(JSONObject json, ShopCategory category)
    {
        Category = category;
        CategoryFields = new JSONObject();
        foreach (var field in category.Fields)
        {
            if (!string.IsNullOrEmpty(field.Name) && json.Has(field.Name)) CategoryFields.Add(field.Name, json[field.Name]);
        }
    }

    private static Dictionary<string, ShopProductAsset> ReadAssets(JSONObject? json)
    {
        var assets = new Dictionary<string, ShopProductAsset>();
        if (json is null) return assets;
        foreach (var (id, member) in json) assets[id] = new ShopProductAsset(member as JSONObject, id);
        return assets;
    }

    private static JSONObject AssetsJSON(Dictionary<string, ShopProductAsset> assets)
    {
        var json = new JSONObject();
        foreach (var (id, asset) in assets) json.Add(id, asset.ToJSON());
        return json;
    }

    private static List<string> ReadTexts(JSONArray array)
    {
        var texts = new List<string>(array.Count);
        foreach (var element in array) texts.Add(element.Value);
        return texts;
    }

    private static JSONArray TextArray(List<string> texts)
    {
        var array = new JSONArray();
        foreach (var text in texts) array.Add(new JSONString(text));
        return array;
    }
}
