using System.IO.Compression;
using Quillo.Engine.Audio;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Resources;

// The files of one asset bundle's zip archive, held in memory. The loaders read files from disk, so
// a file is unpacked into a folder of its own under the temporary folder just for its load and
// removed after, unless the asset goes on reading it (an OGG clip is decoded from its file when
// played); such folders stay until the bundle is unloaded with its objects.
internal sealed class BundleFiles : ResourceSource
{
    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> entries;
    private readonly List<string> keptFolders = new();

    private BundleFiles(ZipArchive archive, Dictionary<string, ZipArchiveEntry> entries, string fallbackName)
    {
        this.archive = archive;
        this.entries = entries;
        BundleName = string.IsNullOrEmpty(archive.Comment) ? fallbackName : archive.Comment;
        AssetNames = entries.Keys.Select(WithoutExtension).Where(name => name.Length > 0).Distinct().Order(StringComparer.Ordinal).ToArray();
    }

    // Resource paths of the bundle's files, without extensions, in ordinal order.
    public string[] AssetNames { get; }

    // The archive's comment, or the fallback (the file's name) when it has none.
    public string BundleName { get; }

    // Reads the archive's directory; the reason when it is no bundle (damaged, truncated, or with an
    // entry that would be unpacked outside its folder).
    public static BundleFiles? TryRead(byte[] bytes, string fallbackName, out string? problem)
    {
        problem = null;
        ZipArchive? archive = null;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                var name = SafeName(entry.FullName);
                var isFolder = entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');
                if (name is null) problem = $"its entry '{entry.FullName}' would be unpacked outside the bundle";
                else if (!isFolder && !entries.TryAdd(name, entry)) problem = $"its entry '{entry.FullName}' is in it twice";
                if (problem is not null) break;
            }
            if (problem is null) return new BundleFiles(archive, entries, fallbackName);
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            problem = "it is not a readable zip archive (" + exception.Message + ")";
        }
        archive?.Dispose();
        return null;
    }

    public bool Has(string path) => Array.BinarySearch(AssetNames, path, StringComparer.Ordinal) >= 0;

    // Deletes what was kept for loaded objects when they go too.
    public void Close(bool withLoadedObjects)
    {
        lock (archive) archive.Dispose();
        Forget();
        if (!withLoadedObjects) return;
        foreach (var folder in keptFolders) DeleteFolder(folder);
        keptFolders.Clear();
    }

    public override string Describe(string file) => $"asset bundle '{BundleName}', {file}";

    protected override string? OpenFile(string file)
    {
        if (!entries.TryGetValue(file, out var entry)) return null;
        var folder = Path.Combine(Path.GetTempPath(), "quillo-bundle-" + Guid.NewGuid().ToString("N"));
        var diskPath = Path.Combine(folder, file);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(diskPath)!);
            lock (archive)
            {
                using var input = entry.Open();
                using var output = File.Create(diskPath);
                input.CopyTo(output);
            }
            return diskPath;
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            EngineLog.Error($"{Describe(file)} is damaged and cannot be read ({exception.Message})");
            DeleteFolder(folder);
            return null;
        }
    }

    protected override void CloseFile(string file, string diskPath, object? asset)
    {
        var folder = FolderOf(diskPath, file);
        if (asset is AudioClip { Samples: null, SourcePath: { } source } && source == diskPath) keptFolders.Add(folder);
        else DeleteFolder(folder);
    }

    // The entry's name with forward slashes; null when it is rooted or climbs out of its folder.
    private static string? SafeName(string entryName)
    {
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || name.Contains('\0')) return null;
        return Resources.TryNormalize(name);
    }

    private static string WithoutExtension(string file) => file[..^Path.GetExtension(file).Length];

    private static string FolderOf(string diskPath, string file) => diskPath[..^file.Length].TrimEnd(Path.DirectorySeparatorChar);

    private static void DeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"an unpacked asset bundle file could not be removed from {folder}: {exception.Message}");
        }
    }
}
