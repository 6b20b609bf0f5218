using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Web;

namespace Quillo.Engine.Resources;

// One bundle being fetched and loaded. It completes on the main thread, never during the call that
// started it: a routine can poll IsDone and read Bundle or Error, or a caller can chain on Promise,
// which rejects with the error text.
public sealed class AssetBundleDownload : IAsyncWork
{
    private readonly Promise<AssetBundle> promise = new();
    private WebOperation? web;

    private AssetBundleDownload()
    {
    }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : web?.Progress ?? 0f;

    public AssetBundle? Bundle { get; private set; }

    // Null on success: the web request's error, or why the bytes are no bundle.
    public string? Error { get; private set; }

    public Promise<AssetBundle> Promise => promise;

    // The bundle at a location read anew each time: an http(s) address, or a file on disk.
    public static AssetBundleDownload Get(string location)
    {
        var download = new AssetBundleDownload();
        if (location.Contains("://") && !IsFileUrl(location, out _))
        {
            download.web = WebRequests.Get(location);
            download.web.Promise.Then(answer => download.FinishFetched(answer, location));
            return download;
        }
        var path = IsFileUrl(location, out var local) ? local : location;
        MainThread.Post(() => download.LoadFile(path));
        return download;
    }

    // The bundle at an address, kept in the bundle cache under the address (without its query) and
    // the version: a cached copy of that version is loaded without a download.
    public static AssetBundleDownload Get(string url, int version) => Get(url, CacheNameOf(url), version);

    // The same under a cache name of the caller's, which ClearCachedVersions takes.
    public static AssetBundleDownload Get(string url, string cacheName, int version)
    {
        var download = new AssetBundleDownload();
        var file = AssetBundleCache.FileOf(cacheName, version);
        if (File.Exists(file)) MainThread.Post(() => download.LoadCached(url, cacheName, version, file));
        else download.Fetch(url, cacheName, version, file);
        return download;
    }

    private static string CacheNameOf(string url)
    {
        var end = url.IndexOfAny(['?', '#']);
        return end < 0 ? url : url[..end];
    }

    private static bool IsFileUrl(string location, out string path)
    {
        path = "";
        if (!Uri.TryCreate(location, UriKind.Absolute, out var uri) || !uri.IsFile) return false;
        path = uri.LocalPath;
        return true;
    }

    // A missing file is the caller's to judge; a file that is no bundle is logged.
    private void LoadFile(string path)
    {
        var bundle = AssetBundle.TryLoadFile(path, out var problem);
        if (bundle is null && File.Exists(path)) EngineLog.Error(problem!);
        Finish(bundle, problem);
    }

    // A cached copy that no longer reads (a damaged disk, a killed write) is fetched again.
    private void LoadCached(string url, string cacheName, int version, string file)
    {
        var bundle = AssetBundle.TryLoadFile(file, out var problem);
        if (bundle is not null)
        {
            Finish(bundle, null);
            return;
        }
        EngineLog.Warning(problem + "; downloading it again");
        AssetBundleCache.TryDelete(file);
        Fetch(url, cacheName, version, file);
    }

    private void Fetch(string url, string cacheName, int version, string file)
    {
        web = WebRequests.DownloadToFile(url, file);
        web.Promise.Then(answer =>
        {
            if (!answer.IsSuccess)
            {
                Finish(null, answer.Error ?? "the download failed");
                return;
            }
            var bundle = AssetBundle.TryLoad(ReadDownloaded(file), FileNameOf(url), url, out var problem);
            if (bundle is null)
            {
                // Not kept, so the next request downloads it again.
                AssetBundleCache.TryDelete(file);
                EngineLog.Error(problem!);
            }
            else AssetBundleCache.KeepOnly(cacheName, version);
            Finish(bundle, problem);
        });
    }

    private void FinishFetched(WebAnswer answer, string location)
    {
        if (!answer.IsSuccess)
        {
            Finish(null, answer.Error ?? "the download failed");
            return;
        }
        var bundle = AssetBundle.TryLoad(answer.Bytes, FileNameOf(location), location, out var problem);
        if (bundle is null) EngineLog.Error(problem!);
        Finish(bundle, problem);
    }

    private void Finish(AssetBundle? bundle, string? problem)
    {
        Bundle = bundle;
        Error = bundle is null ? problem ?? "no asset bundle" : null;
        IsDone = true;
        if (bundle is null) promise.Reject(new IOException(Error));
        else promise.Resolve(bundle);
    }

    private static byte[]? ReadDownloaded(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The last path segment without its extension: the name of a bundle whose archive names none.
    private static string FileNameOf(string url) => Path.GetFileNameWithoutExtension(CacheNameOf(url).TrimEnd('/'));
}
