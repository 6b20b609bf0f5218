using Quillo.Engine.Device;
using Tolvar.Services.Applications;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;
using Tolvar.Tools.Web;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// A promoted app's links per platform ("universal", "android", "web", "ios"), and the tracked link
// built on the first of them that the app has.
public class CrossPlaterformLinks : JSONBasedClass
{
    public static readonly string[] PlatformKeys = ["universal", "android", "web", "ios"];

    public Dictionary<string, string> links = new();

    public CrossPlaterformLinks()
    {
    }

    public CrossPlaterformLinks(JSONObject? json)
    {
        Init(json!);
    }

    public override void Init(JSONObject? json)
    {
        if (json is null || json.IsNull) return;
        foreach (var key in json.Keys) links[key] = json[key].Value;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        foreach (var (key, url) in links) json.Add(key, url);
        return json;
    }

    public bool TryGetValue(string key, out string url) => links.TryGetValue(key, out url!);

    // The first platform link that is set; none when the app has no known platform.
    public string? BaseURL()
    {
        foreach (var key in PlatformKeys)
        {
            if (links.TryGetValue(key, out var url)) return url;
        }
        return null;
    }

    // The base link with the install's own device id (never a hardware id), the site that shows it
    // and a click id new for every call.
    public string? GetURL(string? adsFormat, string? creativeId)
    {
        var baseUrl = BaseURL();
        if (baseUrl is null) return null;
        var siteId = ApplicationController.Application?.Slug ?? AppInfo.Identifier;
        if (!string.IsNullOrEmpty(adsFormat) && !string.IsNullOrEmpty(creativeId)) siteId = siteId + "$" + adsFormat + "$" + creativeId;
        var parameters = new JSONObject();
        parameters.Add("advertising_id", DeviceInfo.UniqueIdentifier);
        parameters.Add("site_id", siteId);
        parameters.Add("remote_click_id", Guid.NewGuid().ToString());
        return WebRequest.BuildQueryString(baseUrl, parameters);
    }
}
