using System.Text;
using Kerrow.TolvarSDK.Services.MetaGame.Shop.Model;
using Tolvar.Services.MetaGame.Chest;
using Tolvar.Tools.Json;

namespace Tolvar.Services.MetaGame.Shop;

// Writes a catalogue's compact JSON straight from its records, the very text its ToJSON tree writes,
// without building that tree: the store takes the whole catalogue after every change, on the game's
// thread, and the tree of a few dozen products was most of that work. Members go in the order the
// records' ToJSON adds them and are left out where that Add leaves them out (a text that is null or
// empty). What the plain form would not write member by member (a product of a kind other than a
// plain one or a chest, a category of another kind, a category field named like one of the product's
// own members) is written from the record's ToJSON, as before; a catalogue the plain form would write
// differently (a category without an id, two categories under one id) is not written here at all
// (CanWrite).
internal static class ShopCatalogueWriter
{
    // The members ShopProduct.ToJSON adds before its category fields; a field of the same name
    // takes that member's place in the plain form.
    private static readonly string[] productMembers =
    [
        "category_id", "product_id", "level", "promotion", "icon_url", "name_locale", "name", "assets", "prices",
        "quantity", "activated", "notBuyable", "notInChest", "released", "order", "tags", "custom", "achievement_ids",
    ];

    // The members ChestProduct.ToJSON adds after those.
    private static readonly string[] chestMembers = ["probabilities", "activationTime"];

    public static bool CanWrite(ShopCatalogue catalogue)
    {
        if (catalogue.GetType() != typeof(ShopCatalogue)) return false;
        var index = 0;
        foreach (var category in catalogue.Catalogue.Values)
        {
            if (string.IsNullOrEmpty(category.CategoryId) || IdComesBefore(catalogue, category.CategoryId, index)) return false;
            index++;
        }
        return true;
    }

    // The catalogue as the depth-th level of a tree, as its ToJSON object would be written there.
    public static void Write(ShopCatalogue catalogue, StringBuilder text, int depth)
    {
        JSONNode.CheckWriteDepth(depth);
        text.Append('{');
        var first = true;
        foreach (var category in catalogue.Catalogue.Values)
        {
            Key(text, ref first, category.CategoryId!);
            if (category.GetType() == typeof(ShopCategory)) WriteCategory(category, text, depth + 1);
            else WritePlain(category.ToJSON(), text, depth + 1);
        }
        text.Append('}');
    }

    private static bool IdComesBefore(ShopCatalogue catalogue, string id, int index)
    {
        foreach (var category in catalogue.Catalogue.Values)
        {
            if (index-- == 0) return false;
            if (category.CategoryId == id) return true;
        }
        return false;
    }

    private static void WriteCategory(ShopCategory category, StringBuilder text, int depth)
    {
        JSONNode.CheckWriteDepth(depth);
        text.Append('{');
        var first = true;
        Text(text, ref first, "\"category_id\":", category.CategoryId);
        Text(text, ref first, "\"icon_url\":", category.IconURL);
        Text(text, ref first, "\"name_locale\":", category.NameLocale);
        Text(text, ref first, "\"name\":", category.Name);
        Member(text, ref first, "\"products\":");
        JSONNode.CheckWriteDepth(depth + 1);
        text.Append('[');
        var firstProduct = true;
        foreach (var product in category.Products.Values)
        {
            if (IsWrittenHere(product))
            {
                Separate(text, ref firstProduct);
                WriteProduct(product, text, depth + 2);
            }
            else WriteElement(product.ToJSON(), text, ref firstProduct, depth + 2);
        }
        text.Append(']');
        Flag(text, ref first, "\"is_complete\":", category.IsComplete);
        Flag(text, ref first, "\"hasAssets\":", category.HasAssets);
        Flag(text, ref first, "\"buyable\":", category.Buyable);
        Flag(text, ref first, "\"consommable\":", category.Consommable);
        Flag(text, ref first, "\"activable\":", category.Activable);
        Number(text, ref first, "\"multiActivations\":", category.MultiActivations);
        Flag(text, ref first, "\"multiOwnership\":", category.MultiOwnership);
        Flag(text, ref first, "\"stacked\":", category.Stacked);
        Flag(text, ref first, "\"isCustomizable\":", category.IsCustomizable);
        Flag(text, ref first, "\"inChest\":", category.InChest);
        Member(text, ref first, "\"fields\":");
        JSONNode.CheckWriteDepth(depth + 1);
        text.Append('[');
        var firstField = true;
        foreach (var field in category.Fields)
        {
            if (field is not null) WriteElement(field.ToJSON(), text, ref firstField, depth + 2);
        }
        text.Append(']');
        text.Append('}');
    }

    // A chest adds its own members after the category fields, and one of the same name takes the
    // field's place in the plain form.
    private static bool IsWrittenHere(ShopProduct product)
    {
        var isChest = product.GetType() == typeof(ChestProduct);
        if (product.GetType() != typeof(ShopProduct) && !isChest) return false;
        foreach (var (key, _) in product.CategoryFields)
        {
            if (Array.IndexOf(productMembers, key) >= 0 || (isChest && Array.IndexOf(chestMembers, key) >= 0)) return false;
        }
        return true;
    }

    private static void WriteProduct(ShopProduct product, StringBuilder text, int depth)
    {
        JSONNode.CheckWriteDepth(depth);
        text.Append('{');
        var first = true;
        Text(text, ref first, "\"category_id\":", product.CategoryId);
        Text(text, ref first, "\"product_id\":", product.ProductId);
        Number(text, ref first, "\"level\":", (int)product.Level);
        Number(text, ref first, "\"promotion\":", product.Promotion);
        Text(text, ref first, "\"icon_url\":", product.IconURL);
        Text(text, ref first, "\"name_locale\":", product.NameLocale);
        Text(text, ref first, "\"name\":", product.Name);
        if (product.Assets is not null) WriteAssets(product.Assets, text, ref first, depth + 1);
        WritePrices(product.Prices, text, ref first, depth + 1);
        Number(text, ref first, "\"quantity\":", product.Quantity);
        Flag(text, ref first, "\"activated\":", product.Activated);
        Flag(text, ref first, "\"notBuyable\":", product.NotBuyable);
        Flag(text, ref first, "\"notInChest\":", product.NotInChest);
        Flag(text, ref first, "\"released\":", product.Released);
        Number(text, ref first, "\"order\":", product.Order);
        Texts(text, ref first, "\"tags\":", product.Tags, depth + 1);
        Node(text, ref first, "custom", product.CustomData, depth + 1);
        Texts(text, ref first, "\"achievement_ids\":", product.AchievementIds, depth + 1);
        foreach (var (key, value) in product.CategoryFields) Node(text, ref first, key, value, depth + 1);
        if (product is ChestProduct chest) WriteChestMembers(chest, text, ref first, depth + 1);
        text.Append('}');
    }

    private static void WriteChestMembers(ChestProduct chest, StringBuilder text, ref bool first, int depth)
    {
        Member(text, ref first, "\"probabilities\":");
        JSONNode.CheckWriteDepth(depth);
        text.Append('[');
        var firstElement = true;
        foreach (var element in chest.ChestElements)
        {
            if (element is not null) WriteElement(element.ToJSON(), text, ref firstElement, depth + 1);
        }
        text.Append(']');
        Number(text, ref first, "\"activationTime\":", chest.ActivationTime);
    }

    private static void WriteAssets(Dictionary<string, ShopProductAsset> assets, StringBuilder text, ref bool first, int depth)
    {
        Member(text, ref first, "\"assets\":");
        JSONNode.CheckWriteDepth(depth);
        text.Append('{');
        var firstAsset = true;
        foreach (var (id, asset) in assets)
        {
            if (string.IsNullOrEmpty(id)) continue;
            Key(text, ref firstAsset, id);
            WritePlain(asset.ToJSON(), text, depth + 1);
        }
        text.Append('}');
    }

    private static void WritePrices(ShopProductPrices prices, StringBuilder text, ref bool first, int depth)
    {
        Member(text, ref first, "\"prices\":");
        JSONNode.CheckWriteDepth(depth);
        text.Append('{');
        var firstPrice = true;
        foreach (var currency in ShopProductPrices.KeyOrder)
        {
            if (!prices.Prices.TryGetValue(currency, out var price)) continue;
            Key(text, ref firstPrice, CURRENCY_METHODS.GetString(currency));
            JSONText.AppendNumber(text, price.Amount);
        }
        text.Append('}');
    }

    private static void Texts(StringBuilder text, ref bool first, string member, List<string> texts, int depth)
    {
        Member(text, ref first, member);
        JSONNode.CheckWriteDepth(depth);
        text.Append('[');
        for (var i = 0; i < texts.Count; i++)
        {
            if (i > 0) text.Append(',');
            Quoted(text, texts[i] ?? "");
        }
        text.Append(']');
    }

    private static void WritePlain(JSONNode json, StringBuilder text, int depth) => json.WriteNested(text, 0, 0, JSON_TEXTMODE.Compact, depth);

    // An array leaves out an element that is no JSON at all.
    private static void WriteElement(JSONNode? json, StringBuilder text, ref bool first, int depth)
    {
        if (JSONNode.IsNullLike(json)) return;
        Separate(text, ref first);
        WritePlain(json!, text, depth);
    }

    private static void Separate(StringBuilder text, ref bool first)
    {
        if (!first) text.Append(',');
        first = false;
    }

    private static void Key(StringBuilder text, ref bool first, string key)
    {
        Separate(text, ref first);
        Quoted(text, key);
        text.Append(':');
    }

    // A member name of our own, given as Key writes it (quoted, with its colon): it holds nothing to
    // escape, so it goes in whole.
    private static void Member(StringBuilder text, ref bool first, string member)
    {
        Separate(text, ref first);
        text.Append(member);
    }

    private static void Quoted(StringBuilder text, string value)
    {
        text.Append('"');
        JSONText.AppendEscaped(text, value);
        text.Append('"');
    }

    private static void Text(StringBuilder text, ref bool first, string member, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        Member(text, ref first, member);
        Quoted(text, value);
    }

    private static void Number(StringBuilder text, ref bool first, string member, int value)
    {
        Member(text, ref first, member);
        JSONText.AppendNumber(text, value);
    }

    private static void Flag(StringBuilder text, ref bool first, string member, bool value)
    {
        Member(text, ref first, member);
        text.Append(value ? "true" : "false");
    }

    private static void Node(StringBuilder text, ref bool first, string key, JSONNode? value, int depth)
    {
        if (string.IsNullOrEmpty(key) || JSONNode.IsNullLike(value) || value!.HasNoText) return;
        Key(text, ref first, key);
        value.WriteNested(text, 0, 0, JSON_TEXTMODE.Compact, depth);
    }
}
