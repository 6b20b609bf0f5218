using System.Text.Json;
using Quillo.Engine.Content;
using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Drawing;

// Drawing assets read through Resources: sprites and textures from PNG or JPEG files (a sprite
// is the whole picture, pivot in the centre, 100 texels a unit, named after its file), shaders
// from GLSL fragment files, and materials from small JSON files:
//   { "color": "#FFFFFF80", "shader": "Shaders/Ripple" }
// whose colour is written as in content files and whose shader is a resource path.
internal static class DrawingAssets
{
    private static readonly string[] pictureExtensions = [".png", ".jpg", ".jpeg"];

    public static void RegisterLoaders()
    {
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(Texture), pictureExtensions, (file, path, _) => LoadTexture(file, path)));
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(Sprite), pictureExtensions, (file, path, _) => LoadTexture(file, path) is { } texture ? Sprite.Create(texture) : null));
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(Shader), [".fs", ".glsl"], (file, path, _) => new Shader(NameOf(path), File.ReadAllText(file))));
        Resources.Resources.RegisterLoader(new ResourceLoader(typeof(Material), [".material"], (file, path, _) => LoadMaterial(file, path)));
    }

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
        var material = new Material(name: NameOf(path));
        if (root.TryGetProperty("color", out var color)) material.Color = ReadColor(color, path);
        if (root.TryGetProperty("shader", out var shader) && shader.ValueKind == JsonValueKind.String)
        {
            material.Shader = Resources.Resources.Load<Shader>(shader.GetString()!);
            if (material.Shader is null) EngineLog.Error($"material '{path}' names the shader '{shader.GetString()}', which does not exist");
        }
        return material;
    }

    private static Color ReadColor(JsonElement element, string path)
    {
        if (ContentValues.TryReadColor(element, out var color, out var problem)) return (Color)color!;
        EngineLog.Error($"material '{path}': {problem}; white is used");
        return Color.White;
    }

    private static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
