using Tolvar.Services.Security;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.DailyRewards.Model;

// What the latest check-in left: whether the streak waits for a restore or a reset, whether the last
// day of the cycle holds an unclaimed reward, and the token of the latest grant.
public class DailyRewardCheckinResponse : JSONBasedClass
{
    public DailyRewardCheckinResponse()
    {
    }

    public DailyRewardCheckinResponse(JSONObject? json)
    {
        if (json is not null) Init(json);
    }

    public bool ShouldRestore { get; private set; }

    public bool ShouldClaim { get; private set; }

    public ActionToken? ActionToken { get; private set; }

    public void SetShouldRestore(bool flag) => ShouldRestore = flag;

    public void SetShouldClaim(bool flag) => ShouldClaim = flag;

    public ActionToken CreateActionToken(ActionToken token) => ActionToken = token;

    public void ConsumeActionToken()
    {
        ActionToken = null;
        ShouldClaim = false;
    }

    public override void Init(JSONObject json)
    {
        if (json.Has("should_restore")) ShouldRestore = json["should_restore"];
        if (json.Has("should_claim")) ShouldClaim = json["should_claim"];
        if (json.Has("action_token") && json["action_token"].AsObject is { } token) ActionToken = new ActionToken(token);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json["should_restore"] = ShouldRestore;
        json["should_claim"] = ShouldClaim;
        if (ActionToken is not null) json["action_token"] = ActionToken.ToJSON();
        return json;
    }
}
