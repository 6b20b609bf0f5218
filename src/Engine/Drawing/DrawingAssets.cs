/*
 * Teaches Resources to load five kinds of drawing asset. RegisterLoaders ties each type to its
 * file extensions and to a method here, which gets the file to read and the resource path used for
 * names and messages. Materials and atlases load what they refer to through Resources again, so
 * those loads depend on the other loaders being registered. A file that is unusable as a whole
 * gives null, while a bad part is logged and then skipped or replaced by a fallback. Malformed
 * JSON is not caught here: the parser's exception leaves the loader.
 */
using System.Numerics;
using System.Text.Json;
using Quillo.Engine.Content;
using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Drawing;

// Drawing assets read through Resources: sprites and textures from PNG or JPEG files (a sprite
// is the whole picture, pivot in the centre, 100 texels a unit, named after its file), shape
// sprites from ".shape" files that content refers to like any sprite:
//   { "shape": "roundedRectangle", "width": 200, "height": 80, "cornerRadius": 20 }
//   { "shape": "polygon", "points": [[0, 0], [1, 0], [0, 1]], "pixelsPerUnit": 100 }
// (shapes: circle, rectangle, roundedRectangle, capsule, polygon; sizes in texels), shaders
// from GLSL fragment files, and materials from small JSON files:
//   { "color": "#FFFFFF80", "shader": "Shaders/Ripple" }
// whose colour is written as in content files and whose shader is a resource path, and sprite
// atlases from ".spriteatlas" files naming a tag and the sprites' resource paths:
//   { "tag": "InGame", "sprites": ["Sprites/Circle"] }
internal static class DrawingAssets
{
    /// <summary>
    /// Shared by textures and sprites, so the same picture can be loaded as either; the type asked
    /// for decides which loader fits.
    /// </summary>
    private static readonly string[] pictureExtensions = [".png", ".jpg", ".jpeg"];

    public static void RegisterLoaders()
    {
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(Texture), pictureExtensions, (file, path, _) => LoadTexture(file, path)));
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(Sprite), [.. pictureExtensions, ".shape"], (file, path, _) => LoadSprite(file, path)));
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(Shader), [".fs", ".glsl"], (file, path, _) => new Shader(NameOf(path), File.ReadAllText(file))));
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(Material), [".material"], (file, path, _) => LoadMaterial(file, path)));
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(SpriteAtlas), [".spriteatlas"], (file, path, _) => LoadAtlas(file, path)));
    }

    private static Sprite? LoadSprite(string file, string path)
    {
        // A shape file holds JSON rather than pixels, so it has to branch off before the picture
        // decoder sees it.
        if (Path.GetExtension(file) == ".shape") return LoadShape(file, path);
        // The sprite's texture is decoded here directly, not asked of Resources. A picture that
        // cannot be decoded gives no sprite.
        return LoadTexture(file, path) is { } texture ? Sprite.Create(texture) : null;
    }

    private static Sprite? LoadShape(string file, string path)
    {
        // The document uses pooled memory and is disposed on return. GetString makes separate
        // strings, so nothing built below depends on it afterwards.
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        var root = document.RootElement;
        // In an object whose "shape" is missing or not a string, kind stays null, which reaches
        // the last arm of the switch and so the error below.
        var kind = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("shape", out var shape) && shape.ValueKind == JsonValueKind.String ? shape.GetString() : null;
        var width = WholeNumber(root, "width", 100);
        // Height falls back to the width just read: "width": 40 alone gives 40 by 40, and neither
        // gives 100 by 100.
        var height = WholeNumber(root, "height", width);
        var pixelsPerUnit = Number(root, "pixelsPerUnit", Sprite.DefaultPixelsPerUnit);
        // Not every key counts for every shape: a circle takes its size from width alone, and a
        // polygon takes its outline from the points and ignores width and height.
        Sprite? made = kind switch
        {
            "circle" => ShapeSprites.Circle(width, pixelsPerUnit),
            "rectangle" => ShapeSprites.Rectangle(width, height, pixelsPerUnit),
            "roundedRectangle" => ShapeSprites.RoundedRectangle(width, height, Number(root, "cornerRadius", 0f), pixelsPerUnit),
            "capsule" => ShapeSprites.Capsule(width, height, pixelsPerUnit),
            "polygon" => ShapeSprites.Polygon(Points(root, path), pixelsPerUnit),
            _ => null,
        };
        if (made is null)
        {
            EngineLog.Error($"shape '{path}' names no shape: write \"shape\": circle, rectangle, roundedRectangle, capsule or polygon");
            return null;
        }
        // Sprite and texture both get the last part of the path, so "Shapes/Button" names both
        // "Button".
        made.Name = NameOf(path);
        made.Texture.Name = made.Name;
        return made;
    }

    /// <summary>
    /// The fallback is also used, without a message, for a value of the wrong type, a fraction such
    /// as 12.5 or a number too large for an int.
    /// </summary>
    private static int WholeNumber(JsonElement root, string name, int fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : fallback;

    /// <summary>
    /// Accepts fractions, unlike WholeNumber; a number written in quotes still counts as missing.
    /// </summary>
    private static float Number(JsonElement root, string name, float fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) ? number : fallback;

    /// <summary>
    /// A point that cannot be read is logged and left out, and the others keep their order, so the
    /// outline closes over the gap. Without a "points" array the result is empty, not null.
    /// </summary>
    private static Vector2[] Points(JsonElement root, string path)
    {
        var points = new List<Vector2>();
        if (root.TryGetProperty("points", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var point in list.EnumerateArray())
            {
                if (!ContentValues.TryReadVector(point, typeof(Vector2), out var vector, out var problem))
                {
                    EngineLog.Error($"shape '{path}': point {point.GetRawText()}: {problem}");
                    continue;
                }
                points.Add((Vector2)vector!);
            }
        }
        return points.ToArray();
    }

    /// <summary>
    /// Returns null when the bytes cannot be decoded, without logging it here.
    /// </summary>
    private static Texture? LoadTexture(string file, string path)
    {
        var image = Image.Decode(File.ReadAllBytes(file));
        return image is null ? null : new Texture(image, NameOf(path));
    }

    private static Material? LoadMaterial(string file, string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Error($"material '{path}' is not a JSON object");
            return null;
        }
        // Starts from the material's defaults; each key in the file is optional and changes just
        // its own part. A "shader" or "texture" that is not a string is passed over silently.
        var material = new Material(name: NameOf(path));
        if (root.TryGetProperty("color", out var color)) material.Color = ReadColor(color, path);
        if (root.TryGetProperty("shader", out var shader) && shader.ValueKind == JsonValueKind.String)
        {
            // A shader that is not found is logged, but the material is still returned, with its
            // Shader null.
            material.Shader = Resources.Resources.Load<Shader>(shader.GetString()!);
            if (material.Shader is null) EngineLog.Error($"material '{path}' names the shader '{shader.GetString()}', which does not exist");
        }
        if (root.TryGetProperty("texture", out var texture) && texture.ValueKind == JsonValueKind.String)
        {
            // The main texture is given by resource path, as the shader is. The check below reads
            // the property back to see whether the load found anything.
            material.SetTexture(Material.MainTextureProperty, Resources.Resources.Load<Texture>(texture.GetString()!));
            if (material.GetTexture(Material.MainTextureProperty) is null) EngineLog.Error($"material '{path}' names the texture '{texture.GetString()}', which does not exist");
        }
        return material;
    }

    private static SpriteAtlas? LoadAtlas(string file, string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Error($"sprite atlas '{path}' is not a JSON object");
            return null;
        }
        // Without a usable tag the atlas is tagged with its own name: "Atlases/InGame" becomes
        // "InGame".
        var tag = root.TryGetProperty("tag", out var tagValue) && tagValue.ValueKind == JsonValueKind.String ? tagValue.GetString()! : NameOf(path);
        var sprites = new List<Sprite>();
        if (root.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in list.EnumerateArray())
            {
                // An entry that is not a string is looked up by its raw JSON, so a stray 5 is
                // tried as the path "5" and shows up in the error.
                var spritePath = entry.ValueKind == JsonValueKind.String ? entry.GetString()! : entry.GetRawText();
                // Missing sprites are left out one by one and the rest keep the file's order, so
                // an atlas may come out shorter than its list, or empty.
                if (Resources.Resources.Load<Sprite>(spritePath) is { } sprite) sprites.Add(sprite);
                else EngineLog.Error($"sprite atlas '{path}' names the sprite '{spritePath}', which does not exist");
            }
        }
        return new SpriteAtlas(NameOf(path), tag, sprites);
    }

    private static Color ReadColor(JsonElement element, string path)
    {
        // The reader hands the colour back as an object, hence the cast. On failure it supplies
        // the reason, which is logged, and the material goes on with white.
        if (ContentValues.TryReadColor(element, out var color, out var problem)) return (Color)color!;
        EngineLog.Error($"material '{path}': {problem}; white is used");
        return Color.White;
    }

    /// <summary>
    /// "Sprites/UI/Button" gives "Button", and a path without a slash is returned whole. An
    /// extension would not be cut off.
    /// </summary>
    private static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
