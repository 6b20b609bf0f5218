/*
 * Checks the image helpers on in-memory textures: rescaling textures and sprites, converting to
 * PNG bytes and back, and cutting a sprite's own pixels out of a sheet. Rescaling works in place,
 * so the texture passed in is the one that changes and the one returned. LogCapture lets the
 * loading test count reported errors.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public sealed class ImageExtensionsTests
{
    /// <summary>
    /// COVER takes the larger of the two box factors and FIT the smaller. For 30 by 40 in 64 by 64
    /// they are 2.13 and 1.6: COVER gives 64 by 85, with 85.33 cut to a whole pixel, and FIT gives
    /// 48 by 64. A zero side leaves the texture unchanged.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, RESCALE_MODE.COVER, 200, 100)]
    [InlineData(200, 100, 100, 100, RESCALE_MODE.FIT, 100, 50)]
    [InlineData(30, 40, 64, 64, RESCALE_MODE.COVER, 64, 85)]
    [InlineData(30, 40, 64, 64, RESCALE_MODE.FIT, 48, 64)]
    [InlineData(0, 10, 64, 64, RESCALE_MODE.FIT, 0, 10)]
    public void Rescale_resizes_the_texture_in_place_keeping_its_proportions(int width, int height, int boxWidth, int boxHeight, RESCALE_MODE mode, int expectedWidth, int expectedHeight)
    {
        var texture = new Texture(width, height);

        var rescaled = texture.Rescale(boxWidth, boxHeight, mode);

        Assert.Same(texture, rescaled);
        Assert.Equal((expectedWidth, expectedHeight), (texture.Width, texture.Height));
    }

    /// <summary>
    /// Under COVER the texture stays 200 by 100 while the sprite shows only a 100 by 100 area of
    /// it; under FIT the area is the whole 100 by 50 texture.
    /// </summary>
    [Theory]
    [InlineData(RESCALE_MODE.COVER, 200, 100, 100, 100)]
    [InlineData(RESCALE_MODE.FIT, 100, 50, 100, 50)]
    public void A_rescaled_sprite_shows_the_box_of_its_rescaled_texture_around_its_centre(RESCALE_MODE mode, int textureWidth, int textureHeight, int areaWidth, int areaHeight)
    {
        var picture = Sprite.Create(new Texture(200, 100), 50f, "avatar");

        var rescaled = picture.Rescale(100, 100, mode);

        // The new sprite shares the old sprite's texture, which has now been resized, so the old
        // sprite and other users of that texture are affected too.
        Assert.Same(picture.Texture, rescaled.Texture);
        Assert.Equal((textureWidth, textureHeight), (rescaled.Texture.Width, rescaled.Texture.Height));
        Assert.Equal(new Rect(0, 0, areaWidth, areaHeight), rescaled.Rect);
        Assert.Equal((ImageExtensions.PIVOT, 50f, "avatar"), (rescaled.Pivot, rescaled.PixelsPerUnit, rescaled.Name));
    }

    [Fact]
    public void Bytes_of_a_texture_are_its_png_and_load_back()
    {
        var texture = new Texture(3, 2);
        // Marks the far corner of a non-square texture, so swapped axes or a flipped row would
        // show after the round trip.
        texture.SetPixel(2, 1, new Color(10, 20, 30, 255));

        var loaded = ImageExtensions.LoadTexture(texture.GetBytes())!;

        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        Assert.Equal(new Color(10, 20, 30, 255), loaded.GetPixel(2, 1));
    }

    [Fact]
    public void An_empty_texture_has_no_bytes()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new Texture(0, 0).GetBytes());

        Assert.Equal("Problem with image. Go to the Console to get details.", error.Message);
    }

    [Fact]
    public void Loading_nothing_gives_none_and_loading_other_bytes_the_small_blank_texture()
    {
        using var log = new LogCapture();

        // Null and empty input answer null, while bytes that are no image give a 2 by 2 texture. A
        // null check alone therefore does not detect a failed decode.
        Assert.Null(ImageExtensions.LoadTexture(null));
        Assert.Null(ImageExtensions.LoadTexture([]));
        var blank = ImageExtensions.LoadTexture([1, 2, 3, 4])!;

        Assert.Equal((2, 2), (blank.Width, blank.Height));
        // Covers all three calls above: together they log one error.
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_sprite_of_part_of_its_texture_gets_a_texture_of_its_own_pixels()
    {
        var sheet = new Texture(4, 2);
        sheet.SetPixel(2, 1, new Color(200, 0, 0, 255));
        // The cell starts at x 2, so sheet pixel (2, 1) becomes (0, 1) in the cell's own texture.
        var cell = new Sprite(sheet, new Rect(2, 0, 2, 2), Sprite.CenterPivot);
        var row = new Sprite(sheet, new Rect(0, 1, 4, 1), Sprite.CenterPivot);

        var own = cell.GetSpecificTexture();

        Assert.Equal((2, 2), (own.Width, own.Height));
        Assert.Equal(new Color(200, 0, 0, 255), own.GetPixel(0, 1));
        // The row is as wide as the sheet but only one pixel high, and the sheet itself comes
        // back, so changing the result would change the sheet.
        Assert.Same(sheet, row.GetSpecificTexture());
    }
}
