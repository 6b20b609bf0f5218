using Tolvar.Services.Backend;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Security;

// One granted action, named by a random identifier that a later claim sends back so the backend can
// match the claim to its grant. Made once and never changed; its owner stores it with itself.
public class ActionToken : JSONBasedClass
{
    public ActionToken()
    {
    }

    // A new token: dated now, with a fresh identifier, and filled through Init like a read one.
    public ActionToken(string actionId, JSONObject? data = null)
    {
        var json = new JSONObject();
        json.Add("data", data);
        json.Add("action_id", actionId);
        json.Add("date", DataCache.GetTimeStamp());
        json.Add("action_token", Guid.NewGuid().ToString("D"));
        Init(json);
    }

    public ActionToken(JSONObject? data)
    {
        if (data is not null) Init(data);
    }

    public string? action_id { get; private set; }

    public JSONObject data { get; private set; } = new();

    public double date { get; private set; }

    public string? action_token { get; private set; }

    public string user_token_id => Session.Instance.Id + "_" + action_id + "action_token";

    public override void Init(JSONObject json)
    {
        action_token = json["action_token"];
        action_id = json["action_id"];
        data = json["data"] as JSONObject ?? new JSONObject();
        date = json["date"];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("data", data);
        json.Add("action_id", action_id);
        json.Add("date", date);
        json.Add("action_token", action_token);
        return json;
    }
}
