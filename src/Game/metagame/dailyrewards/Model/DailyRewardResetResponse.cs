/*
 * Carries a reset's products and token to and from JSON, giving empty values in place of missing
 * members so that neither property is null after reading.
 */
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Security;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.DailyRewards.Model;

// The answer of a streak reset: the products handed out and the token of the new first day.
public class DailyRewardResetResponse : JSONBasedClass
{
    public DailyRewardResetResponse()
    {
    }

    public DailyRewardResetResponse(JSONObject? json)
    {
        if (json is not null) Init(json);
    }

    public List<ShopProduct> Products { get; private set; } = [];

    public ActionToken ActionToken { get; private set; } = new();

    public void SetProducts(List<ShopProduct> list) => Products = list;

    public override void Init(JSONObject json)
    {
        // Both members are replaced on every read: an absent or wrongly typed "products" gives an
        // empty list, and an absent "action_token" gives a token built from an empty object.
        Products = JSONExtensions.ConvertIntoList<ShopProduct>(json["products"] as JSONArray) ?? [];
        ActionToken = new ActionToken(json["action_token"] as JSONObject ?? new JSONObject());
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("products", JSONExtensions.ConvertIntoJSONArray(Products));
        json.Add("action_token", ActionToken.ToJSON());
        return json;
    }
}
