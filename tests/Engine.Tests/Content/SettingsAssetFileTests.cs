/*
 * Checks how JSON files become SettingsAsset objects, mostly through the packaged resource loader
 * and once straight from text. Each test writes files into a temporary packaged folder, loads them
 * by path without extension, and reads the fields and the captured log. A file that cannot be used
 * gives null. A single bad field is logged and left at its default while the rest of the asset
 * still loads.
 */
using Quillo.Engine.Content;
using Quillo.Engine.Logging;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests.Content;

public sealed class SettingsAssetFileTests : IDisposable
{
    private readonly TempPackagedFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData("PinballTuning")]
    [InlineData("Quillo.Engine.Tests.Content.PinballTuning")]
    public void Settings_asset_loads_by_type_name_and_takes_its_name_from_the_file(string typeName)
    {
        // Three dollar signs make three braces mark the inserted value, so the two closing braces
        // at the end stay part of the JSON. The unknown "generated" entry must log no error, and
        // "name" must lose to the file's name.
        folder.WriteResource("KerrowData/PinballTuning", $$$"""{"generated": "by a tool", "type": "{{{typeName}}}", "name": "ignored", "gravity": 2, "names": {"High": "roof"}}""");

        var tuning = PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning")!;

        Assert.Equal(("PinballTuning", 2f), (tuning.name, tuning.gravity));
        Assert.Equal("roof", tuning.names[Lane.High]);
        // Asking again through the base type must give the same object, so all users of the asset
        // share one instance.
        Assert.Same(tuning, PackagedResources.Load<SettingsAsset>("KerrowData/PinballTuning"));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void Settings_asset_refers_to_other_assets_but_not_into_a_tree()
    {
        folder.WriteResource("KerrowData/Base", """{"type": "PinballTuning", "gravity": 1}""");
        folder.WriteResource("KerrowData/Hard", """{"type": "PinballTuning", "gravity": 20, "fallback": {"asset": "KerrowData/Base"}}""");
        // A "ref" points to an object within a tree, and a settings file has no tree to search.
        folder.WriteResource("KerrowData/Odd", """{"type": "PinballTuning", "gravity": 5, "fallback": {"ref": "Pad"}}""");

        var hard = PackagedResources.Load<PinballTuning>("KerrowData/Hard")!;
        var odd = PackagedResources.Load<PinballTuning>("KerrowData/Odd")!;

        Assert.Same(PackagedResources.Load<PinballTuning>("KerrowData/Base"), hard.fallback);
        Assert.Equal((5f, null), (odd.gravity, odd.fallback));
        // Three files were loaded, so a single error also shows that Base and Hard were read
        // without complaint.
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.StartsWith("resources/KerrowData/Odd.json, PinballTuning.fallback: ", error);
        Assert.Contains("this file has none", error);
    }

    [Theory]
    [InlineData("""{"type": "Nope"}""", "no SettingsAsset type is named 'Nope'")]
    [InlineData("""{"type": "Coil"}""", "no SettingsAsset type is named 'Coil'")]
    [InlineData("""{"type": "SettingsAsset"}""", "SettingsAsset is abstract")]
    [InlineData("""{"type": 3}""", "\"type\" is the name of a settings asset type")]
    [InlineData("""{"type": "PinballTuning", """, "not valid JSON")]
    public void Unusable_settings_file_gives_null_and_a_logged_error(string json, string expected)
    {
        folder.WriteResource("KerrowData/PinballTuning", json);

        // Coil exists but is a component, so it must be refused just like a name that does not
        // exist. Each bad file may log one error, and that error has to begin with the file's
        // path.
        Assert.Null(PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning"));

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.StartsWith("resources/KerrowData/PinballTuning.json", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Settings_file_read_from_text_holds_its_values()
    {
        // No packaged file is involved here, so the asset's name comes from the last argument.
        var asset = SettingsAssetFile.Read("""{"type": "PinballTuning", "gravity": 4.25}""", "inline.json", "Inline");

        var tuning = Assert.IsType<PinballTuning>(asset);
        Assert.Equal(("Inline", 4.25f), (tuning.name, tuning.gravity));
    }
}
