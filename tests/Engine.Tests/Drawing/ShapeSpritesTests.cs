/*
 * Pins down what the shape factories produce: texel coverage, texture size, world size, pivot and
 * independence of each texture. Most tests go by a shape name that one helper turns into a sprite
 * of fixed dimensions, so the expected numbers in the theories hold only for the sizes chosen
 * there. Texel rows count downward from the top of the texture, while polygon points have y
 * pointing up.
 */
using System.Numerics;
using Quillo.Engine.Drawing;

namespace Quillo.Engine.Tests.Drawing;

public sealed class ShapeSpritesTests
{
    public enum Coverage
    {
        Clear,
        Edge,
        Opaque,
    }

    /// <summary>
    /// Texels are judged at their centres. In the circle of radius 50 around (50, 50), texel (85,
    /// 14) has its centre 35.5 away on both axes, a distance of 50.2, so it is partly covered. The
    /// rounded corner turns around (20, 20) with radius 20: texel (5, 5) lies 20.5 away and is
    /// clear, (6, 6) lies 19.1 away and is opaque.
    /// </summary>
    public static TheoryData<string, int, int, Coverage> Points => new()
    {
        { "circle", 50, 50, Coverage.Opaque },
        { "circle", 2, 2, Coverage.Clear },
        { "circle", 97, 97, Coverage.Clear },
        { "circle", 98, 50, Coverage.Opaque },
        { "circle", 85, 14, Coverage.Edge },
        { "rectangle", 0, 0, Coverage.Opaque },
        { "rectangle", 39, 19, Coverage.Opaque },
        { "rounded", 0, 0, Coverage.Clear },
        { "rounded", 5, 5, Coverage.Clear },
        { "rounded", 6, 6, Coverage.Opaque },
        { "rounded", 0, 30, Coverage.Opaque },
        { "rounded", 50, 0, Coverage.Opaque },
        { "capsule", 25, 50, Coverage.Opaque },
        { "capsule", 0, 50, Coverage.Opaque },
        { "capsule", 0, 0, Coverage.Clear },
        { "capsule", 2, 5, Coverage.Clear },
        { "capsule", 25, 1, Coverage.Opaque },
        { "triangle", 50, 90, Coverage.Opaque },
        { "triangle", 50, 10, Coverage.Opaque },
        { "triangle", 5, 5, Coverage.Clear },
        { "triangle", 95, 5, Coverage.Clear },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Shapes_are_white_with_the_expected_coverage_at_known_texels(string shape, int x, int y, Coverage expected)
    {
        var pixel = Make(shape).Texture.GetPixel(x, y);

        // An alpha from 1 to 254 counts as an edge, so the tests do not depend on the exact
        // smoothing.
        var coverage = pixel.A switch
        {
            255 => Coverage.Opaque,
            0 => Coverage.Clear,
            _ => Coverage.Edge,
        };
        Assert.Equal(expected, coverage);
        // A fully clear texel has no visible colour, so its channels are left unchecked.
        if (pixel.A > 0) Assert.Equal((255, 255, 255), (pixel.R, pixel.G, pixel.B));
    }

    [Theory]
    [InlineData("circle", 100, 100, 1f, 1f)]
    [InlineData("rectangle", 40, 20, 0.4f, 0.2f)]
    [InlineData("rounded", 100, 60, 1f, 0.6f)]
    [InlineData("capsule", 50, 100, 0.5f, 1f)]
    [InlineData("triangle", 100, 100, 1f, 1f)]
    public void A_shape_is_as_many_texels_as_asked_and_a_hundred_make_a_unit(string shape, int width, int height, float worldWidth, float worldHeight)
    {
        var sprite = Make(shape);

        Assert.Equal((width, height), (sprite.Texture.Width, sprite.Texture.Height));
        // The factories are called without a scale, so this fixes their default: 40 texels give
        // 0.4 units.
        Assert.Equal(new Vector2(worldWidth, worldHeight), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void A_polygon_sprite_puts_its_pivot_at_the_origin_of_its_points()
    {
        // The points span 2 by 1 units, which at 10 texels per unit makes 20 by 10 texels. The
        // origin is the lower left corner of that box, hence a pivot of zero.
        var sprite = ShapeSprites.Polygon([new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(0f, 1f)], pixelsPerUnit: 10f);

        Assert.Equal((20, 10), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Equal(new Rect(0f, 0f, 2f, 1f), sprite.LocalBounds);
        // Texel (1, 8) is near the bottom, at about (0.15, 0.15) units, inside the slanted side;
        // (18, 1) is at about (1.85, 0.85), beyond it.
        Assert.Equal(255, sprite.Texture.GetPixel(1, 8).A);
        Assert.Equal(0, sprite.Texture.GetPixel(18, 1).A);
    }

    // The texels of a shape are worked out once; a sprite painted on must not change the next one.
    [Theory]
    [InlineData("circle")]
    [InlineData("rectangle")]
    [InlineData("rounded")]
    [InlineData("capsule")]
    [InlineData("polygon")]
    public void A_second_sprite_of_a_shape_has_the_same_texels_in_a_texture_of_its_own(string shape)
    {
        var first = Make(shape);
        // Copied before the painting below, so the comparison does not depend on what SetPixel
        // does to the first texture.
        var pristine = (byte[])first.Texture.Image.Pixels.Clone();
        first.Texture.SetPixel(0, 0, Color.White);

        var second = Make(shape);

        Assert.NotSame(first.Texture, second.Texture);
        Assert.Equal(pristine, second.Texture.Image.Pixels);
    }

    [Fact]
    public void Shapes_refuse_sizes_that_draw_nothing()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ShapeSprites.Circle(0));
        // Two points enclose no area.
        Assert.Throws<ArgumentException>(() => ShapeSprites.Polygon([Vector2.Zero, Vector2.One]));
    }

    /// <summary>
    /// Both "triangle" and "polygon" use the last arm, as does any name not listed, so a new shape
    /// needs an arm of its own. The triangle's points surround the origin evenly, which gives it
    /// the same centred pivot as the other shapes.
    /// </summary>
    private static Sprite Make(string shape) => shape switch
    {
        "circle" => ShapeSprites.Circle(100),
        "rectangle" => ShapeSprites.Rectangle(40, 20),
        "rounded" => ShapeSprites.RoundedRectangle(100, 60, 20f),
        "capsule" => ShapeSprites.Capsule(50, 100),
        _ => ShapeSprites.Polygon([new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0f, 0.5f)]),
    };
}
