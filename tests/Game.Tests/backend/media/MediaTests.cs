/*
 * Checks how Media finds images and JSON files by address. GetSplittedURL reduces an address to an
 * id and a suffix; the id leads to a file under medias, where an image is stored as records of
 * suffix and base64 data that CachedImage decodes. GetSprite reads packaged media only,
 * GetJSONFile may fall back to a download, and DownloadInPool fetches pictures one after another.
 * Some tests change the shared MediaSettings.Instance, so the constructor saves its values and
 * Dispose puts them back.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Medias;

public sealed class MediaTests : IDisposable
{
    private readonly BackendWorld world = new();
    private readonly MediaSettings settings = MediaSettings.Instance;
    /// <summary>
    /// Holds production path, production host, stage path, stage host and graph host, in that
    /// order. All five are strings, so the compiler would not notice if the constructor and Dispose
    /// disagreed on the order.
    /// </summary>
    private readonly (string, string, string, string, string) previousSettings;

    public MediaTests()
    {
        // Must run before a test changes a setting, because the instance is shared and the next
        // test would otherwise start with this test's hosts.
        previousSettings = (settings.productionBucketPath, settings.productionBucketHost, settings.stageBucketPath, settings.stageBucketHost, settings.graphHost);
    }

    public void Dispose()
    {
        (settings.productionBucketPath, settings.productionBucketHost, settings.stageBucketPath, settings.stageBucketHost, settings.graphHost) = previousSettings;
        world.Dispose();
    }

    private string Served(string path) => "https://" + world.Backend.Host + path;

    /// <summary>
    /// Colours only the pixel at 0,0, which gives a test one known value to look for after
    /// decoding.
    /// </summary>
    internal static byte[] Png(int width, int height)
    {
        var texture = new Texture(width, height);
        texture.SetPixel(0, 0, new Color(200, 10, 10));
        return texture.EncodePng();
    }

    /// <summary>
    /// Writes the packaged form of an image: a JSON array of records, each with a suffix and base64
    /// data. The default suffix matches addresses that end in ?v=3.
    /// </summary>
    private void PackageImage(string location, byte[] png, string suffix = "v=3") =>
        world.WritePackaged(location, "[{\"suffix\":\"" + suffix + "\",\"image64\":\"" + Convert.ToBase64String(png) + "\"}]");

    /// <summary>
    /// The id ends at the last dot and the suffix is the part between the first and second question
    /// mark. In the graph row the last dot is in the host, so ".invalid/42/picture" is cut off and
    /// the profile number disappears from the id.
    /// </summary>
    [Theory]
    [InlineData("https://H/a/b/icon.png?v=3", "H/a/b/icon", "v=3")]
    [InlineData("https://H/a/b/icon.png", "H/a/b/icon", "")]
    [InlineData("https://H/a/b/icon.png?v=3?w=4", "H/a/b/icon", "v=3")]
    [InlineData("https://graph.social.invalid/42/picture?type=large", "graph.social", "type=large")]
    public void A_media_id_is_the_host_and_path_without_the_extension(string url, string id, string suffix)
    {
        Assert.Equal((id, suffix), Media.GetSplittedURL(url));
    }

    [Fact]
    public void An_address_without_a_scheme_has_no_id_and_bundle_infos_split_at_the_last_slash()
    {
        // An address without a scheme gives null rather than an exception, so callers have to
        // check for it.
        Assert.Null(Media.GetSplittedURL("H/a/icon.png"));
        Assert.Equal(("H/x/y", "hat"), Media.GetAssetBundleInfos("https://H/x/y/hat.bundle"));
        Assert.Equal("medias/H/a/b/icon.json", Media.GetSpritePath("H/a/b/icon"));
    }

    [Fact]
    public void A_packaged_image_is_found_by_its_address_as_a_centred_sprite_of_its_size()
    {
        PackageImage("medias/H/a/b/icon.json", Png(3, 2));

        // The id H/a/b/icon leads to medias/H/a/b/icon.json: the picture's own extension is
        // dropped and the file read is JSON.
        var sprite = world.Resolution(Media.GetSprite("https://H/a/b/icon.png?v=3"));

        Assert.Equal((3, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(CachedImage.PIVOT, sprite.Pivot);
        Assert.Equal(new Color(200, 10, 10), sprite.Texture.GetPixel(0, 0));
    }

    /// <summary>
    /// The last row is a well-formed address that is not packaged. GetSprite rejects it instead of
    /// downloading, and the empty request list confirms that nothing was sent.
    /// </summary>
    [Theory]
    [InlineData(null, "Missing url")]
    [InlineData("", "Missing url")]
    [InlineData("H/a/icon.png", "Wrong url : H/a/icon.png")]
    [InlineData("https://H/a/missing.png", "Not allowed to download distant image: https://H/a/missing.png")]
    public void A_sprite_comes_only_from_the_packaged_media(string? url, string message)
    {
        var error = world.Rejection(Media.GetSprite(url));

        Assert.Equal(message, error.Message);
        Assert.Empty(world.Backend.Received);
    }

    /// <summary>
    /// The first row would lead to medias/H/../../application.json, which is application.json in
    /// the packaged folder itself. The others climb from a deeper folder, start with a rooted path,
    /// or use backslashes as separators.
    /// </summary>
    [Theory]
    [InlineData("https://H/../../application.png")]
    [InlineData("https://H/a/../../../secret.png")]
    [InlineData("file:///etc/passwd.png")]
    [InlineData("https://H\\..\\x.png")]
    public void A_media_path_that_leaves_the_media_folder_is_refused_and_logged(string url)
    {
        // A file the climbing path would reach if it were followed.
        PackageImage("application.json", Png(1, 1));

        var error = world.Rejection(Media.GetSprite(url));

        Assert.StartsWith(Media.OutsideMediaFolder, error.Message);
        // The log line must carry the refused address as well as the message, so the faulty caller
        // can be traced.
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains(Media.OutsideMediaFolder) && line.Contains(url));
        // JSON files share the rule, though they are looked up by a different method.
        var json = world.Rejection(Media.GetJSONFile(url));
        Assert.StartsWith(Media.OutsideMediaFolder, json.Message);
    }

    [Fact]
    public void Both_bucket_address_forms_name_one_medium()
    {
        // An address that starts with a bucket path is rewritten to the matching bucket host
        // before its id is made: storage.example/prod-media/skins/cat.png becomes
        // prod-media.example/skins/cat.png, so one packaged file serves both forms.
        settings.productionBucketPath = "storage.example/prod-media";
        settings.productionBucketHost = "prod-media.example";
        settings.stageBucketPath = "storage.example/stage-media";
        settings.stageBucketHost = "stage-media.example";
        PackageImage("medias/prod-media.example/skins/cat.json", Png(2, 2));

        var bucketPath = world.Resolution(Media.GetSprite("https://storage.example/prod-media/skins/cat.png"));
        var bucketHost = world.Resolution(Media.GetSprite("https://prod-media.example/skins/cat.png"));
        // Nothing is packaged for stage, so the rejection message reveals the rewritten address.
        var stage = world.Rejection(Media.GetSprite("https://storage.example/stage-media/skins/cat.png"));

        Assert.Equal((2, 2), (bucketPath.Texture.Width, bucketHost.Texture.Width));
        Assert.Equal("Not allowed to download distant image: https://stage-media.example/skins/cat.png", stage.Message);
    }

    [Fact]
    public void Every_profile_picture_of_the_social_network_shares_the_one_packaged_id()
    {
        settings.graphHost = "https://graph.social.invalid";
        // Numbers 42 and 43 both reduce to the id graph.social, so this one file answers for each
        // profile.
        PackageImage("medias/graph.social.json", Png(4, 4), "type=large");

        var first = world.Resolution(Media.DownloadProfilePictureFacebook("42"));
        var second = world.Resolution(Media.DownloadProfilePictureFacebook("43"));

        Assert.Equal((4, 4), (first.Texture.Width, second.Texture.Height));
    }

    /// <summary>
    /// The first text is not valid base64; the second is, but its bytes are not a picture. Both
    /// must end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("aGVsbG8=")]
    public void A_cached_image_that_is_not_a_picture_rejects_its_sprite(string image64)
    {
        world.WritePackaged("medias/H/broken.json", "[{\"image64\":\"" + image64 + "\"}]");

        var error = world.Rejection(Media.GetSprite("https://H/broken.png"));

        Assert.True(error is FormatException, error.GetType().Name + ": " + error.Message);
    }

    [Fact]
    public void A_json_file_comes_from_the_packaged_media_then_from_memory()
    {
        world.WritePackaged("medias/H/levels/pack/one.json", "[{\"name\":\"packaged\"}]");
        const string url = "https://H/levels/pack/one.json";

        var json = world.Resolution(Media.GetJSONFile(url));
        // With the file gone, the second call can succeed only from memory, and it must return the
        // very same object.
        File.Delete(Path.Combine(world.PackagedFolder, "medias/H/levels/pack/one.json"));

        // The packaged file wraps its object in an array and the caller receives the object
        // inside, whereas a downloaded file is the object itself.
        Assert.Equal("packaged", (string?)json["name"]);
        Assert.Same(json, world.Resolution(Media.GetJSONFile(url)));
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void A_json_file_not_packaged_is_downloaded_once()
    {
        world.Backend.Answer("/files/config.json", "{\"speed\":3}");
        var url = Served("/files/config.json");

        var json = world.Resolution(Media.GetJSONFile(url));
        world.Resolution(Media.GetJSONFile(url));

        Assert.Equal(3, json["speed"].AsInt);
        Assert.Single(world.Backend.At("/files/config.json"));
    }

    /// <summary>
    /// An array is valid JSON but not an object, so it fails like plain words do. The last row has
    /// a valid body, and the status alone causes the rejection.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", 200, "Fail decode text to JSONObject format.")]
    [InlineData("plain words", 200, "Fail decode text to JSONObject format.")]
    [InlineData("{}", 500, "500")]
    public void A_downloaded_json_file_that_is_no_object_or_an_error_rejects_and_is_not_kept(string body, int status, string message)
    {
        world.Backend.Answer("/files/bad.json", body, status);
        var url = Served("/files/bad.json");

        var error = world.Rejection(Media.GetJSONFile(url));

        Assert.Contains(message, error.Message);
        // Files are kept under their full address; an entry left here would answer the next call
        // with a failed result.
        Assert.False(Media.JSON_FILES.ContainsKey(url));
    }

    [Fact]
    public void Pooled_downloads_run_one_at_a_time_in_order_and_a_failure_does_not_stall_the_pool()
    {
        world.Backend.AnswerBytes("/pictures/b.png", Png(5, 3));
        // No answer is set up for this picture, so the first download fails while the second is
        // already waiting behind it.
        var first = Media.DownloadInPool(Served("/pictures/missing.png"));
        var second = Media.DownloadInPool(Served("/pictures/b.png"));
        Assert.Equal(2, Media.DOWNLOAD_POOL.Count);

        var error = Assert.IsType<TolvarError>(world.Rejection(first));
        var sprite = world.Resolution(second);

        Assert.Equal(ERROR_STATUS.UNKNOWN_ERROR, error.Code);
        Assert.Equal(["/pictures/missing.png", "/pictures/b.png"], world.Backend.Received.Select(request => request.Path));
        Assert.Equal((5, 3), (sprite.Texture.Width, sprite.Texture.Height));
        // Pooled pictures get a zero pivot, unlike packaged ones, which use CachedImage.PIVOT.
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        // The failed download must leave the pool as well, since an entry left behind would hold
        // up those after it.
        Assert.Empty(Media.DOWNLOAD_POOL);
    }

    [Fact]
    public void A_cached_image_decodes_once_and_writes_its_record_back()
    {
        var record = new CachedImage(JSON.Parse("{\"suffix\":\"v=1\",\"image64\":\"" + Convert.ToBase64String(Png(2, 1)) + "\"}")!.AsObject!);

        // Both calls return the same instance, so the base64 data is decoded on the first call and
        // reused.
        Assert.Same(record.GetSprite(), record.GetSprite());
        var made = new CachedImage("", record.GetSprite());
        Assert.Equal((2, 1), (Texture(made).Width, Texture(made).Height));
        // A null suffix counts as equal to an empty one, so an address without a query matches a
        // record without a suffix.
        Assert.True(made.SuffixEquals(null));
        Assert.False(made.SuffixEquals("v=1"));
        Assert.True(record.SuffixEquals("v=1"));
        Assert.False(record.SuffixEquals(""));
    }

    /// <summary>
    /// Writes the image to JSON and decodes it again through a new record, so the size checked is
    /// that of the stored data and not of the sprite it was made from.
    /// </summary>
    private static Texture Texture(CachedImage image)
    {
        var decoded = new CachedImage(image.ToJSON());
        return decoded.GetSprite().Texture;
    }
}
