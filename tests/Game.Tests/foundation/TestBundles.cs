/*
 * Builds a small asset bundle in memory by writing a hat template and a 4 by 2 pixel sprite to a
 * temporary folder and packing that folder.
 */
using Quillo.Engine.Images;
using Quillo.Engine.Resources;

namespace Quillo.Game.Tests.Foundation;

// A small asset bundle built at test time: a hat template and its sprite.
public static class TestBundles
{
    public static byte[] Hats()
    {
        // The random part of the name keeps test runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "quillo-bundle-source-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Templates"));
            Directory.CreateDirectory(Path.Combine(folder, "Sprites"));
            File.WriteAllText(Path.Combine(folder, "Templates", "Hat.json"), "{\"name\": \"Hat\", \"components\": []}");
            File.WriteAllBytes(Path.Combine(folder, "Sprites", "Hat.png"), new Image(4, 2).EncodePng());
            return AssetBundleBuilder.Build(folder, "hats");
        }
        finally
        {
            // The bundle is returned as bytes, so its source folder can go, even when building
            // fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
