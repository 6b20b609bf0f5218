using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public sealed class ImageExtensionsTests
{
    [Theory]
    [InlineData(200, 100, 100, 100, RESCALE_MODE.COVER, 200, 100)]
    [InlineData(200, 100, 100, 100, RESCALE_MODE.FIT, 100, 50)]
    [InlineData(30, 40, 64, 64, RESCALE_MODE.COVER, 64, 85)]
    [InlineData(30, 40, 64, 64, RESCALE_MODE.FIT, 48, 64)]
    [InlineData(0, 10, 64, 64, RESCALE_MODE.FIT, 0, 10)]
    public void Rescale_resizes_the_texture_in_place_keeping_its_proportions(int width, int height, int boxWidth, int boxHeight, RESCALE_MODE mode, int expectedWidth, int expectedHeight)
    {
        var texture = new Image(width, height);

        var rescaled = texture.Rescale(boxWidth, boxHeight, mode);

        Assert.Same(texture, rescaled);
        Assert.Equal((expectedWidth, expectedHeight), (texture.Width, texture.Height));
    }

    [Fact]
    public void Bytes_of_a_texture_are_its_png_and_load_back()
    {
        var texture = new Image(3, 2);
        texture.SetPixel(2, 1, new Quillo.Engine.Drawing.Color(10, 20, 30, 255));

        var loaded = ImageExtensions.LoadTexture(texture.GetBytes())!;

        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        Assert.Equal(new Quillo.Engine.Drawing.Color(10, 20, 30, 255), loaded.GetPixel(2, 1));
    }

    [Fact]
    public void An_empty_texture_has_no_bytes()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new Image(0, 0).GetBytes());

        Assert.Equal("Problem with image. Go to the Console to get details.", error.Message);
    }

    [Fact]
    public void Loading_nothing_gives_none_and_loading_other_bytes_the_small_blank_texture()
    {
        using var log = new LogCapture();

        Assert.Null(ImageExtensions.LoadTexture(null));
        Assert.Null(ImageExtensions.LoadTexture([]));
        var blank = ImageExtensions.LoadTexture([1, 2, 3, 4])!;

        Assert.Equal((2, 2), (blank.Width, blank.Height));
        Assert.Single(log.At(LogLevel.Error));
    }
}
