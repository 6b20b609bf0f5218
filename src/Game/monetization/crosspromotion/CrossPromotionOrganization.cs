/*
 * Carries a publisher's name and slug between JSON and the promotion model, with Init and ToJSON
 * using the same two keys so that written data can be read back.
 */
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// The publisher of a promoted app.
public class CrossPromotionOrganization : JSONBasedClass
{
    public CrossPromotionOrganization()
    {
    }

    public CrossPromotionOrganization(JSONObject? json)
    {
        Init(json!);
    }

    public string? Name { get; set; }

    public string? Slug { get; set; }

    public override void Init(JSONObject? json)
    {
        // Null counts as an empty object, which the constructor relies on.
        json ??= new JSONObject();
        Name = json["name"];
        Slug = json["slug"];
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("name", Name);
        json.Add("slug", Slug);
        return json;
    }
}
