/*
 * Covers the engine's image type: encoding and decoding, resizing, flipping, copying, and the
 * refusal of bad coordinates and sizes. Tests build small images with pixel values that reveal
 * their own position, run one operation and compare the result. Bad picture data decodes to null,
 * whereas wrong arguments from the caller throw, and both sides of that contract are checked.
 * Pixels are four bytes each, with row 0 at the top of the arrays handled here.
 */
using System.Buffers.Binary;
using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using StbImageWriteSharp;

namespace Quillo.Engine.Tests.Images;

public sealed class ImageTests : IDisposable
{
    // Decoding failures are logged, and the log file belongs in a test folder.
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Png_round_trip_keeps_size_and_every_pixel()
    {
        var image = new Image(3, 2);
        for (var y = 0; y < 2; y++)
        {
            // Red follows the column, green the row and alpha both, so swapped axes or channels
            // cannot go unnoticed. Alpha runs from 40 to 180, so colour lost by multiplying it
            // with alpha would show as well.
            for (var x = 0; x < 3; x++) image.SetPixel(x, y, new Color((byte)(x * 80), (byte)(y * 200), 17, (byte)(40 + x * 60 + y * 20)));
        }

        var png = image.EncodePng();
        var decoded = Image.Decode(png);

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.NotNull(decoded);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Jpeg_is_decoded_to_rgba()
    {
        var color = new Color(200, 60, 30, 255);
        var source = new Image(8, 8);
        source.Fill(color);
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(source.Pixels, 8, 8, ColorComponents.RedGreenBlueAlpha, jpeg, 95);

        var decoded = Image.Decode(jpeg.ToArray());

        Assert.NotNull(decoded);
        Assert.Equal((8, 8), (decoded.Width, decoded.Height));
        var pixel = decoded.GetPixel(3, 5);
        // JPEG is lossy, so a flat colour may come back a few steps off. It also stores no alpha,
        // which is why the decoded pixel must be opaque.
        Assert.InRange(pixel.R, color.R - 6, color.R + 6);
        Assert.InRange(pixel.G, color.G - 6, color.G + 6);
        Assert.InRange(pixel.B, color.B - 6, color.B + 6);
        Assert.Equal(255, pixel.A);
    }

    /// <summary>
    /// The last case is cut after 40 bytes: the signature and header chunk take 33, so the header
    /// is whole and the damage only shows in what follows.
    /// </summary>
    public static TheoryData<byte[]?> NotPictures => new()
    {
        null,
        Array.Empty<byte>(),
        new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 },
        SolidPng(4, 4)[..40],
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_picture_decode_to_none(byte[]? bytes)
    {
        Assert.Null(Image.Decode(bytes));
    }

    [Fact]
    public void Picture_too_large_is_refused_before_decoding()
    {
        // A PNG has its width at byte 16, after 8 bytes of signature, 4 of chunk length and 4 of
        // chunk type, and its height at byte 20, both big-endian.
        var png = SolidPng(1, 1);
        // The header claims 10000 × 10000 pixels, far beyond what a game picture needs.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 10_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 10_000);
        using var log = new LogCapture();

        Assert.Null(Image.Decode(png));
        // The message is checked because null alone would not tell the size limit from any other
        // failure of the altered header.
        Assert.Contains(log.At(LogLevel.Error), message => message.Contains("too large"));
    }

    [Theory]
    [InlineData(200, 100, 100, 100)]
    [InlineData(200, 100, 100, 50)]
    [InlineData(3, 3, 7, 2)]
    [InlineData(5, 5, 1, 1)]
    [InlineData(4, 4, 0, 3)]
    public void Resize_gives_the_new_size(int width, int height, int newWidth, int newHeight)
    {
        var image = new Image(width, height);
        image.Fill(Color.White);

        image.Resize(newWidth, newHeight);

        Assert.Equal((newWidth, newHeight), (image.Width, image.Height));
        Assert.Equal(newWidth * newHeight * Image.BytesPerPixel, image.Pixels.Length);
        // For a width of 0 the range is empty, so nothing is looked up and the division by the
        // width never runs.
        Assert.All(Enumerable.Range(0, newWidth * newHeight), i => Assert.Equal(Color.White, image.GetPixel(i % newWidth, i / newWidth)));
    }

    [Fact]
    public void Resize_blends_neighbours_bilinearly()
    {
        var image = new Image(2, 1);
        image.SetPixel(0, 0, Color.Black);
        image.SetPixel(1, 0, Color.White);

        image.Resize(4, 1);

        // Pixel centres map to source positions -0.25, 0.25, 0.75 and 1.25. The outer two are held
        // at the ends, and the inner two mix to 255 × 0.25 = 63.75 and 255 × 0.75 = 191.25,
        // rounded to 64 and 191.
        Assert.Equal(new byte[] { 0, 64, 191, 255 }, Enumerable.Range(0, 4).Select(x => image.GetPixel(x, 0).R));
    }

    [Fact]
    public void Resize_does_not_bleed_the_colour_of_transparent_pixels()
    {
        var image = new Image(2, 1);
        image.SetPixel(0, 0, new Color(255, 0, 0, 255));
        image.SetPixel(1, 0, new Color(0, 0, 0, 0));

        image.Resize(4, 1);

        // Colour is weighted by alpha: the clear neighbour lowers alpha to 191 but adds no black.
        // Plain blending would have darkened red to 191 too.
        Assert.Equal(new Color(255, 0, 0, 191), image.GetPixel(1, 0));
        Assert.Equal(new Color(255, 0, 0, 64), image.GetPixel(2, 0));
    }

    [Fact]
    public void Empty_image_has_no_png_form()
    {
        var image = new Image(4, 4);
        // A zero width leaves no pixels. Since a PNG cannot have a zero dimension, encoding
        // answers with an empty array.
        image.Resize(0, 2);

        Assert.True(image.IsEmpty);
        Assert.Empty(image.EncodePng());
    }

    [Fact]
    public void Flip_vertical_swaps_rows_and_keeps_the_middle_one()
    {
        var image = new Image(2, 3);
        // Red carries the row number, and an odd number of rows leaves a middle one that must stay
        // put.
        for (var y = 0; y < 3; y++) image.SetPixel(1, y, new Color((byte)y, 0, 0, 255));

        image.FlipVertical();

        Assert.Equal(new byte[] { 2, 1, 0 }, Enumerable.Range(0, 3).Select(y => image.GetPixel(1, y).R));
    }

    [Fact]
    public void Copy_takes_the_pixels_of_a_rectangle()
    {
        var image = new Image(4, 3);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 4; x++) image.SetPixel(x, y, new Color((byte)x, (byte)y, 0, 255));
        }

        var part = image.Copy(1, 1, 3, 2);

        Assert.Equal((3, 2), (part.Width, part.Height));
        Assert.Equal(new Color(1, 1, 0, 255), part.GetPixel(0, 0));
        // The copy starts at (1, 1), so its pixel (2, 1) is (3, 2) of the source, the very last
        // one; a rectangle that ends exactly at the edge is allowed.
        Assert.Equal(new Color(3, 2, 0, 255), part.GetPixel(2, 1));
    }

    [Theory]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(0, 0, 5, 1)]
    [InlineData(3, 2, 1, 2)]
    public void Copy_outside_the_image_is_refused(int x, int y, int width, int height)
    {
        // The cases are a negative start, a width of 5 in 4 columns, and rows 2 and 3 where the
        // last row is 2.
        var image = new Image(4, 3);

        Assert.Throws<ArgumentOutOfRangeException>(() => image.Copy(x, y, width, height));
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    [InlineData(-1, 2)]
    public void Pixel_outside_the_image_is_refused(int x, int y)
    {
        // Valid coordinates end at (3, 2), so 4 and 3 are the first ones outside. Reading and
        // writing keep the same limits.
        var image = new Image(4, 3);

        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.SetPixel(x, y, Color.White));
    }

    [Fact]
    public void Pixel_array_of_the_wrong_length_is_refused()
    {
        // Four pixels need 16 bytes.
        Assert.Throws<ArgumentException>(() => new Image(2, 2, new byte[15]));
    }

    private static byte[] SolidPng(int width, int height)
    {
        var image = new Image(width, height);
        image.Fill(Color.White);
        return image.EncodePng();
    }
}
