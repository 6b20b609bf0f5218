using Quillo.Engine.Resources;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;

namespace Quillo.Game.Tests.Backend.Medias;

public sealed class MediaBundleTests : IDisposable
{
    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds an address on the fake backend, for tests in which a download must get an answer.
    /// </summary>
    private string Served(string path) => "https://" + world.Backend.Host + path;

    private void PackageBundle(string location)
    {
        var file = Path.Combine(world.PackagedFolder, location);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, TestBundles.Hats());
    }

    /// <summary>
    /// The same address matches either location: the full host and path under medias, or
    /// AssetBundles/Android with just the last folder of the key, here "y", as the file name.
    /// </summary>
    [Theory]
    [InlineData("medias/H/x/y/hat.assetbundle")]
    [InlineData("AssetBundles/Android/y.assetbundle")]
    public void A_packaged_bundle_is_found_by_its_address_and_its_version_remembered(string location)
    {
        PackageBundle(location);

        var bundle = world.Resolution(Media.GetAssetBundle("https://H/x/y/hat.bundle"));

        Assert.Equal("hats", bundle.Name);
        Assert.NotNull(bundle.LoadAsset<SceneObject>("Templates/Hat"));
        Assert.Same(bundle, Media.ASSET_BUNDLES["H/x/y"]);
        // The version is the file name without its extension, stored under the key without scheme
        // or file name.
        Assert.Equal("{\"H/x/y\":\"hat\"}", DataCache.GetJSONObject(Media.ASSET_VERSIONS_CACHE_KEY)!.ToString());
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void Callers_share_one_load_and_a_later_call_is_answered_from_memory()
    {
        PackageBundle("medias/H/x/y/hat.assetbundle");

        var first = Media.GetAssetBundle("https://H/x/y/hat.bundle");
        // The query does not change the key H/x/y, and the first load is still pending, so this
        // call joins it and gets the same promise.
        var second = Media.GetAssetBundle("https://H/x/y/hat.bundle?v=2");
        var bundle = world.Resolution(first);
        // The shared promise serves only calls made during the load. Afterwards each call gets a
        // new promise, already resolved with the bundle held in memory.
        var later = Media.GetAssetBundle("https://H/x/y/hat.bundle");

        Assert.Same(first, second);
        Assert.NotSame(first, later);
        Assert.Equal(Quillo.Engine.Async.PromiseState.Resolved, later.State);
        Assert.Same(bundle, world.Resolution(later));
    }

    [Fact]
    public void A_bundle_not_packaged_is_downloaded_once_and_its_cached_version_serves_the_next_run()
    {
        world.Backend.AnswerBytes("/bundles/x/y/hat.bundle", TestBundles.Hats());
        var url = Served("/bundles/x/y/hat.bundle");
        var key = world.Backend.Host + "/bundles/x/y";

        var bundle = world.Resolution(Media.GetAssetBundle(url));
        // Starts the next run. The single request asserted below shows that the second load used
        // what the first one had cached.
        world.Restart();
        var again = world.Resolution(Media.GetAssetBundle(url));

        Assert.Equal(("hats", "hats"), (bundle.Name, again.Name));
        Assert.Single(world.Backend.At("/bundles/x/y/hat.bundle"));
        Assert.Equal("hat", Media.ASSET_BUNDLE_VERSIONS[key]);
    }

    [Fact]
    public void A_failed_download_is_not_kept_and_the_next_call_tries_again()
    {
        var url = Served("/bundles/x/y/hat.bundle");
        world.Backend.Answer("/bundles/x/y/hat.bundle", "gone", 404);

        var error = world.Rejection(Media.GetAssetBundle(url));
        Assert.Contains("404", error.Message);
        // A failure must leave neither a bundle nor a version record, or the retry below would be
        // answered from the failed attempt instead of sending a second request.
        Assert.Empty(Media.ASSET_BUNDLES);
        Assert.Null(DataCache.GetJSONObject(Media.ASSET_VERSIONS_CACHE_KEY));

        world.Backend.AnswerBytes("/bundles/x/y/hat.bundle", TestBundles.Hats());
        var bundle = world.Resolution(Media.GetAssetBundle(url));

        Assert.Equal("hats", bundle.Name);
        Assert.Equal(2, world.Backend.At("/bundles/x/y/hat.bundle").Count());
    }

    [Fact]
    public void A_download_that_is_no_bundle_rejects_and_leaves_nothing_cached()
    {
        var url = Served("/bundles/x/y/hat.bundle");
        world.Backend.Answer("/bundles/x/y/hat.bundle", "{\"not\":\"a bundle\"}");

        // The body arrives but cannot be opened as a bundle. Two calls leading to two requests
        // show that the bad bytes were not kept.
        world.Rejection(Media.GetAssetBundle(url));
        world.Rejection(Media.GetAssetBundle(url));

        Assert.Equal(2, world.Backend.At("/bundles/x/y/hat.bundle").Count());
        Assert.Empty(Media.ASSET_BUNDLES);
    }

    [Fact]
    public void Removing_a_bundle_unloads_it_and_clears_its_downloaded_versions()
    {
        world.Backend.AnswerBytes("/bundles/x/y/hat.bundle", TestBundles.Hats());
        var url = Served("/bundles/x/y/hat.bundle");
        var bundle = world.Resolution(Media.GetAssetBundle(url));

        // Removal takes the key without the version. It also empties the bundle object that
        // callers already hold, so references obtained earlier are no longer usable.
        Media.RemoveAssetBundleVersionName(world.Backend.Host + "/bundles/x/y");

        Assert.Empty(bundle.GetAllAssetNames());
        Assert.Empty(Media.ASSET_BUNDLES);
        var fresh = world.Resolution(Media.GetAssetBundle(url));
        Assert.NotSame(bundle, fresh);
        // The second request proves that the downloaded copy was dropped too, not just the entry
        // in memory.
        Assert.Equal(2, world.Backend.At("/bundles/x/y/hat.bundle").Count());
    }

    /// <summary>
    /// Bad addresses reject the returned promise, so callers handle them in the same place as
    /// failed loads.
    /// </summary>
    [Theory]
    [InlineData(null, "Missing url")]
    [InlineData("H/x/hat.bundle", "Wrong url : H/x/hat.bundle")]
    public void A_bundle_needs_an_address_with_a_scheme(string? url, string message)
    {
        Assert.Equal(message, world.Rejection(Media.GetAssetBundle(url)).Message);
    }

    [Fact]
    public void A_bundle_address_that_climbs_out_of_the_media_folder_is_refused()
    {
        File.WriteAllBytes(Path.Combine(world.PackagedFolder, "secret.assetbundle"), TestBundles.Hats());

        var error = world.Rejection(Media.GetAssetBundle("https://H/../secret.bundle"));

        // The refusal has its own message prefix, which tells it apart from a bundle that is
        // simply missing, and it happens without any request.
        Assert.StartsWith(Media.OutsideMediaFolder, error.Message);
        Assert.Empty(world.Backend.Received);
    }
}
