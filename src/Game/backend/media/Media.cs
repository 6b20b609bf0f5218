using System.Collections;
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Quillo.Engine.Web;
using Tolvar.Services.Backend;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.Data;

// Turns the media addresses of backend records into sprites, asset bundles and JSON objects. Every
// lookup derives a media id from the address and looks for a copy shipped in the packaged media;
// sprites are served only from there, bundles and JSON files fall back to a download. Main thread only.
public static partial class Media
{
    public const string PATH_TO_CACHED_MEDIAS = "medias";
    public const string MissingUrl = "Missing url";
    public const string WrongUrl = "Wrong url : ";
    public const string NotAllowedToDownload = "Not allowed to download distant image: ";
    public const string NotAJSONObject = "Fail decode text to JSONObject format.";
    public const string OutsideMediaFolder = "Refused a media path that leaves the media folder: ";

    private const string SchemeMark = "://";
    private const string ProfilePicturePath = "/picture?type=large";

    public static readonly Dictionary<string, JSONObject> JSON_FILES = new();

    // First in, first out; the head is the download that runs.
    public static readonly List<PendingSpriteDownload> DOWNLOAD_POOL = [];

    public static Promise<Sprite> GetSprite(string? url, bool noPackagedFilesCache = false)
    {
        if (string.IsNullOrEmpty(url)) return Promise<Sprite>.Rejected(new Exception(MissingUrl));
        var address = RewriteBucketAddress(url);
        if (GetSplittedURL(address) is not var (id, _)) return Promise<Sprite>.Rejected(new Exception(WrongUrl + url));
        if (!IsInsideMediaFolder(id, address, out var refusal)) return Promise<Sprite>.Rejected(refusal);
        return PackagedFiles.GetObject(GetSpritePath(id))
            .Catch(_ => (JSONObject?)null)
            .Then(json => json is null
                ? Promise<Sprite>.Rejected(new Exception(NotAllowedToDownload + address))
                : Promise<Sprite>.Resolved(new CachedImage(json).GetSprite()));
    }

    public static Promise<Sprite> DownloadProfilePicture(string? url) => GetSprite(url);

    public static Promise<Sprite> DownloadProfilePictureFacebook(string facebookId) =>
        GetSprite(MediaSettings.Instance.graphHost + "/" + facebookId + ProfilePicturePath);

    // A document already obtained for the address, else the packaged copy, else a download.
    public static Promise<JSONObject> GetJSONFile(string? url)
    {
        if (string.IsNullOrEmpty(url)) return Promise<JSONObject>.Rejected(new Exception(MissingUrl));
        if (JSON_FILES.TryGetValue(url, out var held)) return Promise<JSONObject>.Resolved(held);
        if (GetAssetBundleInfos(url) is not var (key, id)) return Promise<JSONObject>.Rejected(new Exception(WrongUrl + url));
        var location = PATH_TO_CACHED_MEDIAS + "/" + key + "/" + id + ".json";
        if (!IsInsideMediaFolder(key + "/" + id, url, out var refusal)) return Promise<JSONObject>.Rejected(refusal);
        return PackagedFiles.GetObject(location)
            .Catch(_ => (JSONObject?)null)
            .Then(packaged =>
            {
                if (packaged is not null) return Promise<JSONObject>.Resolved(packaged);
                return DownloadJSONFileFromInternet(url).Then(downloaded => PackagedFiles.SaveObject(location, downloaded));
            })
            .Then(json =>
            {
                JSON_FILES[url] = json;
            });
    }

    // (media id, suffix) of an address scheme://path?suffix; none without "://".
    public static (string Id, string Suffix)? GetSplittedURL(string? url)
    {
        if (url is null) return null;
        var scheme = url.IndexOf(SchemeMark, StringComparison.Ordinal);
        if (scheme < 0) return null;
        var parts = url[(scheme + SchemeMark.Length)..].Split('?');
        var path = parts[0];
        var suffix = parts.Length > 1 ? parts[1] : "";
        var extension = path.LastIndexOf('.');
        return (extension < 0 ? path : path[..extension], suffix);
    }

    // (asset key, asset id): the media id up to its last "/", and its last segment.
    public static (string Key, string Id)? GetAssetBundleInfos(string? url)
    {
        if (GetSplittedURL(url) is not var (id, _)) return null;
        var slash = id.LastIndexOf('/');
        return slash < 0 ? ("", id) : (id[..slash], id[(slash + 1)..]);
    }

    public static string GetSpritePath(string spriteId) => PATH_TO_CACHED_MEDIAS + "/" + spriteId + ".json";

    // Queues a sprite download; one runs at a time, in the order asked. A failed download hands the
    // turn on like a finished one, so one bad address does not stall every later download.
    public static Promise<Sprite> DownloadInPool(string url)
    {
        var promise = new Promise<Sprite>();
        var entry = new PendingSpriteDownload(url, promise);
        DOWNLOAD_POOL.Add(entry);
        promise.Finally(() => StartNext(entry)).Catch(_ => { });
        if (DOWNLOAD_POOL.Count == 1) entry.Start();
        return promise;
    }

    // The packaged media are read-only to the running game: the record is built and dropped.
    public static Sprite? CacheImage(string url, Sprite? sprite, bool noPackagedFilesCache)
    {
        if (sprite is null) return null;
        if (noPackagedFilesCache || GetSplittedURL(RewriteBucketAddress(url)) is not var (id, suffix)) return sprite;
        if (IsInsideMediaFolder(id, url, out _)) PackagedFiles.SaveObject(GetSpritePath(id), new CachedImage(suffix, sprite).ToJSON());
        return sprite;
    }

    public static void RemoveImage(string url)
    {
        if (GetSplittedURL(RewriteBucketAddress(url)) is not var (id, _) || !IsInsideMediaFolder(id, url, out _)) return;
        PackagedFiles.RemoveFile(GetSpritePath(id));
    }

    public static Promise<JSONObject> DownloadJSONFileFromInternet(string url)
    {
        var promise = new Promise<JSONObject>();
        MainThreadExecutor.ExecuteRoutine(DownloadJSONRoutine(url, promise));
        return promise;
    }

    internal static IEnumerator DownloadSpriteRoutine(string url, Promise<Sprite> promise)
    {
        var download = WebRequests.Get(url);
        yield return download;
        var answer = download.Response!;
        if (!answer.IsSuccess)
        {
            promise.Reject(new TolvarError(ERROR_STATUS.UNKNOWN_ERROR, answer.Error ?? answer.Result.ToString()));
            yield break;
        }
        var texture = new Texture(2, 2);
        if (!texture.LoadImage(answer.Bytes))
        {
            promise.Reject(new TolvarError(ERROR_STATUS.UNKNOWN_ERROR, "The download from " + url + " is not a picture."));
            yield break;
        }
        // Downloaded pictures hang from their lower left corner, unlike the packaged ones.
        promise.Resolve(new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero));
    }

    // What a new start of the process sees: nothing held in memory.
    internal static void ForgetForRestart()
    {
        JSON_FILES.Clear();
        DOWNLOAD_POOL.Clear();
        ForgetBundlesForRestart();
    }

    private static void StartNext(PendingSpriteDownload finished)
    {
        if (DOWNLOAD_POOL.Count == 0 || DOWNLOAD_POOL[0] != finished) return;
        DOWNLOAD_POOL.RemoveAt(0);
        if (DOWNLOAD_POOL.Count > 0) DOWNLOAD_POOL[0].Start();
    }

    private static IEnumerator DownloadJSONRoutine(string url, Promise<JSONObject> promise)
    {
        var download = WebRequests.Get(url);
        yield return download;
        var answer = download.Response!;
        if (!answer.IsSuccess)
        {
            promise.Reject(new Exception(answer.Error ?? answer.Result.ToString()));
            yield break;
        }
        JSONObject? json;
        try
        {
            json = JSON.Parse(answer.Text) as JSONObject;
        }
        catch (FormatException)
        {
            json = null;
        }
        if (json is null) promise.Reject(new FormatException(NotAJSONObject));
        else promise.Resolve(json);
    }

    // The two bucket addresses of the same media become one: the storage's path form of each bucket,
    // production first, then staging, becomes the bucket's own host.
    public static string RewriteBucketAddress(string url)
    {
        var settings = MediaSettings.Instance;
        return Replace(Replace(url, settings.productionBucketPath, settings.productionBucketHost), settings.stageBucketPath, settings.stageBucketHost);
    }

    private static string Replace(string url, string from, string to) =>
        string.IsNullOrEmpty(from) ? url : url.Replace(from, to, StringComparison.Ordinal);

    // Media paths are built from backend text: one that climbs out of the media folder or names a
    // rooted path is refused and logged, never read.
    internal static bool IsInsideMediaFolder(string relative, string url, out Exception refusal)
    {
        refusal = null!;
        var isRooted = relative.StartsWith('/') || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0');
        var climbs = relative.Split('/').Contains("..");
        if (!isRooted && !climbs) return true;
        KerrowLog.LogError(KerrowLog.LogSource.Web, OutsideMediaFolder + relative, "(from " + url + ")");
        refusal = new ArgumentException(OutsideMediaFolder + relative);
        return false;
    }
}
