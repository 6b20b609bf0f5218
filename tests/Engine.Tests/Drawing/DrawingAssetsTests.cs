/*
 * Writes asset files into a temporary packaged folder, loads them through PackagedResources and
 * checks the sprites, textures, templates and materials that come out. Load takes a path without
 * the file's extension, and the last part of the path becomes the asset's name. Input that cannot
 * be used is logged as an error: a bad picture or shape gives null, while a material still loads
 * with its other values.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests.Drawing;

public sealed class DrawingAssetsTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly TempPackagedFolder packaged = new();

    /// <summary>
    /// Takes the folders down in the reverse of the order in which the fields create them.
    /// </summary>
    public void Dispose()
    {
        packaged.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_png_in_the_resources_is_a_sprite_and_a_texture()
    {
        // Unequal sides, and a marked pixel with x other than y, would show up swapped axes.
        var picture = new Image(200, 50);
        picture.SetPixel(3, 4, new Color(9, 8, 7));
        WriteBytes("Sprites/Rope.png", picture.EncodePng());

        var sprite = PackagedResources.Load<Sprite>("Sprites/Rope");
        var texture = PackagedResources.Load<Texture>("Sprites/Rope");

        Assert.NotNull(sprite);
        Assert.Equal("Rope", sprite.Name);
        // 200 by 50 pixels at 100 pixels to a unit make 2 by 0.5.
        Assert.Equal(new Vector2(2f, 0.5f), sprite.Size);
        Assert.Equal(Sprite.CenterPivot, sprite.Pivot);
        Assert.Equal(new Color(9, 8, 7), sprite.Texture.GetPixel(3, 4));
        Assert.NotNull(texture);
        Assert.Equal((200, 50), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_folder_of_pictures_loads_as_sprites_in_name_order()
    {
        // b is written before a, so the expected order cannot come from the order of writing.
        WriteBytes("Ghosts/body/Sprites/b.png", new Image(1, 1).EncodePng());
        WriteBytes("Ghosts/body/Sprites/a.png", new Image(1, 1).EncodePng());

        var sprites = PackagedResources.LoadAll<Sprite>("Ghosts/body/Sprites");

        Assert.Equal(new[] { "a", "b" }, sprites.Select(sprite => sprite.Name));
    }

    [Fact]
    public void A_template_draws_a_shape_file_and_every_copy_shares_its_texture()
    {
        packaged.Write("resources/Shapes/Pad.shape", """{ "shape": "roundedRectangle", "width": 200, "height": 80, "cornerRadius": 20 }""");
        packaged.WriteResource("Templates/Bumper", """
            {"components": [{"type": "SpriteRenderer", "sprite": {"asset": "Shapes/Pad"}, "color": "#FF0000", "sortingOrder": 3}]}
            """);

        var template = PackagedResources.Load<SpriteRenderer>("Templates/Bumper");
        var other = PackagedResources.Load<Sprite>("Shapes/Pad");

        Assert.NotNull(template);
        // The template's reference and the direct load give the same object, so copies of the
        // template share one texture too.
        Assert.Same(other, template.sprite);
        Assert.Equal(("Pad", new Vector2(2f, 0.8f)), (other!.Name, other.Size));
        // The radius of 20 cuts the corner pixel away, leaving it transparent, while the middle of
        // the 200 by 80 shape is opaque.
        Assert.Equal(0, other.Texture.GetPixel(0, 0).A);
        Assert.Equal(255, other.Texture.GetPixel(100, 40).A);
        Assert.Equal((new Color(255, 0, 0), 3), (template.color, template.sortingOrder));
    }

    /// <summary>
    /// One case each for an unknown shape name, a polygon with two points and a width of zero; the
    /// second value is only a part of the message to look for.
    /// </summary>
    [Theory]
    [InlineData("""{ "shape": "star" }""", "names no shape")]
    [InlineData("""{ "shape": "polygon", "points": [[0, 0], [1, 1]] }""", "three points")]
    [InlineData("""{ "shape": "circle", "width": 0 }""", "size above 0")]
    public void A_shape_file_that_makes_no_shape_gives_no_sprite_and_says_why(string json, string logged)
    {
        packaged.Write("resources/Shapes/Odd.shape", json);
        using var log = new LogCapture();

        Assert.Null(PackagedResources.Load<Sprite>("Shapes/Odd"));
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains(logged));
    }

    [Fact]
    public void A_material_file_names_its_colour_and_shader()
    {
        packaged.Write("resources/Shaders/Ripple.fs", "#version 330\nvoid main() {}");
        // The colour is read as red, green, blue, alpha: FF, 80, 00 and 40 are 255, 128, 0 and 64.
        // The shader is named by its resource path and takes the last part, "Ripple", as its name.
        packaged.Write("resources/Materials/Water.material", """{ "color": "#FF800040", "shader": "Shaders/Ripple" }""");

        var material = PackagedResources.Load<Material>("Materials/Water");

        Assert.NotNull(material);
        Assert.Equal(("Water", new Color(255, 128, 0, 64)), (material.Name, material.Color));
        Assert.Equal("Ripple", material.Shader!.Name);
        Assert.StartsWith("#version 330", material.Shader.FragmentSource);
    }

    [Theory]
    [InlineData("""{ "color": "orange" }""", "'orange' is not a colour")]
    [InlineData("""{ "shader": "Shaders/None" }""", "names the shader 'Shaders/None', which does not exist")]
    public void A_material_with_a_bad_value_loads_with_the_rest_and_says_why(string json, string logged)
    {
        packaged.Write("resources/Materials/Odd.material", json);
        using var log = new LogCapture();

        var material = PackagedResources.Load<Material>("Materials/Odd");

        Assert.NotNull(material);
        // White is the colour of a material that has none set: in the first case the bad value is
        // dropped, in the second no colour was given.
        Assert.Equal(Color.White, material.Color);
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains(logged));
    }

    [Fact]
    public void Bytes_that_are_no_picture_give_no_sprite_and_a_logged_error()
    {
        // Five bytes that do not start with a PNG signature, so decoding has to fail.
        WriteBytes("Sprites/Broken.png", [1, 2, 3, 4, 5]);
        using var log = new LogCapture();

        Assert.Null(PackagedResources.Load<Sprite>("Sprites/Broken"));
        Assert.NotEmpty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// Writes binary files below the folder that Load reads from. The directories are made first,
    /// because WriteAllBytes does not create them.
    /// </summary>
    private void WriteBytes(string resourcePath, byte[] bytes)
    {
        var path = Path.Combine(packaged.Root, PackagedResources.Folder, resourcePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
