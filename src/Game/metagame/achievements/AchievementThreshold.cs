using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Achievements.Model;

// A value to reach and the shop product it gives. A claim token, when the backend grants one,
// means the prize waits to be claimed through the backend.
public class AchievementThreshold : JSONBasedClass
{
    public int Xp { get; set; }

    public string? Description { get; set; }

    public int ThresholdValue { get; set; }

    public string? ActionId { get; private set; }

    public string? ActionToken { get; private set; }

    public ShopProductRef? Prize { get; set; }

    // The achievement that holds this threshold; set on load, never written.
    public Achievement? Achievement { get; internal set; }

    public int Progress => Achievement?.UserValue ?? 0;

    public int Max => ThresholdValue;

    // A threshold of 0 is reached by any value, so it reads as complete rather than dividing by 0.
    public float Ratio => ThresholdValue == 0 ? 1f : Math.Min(1f, (float)Progress / ThresholdValue);

    public bool IsComplete => Progress >= ThresholdValue && HasActionToken;

    internal bool HasActionToken => !string.IsNullOrEmpty(ActionToken);

    internal bool HasClaimToken => !string.IsNullOrEmpty(ActionId) && HasActionToken;

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        Xp = json!["xp"];
        if (json.Has("description")) Description = (string?)json["description"];
        ThresholdValue = json["value"];
        if (json.Has("actionToken"))
        {
            var token = json["actionToken"];
            ActionId = (string?)token["action_id"];
            ActionToken = (string?)token["action_token"];
        }
        if (json.Has("prize")) Prize = new ShopProductRef(json["prize"] as JSONObject);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("xp", Xp);
        json.Add("description", Description);
        json.Add("value", ThresholdValue);
        json.Add("prize", Prize?.ToJSON());
        if (HasClaimToken)
        {
            var token = new JSONObject();
            token.Add("action_id", ActionId);
            token.Add("action_token", ActionToken);
            json.Add("actionToken", token);
        }
        return json;
    }

    public void RegisterActionToken(string? actionId, string? actionToken)
    {
        ActionId = actionId;
        ActionToken = actionToken;
    }

    // The id stays: it names the claim that was made.
    public void ClearActionToken() => ActionToken = null;

    public int CompareTo(AchievementThreshold other) => ThresholdValue - other.ThresholdValue;
}
