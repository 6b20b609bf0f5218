/*
 * Checks the bundle's Try lookups against a bundle loaded from memory. The returned flag tells
 * whether the bundle holds the name, not whether the asset fits the requested type, so callers
 * must still test the out value for null.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Resources;
using Quillo.Engine.Scene;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public sealed class AssetBundleExtensionsTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly AssetBundle bundle = AssetBundle.LoadFromMemory(TestBundles.Hats())!;

    public void Dispose()
    {
        bundle.Unload(true);
        world.Dispose();
    }

    [Fact]
    public void An_asset_the_bundle_holds_is_found_even_when_it_is_of_another_type()
    {
        Assert.True(bundle.TryGetObject<SceneObject>("Templates/Hat", out var template));
        Assert.Equal("Hat", template!.Name);
        // The name exists but belongs to a SceneObject, so the answer is true with a null sprite.
        // The unknown name below gives false with null.
        Assert.True(bundle.TryGetObject<Sprite>("Templates/Hat", out var notASprite));
        Assert.Null(notASprite);
        Assert.False(bundle.TryGetObject<Sprite>("Sprites/Cap", out var missing));
        Assert.Null(missing);
    }

    [Fact]
    public void An_asynchronous_load_starts_only_for_a_name_the_bundle_holds()
    {
        // An unknown name yields no request at all, so there is nothing to wait for.
        Assert.False(bundle.TryGetObjectAsync("Sprites/Cap", out var none));
        Assert.Null(none);

        Assert.True(bundle.TryGetObjectAsync("Sprites/Hat", out var request));
        // The request finishes as frames advance; the limit makes a stalled load fail instead of
        // looping on.
        world.RunUntil(() => request!.IsDone, maxFrames: 2);

        // Asked for as no particular type, a picture loads as its texture.
        Assert.Equal(4, Assert.IsType<Texture>(request!.Asset).Width);
    }
}
