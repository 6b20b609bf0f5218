/*
 * Holds the route, parameters and slug choice of a post that RequestsPool keeps in its cached list
 * and replays through RequestHandler.PostAsAdmin; Init and ToJSON must use the same three keys for
 * a stored request to read back.
 */
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Backend;

// A backend request kept to be sent later.
public class APIRequest : JSONBasedClass
{
    public APIRequest()
    {
    }

    public APIRequest(string route, JSONObject? parameters = null, bool useAppSlug = true)
    {
        Route = route;
        Parameters = parameters;
        UseAppSlug = useAppSlug;
    }

    public string? Route { get; set; }

    public JSONObject? Parameters { get; set; }

    public bool UseAppSlug { get; set; } = true;

    // Back-office routes are the only ones a flush sends again.
    public bool UseAdmin => Route is not null && (Route.Contains("admin") || Route.Contains("master"));

    public override void Init(JSONObject? json)
    {
        // A null json changes nothing, so a new instance keeps UseAppSlug true and no route, which
        // makes UseAdmin false.
        if (json == null) return;
        Route = json["route"];
        Parameters = json["parameters"] as JSONObject;
        UseAppSlug = json.GetBool("useAppSlug", true);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("route", Route);
        json.Add("parameters", Parameters);
        json["useAppSlug"] = UseAppSlug;
        return json;
    }
}
