using System.IO.Compression;

namespace Quillo.Engine.Resources;

// Packs a folder laid out like the resources folder into a bundle: every file below it, under its
// path relative to the folder with forward slashes, and the bundle's name as the archive's comment.
public static class AssetBundleBuilder
{
    public static byte[] Build(string folder, string name)
    {
        using var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            archive.Comment = name;
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var entryName = Path.GetRelativePath(folder, file).Replace('\\', '/');
                archive.CreateEntryFromFile(file, entryName, CompressionLevel.Optimal);
            }
        }
        return bytes.ToArray();
    }
}
