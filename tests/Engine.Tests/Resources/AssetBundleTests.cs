/*
 * Exercises asset bundles from bytes and from files: looking assets up by name, resolving
 * references between them, refusing damaged or misplaced content, and unloading. Each test gets a
 * fresh temporary packaged folder, headless host and log capture from the field initialisers, and
 * Dispose takes them down again. Most tests take their bytes from BundleContent, load them through
 * AssetBundle and then check both the objects returned and the lines logged, since a failed load
 * is reported as null plus a log entry and not as an exception.
 */
using Quillo.Engine.Audio;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Resources;
using Quillo.Engine.Scene;
using Quillo.Engine.Tests.Audio;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests.Resources;

public sealed class AssetBundleTests : IDisposable
{
    private readonly TempPackagedFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// The hat template's brim refers to this sprite, which the bundle does not hold. Without the
    /// file, the first test would find a missing-sprite error in the log.
    /// </summary>
    public AssetBundleTests() => folder.Write("resources/Sprites/Brim.png", BundleContent.Picture(8, 1));

    public void Dispose()
    {
        // Taken down in the reverse of the order they were made, so the packaged folder still
        // exists while the host shuts down.
        log.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_template_and_its_sprite_load_from_a_bundle_through_the_resource_loaders()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleContent.Hats())!;

        Assert.Equal("hats", bundle.Name);
        Assert.Equal(["Sprites/Hat", "Templates/Hat"], bundle.GetAllAssetNames());
        // A backslash in an asset name counts as a forward slash, and the names leave out the file
        // extension: Templates/Hat.json is found as Templates/Hat.
        Assert.True(bundle.Contains("Templates\\Hat"));
        Assert.False(bundle.Contains("Templates/Cap"));
        var template = bundle.LoadAsset<SceneObject>("Templates/Hat")!;
        var sprite = bundle.LoadAsset<Sprite>("Sprites/Hat")!;
        Assert.True(template.IsTemplate);
        Assert.Equal((4, 2), (sprite.Texture.Width, sprite.Texture.Height));
        // The template's own sprite comes from the bundle, the brim's from the resources folder.
        Assert.Same(sprite, template.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(PackagedResources.Load<Sprite>("Sprites/Brim"), template.Transform.Find("Brim")!.SceneObject.GetComponent<SpriteRenderer>()!.sprite);
        // A repeated load gives the same object. Asking for a component type gives that component
        // of the template's root, and asking for no type gives the template itself.
        Assert.Same(template, bundle.LoadAsset<SceneObject>("Templates/Hat"));
        Assert.Same(template.GetComponent<SpriteRenderer>(), bundle.LoadAsset<SpriteRenderer>("Templates/Hat"));
        Assert.Same(template, bundle.LoadAsset("Templates/Hat"));
        Assert.Null(bundle.LoadAsset<Sprite>("Templates/Hat"));
        Assert.Equal([sprite], bundle.LoadAllAssets<Sprite>());
        // Bundle assets stay out of the packaged resources: a template loaded from the bundle is
        // still unknown to the resources folder.
        Assert.Null(PackagedResources.Load<SceneObject>("Templates/Hat"));
        Assert.Same(sprite, SceneObject.Instantiate(template).GetComponent<SpriteRenderer>()!.sprite);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_bundle_file_is_named_by_its_archive_or_else_by_its_file()
    {
        folder.Write("named.bundle", BundleContent.Hats("hats"));
        folder.Write("plain.bundle", BundleContent.Hats(""));

        // The name stored in the archive wins over the file's. Where the archive has none, the
        // file name without its extension is used, so plain.bundle becomes plain.
        Assert.Equal("hats", AssetBundle.LoadFromFile(Path.Combine(folder.Root, "named.bundle"))!.Name);
        Assert.Equal("plain", AssetBundle.LoadFromFile(Path.Combine(folder.Root, "plain.bundle"))!.Name);
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(folder.Root, "absent.bundle")));
        // Assert.Single also shows that the two successful loads logged no error of their own.
        Assert.Equal("No asset bundle at " + Path.Combine(folder.Root, "absent.bundle"), Assert.Single(log.At(LogLevel.Error)));
    }

    [Fact]
    public void An_asset_loads_asynchronously_in_the_next_main_thread_pass()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleContent.Hats())!;

        var request = bundle.LoadAssetAsync<Sprite>("Sprites/Hat");
        // The request must still be open here, as only the frame below completes it. It then holds
        // the very object that a direct load gives.
        Assert.False(request.IsDone);
        host.RunFrame();

        Assert.True(request.IsDone);
        Assert.Same(bundle.LoadAsset<Sprite>("Sprites/Hat"), request.Asset);
    }

    /// <summary>
    /// A zip keeps its directory at the end, so both cuts damage it. Dropping the last 8 bytes
    /// takes the 4-byte archive comment "hats" and the final 4 bytes of the closing record.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedBundles()
    {
        var whole = BundleContent.Hats();
        return new()
        {
            { "empty", [] },
            { "not a zip", "PK? not really a bundle"u8.ToArray() },
            { "first half", whole[..(whole.Length / 2)] },
            { "end cut off", whole[..^8] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedBundles))]
    public void A_damaged_or_truncated_bundle_is_refused_with_a_logged_error(string damage, byte[] bytes)
    {
        // Passes the case's label as the message, so a failure tells which damage was let through.
        Assert.True(AssetBundle.LoadFromMemory(bytes) is null, damage);

        Assert.StartsWith("bytes in memory is not an asset bundle: ", Assert.Single(log.At(LogLevel.Error)));
    }

    [Fact]
    public void A_file_whose_packed_data_is_damaged_loads_as_nothing()
    {
        var bytes = BundleContent.Hats();
        // The first entry's packed data starts after its 30-byte local header and its name.
        var nameLength = BitConverter.ToUInt16(bytes, 26) + BitConverter.ToUInt16(bytes, 28);
        // With the 15-character name Sprites/Hat.png and no extra field, this changes bytes 45 to
        // 56. The names and the directory stay whole, so the bundle still opens and the damage
        // shows only when the sprite is read.
        for (var i = 30 + nameLength; i < 30 + nameLength + 12; i++) bytes[i] ^= 0x5A;
        var bundle = AssetBundle.LoadFromMemory(bytes)!;

        Assert.Null(bundle.LoadAsset<Sprite>("Sprites/Hat"));
        // The template survives the loss of its sprite: the reference stays unresolved and is
        // logged as the last error.
        Assert.NotNull(bundle.LoadAsset<SceneObject>("Templates/Hat"));
        var errors = log.At(LogLevel.Error).ToList();
        Assert.StartsWith("asset bundle 'hats', Sprites/Hat.png is damaged and cannot be read", errors[0]);
        Assert.StartsWith("asset bundle 'hats', Templates/Hat.json, object 'Hat', SpriteRenderer.sprite: no Sprite asset at 'Sprites/Hat'", errors[^1]);
    }

    /// <summary>
    /// The escaping cases cover both separators, climbing out after first entering a folder, rooted
    /// and drive paths, and a folder entry without a file. The last case stays inside but repeats
    /// the name that the archive already starts with.
    /// </summary>
    [Theory]
    [InlineData("../Evil.json", "would be unpacked outside the bundle")]
    [InlineData("..\\Evil.json", "would be unpacked outside the bundle")]
    [InlineData("Templates/../../Evil.json", "would be unpacked outside the bundle")]
    [InlineData("/etc/Evil.json", "would be unpacked outside the bundle")]
    [InlineData("C:/Evil.json", "would be unpacked outside the bundle")]
    [InlineData("../Templates/", "would be unpacked outside the bundle")]
    [InlineData("Templates/Hat.json", "is in it twice")]
    public void A_bundle_with_an_entry_that_escapes_its_folder_is_refused(string entryName, string reason)
    {
        var bytes = BundleContent.Archive("Templates/Hat.json", entryName);

        Assert.Null(AssetBundle.LoadFromMemory(bytes));

        Assert.Equal($"bytes in memory is not an asset bundle: its entry '{entryName}' {reason}", Assert.Single(log.At(LogLevel.Error)));
    }

    [Fact]
    public void A_clip_played_from_its_file_keeps_that_file_until_its_bundle_goes_with_its_objects()
    {
        var source = Path.Combine(folder.Root, "source");
        Directory.CreateDirectory(Path.Combine(source, "Sounds"));
        File.WriteAllBytes(Path.Combine(source, "Sounds", "Whoosh.ogg"), SoundFiles.OggVorbis(1, 22050, 22050));
        File.WriteAllBytes(Path.Combine(source, "Sounds", "Click.wav"), SoundFiles.Pcm16Wav(1, 22050, 1, 2, 3));
        var bundle = AssetBundle.LoadFromMemory(AssetBundleBuilder.Build(source, "sounds"))!;

        var whoosh = bundle.LoadAsset<AudioClip>("Sounds/Whoosh")!;
        var click = bundle.LoadAsset<AudioClip>("Sounds/Click")!;

        // The Ogg clip keeps a file on disk for as long as the bundle's objects live, while the
        // WAV clip's samples are already in memory and need none.
        Assert.True(File.Exists(whoosh.SourcePath));
        Assert.False(File.Exists(click.SourcePath));
        Assert.Equal([1, 2, 3], click.Samples);
        bundle.Unload(true);
        Assert.False(File.Exists(whoosh.SourcePath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unloaded_bundle_loads_nothing_more_and_takes_its_templates_along_only_when_asked(bool unloadAllLoadedObjects)
    {
        var bundle = AssetBundle.LoadFromMemory(BundleContent.Hats())!;
        var template = bundle.LoadAsset<SceneObject>("Templates/Hat")!;
        var placed = SceneObject.Instantiate(template);

        bundle.Unload(unloadAllLoadedObjects);
        // Unloading twice must change nothing. The single warning expected below has to account
        // for this call and the three later queries together.
        bundle.Unload(unloadAllLoadedObjects);

        Assert.Equal(unloadAllLoadedObjects, template.IsDestroyed);
        // A placed copy belongs to the scene and not to the bundle, so it outlives the unload in
        // both cases.
        Assert.False(placed.IsDestroyed);
        Assert.Null(bundle.LoadAsset<SceneObject>("Templates/Hat"));
        Assert.False(bundle.Contains("Templates/Hat"));
        Assert.Empty(bundle.GetAllAssetNames());
        Assert.Contains("asset bundle 'hats' is unloaded", Assert.Single(log.At(LogLevel.Warning)));
    }
}
