using Tolvar.Services.Applications;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.BackOffice;

// An organisation of the back office with the applications it holds; kept by slug.
public class Organization : JSONBasedClass
{
    public string? Name { get; set; }

    public string? Slug { get; set; }

    public string? IconURL { get; set; }

    public List<Application> Applications { get; set; } = [];

    // A missing "applications" is stored as an empty array in the given object itself.
    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        if (!json.Has("applications")) json["applications"] = new JSONArray();
        Name = json["name"];
        Slug = json["slug"];
        IconURL = json["icon_url"];
        Applications = (json["applications"] as JSONArray).ConvertIntoList<Application>() ?? [];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("name", Name);
        json.Add("slug", Slug);
        json.Add("icon_url", IconURL);
        json.Add("applications", Applications.ConvertIntoJSONArray());
        return json;
    }

    public override string GetPageIndex(string pageIndexKey = "") => Slug!;
}
