using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// A product whose content is a list of product references (the packs of the category "product_packs").
public class ShopProductPack : ShopProduct
{
    public ShopProductPack()
    {
    }

    public ShopProductPack(JSONObject? json, ShopCategory? category)
    {
        Init(json, category);
    }

    // Missing after a "content" that is not an array; it then writes as an empty array.
    public List<ShopProductRef>? Content { get; private set; } = [];

    public override void Init(JSONObject? json, ShopCategory? category)
    {
        base.Init(json, category);
        var source = json ?? new JSONObject();
        if (!source.Has("content"))
        {
            Content = [];
            return;
        }
        if (source["content"] is not JSONArray array)
        {
            Content = null;
            return;
        }
        Content = [];
        foreach (var element in array) Content.Add(new ShopProductRef(element as JSONObject));
    }

    public override JSONObject ToJSON()
    {
        var json = base.ToJSON();
        json.Add("content", JSONExtensions.ConvertIntoJSONArray(Content));
        return json;
    }

    public override bool Update(JSONBasedClass other)
    {
        if (other is not ShopProduct product) return false;
        Update(product, false);
        if (product is ShopProductPack pack && pack.Content is not null) Content = pack.Content;
        return true;
    }

    public override ShopProductPack Clone()
    {
        var clone = new ShopProductPack();
        clone.Init(ToJSON(), Category);
        return clone;
    }
}
