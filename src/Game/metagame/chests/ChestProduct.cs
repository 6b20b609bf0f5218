using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;

namespace Tolvar.Services.MetaGame.Chest;

// A product of the category "chests". Its content and the slot rule come with the chests; until then it
// reads, writes and authorises like any other product.
public class ChestProduct : ShopProduct
{
    public ChestProduct()
    {
    }

    public ChestProduct(JSONObject? json, ShopCategory? category) : base(json, category)
    {
    }
}
