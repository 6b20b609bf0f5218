using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements.Model;

// What a claim hands back: the products it added.
public sealed class AchievementReward : JSONBasedClass
{
    public AchievementReward()
    {
    }

    public AchievementReward(List<ShopProduct> products)
    {
        Products = products;
    }

    public List<ShopProduct> Products { get; private set; } = new();

    public override void Init(JSONObject json)
    {
        Products = new List<ShopProduct>();
        if (json["products"] is not JSONArray products) return;
        for (var i = 0; i < products.Count; i++)
        {
            if (products[i] is JSONObject product) Products.Add(new ShopProduct(product));
        }
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        var products = new JSONArray();
        foreach (var product in Products) products.Add(product.ToJSON());
        json.Add("products", products);
        return json;
    }
}
