/*
 * Checks how CrossPromotionModel and the records inside it read an app's JSON for one format, and
 * how tracked links and creative addresses are derived. Most tests parse the Complete text,
 * sometimes edited first, and pass it to InitWithCheck or to the constructor, then inspect the
 * fields or the JSON written back. The link tests build CrossPlaterformLinks directly, and the
 * address test builds a CrossPromotionCreative. Media settings, the selected application and the
 * random factory are shared static state, so the constructor and Dispose reset what these tests
 * touch.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Foundation;
using Tolvar.Services.Applications;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.CrossPromotion;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Monetization.CrossPromotion;

// A promoted app read from its JSON for one format, its completeness, links and creatives.
public sealed class CrossPromotionModelTests : IDisposable
{
    private const CROSSPROMOTION_FORMAT Square = CROSSPROMOTION_FORMAT.VIDEO_SQUARE_404_434;

    /// <summary>
    /// Creative "b" stands before "a" so that a test can tell list order from sorted order, and the
    /// popup entry is there to be ignored when the app is read for the square format.
    /// </summary>
    private const string Complete = """
        {"name":"Pebble Hop","slug":"pebble-hop","icon_url":"https://media.quillo.invalid/icons/pebble-hop.png",
         "iosAppId":"1550","androidAppId":"com.quillo.pebblehop","weight":3,
         "organization":{"name":"Quillo","slug":"quillo"},
         "cross_promotion_config":{"links":{"android":"https://click.quillo.invalid/a","universal":"https://click.quillo.invalid/u?from=game"},
                                   "impression_tracking_links":{"universal":"https://impression.quillo.invalid/u"}},
         "cross_promotion_medias":{
           "video_square_404_434":{"creatives":[{"creative_id":"b","url":"https://media.quillo.invalid/b.mp4"},{"creative_id":"a","url":"https://media.quillo.invalid/a.mp4"}],
                                   "config":{"width":404,"height":434,"isVideo":true,"disableSound":true,"doesLoop":false}},
           "popup":{"creatives":[{"creative_id":"p","url":"https://media.quillo.invalid/p.png"}]}}}
        """;

    private readonly LogCapture log = new();
    private readonly MediaSettings mediaSettings = MediaSettings.Instance;
    private readonly (string, string, string, string) previousBuckets;

    public CrossPromotionModelTests()
    {
        // MediaSettings.Instance is shared, so its four values are remembered here and put back in
        // Dispose. Forgetting the application makes links fall back on the app identifier until a
        // test loads one.
        previousBuckets = (mediaSettings.productionBucketPath, mediaSettings.productionBucketHost, mediaSettings.stageBucketPath, mediaSettings.stageBucketHost);
        ApplicationController.ForgetForRestart();
    }

    public void Dispose()
    {
        (mediaSettings.productionBucketPath, mediaSettings.productionBucketHost, mediaSettings.stageBucketPath, mediaSettings.stageBucketHost) = previousBuckets;
        // The factory is static, and a seeded one left behind would carry over into later tests.
        CrossPromotionController.NewRandom = () => new Random();
        log.Dispose();
    }

    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;

    /// <summary>
    /// Parses the text afresh on each call, so an edit in one test or data row cannot show up in
    /// another.
    /// </summary>
    private static JSONObject Edited(Action<JSONObject> edit)
    {
        var json = Json(Complete);
        edit(json);
        return json;
    }

    [Fact]
    public void A_complete_app_reads_whole_for_its_format_and_writes_back_to_an_equal_record()
    {
        var model = new CrossPromotionModel(Square);
        Assert.True(model.InitWithCheck(Json(Complete)));

        Assert.Equal(("Pebble Hop", "pebble-hop", "1550", "com.quillo.pebblehop", 3), (model.Name, model.Slug, model.iOSAppId, model.AndroidAppId, model.Weight));
        Assert.Equal(("Quillo", "quillo"), (model.Organization!.Name, model.Organization.Slug));
        Assert.Equal(("video_square_404_434", Square), (model.AdsFormat, model.AdsFormatEnum));
        Assert.Equal(["b", "a"], model.Creatives!.Keys);
        Assert.Equal((404, 434, true, true, false), (model.FormatConfig!.Width, model.FormatConfig.Height, model.FormatConfig.IsVideo, model.FormatConfig.DisableSound, model.FormatConfig.DoesLoop));
        Assert.Equal("https://impression.quillo.invalid/u", model.ImpressionTrackingLinks!.links["universal"]);

        // Writing, reading and writing again must give the same text, which would expose a field
        // that is read but not written. The popup media are missing from it because the model
        // holds its own format alone.
        var again = new CrossPromotionModel(model.ToJSON(), Square);
        Assert.Equal(model.ToJSON().ToString(), again.ToJSON().ToString());
        Assert.Equal(["b", "a"], again.Creatives!.Keys);
        Assert.DoesNotContain("popup", model.ToJSON().ToString());
    }

    /// <summary>
    /// Rows carry functions, so each JSON tree is built when its case runs. The last row is the
    /// exception among them: without media for the format the app still counts as complete, but has
    /// no creatives or config.
    /// </summary>
    public static TheoryData<string, Func<JSONObject?>, bool, string> Incomplete => new()
    {
        { "no object", () => null, false, "" },
        { "no icon", () => Edited(json => json.Remove("icon_url")), false, "Pebble Hop" },
        { "no promotion config", () => Edited(json => json.Remove("cross_promotion_config")), false, "Pebble Hop" },
        { "no links", () => Edited(json => json["cross_promotion_config"].AsObject!.Remove("links")), false, "Pebble Hop" },
        { "no known platform", () => Edited(json => json["cross_promotion_config"]["links"] = Json("{\"store\":\"https://x.invalid\"}")), false, "Pebble Hop" },
        { "media of another format only", () => Edited(json => json["cross_promotion_medias"].AsObject!.Remove("video_square_404_434")), true, "Pebble Hop" },
    };

    [Theory]
    [MemberData(nameof(Incomplete))]
    public void An_app_is_complete_only_with_an_icon_and_a_known_platform_link(string why, Func<JSONObject?> json, bool complete, string name)
    {
        var model = new CrossPromotionModel(Square);

        Assert.True(complete == model.InitWithCheck(json()), why);
        // The name is read before the completeness check fails, so an incomplete app still has
        // one; a null object leaves it as empty text.
        Assert.Equal(name, model.Name);
        Assert.Null(model.Creatives);
        Assert.Null(model.FormatConfig);
    }

    [Fact]
    public void An_app_read_without_a_format_is_incomplete_and_one_without_weight_weighs_nothing()
    {
        Assert.False(new CrossPromotionModel().InitWithCheck(Json(Complete)));
        var light = new CrossPromotionModel(Square);
        // A missing weight does not make the app incomplete. It reads as 0, which keeps the app
        // from being drawn while others in the list have weight.
        Assert.True(light.InitWithCheck(Edited(json => json.Remove("weight"))));
        Assert.Equal(0, light.Weight);
    }

    /// <summary>
    /// The rows pin universal ahead of android, web ahead of ios, and android ahead of ios,
    /// whatever the order in the JSON. The last row has a query already, so the parameters are
    /// joined with "&amp;" where the others get "?".
    /// </summary>
    [Theory]
    [InlineData("""{"android":"https://a.invalid/","universal":"https://u.invalid/"}""", "https://u.invalid/?")]
    [InlineData("""{"ios":"https://i.invalid/","web":"https://w.invalid/"}""", "https://w.invalid/?")]
    [InlineData("""{"ios":"https://i.invalid/","android":"https://a.invalid/"}""", "https://a.invalid/?")]
    [InlineData("""{"ios":"https://i.invalid/?c=1"}""", "https://i.invalid/?c=1&")]
    public void The_tracked_link_is_built_on_the_first_platform_in_order(string links, string start)
    {
        var url = new CrossPlaterformLinks(Json(links)).GetURL(null, null)!;
        Assert.StartsWith(start + "advertising_id=" + DeviceInfo.UniqueIdentifier + "&site_id=", url);
    }

    [Fact]
    public void The_tracked_link_names_the_site_and_the_creative_with_a_new_click_id_each_time()
    {
        var links = new CrossPlaterformLinks(Json("""{"universal":"https://u.invalid/c"}"""));
        var site = AppInfo.Identifier;
        var first = links.GetURL(null, null)!;
        var second = links.GetURL(null, null)!;
        var creative = links.GetURL("video_square_404_434", "pebble-7")!;

        // A GUID in "D" form has 36 characters, 32 digits and 4 hyphens, so cutting 36 from the
        // end separates the click id from the part that must stay the same between calls.
        Assert.Equal("https://u.invalid/c?advertising_id=" + DeviceInfo.UniqueIdentifier + "&site_id=" + site + "&remote_click_id=", first[..^36]);
        Assert.NotEqual(first[^36..], second[^36..]);
        Assert.Equal(first[..^36], second[..^36]);
        Assert.True(Guid.TryParseExact(first[^36..], "D", out _));
        // With a format and creative given, the site id grows to three pieces joined by "$"; with
        // nulls it is the site alone.
        Assert.Contains("&site_id=" + site + "$video_square_404_434$pebble-7&", creative);
    }

    [Fact]
    public void The_site_is_the_selected_application_once_one_is_loaded()
    {
        // This world provides an application to load. Once it is selected, its slug "quillo"
        // replaces the app identifier at the start of the site id.
        using var world = new CrossPromotionWorld();
        world.Resolution(ApplicationController.GetSelectedApplication(false));

        var url = new CrossPlaterformLinks(Json("""{"universal":"https://u.invalid/c"}""")).GetURL("popup", "p-1")!;

        Assert.Contains("&site_id=quillo$popup$p-1&", url);
    }

    /// <summary>
    /// The first two rows swap the storage prefix for the bucket host and keep the rest,
    /// "creatives/a.mp4". The third has the same path on another host and must stay as it is.
    /// </summary>
    [Theory]
    [InlineData("https://storage.cloud.invalid/maker-media/creatives/a.mp4", "https://media.maker.invalid/creatives/a.mp4")]
    [InlineData("https://storage.cloud.invalid/maker-media-stage/creatives/a.mp4", "https://stage-media.maker.invalid/creatives/a.mp4")]
    [InlineData("https://cdn.other.invalid/maker-media/creatives/a.mp4", "https://cdn.other.invalid/maker-media/creatives/a.mp4")]
    public void A_creative_on_the_storage_path_form_is_read_on_the_bucket_host(string url, string read)
    {
        // The trailing slash matters: without it "maker-media" would also match the start of
        // "maker-media-stage", and a stage address could be rewritten with the production host.
        mediaSettings.productionBucketPath = "storage.cloud.invalid/maker-media/";
        mediaSettings.productionBucketHost = "media.maker.invalid/";
        mediaSettings.stageBucketPath = "storage.cloud.invalid/maker-media-stage/";
        mediaSettings.stageBucketHost = "stage-media.maker.invalid/";

        var creative = new CrossPromotionCreative(Json("{\"creative_id\":\"a\",\"url\":\"" + url + "\"}"), "popup");

        Assert.Equal(read, creative.Url);
        // The rewritten address is also what gets written back, so the storage form does not
        // survive a round trip.
        Assert.Equal("{\"creative_id\":\"a\",\"url\":\"" + read + "\"}", creative.ToJSON().ToString());
    }

    [Fact]
    public void A_creative_listed_twice_is_logged_and_the_later_one_skipped()
    {
        // Appends a second "b" with another address after the existing "b" and "a". The first one
        // keeps its place and address, and the app still reads as complete.
        var json = Edited(app => app["cross_promotion_medias"]["video_square_404_434"]["creatives"].Add(Json("{\"creative_id\":\"b\",\"url\":\"https://media.quillo.invalid/later.mp4\"}")));
        var model = new CrossPromotionModel(Square);

        Assert.True(model.InitWithCheck(json));

        Assert.Equal(["b", "a"], model.Creatives!.Keys);
        Assert.Equal("https://media.quillo.invalid/b.mp4", model.Creatives["b"].Url);
        Assert.Contains(log.At(LogLevel.Warning), line => line.StartsWith("[crosspromotion]: " + CrossPromotionModel.DuplicateCreative + " b", StringComparison.Ordinal));
    }

    [Fact]
    public void A_random_creative_is_one_of_the_app_s_and_none_gives_empty_text()
    {
        var one = new CrossPromotionModel(Edited(app => app["cross_promotion_medias"]["video_square_404_434"]["creatives"] = JSON.Parse("[{\"creative_id\":\"only\",\"url\":\"u\"}]")), Square);
        // An empty creatives array is different from missing media: the model can still be asked
        // for a creative and answers with empty text, not null.
        var none = new CrossPromotionModel(Edited(app => app["cross_promotion_medias"]["video_square_404_434"]["creatives"] = new JSONArray()), Square);
        var two = new CrossPromotionModel(Json(Complete), Square);

        Assert.Equal("only", one.GetRandomCreativeId());
        Assert.Equal("", none.GetRandomCreativeId());
        // The generator is shared across the 20 draws, so the sequence moves on and both ids turn
        // up; the set has no order, hence the sort before comparing.
        var random = new Random(3);
        CrossPromotionController.NewRandom = () => random;
        var drawn = Enumerable.Range(0, 20).Select(_ => two.GetRandomCreativeId()).ToHashSet();
        Assert.Equal(["a", "b"], drawn.Order());
    }
}
