using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// One promoted app, read for one display format. Only its name and format are kept so far; its
// media, links and organisation come with the promotion of other apps.
public class CrossPromotionModel : JSONBasedClass
{
    public CrossPromotionModel()
    {
    }

    public CrossPromotionModel(CROSSPROMOTION_FORMAT format)
    {
        AdsFormatEnum = format;
    }

    public CrossPromotionModel(JSONObject json, CROSSPROMOTION_FORMAT format)
        : this(format)
    {
        Init(json);
    }

    public string Name { get; private set; } = "";

    public CROSSPROMOTION_FORMAT AdsFormatEnum { get; private set; }

    public override void Init(JSONObject json)
    {
        if (json is null) return;
        Name = json["name"].Value;
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json.Add("name", Name);
        return json;
    }
}
