using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.Data;

// Media named by address. Sprites are served only from the images packaged under "medias/": an address
// whose image was not shipped is refused, never downloaded. Bundles, JSON files and the download pool
// come with the remote media cache.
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
