using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// How one app's media of one format are shown: their size, whether they are a video, with or
// without sound, looping or not. Missing members read as 0 or false.
public class CrossPromotionFormatConfig : JSONBasedClass
{
    public CrossPromotionFormatConfig()
    {
    }

    public CrossPromotionFormatConfig(JSONObject? json, string? adsFormat)
    {
        AdsFormat = adsFormat;
        Init(json!);
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool IsVideo { get; set; }

    public bool DisableSound { get; set; }

    public bool DoesLoop { get; set; }

    public string? AdsFormat { get; set; }

    public override void Init(JSONObject? json)
    {
        if (json is null || json.IsNull) return;
        Width = json["width"].AsInt;
        Height = json["height"].AsInt;
        IsVideo = json["isVideo"].AsBool;
        DisableSound = json["disableSound"].AsBool;
        DoesLoop = json["doesLoop"].AsBool;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("width", Width);
        json.Add("height", Height);
        json.Add("isVideo", IsVideo);
        json.Add("disableSound", DisableSound);
        json.Add("doesLoop", DoesLoop);
        return json;
    }
}
