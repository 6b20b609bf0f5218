using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.DailyRewards.Model;

// The daily-reward module of the application record: the rewards of the cycle and the price of
// restoring a broken streak in each currency.
public class DailyRewardConfig : JSONBasedClass
{
    public DailyRewardConfig()
    {
    }

    public DailyRewardConfig(JSONObject? json)
    {
        if (json is not null) Init(json);
    }

    public List<ShopProductRef> Rewards { get; private set; } = [];

    public Dictionary<string, DailyRewardRestorePriceSingleInfos> RestorePrice { get; private set; } = [];

    // SOFT, and a currency this table does not know, are priced under "soft_currency".
    public static string RestorePriceKey(CURRENCY currency) => currency switch
    {
        CURRENCY.PREMIUM => "premium_currency",
        CURRENCY.COINS => "coins",
        _ => "soft_currency",
    };

    public DailyRewardRestorePriceSingleInfos GetRestorePrice(CURRENCY currency)
    {
        var key = RestorePriceKey(currency);
        if (RestorePrice.TryGetValue(key, out var price)) return price;
        throw new KeyNotFoundException("The daily_reward module has no restore price under \"" + key + "\"");
    }

    public override void Init(JSONObject json)
    {
        Rewards = JSONExtensions.ConvertIntoList<ShopProductRef>(json["rewards"] as JSONArray) ?? [];
        RestorePrice = json["restore_price"] is JSONObject prices ? JSONExtensions.ConvertIntoDictionary<DailyRewardRestorePriceSingleInfos>(prices) : [];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("rewards", JSONExtensions.ConvertIntoJSONArray(Rewards));
        json.Add("restore_price", DictionnaryExtensions.ConvertToJSON(RestorePrice));
        return json;
    }
}
