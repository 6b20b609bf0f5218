using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Quillo.Game.Tests.Foundation;
using Quillo.Game.Tests.Metagame;
using Tolvar.Services.Data;

namespace Quillo.Game.Tests.Backend.Media;

// Sprites come only from the images packaged under "medias/", found by the address's host and path.
public sealed class MediaTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    private void PackImage(string id, int width, int height)
    {
        var image = new Image(width, height);
        image.Fill(new Color(255, 128, 0, 255));
        world.WritePackaged("medias/" + id + ".json", "[{\"suffix\":\"\",\"image64\":\"" + Convert.ToBase64String(image.EncodePng()) + "\"}]");
    }

    [Theory]
    [InlineData("https://cdn.example/skins/fox.png", "cdn.example/skins/fox", "")]
    [InlineData("https://cdn.example/skins/fox.png?v=2", "cdn.example/skins/fox", "v=2")]
    [InlineData("http://cdn.example/skins/fox", "cdn", "")]
    public void An_address_gives_its_media_id_and_suffix(string url, string id, string suffix)
    {
        Assert.Equal((id, suffix), Tolvar.Services.Data.Media.GetSplittedURL(url));
    }

    [Fact]
    public void A_packaged_image_is_served_as_a_sprite_of_its_size()
    {
        PackImage("cdn.example/skins/fox", 8, 4);

        var sprite = world.Resolution(Tolvar.Services.Data.Media.GetSprite("https://cdn.example/skins/fox.png"));

        Assert.Equal((8, 4), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(Sprite.CenterPivot, sprite.Pivot);
    }

    [Theory]
    [InlineData(null, "Missing url")]
    [InlineData("", "Missing url")]
    [InlineData("skins/fox.png", "Wrong url : skins/fox.png")]
    [InlineData("https://cdn.example/../../secret.png", "Wrong url : https://cdn.example/../../secret.png")]
    [InlineData("https://cdn.example/skins/wolf.png", "Not allowed to download distant image: https://cdn.example/skins/wolf.png")]
    public void An_address_without_a_packaged_image_is_refused_and_nothing_is_downloaded(string? url, string message)
    {
        Assert.Equal(message, world.Rejection(Tolvar.Services.Data.Media.GetSprite(url)).Message);
    }

    [Fact]
    public void A_packaged_record_that_holds_no_picture_is_refused()
    {
        world.WritePackaged("medias/cdn.example/skins/fox.json", "[{\"suffix\":\"\",\"image64\":\"bm90IGEgcGljdHVyZQ==\"}]");

        Assert.StartsWith("Not allowed", world.Rejection(Tolvar.Services.Data.Media.GetSprite("https://cdn.example/skins/fox.png")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_packaged_bundle_is_found_by_the_addresss_key_and_id_and_a_missing_one_is_refused()
    {
        world.WritePackaged("medias/cdn.example/bundles/hats.assetbundle", TestBundles.Hats());

        var bundle = world.Resolution(Tolvar.Services.Data.Media.GetAssetBundle("https://cdn.example/bundles/hats.bundle?v=3"));

        Assert.Equal("hats", bundle.Name);
        Assert.Equal(("cdn.example/bundles", "hats"), Tolvar.Services.Data.Media.GetAssetBundleInfos("https://cdn.example/bundles/hats.bundle"));
        Assert.StartsWith("No asset bundle", world.Rejection(Tolvar.Services.Data.Media.GetAssetBundle("https://cdn.example/bundles/caps.bundle")).Message, StringComparison.Ordinal);
        Assert.Equal("Missing url", world.Rejection(Tolvar.Services.Data.Media.GetAssetBundle(null)).Message);
    }
}
