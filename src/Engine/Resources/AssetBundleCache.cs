using System.Security.Cryptography;
using System.Text;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Resources;

// Where downloaded bundles are kept between runs: "bundles" in the data folder, one folder per bundle
// name (named by a digest of the name, so any text is a safe name) holding its cached version. A new
// version replaces the old one, so the cache grows with the bundles, not with their updates.
public static class AssetBundleCache
{
    public const string FolderName = "bundles";

    public static string Folder => Path.Combine(DataFolder.Root, FolderName);

    // False while the cache folder cannot be made (no writable data folder).
    public static bool IsReady
    {
        get
        {
            try
            {
                Directory.CreateDirectory(Folder);
                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    // Forgets every cached version of the bundle; false when some could not be deleted.
    public static bool ClearCachedVersions(string name)
    {
        var folder = FolderOf(name);
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"cached versions of the asset bundle '{name}' could not be removed: {exception.Message}");
            return false;
        }
    }

    // Forgets every downloaded bundle; false when some could not be deleted.
    public static bool ClearAll()
    {
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"the asset bundle cache could not be cleared: {exception.Message}");
            return false;
        }
    }

    internal static string FileOf(string name, int version) => Path.Combine(FolderOf(name), version.ToString("x8") + ".bundle");

    // Drops the other versions once a version is in the cache.
    internal static void KeepOnly(string name, int version)
    {
        var kept = FileOf(name, version);
        try
        {
            foreach (var file in Directory.GetFiles(FolderOf(name), "*.bundle"))
            {
                if (file != kept) TryDelete(file);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"older versions of the asset bundle '{name}' could not be listed: {exception.Message}");
        }
    }

    internal static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"a cached asset bundle could not be removed from {file}: {exception.Message}");
        }
    }

    private static string FolderOf(string name)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(name));
        return Path.Combine(Folder, Convert.ToHexStringLower(digest, 0, 16));
    }
}
