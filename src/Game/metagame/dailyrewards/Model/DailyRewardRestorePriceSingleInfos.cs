/*
 * Holds one entry of the restore-price table, which DailyRewardController checks for Active before
 * it pays Price.
 */
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.DailyRewards.Model;

// The price of mending a broken streak with one currency, and whether that currency may be used.
public class DailyRewardRestorePriceSingleInfos : JSONBasedClass
{
    public DailyRewardRestorePriceSingleInfos()
    {
    }

    public DailyRewardRestorePriceSingleInfos(JSONObject? json)
    {
        if (json is not null) Init(json);
    }

    /// <summary>
    /// False until read, so an entry made without JSON refuses a restore instead of offering it for
    /// 0.
    /// </summary>
    public bool Active { get; private set; }

    public int Price { get; private set; }

    public string? Currency { get; private set; }

    public override void Init(JSONObject json)
    {
        Active = json["active"];
        Price = json["price"];
        // When the member is absent, the earlier value stays. The controller picks an entry by its
        // key in the table, not by this text.
        if (json.Has("currency")) Currency = json["currency"];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("active", Active);
        json.Add("price", Price);
        json.Add("currency", Currency);
        return json;
    }
}
