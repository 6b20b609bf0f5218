/*
 * Checks where and how a sprite renderer puts its texture into the world, by reading the draw
 * commands of a frame instead of pixels. The constructor sets up a recorded world with one sprite
 * of 1 by 0.5 units at (2, 3), and each test changes the renderer before asking for the texture
 * quads. Running the frame is part of that request, so later changes to the renderer are not in
 * the quads already returned. Expected positions are all worked out from the object's place at (2,
 * 3).
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Drawing;

public sealed class SpriteRendererTests : IDisposable
{
    /// <summary>
    /// Owns the host and the recorder below, which are only shortcuts into it; disposing the world
    /// is enough.
    /// </summary>
    private readonly RecordedWorld world;
    private readonly HeadlessHost host;
    private readonly DrawRecorder recorder;
    private readonly SpriteRenderer renderer;

    public SpriteRendererTests()
    {
        world = new RecordedWorld(cameraSize: 20f);
        host = world.Host;
        recorder = world.Recorder;
        renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        // One unit wide, half a unit high.
        renderer.sprite = ShapeSprites.Rectangle(100, 50);
        // Away from the origin, so that a position left out of the placement shows up.
        renderer.Transform.Position = new Vector3(2f, 3f, 0f);
    }

    public void Dispose() => world.Dispose();

    // Local (0, 0) is the texture's top left, (1, 1) its bottom right.
    [Theory]
    [InlineData(false, false, 1f, 1.5f, 3.25f, 2.5f, 2.75f)]
    [InlineData(true, false, 1f, 2.5f, 3.25f, 1.5f, 2.75f)]
    [InlineData(false, true, 1f, 1.5f, 2.75f, 2.5f, 3.25f)]
    [InlineData(false, false, 2f, 1f, 3.5f, 3f, 2.5f)]
    public void The_texture_lands_around_the_pivot_scaled_and_mirrored(bool flipX, bool flipY, float scale, float topLeftX, float topLeftY, float bottomRightX, float bottomRightY)
    {
        renderer.flipX = flipX;
        renderer.flipY = flipY;
        renderer.Transform.LocalScale = new Vector3(scale, scale, 1f);

        var quad = Assert.Single(Quads());

        Assert.Equal(new Vector2(2f, 3f), quad.Center);
        // At scale 1 the half extents are 0.5 and 0.25, so the top left is (2 - 0.5, 3 + 0.25) =
        // (1.5, 3.25); scale 2 doubles them and gives (1, 3.5). A flip swaps the left and right,
        // or top and bottom, values and leaves the centre alone.
        AssertNear(new Vector2(topLeftX, topLeftY), quad.Place(Vector2.Zero));
        AssertNear(new Vector2(bottomRightX, bottomRightY), quad.Place(Vector2.One));
        // Mirroring shows in the placement; the source rectangle stays the whole texture.
        Assert.Equal(new Rect(0, 0, 100, 50), quad.Source);
    }

    [Fact]
    public void A_turned_object_turns_its_sprite_and_its_bounds()
    {
        // A quarter turn counterclockwise takes the middle of the top edge from (0, 0.25) relative
        // to the object to (-0.25, 0), which is (1.75, 3) in the world.
        renderer.Transform.EulerAngles = new Vector3(0f, 0f, 90f);

        var quad = Assert.Single(Quads());
        Assert.True(renderer.TryGetBounds(out var bounds));

        // The texture's top edge now faces left.
        Assert.Equal(1.75f, quad.Place(new Vector2(0.5f, 0f)).X, 4);
        Assert.Equal(3f, quad.Place(new Vector2(0.5f, 0f)).Y, 4);
        // The bounds are those of the turned sprite, so the 1 by 0.5 rectangle now measures 0.5 by
        // 1.
        AssertNear(new Vector2(0.5f, 1f), bounds.Size);
    }

    [Fact]
    public void The_pivot_of_the_sprite_sits_at_the_object()
    {
        var square = ShapeSprites.Rectangle(100, 100);
        // A pivot of zero is the sprite's bottom left, while local texture coordinates start at
        // the top left; the corner to check is therefore (0, 1).
        renderer.sprite = new Sprite(square.Texture, new Rect(0, 0, 100, 100), pivot: Vector2.Zero);

        var quad = Assert.Single(Quads());

        // Bottom left of the texture.
        Assert.Equal(new Vector2(2f, 3f), quad.Place(new Vector2(0f, 1f)));
    }

    [Fact]
    public void The_colour_is_multiplied_by_the_shared_material_colour()
    {
        var shared = new Material { Color = new Color(255, 255, 255, 128) };
        renderer.color = new Color(255, 0, 0);
        renderer.sharedMaterial = shared;
        var other = new SceneObject("other").AddComponent<SpriteRenderer>();
        other.sprite = renderer.sprite;
        other.color = new Color(0, 0, 255);
        other.sharedMaterial = shared;
        // Sorts the second sprite after the first, which fixes the order of the quads read below.
        other.sortingOrder = 1;

        // Changed after both renderers got the material, so the assertions hold only if the colour
        // is read when drawing. Full channels leave the sprite's colour as it is, and an alpha of
        // 255 times 64 / 255 gives 64.
        shared.Color = new Color(255, 255, 255, 64);
        var quads = Quads();

        Assert.Equal(new Color(255, 0, 0, 64), quads[0].Color);
        Assert.Equal(new Color(0, 0, 255, 64), quads[1].Color);
        Assert.Same(shared, quads[0].Material);
    }

    [Fact]
    public void Continuous_tiles_keep_the_sprite_size_and_cut_the_last_one()
    {
        renderer.sprite = ShapeSprites.Rectangle(100, 100);
        renderer.drawMode = SpriteDrawMode.Tiled;
        renderer.size = new Vector2(2.5f, 1f);

        var quads = Quads();

        Assert.Equal(3, quads.Length);
        // Tiles are one unit wide, so 2.5 units take two whole ones and half of a third, cut to 50
        // of its 100 texels.
        Assert.Equal(new[] { 100f, 100f, 50f }, quads.Select(quad => quad.Source.Width));
        // The row starts at 2 - 1.25 = 0.75. Whole tiles are centred at 1.25 and 2.25, and the
        // half tile, from 2.75 to 3.25, at 3.
        Assert.Equal(new[] { 1.25f, 2.25f, 3f }, quads.Select(quad => MathF.Round(quad.Center.X, 4)));
        Assert.Equal(3.25f, quads[2].Place(Vector2.One).X, 4);
    }

    [Fact]
    public void Adaptive_tiles_stretch_a_whole_number_of_tiles_over_the_size()
    {
        renderer.sprite = ShapeSprites.Rectangle(100, 100);
        renderer.drawMode = SpriteDrawMode.Tiled;
        renderer.tileMode = SpriteTileMode.Adaptive;
        // 2.4 units come to two tiles, each stretched to 1.2, with the full texture in both.
        renderer.size = new Vector2(2.4f, 1f);

        var quads = Quads();

        Assert.Equal(2, quads.Length);
        Assert.All(quads, quad => Assert.Equal(new Rect(0, 0, 100, 100), quad.Source));
        Assert.Equal(1.2f, quads[0].Place(Vector2.One).X - quads[0].Place(Vector2.Zero).X, 4);
        Assert.Equal(new Vector2(2.4f, 1f), renderer.DrawnSize);
    }

    [Fact]
    public void A_tiled_sprite_far_too_small_for_its_size_draws_nothing()
    {
        renderer.sprite = ShapeSprites.Rectangle(1, 1);
        renderer.drawMode = SpriteDrawMode.Tiled;
        // One texel is 0.01 units, so filling this width would take 100,000 tiles in a single row.
        // The renderer draws none and logs one line instead.
        renderer.size = new Vector2(1000f, 1f);
        using var log = new LogCapture();

        Assert.Empty(Quads());
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_sprite()
    {
        renderer.sprite = null;

        Assert.Empty(Quads());
        // Without a sprite there is no extent to report, so the answer is false rather than an
        // empty box.
        Assert.False(renderer.TryGetBounds(out _));
    }

    /// <summary>
    /// Compares to four decimals, since turning and scaling leave small rounding errors in the
    /// floats.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    /// <summary>
    /// Runs one more frame and returns its texture commands, so set the renderer up completely
    /// before calling.
    /// </summary>
    private DrawCommand[] Quads()
    {
        host.RunFrame();
        return world.Drawn(DrawCommandKind.Texture);
    }
}
