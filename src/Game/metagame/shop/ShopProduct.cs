using Quillo.Engine.Async;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// One product of the shop and the player's owned quantity of it. The catalogue and its rules come
// with the shop; until then a product keeps its ids and quantity and accepts every addition.
public class ShopProduct : JSONBasedClass
{
    public ShopProduct()
    {
    }

    public ShopProduct(JSONObject json)
    {
        Init(json);
    }

    public string CategoryId { get; private set; } = "";
    public string ProductId { get; private set; } = "";
    public int Quantity { get; private set; }

    public bool IsOwned => Quantity > 0;

    public override void Init(JSONObject json)
    {
        CategoryId = json["category_id"].Value;
        ProductId = json["product_id"].Value;
        Quantity = json["quantity"].AsInt;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("category_id", CategoryId);
        json.Add("product_id", ProductId);
        json.Add("quantity", Quantity);
        return json;
    }

    // Adds to the owned quantity here, without saving; answers the quantity after the addition.
    public Promise<int> AddQuantity(int quantity, bool useCompensation = false)
    {
        Quantity += quantity;
        return Promise<int>.Resolved(Quantity);
    }
}
