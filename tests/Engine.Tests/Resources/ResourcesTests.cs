/*
 * Checks how packaged resources are found, cached, typed and linked, using the shared pinball
 * files that the constructor writes into a temporary packaged folder. Tests add files of their own
 * where they need them, then load by a path relative to the resources folder and without an
 * extension. The captured log matters as much as the result: an absent asset or one of another
 * type is quiet, a path leaving the folder warns, and a circular reference is an error.
 */
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Engine.Tests.Content;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempPackagedFolder folder = new();
    private readonly LogCapture log = new();

    public ResourcesTests() => PinballContent.WriteTo(folder);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Covers a missing file, an empty path and a path that names a folder. Each gives null for a
    /// settings type and for a template alike, and none counts as an error.
    /// </summary>
    [Theory]
    [InlineData("KerrowData/Absent")]
    [InlineData("")]
    [InlineData("KerrowData")]
    public void Absent_asset_gives_null(string path)
    {
        Assert.Null(PackagedResources.Load<PinballTuning>(path));
        Assert.Null(PackagedResources.Load<SceneObject>(path));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// Dot segments are refused even when the target lies inside: ./KerrowData/PinballTuning would
    /// reach an existing asset, yet it gives null as well.
    /// </summary>
    [Theory]
    [InlineData("../Outside")]
    [InlineData("..\\Outside")]
    [InlineData("KerrowData/../../Outside")]
    [InlineData("./KerrowData/PinballTuning")]
    [InlineData("C:/Outside")]
    public void Path_that_steps_out_of_the_resources_folder_gives_null(string path)
    {
        // A real settings file sits just outside the resources folder.
        folder.Write("Outside.json", PinballContent.Tuning);

        // The file exists, at least for the plain ../Outside forms, so null has to come from the
        // path check and not from a failed search.
        Assert.Null(PackagedResources.Load<PinballTuning>(path));
        Assert.Empty(PackagedResources.LoadAll<PinballTuning>(path));
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("leaves the resources folder"));
    }

    [Fact]
    public void Loaded_asset_is_cached_until_unused_assets_are_released()
    {
        var first = PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning");
        // A leading slash and backslashes are evened out before the cache lookup, so this spelling
        // reaches the same cached asset.
        Assert.Same(first, PackagedResources.Load<PinballTuning>("/KerrowData\\PinballTuning"));

        var release = PackagedResources.UnloadUnusedAssets();

        Assert.True(release.IsDone);
        Assert.Equal(1f, release.Progress);
        // Still held by the game, and its file unchanged: the same asset, not a second copy.
        Assert.Same(first, PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning"));
        var file = Path.Combine(folder.Root, "resources", "KerrowData", "PinballTuning.json");
        // Only the write time moves, by 5 seconds, and the content stays the same. That is enough
        // for the load after the next release to build a new object.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(5));
        PackagedResources.UnloadUnusedAssets();
        var changed = PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning");
        Assert.NotNull(changed);
        Assert.NotSame(first, changed);
    }

    [Fact]
    public void Assets_come_from_the_packaged_folder_of_the_moment_even_when_it_moved_without_a_release()
    {
        Assert.NotNull(PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning"));
        var elsewhere = Path.Combine(Path.GetTempPath(), "quillo-packaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            // The new folder is empty, so a result here could only be the asset cached from the
            // old one.
            Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, elsewhere);
            Assert.Null(PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning"));
        }
        finally
        {
            // The variable holds for the whole process, so it must be put back even when the
            // assertion fails, or later loads would look in a deleted folder.
            Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, folder.Root);
            Directory.Delete(elsewhere, recursive: true);
        }
        Assert.NotNull(PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning"));
    }

    [Fact]
    public void A_new_world_loads_its_assets_afresh()
    {
        var first = PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning");
        PackagedResources.UnloadUnusedAssets();

        // A release alone would keep an asset whose file is unchanged. It is the new host that
        // makes the next load start over.
        using var next = new HeadlessHost();

        Assert.NotSame(first, PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning"));
    }

    [Fact]
    public void Template_root_component_loads_from_the_same_template()
    {
        var coil = PackagedResources.Load<Coil>("Templates/Ball");

        Assert.NotNull(coil);
        // Loading by component type returns the component on the cached template's root, not a
        // copy. A type the root lacks gives null.
        Assert.Same(PackagedResources.Load<SceneObject>("Templates/Ball"), coil!.SceneObject);
        Assert.Null(PackagedResources.Load<Flipper>("Templates/Ball"));
    }

    [Fact]
    public void Asset_of_another_kind_than_asked_gives_null_quietly()
    {
        Assert.Null(PackagedResources.Load<SceneObject>("KerrowData/PinballTuning"));
        Assert.Null(PackagedResources.Load<PinballTuning>("Templates/Ball"));
        // Asking for object accepts whatever kind the file holds, so the file decides the type of
        // the result.
        Assert.IsType<PinballTuning>(PackagedResources.Load<object>("KerrowData/PinballTuning"));
        Assert.IsType<SceneObject>(PackagedResources.Load<object>("Templates/Ball"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Load_all_gives_the_assets_of_the_type_under_a_folder_in_file_name_order()
    {
        // Written as b before a, so the expected order cannot come from the order of creation.
        folder.WriteResource("Levels/b", """{"type": "PinballTuning", "gravity": 2}""");
        folder.WriteResource("Levels/a", """{"type": "PinballTuning", "gravity": 1}""");
        folder.WriteResource("Levels/Deep/c", """{"type": "PinballTuning", "gravity": 3}""");
        folder.WriteResource("Levels/pad", PinballContent.Ball);
        folder.Write("resources/Levels/notes.txt", "not an asset");

        var tunings = PackagedResources.LoadAll<PinballTuning>("Levels");
        var templates = PackagedResources.LoadAll<SceneObject>("Levels/");

        // An asset's name leaves out its folder, so the selector puts Deep/ back for c. Deep/c
        // comes first, as in an ordinal comparison, where a capital D sorts before a lowercase a.
        Assert.Equal(new[] { "Deep/c", "a", "b" }, tunings.Select(t => t.name == "c" ? "Deep/c" : t.name));
        Assert.Equal(new[] { 3f, 1f, 2f }, tunings.Select(t => t.gravity));
        Assert.Equal("pad", Assert.Single(templates).Name);
        Assert.Equal(7, PackagedResources.LoadAll<object>("").Count); // the three shared files and the four above
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Assets_that_refer_to_each_other_in_a_circle_load_with_the_circle_cut_and_logged()
    {
        folder.WriteResource("Templates/Left", """{"components": [{"type": "Flipper", "spawnTemplate": {"asset": "Templates/Right"}}]}""");
        folder.WriteResource("Templates/Right", """{"components": [{"type": "Flipper", "spawnTemplate": {"asset": "Templates/Left"}}]}""");

        var left = PackagedResources.Load<SceneObject>("Templates/Left");

        var right = left!.GetComponent<Flipper>()!.spawnTemplate!;
        Assert.Equal("Right", right.Name);
        // Left is still loading when Right asks for it, so Right's reference is left null. The cut
        // falls at the asset that was asked for first, which is also the one the error names.
        Assert.Null(right.GetComponent<Flipper>()!.spawnTemplate);
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains("resource 'Templates/Left' refers back to itself"));
    }
}
