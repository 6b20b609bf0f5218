/*
 * Checks the number, vector, byte-text and image helpers, with the limits of each written out as
 * cases. Most tests are plain calls; the random one seeds the static generator first, and the
 * image tests encode a small picture to PNG and decode it again, so they need no picture file.
 * Vectors that come out of trigonometry are compared by distance, because a float cosine of 90
 * degrees is not exactly 0.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public class ValueExtensionTests
{
    /// <summary>
    /// Zero and negative input give 1, an exact power gives itself, and 33 goes up to 64. The last
    /// row is the highest power of two an int holds.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-5, 1)]
    [InlineData(2, 2)]
    [InlineData(33, 64)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    [InlineData(1 << 30, 1 << 30)]
    public void GetClosestPowerOf2_gives_the_smallest_power_not_below(int i, int expected)
    {
        Assert.Equal(expected, ValueExtension.GetClosestPowerOf2(i));
    }

    [Fact]
    public void GetClosestPowerOf2_refuses_what_no_int_power_reaches()
    {
        // The next power above int.MaxValue is 2^31, one more than an int can hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueExtension.GetClosestPowerOf2(int.MaxValue));
    }

    [Fact]
    public void Angles_turn_into_unit_vectors_and_rotations_go_counter_clockwise()
    {
        AssertNear(new Vector2(0, 1), ValueExtension.DegreeToVector2(90));
        AssertNear(new Vector2(-1, 0), ValueExtension.RadianToVector2(MathF.PI));
        AssertNear(new Vector2(0, 2), new Vector2(2, 0).Rotate(90));
        AssertNear(new Vector2(1, -1), new Vector2(1, 1).Rotate(-90));
        Assert.Equal(new Vector2(0.5f, 0.5f), ValueExtension.centeredPivot);
    }

    /// <summary>
    /// The difference must be below epsilon. As floats, 1.1 - 1.0 comes out slightly above 0.1, so
    /// the last row is the one that proves strictness: a difference of 0 is not below 0.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.05f, 0.1f, true)]
    [InlineData(1.0f, 1.1f, 0.1f, false)]
    [InlineData(1.0f, 1.0f, 0f, false)]
    public void AlmostEqual_is_strict(float a, float b, float epsilon, bool expected)
    {
        Assert.Equal(expected, ValueExtension.AlmostEqual(a, b, epsilon));
    }

    [Fact]
    public void Random_vectors_use_the_ranges_only()
    {
        EngineRandom.InitState(3);

        for (var i = 0; i < 300; i++)
        {
            // The vector's own 100s play no part. Each argument spans both signs, so -2 means -2
            // to 2 and 0.5 means -0.5 to 0.5.
            var v = new Vector2(100, 100).Random(-2f, 0.5f);
            Assert.InRange(v.X, -2f, 2f);
            Assert.InRange(v.Y, -0.5f, 0.5f);
        }
        Assert.Equal(Vector2.Zero, new Vector2(5, 5).Random(0));
    }

    [Fact]
    public void Byte_text_reads_hexadecimal_pairs()
    {
        // The dash separates the pairs, so 0A gives 10 and FF gives 255; a single digit is also
        // read as a byte.
        Assert.Equal(new byte[] { 10, 255 }, "0A-FF".ToByteArray());
        Assert.Equal(new byte[] { 1 }, "1".ToByteArray());
        Assert.Throws<FormatException>(() => "0A-ZZ".ToByteArray());
        Assert.Throws<FormatException>(() => "".ToByteArray());
    }

    [Fact]
    public void Image_bytes_decode_to_the_asked_size()
    {
        using var log = new LogCapture();
        var image = new Image(4, 4);
        image.Fill(new Color(200, 10, 10));
        var png = image.EncodePng();

        var same = png.ToTexture2D(4, 4)!;
        var smaller = png.ToTexture2D(2, 2)!;

        // PNG loses nothing, so decoding at the picture's own size must give back the same pixels.
        Assert.Equal(image.Pixels, same.Pixels);
        Assert.Equal((2, 2), (smaller.Width, smaller.Height));
        Assert.Null(new byte[] { 1, 2, 3 }.ToTexture2D(1, 1));
    }

    [Fact]
    public void Image_bytes_become_a_centred_sprite_over_the_whole_picture_at_the_asked_size()
    {
        using var log = new LogCapture();
        var image = new Image(4, 2);
        image.Fill(new Color(10, 200, 10));
        var png = image.EncodePng();

        var sprite = png.ToSprite(8, 4)!;

        Assert.Equal(new Rect(0, 0, 8, 4), sprite.Rect);
        Assert.Equal((8, 4), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(ValueExtension.centeredPivot, sprite.Pivot);
        // (7, 3) is the far corner of the 8 by 4 texture, so the colour there shows that the 4 by
        // 2 picture was stretched over all of it.
        Assert.Equal(new Color(10, 200, 10), sprite.Texture.GetPixel(7, 3));
        Assert.Null(new byte[] { 1, 2, 3 }.ToSprite(1, 1));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
