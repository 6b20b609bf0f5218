using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Services.Data;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// One promoted app, read for one display format: its store ids, publisher, links, weight in the
// random pick and, for that format only, its creatives and media settings.
public class CrossPromotionModel : JSONBasedClass
{
    public const string DuplicateCreative = "A creative id is listed twice; the later one is skipped:";

    public CrossPromotionModel()
    {
    }

    public CrossPromotionModel(CROSSPROMOTION_FORMAT format)
        : this(null, format)
    {
    }

    public CrossPromotionModel(JSONObject? json, CROSSPROMOTION_FORMAT format)
    {
        AdsFormatEnum = format;
        AdsFormat = CrossPromotionController.crossPromotionAdsFormat[format].adsType;
        if (json is not null) Init(json);
    }

    // "" when the app has none.
    public string Name { get; set; } = "";

    public string? Slug { get; set; }

    public string? IconUrl { get; set; }

    public string? iOSAppId { get; set; }

    public string? AndroidAppId { get; set; }

    public CrossPromotionOrganization? Organization { get; set; }

    public int Weight { get; set; }

    public string? AdsFormat { get; set; }

    public CROSSPROMOTION_FORMAT AdsFormatEnum { get; set; }

    public CrossPromotionFormatConfig? FormatConfig { get; set; }

    public CrossPlaterformLinks? ClickTrackingLinks { get; set; }

    public CrossPlaterformLinks? ImpressionTrackingLinks { get; set; }

    // Enumerated in the order of the creatives in the data.
    public Dictionary<string, CrossPromotionCreative>? Creatives { get; set; }

    public string? LoadedCrossPromoId { get; set; }

    public Sprite? AppIconSprite { get; set; }

    public override void Init(JSONObject json) => InitWithCheck(json);

    // Reads the app and tells whether it is complete; a failing step leaves what was read so far.
    public bool InitWithCheck(JSONObject? json)
    {
        if (json is null || json.IsNull) return false;
        Name = (string?)json["name"] ?? "";
        Slug = json["slug"];
        if (!json.Has("icon_url")) return false;
        IconUrl = json["icon_url"];
        iOSAppId = json["iosAppId"];
        AndroidAppId = json["androidAppId"];
        var organization = json["organization"] as JSONObject;
        if (json.Has("weight")) Weight = json["weight"].AsInt;
        if (json["cross_promotion_config"] is not JSONObject config || !config.Has("links")) return false;
        Organization = new CrossPromotionOrganization(organization);
        ClickTrackingLinks = new CrossPlaterformLinks(config["links"] as JSONObject);
        ImpressionTrackingLinks = new CrossPlaterformLinks(config["impression_tracking_links"] as JSONObject);
        // Whether a link can be built is known from its platforms; no link needs making to tell.
        if (ClickTrackingLinks.BaseURL() is null) return false;
        if (string.IsNullOrEmpty(AdsFormat)) return false;
        if (json["cross_promotion_medias"]?[AdsFormat] is not JSONObject media || media.Count == 0) return true;
        Creatives = ReadCreatives(media["creatives"] as JSONArray);
        FormatConfig = new CrossPromotionFormatConfig(media["config"] as JSONObject, AdsFormat);
        return true;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("name", Name);
        json.Add("slug", Slug);
        json.Add("icon_url", IconUrl);
        json.Add("iosAppId", iOSAppId);
        json.Add("androidAppId", AndroidAppId);
        json.Add("weight", Weight);
        json.Add("organization", Organization?.ToJSON());
        var config = new JSONObject();
        config.Add("links", ClickTrackingLinks?.ToJSON());
        config.Add("impression_tracking_links", ImpressionTrackingLinks?.ToJSON());
        json.Add("cross_promotion_config", config);
        var media = new JSONObject();
        var creatives = new JSONArray();
        foreach (var creative in Creatives?.Values ?? Enumerable.Empty<CrossPromotionCreative>()) creatives.Add(creative.ToJSON());
        media.Add("creatives", creatives);
        media.Add("config", FormatConfig?.ToJSON());
        var medias = new JSONObject();
        if (AdsFormat is not null) medias.Add(AdsFormat, media);
        json.Add("cross_promotion_medias", medias);
        return json;
    }

    public Promise<Sprite> GetAppIcon()
    {
        if (AppIconSprite is not null) return Promise<Sprite>.Resolved(AppIconSprite);
        return Media.GetSprite(IconUrl, false).Then(sprite =>
        {
            AppIconSprite = sprite;
        });
    }

    // A creative id drawn uniformly; "" when the app has none.
    public string GetRandomCreativeId()
    {
        if (Creatives is null || Creatives.Count == 0) return "";
        var index = CrossPromotionController.NewRandom().Next(0, Creatives.Count);
        return Creatives.Values.ElementAt(index).CreativeId ?? "";
    }

    // A creative listed twice would make the whole app unreadable: the later one is left out instead.
    private Dictionary<string, CrossPromotionCreative> ReadCreatives(JSONArray? list)
    {
        var creatives = new Dictionary<string, CrossPromotionCreative>();
        if (list is null) return creatives;
        foreach (var element in list.Children)
        {
            var creative = new CrossPromotionCreative(element as JSONObject, AdsFormat);
            var id = creative.CreativeId ?? "";
            if (!creatives.TryAdd(id, creative)) KerrowLog.LogWarning(KerrowLog.LogSource.CrossPromotion, DuplicateCreative, id, "in", Slug);
        }
        return creatives;
    }
}
