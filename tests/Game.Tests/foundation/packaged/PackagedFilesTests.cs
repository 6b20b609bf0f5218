/*
 * Checks how PackagedFiles reads the files shipped with the game: text, JSON, raw bytes and asset
 * bundles. CacheTestWorld supplies a packaged folder for each test, WritePackaged fills it, and
 * Settle waits for a read and gives its value and error as a pair. Some file names get the
 * environment as a prefix. Saving and removing must leave the folder as it was, and paths leading
 * out of it are refused.
 */
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Game.Tests.Foundation;
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Packaged;
using Environment = Tolvar.Services.Settings.WorkspaceSettings.ENVIRONMENT;

namespace Quillo.Game.Tests.Foundation.Packaged;

public sealed class PackagedFilesTests : IDisposable
{
    private readonly CacheTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// No environment and PRODUCTION leave the name alone, while STAGE and LOCAL put theirs in
    /// front. The last three files keep their plain name under any environment given here.
    /// </summary>
    [Theory]
    [InlineData("application.json", null, "application.json")]
    [InlineData("application.json", Environment.PRODUCTION, "application.json")]
    [InlineData("application.json", Environment.STAGE, "STAGE_application.json")]
    [InlineData("shop_catalogue.json", Environment.LOCAL, "LOCAL_shop_catalogue.json")]
    [InlineData("workspace_settings.json", Environment.STAGE, "workspace_settings.json")]
    [InlineData("symbols.json", Environment.LOCAL, "symbols.json")]
    [InlineData("Ghosts/3.json", Environment.STAGE, "Ghosts/3.json")]
    public void A_file_is_read_under_the_name_of_its_environment(string path, Environment? environment, string fileName)
    {
        // Only this one file exists and it holds its own name, so looking under another name ends
        // in an error. The object sits in an array because GetObject takes the first element.
        world.WritePackaged(fileName, "[{\"name\":\"" + fileName + "\"}]");

        var (json, error) = world.Settle(PackagedFiles.GetObject(path, environment));

        Assert.Null(error);
        Assert.Equal(fileName, json!["name"].Value);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_full_location()
    {
        var (_, error) = world.Settle(PackagedFiles.GetFile("absent.json", Environment.STAGE));

        // The message gives the name with its prefix, that is, the file really looked for.
        Assert.Equal("Cannot find " + PackagedFolder.Root + "/STAGE_absent.json.", error!.Message);
    }

    /// <summary>
    /// A count of -1 stands for no array. In [5,{"a":1}] the first element is a number, so there is
    /// no object although one follows. A bare object yields neither an array nor an object, and
    /// none of these shapes is an error.
    /// </summary>
    [Theory]
    [InlineData("[]", 0, false)]
    [InlineData("[5,{\"a\":1}]", 2, false)]
    [InlineData("[{\"a\":1}]", 1, true)]
    [InlineData("{\"a\":1}", -1, false)]
    public void An_array_file_gives_its_first_element_as_the_object(string text, int expectedCount, bool hasObject)
    {
        world.WritePackaged("shape.json", text);

        var (array, arrayError) = world.Settle(PackagedFiles.GetArray("shape.json"));
        var (json, objectError) = world.Settle(PackagedFiles.GetObject("shape.json"));

        Assert.Null(arrayError ?? objectError);
        Assert.Equal(expectedCount, array?.Count ?? -1);
        Assert.Equal(hasObject, json is not null);
    }

    /// <summary>
    /// No text, words outside any container, and a quote left open. Unlike a well-formed file of
    /// the wrong shape, which gives null, these must give an error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("just words")]
    [InlineData("[\"open")]
    public void A_file_without_a_json_document_is_refused(string text)
    {
        world.WritePackaged("broken.json", text);

        Assert.NotNull(world.Settle(PackagedFiles.GetArray("broken.json")).Error);
        Assert.NotNull(world.Settle(PackagedFiles.GetObject("broken.json")).Error);
    }

    [Fact]
    public void Bytes_are_read_whole()
    {
        // The zero byte and 0xFF, which is not valid in UTF-8, would show up a read that passes
        // through text.
        byte[] picture = [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF];
        // WriteAllBytes does not create missing folders.
        Directory.CreateDirectory(Path.Combine(world.Packaged, "medias"));
        File.WriteAllBytes(Path.Combine(world.Packaged, "medias", "pic.png"), picture);

        Assert.Equal(picture, world.Settle(PackagedFiles.GetFileBytes("medias/pic.png")).Value);
    }

    [Fact]
    public void Saving_writes_nothing()
    {
        world.WritePackaged("application.json", "[{\"slug\":\"old\"}]");

        // One call aims at a file that exists and two at new names, so both overwriting and
        // creating would be noticed.
        PackagedFiles.SaveObject("application.json", new JSONObject { ["slug"] = "new" });
        PackagedFiles.SaveArray("fresh.json", new JSONArray());
        PackagedFiles.WriteFile("other.json", "[]");

        Assert.Equal("[{\"slug\":\"old\"}]", File.ReadAllText(Path.Combine(world.Packaged, "application.json")));
        Assert.False(File.Exists(Path.Combine(world.Packaged, "fresh.json")));
        Assert.False(File.Exists(Path.Combine(world.Packaged, "other.json")));
    }

    [Fact]
    public void Paths_cannot_reach_outside_the_packaged_folder()
    {
        var outside = Path.Combine(Path.GetDirectoryName(world.Packaged)!, "outside.json");
        // The file does exist beside the packaged folder, so "Cannot find" must come from the path
        // leading out and not from absence.
        File.WriteAllText(outside, "[{\"secret\":1}]");

        Assert.StartsWith("Cannot find ", world.Settle(PackagedFiles.GetFile("../outside.json")).Error!.Message);
        PackagedFiles.RemoveFile("../outside.json");
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void Remove_file_never_deletes_a_shipped_file()
    {
        world.WritePackaged("shop_catalogue.json", "[]");
        // Both names are present, so each of the two calls below has a file it could delete.
        world.WritePackaged("STAGE_shop_catalogue.json", "[]");

        PackagedFiles.RemoveFile("shop_catalogue.json", Environment.STAGE);
        PackagedFiles.RemoveFile("shop_catalogue.json");

        Assert.True(File.Exists(Path.Combine(world.Packaged, "STAGE_shop_catalogue.json")));
        Assert.True(File.Exists(Path.Combine(world.Packaged, "shop_catalogue.json")));
    }

    [Fact]
    public void An_asset_bundle_is_read_at_its_location_without_the_environment_rule()
    {
        var bundleFile = Path.Combine(world.Packaged, "hats.assetbundle");
        File.WriteAllBytes(bundleFile, TestBundles.Hats());

        var (bundle, error) = world.Settle(PackagedFiles.GetAssetBundle("hats.assetbundle"));

        Assert.Null(error);
        Assert.Equal("hats", bundle!.Name);
        Assert.NotNull(bundle.LoadAsset<SceneObject>("Templates/Hat"));
    }

    /// <summary>
    /// {0} is filled with PackagedFolder.Root. The comparison is by StartsWith because a message
    /// may go on after the part given here.
    /// </summary>
    [Theory]
    [InlineData("AssetBundles/Android/absent.assetbundle", "No asset bundle at {0}/AssetBundles/Android/absent.assetbundle")]
    [InlineData("broken.assetbundle", "{0}/broken.assetbundle is not an asset bundle: it is not a readable zip archive")]
    [InlineData("../outside.assetbundle", "Cannot find {0}/../outside.assetbundle.")]
    public void An_asset_bundle_that_is_missing_broken_or_outside_the_folder_is_refused(string path, string message)
    {
        world.WritePackaged("broken.assetbundle", "[{\"not\": \"a bundle\"}]");
        // A proper bundle, so that its refusal is due to where it lies and not to its content.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(world.Packaged)!, "outside.assetbundle"), TestBundles.Hats());

        var (bundle, error) = world.Settle(PackagedFiles.GetAssetBundle(path));

        Assert.Null(bundle);
        Assert.StartsWith(string.Format(message, PackagedFolder.Root), error!.Message);
    }

    [Fact]
    public void Without_a_running_world_a_read_is_refused_at_once()
    {
        world.Host.Dispose();

        var read = PackagedFiles.GetFile("application.json");

        // The state is read without Settle: the promise has to be rejected by the time GetFile
        // returns, as no world is left to complete it.
        Assert.Equal(Quillo.Engine.Async.PromiseState.Rejected, read.State);
    }
}
