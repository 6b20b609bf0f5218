using Quillo.Engine.Async;
using Tolvar.Tools.Json;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// The source of promoted apps: the packaged list of each format, a draw by weight among them, and
// the last drawn app of each format as its current promotion.
public static partial class CrossPromotionController
{
    public const string FilePrefix = "cross_promotion_apps_";
    public const string FileSuffix = "_android.json";
    public const string IncompleteApp = "A promoted app is incomplete or has no media for its format: ";

    public static readonly Dictionary<CROSSPROMOTION_FORMAT, CrossPromotionFormat> crossPromotionAdsFormat = new()
    {
        [CROSSPROMOTION_FORMAT.POPUP] = new CrossPromotionFormat("popup", 900, 1500, false),
        [CROSSPROMOTION_FORMAT.HUB_FEATURE] = new CrossPromotionFormat("hub_feature", 720, 400, false),
        [CROSSPROMOTION_FORMAT.VIDEO_SQUARE_404_434] = new CrossPromotionFormat("video_square_404_434", 404, 434, true),
        [CROSSPROMOTION_FORMAT.VIDEO_INTERSTITIAL_320_570] = new CrossPromotionFormat("video_interstitial_320_570", 320, 570, true),
        [CROSSPROMOTION_FORMAT.BANNER_728_90] = new CrossPromotionFormat("banner_728_90", 728, 90, false),
    };

    // Format name → the app last drawn for it; none until the first list is asked for.
    public static Dictionary<string, CrossPromotionModel>? promotions;

    // Every draw of the promotion code takes a new generator from here; tests seed it.
    internal static Func<Random> NewRandom = () => new Random();

    public static string FileName(CROSSPROMOTION_FORMAT format) => FilePrefix + crossPromotionAdsFormat[format].adsType + FileSuffix;

    public static Promise<List<CrossPromotionModel>> GetCrossPromos(CROSSPROMOTION_FORMAT format)
    {
        promotions ??= new Dictionary<string, CrossPromotionModel>();
        return PackagedFiles.GetArray(FileName(format)).Then(array =>
        {
            var list = new List<CrossPromotionModel>();
            foreach (var element in array?.Children ?? [])
            {
                list.Add(new CrossPromotionModel(element as JSONObject ?? new JSONObject(), format));
            }
            return Promise<List<CrossPromotionModel>>.Resolved(list);
        });
    }

    public static Promise<CrossPromotionModel> GetRandomCrossPromo(CROSSPROMOTION_FORMAT format) =>
        GetCrossPromos(format).Then(list => Promise<CrossPromotionModel>.Resolved(GetRandomCrossPromo(list)));

    // Draws a copy of one app with a chance of its weight over the total; with every weight 0 the last
    // app. The winner becomes its format's current promotion; the list is left as it was.
    public static CrossPromotionModel GetRandomCrossPromo(List<CrossPromotionModel>? list)
    {
        if (list is null || list.Count == 0) return new CrossPromotionModel();
        var first = list[0];
        var candidates = new List<CrossPromotionModel>(list.Count);
        var total = 0;
        foreach (var record in list)
        {
            var copy = new CrossPromotionModel(first.AdsFormatEnum);
            if (record.Creatives is null || !copy.InitWithCheck(record.ToJSON())) throw new InvalidOperationException(IncompleteApp + record.Slug);
            candidates.Add(copy);
            total += record.Weight;
        }
        var drawn = total > 0 ? NewRandom().Next(0, total) : 0;
        var winner = candidates[^1];
        var sum = 0;
        foreach (var candidate in candidates)
        {
            sum += candidate.Weight;
            if (sum < drawn + 1) continue;
            winner = candidate;
            break;
        }
        promotions ??= new Dictionary<string, CrossPromotionModel>();
        promotions[first.AdsFormat ?? ""] = winner;
        return winner;
    }

    // What a new start of the process sees: no current promotion.
    internal static void ForgetForRestart() => promotions = null;
}
