using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Services.Data;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// One creative of a promoted app for one format: its media address and id. An address on the
// media storage's path form is read as the bucket's own host, so one medium has one address.
public class CrossPromotionCreative : JSONBasedClass
{
    private Sprite? _sprite;

    public CrossPromotionCreative()
    {
    }

    public CrossPromotionCreative(JSONObject? json, string? adsFormat)
    {
        AdsFormat = adsFormat;
        Init(json!);
    }

    public string? Url { get; set; }

    public string? CreativeId { get; set; }

    public string? AdsFormat { get; set; }

    public override void Init(JSONObject? json)
    {
        json ??= new JSONObject();
        CreativeId = json["creative_id"];
        var url = (string?)json["url"];
        Url = url is null ? null : Media.RewriteBucketAddress(url);
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("creative_id", CreativeId);
        json.Add("url", Url);
        return json;
    }

    // The picture of the creative, kept after the first success.
    public Promise<Sprite> GetSprite()
    {
        if (_sprite is not null) return Promise<Sprite>.Resolved(_sprite);
        return Media.GetSprite(Url, false).Then(sprite =>
        {
            _sprite = sprite;
        });
    }
}
