using System.IO.Compression;
using System.Text;
using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Tests.Resources;

// Bundles built at test time: a hat template whose sprite sits beside it in the bundle and whose
// brim's sprite comes from the resources folder, and archives written entry by entry.
internal static class BundleContent
{
    public const string HatTemplate = """
        {"name": "Hat", "components": [{"type": "SpriteRenderer", "sprite": {"asset": "Sprites/Hat"}}],
         "children": [{"name": "Brim", "components": [{"type": "SpriteRenderer", "sprite": {"asset": "Sprites/Brim"}}]}]}
        """;

    public static byte[] Picture(int width, int height)
    {
        var image = new Image(width, height);
        image.Fill(Color.White);
        return image.EncodePng();
    }

    // The hat bundle, named by its archive's comment (none for an empty name).
    public static byte[] Hats(string name = "hats", int hatWidth = 4)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillo-bundle-source-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(folder, "Templates/Hat.json", Encoding.UTF8.GetBytes(HatTemplate));
            Write(folder, "Sprites/Hat.png", Picture(hatWidth, 2));
            return AssetBundleBuilder.Build(folder, name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static byte[] Archive(params string[] entryNames)
    {
        using var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var name in entryNames)
            {
                using var entry = archive.CreateEntry(name).Open();
                entry.Write("{\"components\": []}"u8);
            }
        }
        return bytes.ToArray();
    }

    private static void Write(string folder, string relative, byte[] bytes)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
