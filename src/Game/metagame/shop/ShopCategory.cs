using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Chest;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// A group of products of one kind and the rules that apply to all of them: several copies or not, how
// many may be active, the custom fields of its products. It owns its products and builds them by kind.
public partial class ShopCategory : JSONBasedClass
{
    public const string PRODUCT_PACKS = "product_packs";
    public const string CHESTS = "chests";
    public const string MisformattedCategory = "Failed to parse the category json";

    public ShopCategory()
    {
    }

    public ShopCategory(JSONObject? json)
    {
        Init(json);
    }

    public string? CategoryId { get; internal set; }

    public string? IconURL { get; private set; }

    public string? NameLocale { get; private set; }

    public string? Name { get; private set; }

    // Iterated in insertion order.
    public Dictionary<string, ShopProduct> Products { get; } = [];

    public bool IsComplete { get; private set; }

    // Levels fetched completely; kept in memory only.
    public List<ShopProduct.LEVELS> CompleteLevels { get; } = [];

    public List<Field> Fields { get; private set; } = [];

    public bool HasAssets { get; private set; }

    public bool Buyable { get; private set; }

    public bool Consommable { get; private set; }

    public bool Activable { get; private set; }

    public int MultiActivations { get; private set; }

    public bool MultiOwnership { get; private set; }

    public bool Stacked { get; private set; }

    public bool IsCustomizable { get; private set; }

    public bool InChest { get; private set; }

    // Reads a category object, or the backend's bare form: products each carrying their category.
    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        if (json!["category_id"] == null && json.Has("products"))
        {
            if (json["products"] is JSONArray bare) InitWithProducts(bare);
            return;
        }
        ReadDefinition(json);
        Products.Clear();
        var products = json["products"];
        if (products != null && products is not JSONArray) return;
        if (products is JSONArray array) ReadProducts(array);
        IsComplete = true;
    }

    public void InitWithProducts(JSONArray productsArray)
    {
        if (productsArray.Count == 0) return;
        // A copy of its own, so the category object does not hold the array that holds it.
        var copy = JSON.Parse(productsArray[0]["category"].ToString()) as JSONObject;
        if (copy is null)
        {
            EngineLog.Error(MisformattedCategory);
            return;
        }
        copy["products"] = productsArray;
        // A first product's category without an id would bring the bare form back again: read it as a plain category.
        if (copy["category_id"] == null) copy["category_id"] = new JSONString("");
        Init(copy);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("category_id", CategoryId);
        json.Add("icon_url", IconURL);
        json.Add("name_locale", NameLocale);
        json.Add("name", Name);
        var products = new JSONArray();
        foreach (var product in Products.Values) products.Add(product.ToJSON());
        json.Add("products", products);
        json.Add("is_complete", IsComplete);
        json.Add("hasAssets", HasAssets);
        json.Add("buyable", Buyable);
        json.Add("consommable", Consommable);
        json.Add("activable", Activable);
        json.Add("multiActivations", MultiActivations);
        json.Add("multiOwnership", MultiOwnership);
        json.Add("stacked", Stacked);
        json.Add("isCustomizable", IsCustomizable);
        json.Add("inChest", InChest);
        json.Add("fields", JSONExtensions.ConvertIntoJSONArray(Fields));
        return json;
    }

    // Inserts a new product object as it is, with its own category link; merges a known one.
    public bool AddProduct(ShopProduct shopProduct, bool keepUserData = false)
    {
        if (Products.TryGetValue(shopProduct.ProductId, out var held)) return held.Update(shopProduct, keepUserData);
        Products[shopProduct.ProductId] = shopProduct;
        return true;
    }

    public override bool Update(JSONBasedClass other) => Update(other, false);

    // Takes the other copy's definition and merges its products in; a merge never removes a product.
    public bool Update(JSONBasedClass other, bool keepUserData)
    {
        if (other is not ShopCategory category) return false;
        CategoryId = category.CategoryId ?? CategoryId;
        IconURL = category.IconURL ?? IconURL;
        NameLocale = category.NameLocale ?? NameLocale;
        Name = category.Name ?? Name;
        HasAssets = category.HasAssets;
        Buyable = category.Buyable;
        Consommable = category.Consommable;
        Activable = category.Activable;
        MultiActivations = category.MultiActivations;
        MultiOwnership = category.MultiOwnership;
        Stacked = category.Stacked;
        IsCustomizable = category.IsCustomizable;
        InChest = category.InChest;
        Fields = category.Fields;
        foreach (var product in category.Products.Values) AddProduct(product, keepUserData);
        return true;
    }

    public override bool IsSame(JSONBasedClass other) => other is ShopCategory category && category.CategoryId == CategoryId;

    public override string GetPageIndex(string pageIndexKey = "") => CategoryId ?? "";

    public void SetToIncomplete() => IsComplete = false;

    public void AddCompletedLevel(ShopProduct.LEVELS level)
    {
        if (!CompleteLevels.Contains(level)) CompleteLevels.Add(level);
    }

    public bool IsLevelComplete(ShopProduct.LEVELS level) => CompleteLevels.Contains(level);

    public List<ShopProduct> GetActiveProdcuts() => Products.Values.Where(product => product.Activated).ToList();

    public Dictionary<string, ShopProduct> GetOwnedProducts() => Select(product => product.Quantity > 0);

    public Dictionary<string, ShopProduct> ExtractLevel(ShopProduct.LEVELS level) => Select(product => product.Level == level);

    public Dictionary<string, ShopProduct> ExtractTag(string tag) => Select(product => product.Tags.Contains(tag));

    // Every product under each of its tags, tags in the order they are first met.
    public Dictionary<string, Dictionary<string, ShopProduct>> GroupByTag()
    {
        var groups = new Dictionary<string, Dictionary<string, ShopProduct>>();
        foreach (var (id, product) in Products)
        {
            foreach (var tag in product.Tags)
            {
                if (!groups.TryGetValue(tag, out var group)) groups[tag] = group = [];
                group[id] = product;
            }
        }
        return groups;
    }

    public List<ShopProduct> GetOrderedProducts()
    {
        // A stable sort, so products with equal keys keep their insertion order.
        return Products.Values.OrderBy(product => product, Comparer<ShopProduct>.Default).ToList();
    }

    // Fields come before the products, which read their custom field values from them.
    private void ReadDefinition(JSONObject json)
    {
        CategoryId = (string?)json["category_id"];
        IconURL = (string?)json["icon_url"];
        NameLocale = (string?)json["name_locale"];
        Name = (string?)json["name"];
        IsComplete = json["is_complete"];
        HasAssets = json["hasAssets"];
        Buyable = json["buyable"];
        Consommable = json["consommable"];
        Activable = json["activable"];
        MultiOwnership = json["multiOwnership"];
        Stacked = json["stacked"];
        IsCustomizable = json["isCustomizable"];
        InChest = json["inChest"];
        MultiActivations = json["multiActivations"];
        var fields = json["fields"];
        if (fields == null) Fields = [];
        else if (fields is JSONArray array) Fields = array.Children.Select(element => new Field(element as JSONObject)).ToList();
    }

    private void ReadProducts(JSONArray array)
    {
        foreach (var element in array)
        {
            if (element is not JSONObject json) continue;
            var product = MakeProduct(json);
            Products[product.ProductId] = product;
        }
    }

    private ShopProduct MakeProduct(JSONObject json) => CategoryId switch
    {
        PRODUCT_PACKS => new ShopProductPack(json, this),
        CHESTS => new ChestProduct(json, this),
        _ => new ShopProduct(json, this),
    };

    private Dictionary<string, ShopProduct> Select(Func<ShopProduct, bool> test)
    {
        var selected = new Dictionary<string, ShopProduct>();
        foreach (var (id, product) in Products)
        {
            if (test(product)) selected[id] = product;
        }
        return selected;
    }
}
