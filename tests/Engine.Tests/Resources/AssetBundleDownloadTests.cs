/*
 * Downloads asset bundles from a loopback HTTP server into a cache kept in a temporary data
 * folder, and tells a download from a cache hit by counting the requests the server received.
 * Downloads complete through work run on the main thread, so the constructor binds the test's
 * thread as that thread and Finish pumps it until a download is done. Respond sends whatever the
 * served field holds, so a test publishes a new bundle by assigning that field between downloads.
 */
using System.Net;
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Resources;
using Quillo.Engine.Scene;
using Quillo.Engine.Tests.Web;

namespace Quillo.Engine.Tests.Resources;

public sealed class AssetBundleDownloadTests : IDisposable
{
    // The bundle cache lives in this data folder.
    private readonly TempDataFolder data = new();
    private readonly LogCapture log = new();
    private readonly LoopbackServer server;
    private byte[] served = BundleContent.Hats();

    public AssetBundleDownloadTests()
    {
        MainThread.BindToCurrentThread();
        // Runs what is still queued for the main thread, so that it does not run in the middle of
        // this test's pumping.
        MainThread.RunPending();
        server = new LoopbackServer(Respond);
    }

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
        data.Dispose();
    }

    private int Requests => server.Received.Count;

    [Fact]
    public void A_bundle_is_downloaded_once_per_version_into_the_cache_under_the_data_folder()
    {
        var url = server.Url("/hats.bundle");

        var first = Finish(AssetBundleDownload.Get(url, 1));
        first.Bundle!.Unload(true);
        // The query differs but no second request follows: the cached copy is found by the address
        // without its query, and by the version.
        var again = AssetBundleDownload.Get(url + "?cache=bust", 1);
        // Even a cached bundle is not ready at once; it takes pumping to finish.
        Assert.False(again.IsDone);
        Finish(again);

        Assert.Equal((null, null, 1), (first.Error, again.Error, Requests));
        Assert.NotNull(again.Bundle!.LoadAsset<SceneObject>("Templates/Hat"));
        Assert.StartsWith(data.Root, AssetBundleCache.FileOf(url, 1));
        Assert.True(File.Exists(AssetBundleCache.FileOf(url, 1)));

        served = BundleContent.Hats(hatWidth: 6);
        // Another version is a miss even when its number is lower or negative. The width of 6
        // shows the new bytes were loaded, and the old version's file is gone afterwards.
        var updated = Finish(AssetBundleDownload.Get(url, -2));

        Assert.Equal(2, Requests);
        Assert.Equal(6, updated.Bundle!.LoadAsset<Sprite>("Sprites/Hat")!.Texture.Width);
        Assert.False(File.Exists(AssetBundleCache.FileOf(url, 1)));
        Assert.Same(updated.Bundle, Settled(updated.Promise));
    }

    [Fact]
    public void Clearing_the_cached_versions_of_a_name_downloads_the_bundle_again()
    {
        var url = server.Url("/hats.bundle");
        // With a name given, the copy is filed under the name and version instead of the address.
        Finish(AssetBundleDownload.Get(url, "shop/hats", 7));

        Assert.True(AssetBundleCache.ClearCachedVersions("shop/hats"));
        Assert.False(File.Exists(AssetBundleCache.FileOf("shop/hats", 7)));
        // A name with nothing cached also counts as cleared.
        Assert.True(AssetBundleCache.ClearCachedVersions("never/cached"));
        Finish(AssetBundleDownload.Get(url, "shop/hats", 7));

        Assert.Equal(2, Requests);
    }

    /// <summary>
    /// The three cases fail at different stages: the server refuses the path, it answers normally
    /// with bytes that are no bundle, or no connection is made at all.
    /// </summary>
    [Theory]
    [InlineData("/missing.bundle", "HTTP/1.1 404 Not Found")]
    [InlineData("/junk.bundle", "/junk.bundle is not an asset bundle: it is not a readable zip archive")]
    [InlineData("closed port", "Cannot connect to destination host")]
    public void A_failed_download_reports_its_error_and_caches_nothing(string path, string error)
    {
        // The free port is known only at run time, so the test data holds a marker word in its
        // place.
        var url = path == "closed port" ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/hats.bundle" : server.Url(path);

        var download = Finish(AssetBundleDownload.Get(url, 3));

        Assert.Null(download.Bundle);
        Assert.Contains(error, download.Error);
        // The promise is rejected with the same text that Error holds.
        Assert.Equal(download.Error, Assert.IsType<IOException>(Rejection(download.Promise)).Message);
        Assert.False(File.Exists(AssetBundleCache.FileOf(url, 3)));
    }

    [Fact]
    public void A_damaged_cached_copy_is_downloaded_again()
    {
        var url = server.Url("/hats.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(AssetBundleCache.FileOf(url, 5))!);
        // A zip archive keeps its directory at its end, so the first 40 bytes alone cannot be
        // opened.
        File.WriteAllBytes(AssetBundleCache.FileOf(url, 5), served[..40]);

        var download = Finish(AssetBundleDownload.Get(url, 5));

        Assert.Equal("hats", download.Bundle!.Name);
        Assert.Equal(1, Requests);
        Assert.Contains("; downloading it again", Assert.Single(log.At(LogLevel.Warning)));
    }

    [Fact]
    public void A_location_without_a_version_is_read_anew_each_time_from_a_file_or_an_address()
    {
        var file = data.PathOf("hats.assetbundle");
        File.WriteAllBytes(file, served);

        Assert.Equal("hats", Finish(AssetBundleDownload.Get(file)).Bundle!.Name);
        Assert.Equal("hats", Finish(AssetBundleDownload.Get(new Uri(file).AbsoluteUri)).Bundle!.Name);
        Assert.Equal("No asset bundle at " + data.PathOf("absent.assetbundle"), Finish(AssetBundleDownload.Get(data.PathOf("absent.assetbundle"))).Error);
        Finish(AssetBundleDownload.Get(server.Url("/hats.bundle")));
        Finish(AssetBundleDownload.Get(server.Url("/hats.bundle")));
        // Two requests for one address show that nothing was cached without a version; the reads
        // from files sent none.
        Assert.Equal(2, Requests);
        // The absent file is reported through the download's Error alone, not in the log as an
        // error.
        Assert.Empty(log.At(LogLevel.Error));
    }

    private static AssetBundleDownload Finish(AssetBundleDownload download)
    {
        MainThreadPump.UntilDone(download);
        return download;
    }

    /// <summary>
    /// Returns null unless the promise has settled and Then calls back at once, so call it after
    /// Finish.
    /// </summary>
    private static AssetBundle? Settled(Promise<AssetBundle> promise)
    {
        AssetBundle? value = null;
        promise.Then(bundle => value = bundle);
        return value;
    }

    private static Exception? Rejection(Promise<AssetBundle> promise)
    {
        Exception? error = null;
        promise.Catch(rejection => error = rejection);
        return error;
    }

    private void Respond(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        var response = context.Response;
        byte[] body = path switch
        {
            "/hats.bundle" => served,
            "/junk.bundle" => "<html>maintenance</html>"u8.ToArray(),
            _ => [],
        };
        // An empty body marks an unknown path, so served must not be empty or its own path would
        // answer 404 too.
        if (body.Length == 0) response.StatusCode = 404;
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
    }
}
