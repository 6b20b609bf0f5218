using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements.Model;

// A counted value of the player's progress with its ascending thresholds. Changing the value and
// handing out prizes come with the achievements controller.
public class Achievement : JSONBasedClass
{
    public string? Id { get; private set; }

    public string? Name { get; private set; }

    public string? Description { get; private set; }

    public int UserValue { get; private set; }

    public List<AchievementThreshold> Thresholds { get; private set; } = [];

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        Init(json, (string?)json!["id"], true);
    }

    public override void Init(JSONObject? json, string? id) => Init(json ?? new JSONObject(), id, true);

    public void Init(JSONObject? json, string? id, bool sortThresholds)
    {
        if (json == null) return;
        Id = id ?? (string?)json!["id"];
        if (json!.Has("name")) Name = (string?)json["name"];
        if (json.Has("description")) Description = (string?)json["description"];
        if (json.Has("user_value")) UserValue = json["user_value"];
        if (json["thresholds"] is not JSONArray thresholds) return;
        Thresholds = thresholds.Children.Select(element => JSONExtensions.ConvertInto<AchievementThreshold>(element as JSONObject, null)).ToList();
        if (sortThresholds) Thresholds = [.. Thresholds.OrderBy(threshold => threshold.ThresholdValue)];
        foreach (var threshold in Thresholds) threshold.Achievement = this;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("id", Id);
        json.Add("name", Name);
        json.Add("description", Description);
        json.Add("user_value", UserValue);
        json.Add("thresholds", JSONExtensions.ConvertIntoJSONArray(Thresholds));
        return json;
    }
}
