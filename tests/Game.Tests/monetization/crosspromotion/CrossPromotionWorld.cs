using System.Text.Json.Nodes;
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Tests.Video;
using Quillo.Game.Tests.Backend;
using Quillo.Game.Tests.Monetization.Consent;
using Tolvar.Services.Data;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.MetaGame.CrossPromotion;
using Tolvar.Services.MetaGame.HubApps;
using Tolvar.Tools.Facebook;

namespace Quillo.Game.Tests.Monetization.CrossPromotion;

// A running world for the promotion of other apps: the tests' own backend over loopback (which
// also serves the creatives), a packaged folder where each test writes the promotion lists it
// needs, analytics started outside Europe, every promotion registry forgotten and the display gate
// shut, as in the shipped game. The draws take their numbers from the random source set here.
internal sealed class CrossPromotionWorld : IDisposable
{
    private readonly string shippedAppId = SocialNetworkSettings.Instance.appId;

    public CrossPromotionWorld()
    {
        Backend = new BackendWorld();
        AnalyticsWorld.ForgetProcess();
        CrossPromotionManager.ForgetForRestart();
        GlobalAppManager.ForgetForRestart();
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.OutsideEurope;
        SocialNetworkSettings.Instance.appId = "local-app";
        ConsentPopUpKit.PutInPlace();
        Seed(7);
        GDPRManager.Instance.Init().Then(AnalyticsCenter.Init);
        RunFrames(3);
    }

    public BackendWorld Backend { get; }

    public FakeBackend Server => Backend.Backend;

    public static string MediaFolder => CrossPromotionManager.MediaFolder;

    public IEnumerable<string> Logged(LogLevel level) => Backend.Logged(level);

    public void RunFrames(int count = 1) => Backend.RunFrames(count);

    public void RunUntil(Func<bool> condition) => Backend.RunUntil(condition);

    public T Resolution<T>(Promise<T> promise) => Backend.Resolution(promise);

    public Exception Rejection<T>(Promise<T> promise) => Backend.Rejection(promise);

    // The error the promise was rejected with, none when it resolved.
    public Exception? Settle(Promise promise)
    {
        Exception? error = null;
        promise.Catch(rejection => error = rejection);
        Backend.RunUntil(() => promise.State != PromiseState.Pending);
        return error;
    }

    // Every draw from now on starts a generator of this seed.
    public static void Seed(int seed) => CrossPromotionController.NewRandom = () => new Random(seed);

    // Every draw from now on gives this number.
    public static void Draw(int number) => CrossPromotionController.NewRandom = () => new FixedRandom(number);

    public void WriteList(CROSSPROMOTION_FORMAT format, params JsonObject[] apps) =>
        Backend.WritePackaged(CrossPromotionController.FileName(format), new JsonArray(apps).ToJsonString());

    // A complete promoted app with media for the format: creatives served by the test backend.
    public JsonObject App(string slug, CROSSPROMOTION_FORMAT format, int? weight = 1, string[]? creatives = null, JsonObject? links = null)
    {
        var adsType = CrossPromotionController.crossPromotionAdsFormat[format].adsType;
        var (isVideo, size) = (CrossPromotionController.crossPromotionAdsFormat[format].isVideo, CrossPromotionController.crossPromotionAdsFormat[format].size);
        var media = new JsonArray((creatives ?? [slug + "-1"]).Select(id => (JsonNode)new JsonObject
        {
            ["creative_id"] = id,
            ["url"] = CreativeUrl(id),
        }).ToArray());
        var app = new JsonObject
        {
            ["name"] = "App " + slug,
            ["slug"] = slug,
            ["icon_url"] = "https://media.quillo.invalid/icons/" + slug + ".png",
            ["iosAppId"] = "ios-" + slug,
            ["androidAppId"] = "com.maker." + slug,
            ["organization"] = new JsonObject { ["name"] = "Maker", ["slug"] = "maker" },
            ["cross_promotion_config"] = new JsonObject { ["links"] = links ?? new JsonObject { ["universal"] = "https://" + Server.Host + "/click/" + slug } },
            ["cross_promotion_medias"] = new JsonObject
            {
                [adsType] = new JsonObject
                {
                    ["creatives"] = media,
                    ["config"] = new JsonObject { ["width"] = (int)size.X, ["height"] = (int)size.Y, ["isVideo"] = isVideo, ["disableSound"] = true, ["doesLoop"] = true },
                },
            },
        };
        if (weight is { } given) app["weight"] = given;
        return app;
    }

    public string CreativeUrl(string creativeId) => "https://" + Server.Host + "/creatives/" + creativeId + ".mp4";

    public void ServeVideo(string creativeId, int width = 404, int height = 434) =>
        Server.AnswerBytes("/creatives/" + creativeId + ".mp4", Mp4Sample.Video(width, height));

    // The picture a creative's address stands for, packaged as the media cache keeps pictures.
    public void PackagePicture(string url, Color color)
    {
        var (id, _) = Media.GetSplittedURL(url)!.Value;
        var picture = new Image(8, 8);
        picture.Fill(color);
        Backend.WritePackaged(Media.GetSpritePath(id), "[{\"suffix\":\"\",\"image64\":\"" + Convert.ToBase64String(picture.EncodePng()) + "\"}]");
    }

    public static string KeptVideo(string slug, CROSSPROMOTION_FORMAT format, string creativeId) =>
        Path.Combine(MediaFolder, slug + "$" + CrossPromotionController.crossPromotionAdsFormat[format].adsType + "$" + creativeId + ".mp4");

    public static void Keep(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Mp4Sample.Video(404, 434));
    }

    // A manager on its own object, started, preparing the given formats.
    public CrossPromotionManager Manager(params CROSSPROMOTION_FORMAT[] preload)
    {
        var manager = new SceneObject("CrossPromotionManager").AddComponent<CrossPromotionManager>();
        manager.preloadFormats.AddRange(preload);
        RunFrames(1);
        return manager;
    }

    public void Dispose()
    {
        CrossPromotionManager.ForgetForRestart();
        GlobalAppManager.ForgetForRestart();
        CrossPromotionController.NewRandom = () => new Random();
        Extensions.SetTimeScale(1f);
        AnalyticsWorld.ForgetProcess();
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.FromRegion;
        SocialNetworkSettings.Instance.appId = shippedAppId;
        Backend.Dispose();
    }

    private sealed class FixedRandom(int number) : Random
    {
        public override int Next(int minValue, int maxValue) => Math.Clamp(number, minValue, Math.Max(minValue, maxValue - 1));
    }
}
