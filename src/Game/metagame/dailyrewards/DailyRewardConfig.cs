using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.DailyRewards.Model;

// The daily-reward module of the application record: the rewards of the cycle and the prices of
// restoring a broken streak, kept as the record gives them.
public class DailyRewardConfig : JSONBasedClass
{
    public DailyRewardConfig()
    {
    }

    public DailyRewardConfig(JSONObject? json)
    {
        Init(json);
    }

    public JSONArray Rewards { get; private set; } = new();

    public JSONObject RestorePrice { get; private set; } = new();

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        if (json["rewards"] is JSONArray rewards) Rewards = rewards;
        if (json["restore_price"] is JSONObject prices) RestorePrice = prices;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json["rewards"] = Rewards;
        json["restore_price"] = RestorePrice;
        return json;
    }
}
