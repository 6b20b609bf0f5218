using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Quillo.Engine.Resources;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.Data;

// Media named by address, served from what is packaged under "medias/": a sprite or a bundle that was
// not shipped is refused. Downloads, versions, JSON files and the download pool come with the remote media cache.
public static class Media
{
    public const string PATH_TO_CACHED_MEDIAS = "medias";

    public static Promise<Sprite> GetSprite(string? url, bool noPackagedFilesCache = false)
    {
        if (string.IsNullOrEmpty(url)) return Promise<Sprite>.Rejected(new ArgumentException("Missing url"));
        var id = GetSplittedURL(url)?.Id;
        // A media id never climbs out of the media folder.
        if (id is null || id.Contains("..")) return Promise<Sprite>.Rejected(new ArgumentException("Wrong url : " + url));
        var refused = new Exception("Not allowed to download distant image: " + url);
        return PackagedFiles.GetObject(GetSpritePath(id))
            .Catch(_ => null)
            .Then(json =>
            {
                var sprite = json is null ? null : new CachedImage(json).GetSprite();
                return sprite is null ? Promise<Sprite>.Rejected(refused) : Promise<Sprite>.Resolved(sprite);
            });
    }

    public static Promise<AssetBundle> GetAssetBundle(string? url)
    {
        if (string.IsNullOrEmpty(url)) return Promise<AssetBundle>.Rejected(new ArgumentException("Missing url"));
        var (key, id) = GetAssetBundleInfos(url);
        if (key.Contains("..") || id.Contains("..")) return Promise<AssetBundle>.Rejected(new ArgumentException("Wrong url : " + url));
        return PackagedFiles.GetAssetBundle(PATH_TO_CACHED_MEDIAS + "/" + key + "/" + id + ".assetbundle");
    }

    // The asset key is the media id up to its last "/", the asset id its last segment.
    public static (string Key, string Id) GetAssetBundleInfos(string url)
    {
        var mediaId = GetSplittedURL(url)?.Id ?? "";
        var slash = mediaId.LastIndexOf('/');
        return slash < 0 ? ("", mediaId) : (mediaId[..slash], mediaId[(slash + 1)..]);
    }

    // The media id is the address's host and path without the file extension; the suffix its query part.
    public static (string Id, string Suffix)? GetSplittedURL(string url)
    {
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd < 0) return null;
        var parts = url[(schemeEnd + 3)..].Split('?');
        var path = parts[0];
        var dot = path.LastIndexOf('.');
        var id = dot < 0 ? path : path[..dot];
        return (id, parts.Length > 1 ? parts[1] : "");
    }

    public static string GetSpritePath(string spriteId) => PATH_TO_CACHED_MEDIAS + "/" + spriteId + ".json";
}
