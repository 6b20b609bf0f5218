using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements.Model;

// A value to reach and the shop product it gives. Claim tokens and progress come with the achievements.
public class AchievementThreshold : JSONBasedClass
{
    public int Xp { get; private set; }

    public string? Description { get; private set; }

    public int ThresholdValue { get; private set; }

    public ShopProductRef? Prize { get; private set; }

    // The achievement that holds this threshold; set on load, never written.
    public Achievement? Achievement { get; internal set; }

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        Xp = json!["xp"];
        if (json.Has("description")) Description = (string?)json["description"];
        ThresholdValue = json["value"];
        if (json.Has("prize")) Prize = new ShopProductRef(json["prize"] as JSONObject);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("xp", Xp);
        json.Add("description", Description);
        json.Add("value", ThresholdValue);
        json.Add("prize", Prize?.ToJSON());
        return json;
    }
}
