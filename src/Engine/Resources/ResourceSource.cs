using Quillo.Engine.Logging;

namespace Quillo.Engine.Resources;

// One place resource files are read from (the packaged resources folder, an asset bundle) and the
// assets already loaded from it. Files are named by resource path plus extension ("Sprites/Hat.png");
// the registered loaders turn them into assets. One file gives one asset, whatever type it was asked
// as (a template and its root component are both kept, being one tree).
internal abstract class ResourceSource
{
    // Loads under way on this thread: an asset whose references lead back to itself gets null there
    // instead of loading forever.
    [ThreadStatic] private static HashSet<(ResourceSource Source, string Path, Type Type)>? loading;

    // The source whose file is being read on this thread, so that the file's own references
    // ({"asset": "Sprites/Hat"} inside a bundle's template) are looked for beside it first.
    [ThreadStatic] private static ResourceSource? reading;

    private readonly object gate = new();
    private readonly Dictionary<string, List<object>> cache = new();
    // Where each cached asset was read from, and the file's time then.
    private readonly Dictionary<object, Origin> origins = new(ReferenceEqualityComparer.Instance);
    // Assets forgotten by the cache that the game may still hold: while one lives and its file is
    // unchanged, a new load answers it again instead of making a second copy (a shared material
    // tinted in one place must stay one material).
    private readonly Dictionary<string, List<(WeakReference<object> Asset, Origin From)>> released = new();

    public static ResourceSource? Reading => reading;

    // The path on disk of the file for a loader to read, or null when the source has no such file.
    protected abstract string? OpenFile(string file);

    // How a log line names one of the source's files.
    public abstract string Describe(string file);

    // Whether forgotten assets that are still alive are answered again (sources whose files do not
    // move under them).
    protected virtual bool RevivesReleasedAssets => false;

    // Called once the loader is done with a file that OpenFile gave.
    protected virtual void CloseFile(string file, string diskPath, object? asset)
    {
    }

    // The asset at a normalized resource path, loaded on first use; null when there is none.
    public object? Load(string path, Type type)
    {
        if (FindCached(path, type) is { } cached) return cached;
        var key = (this, path, type);
        var underWay = loading ??= new HashSet<(ResourceSource, string, Type)>();
        if (!underWay.Add(key))
        {
            EngineLog.Error($"resource '{path}' refers back to itself; that reference is left empty");
            return null;
        }
        var previous = reading;
        reading = this;
        try
        {
            return LoadUncached(path, type);
        }
        finally
        {
            reading = previous;
            underWay.Remove(key);
        }
    }

    // Every asset loaded so far, each once.
    public List<object> LoadedAssets()
    {
        lock (gate) return cache.Values.SelectMany(assets => assets).Distinct(ReferenceEqualityComparer.Instance).ToList();
    }

    public void Forget()
    {
        lock (gate)
        {
            if (RevivesReleasedAssets) Release();
            cache.Clear();
            origins.Clear();
        }
    }

    private object? LoadUncached(string path, Type type)
    {
        foreach (var loader in Resources.LoadersFor(type))
        {
            foreach (var extension in loader.Extensions)
            {
                var file = path + extension;
                var diskPath = OpenFile(file);
                if (diskPath is null) continue;
                var asset = TryLoad(loader, diskPath, file, path, type);
                CloseFile(file, diskPath, asset);
                if (asset is null || !type.IsInstanceOfType(asset)) continue;
                return Remember(path, asset, new Origin(diskPath, LastWrite(diskPath), Hosting.Runtime.Current));
            }
        }
        return null;
    }

    private object? FindCached(string path, Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(path, out var assets) && assets.Find(type.IsInstanceOfType) is { } held) return held;
            return Revive(path, type);
        }
    }

    private object Remember(string path, object asset, Origin from)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(path, out var assets)) cache[path] = assets = new List<object>();
            if (!assets.Contains(asset)) assets.Add(asset);
            origins.TryAdd(asset, from);
        }
        return asset;
    }

    // Keeps weak hold of what the cache forgets; entries whose asset is gone are dropped.
    private void Release()
    {
        foreach (var (path, assets) in cache)
        {
            if (!released.TryGetValue(path, out var entries)) released[path] = entries = new();
            foreach (var asset in assets)
            {
                if (!origins.TryGetValue(asset, out var from) || entries.Exists(entry => entry.Asset.TryGetTarget(out var held) && ReferenceEquals(held, asset))) continue;
                entries.Add((new WeakReference<object>(asset), from));
            }
        }
        foreach (var entries in released.Values) entries.RemoveAll(static entry => !entry.Asset.TryGetTarget(out _));
    }

    // A forgotten asset of the type that is still alive and whose file is the one it came from, unchanged.
    private object? Revive(string path, Type type)
    {
        if (!released.TryGetValue(path, out var entries)) return null;
        foreach (var (reference, from) in entries)
        {
            // A new world starts as a new run of the game would: with nothing held over.
            if (from.World != Hosting.Runtime.Current || !reference.TryGetTarget(out var asset) || !type.IsInstanceOfType(asset)) continue;
            var file = path + Path.GetExtension(from.DiskPath);
            if (OpenFile(file) != from.DiskPath || LastWrite(from.DiskPath) != from.Written) continue;
            Remember(path, asset, from);
            return asset;
        }
        return null;
    }

    private static DateTime LastWrite(string diskPath)
    {
        try
        {
            return File.GetLastWriteTimeUtc(diskPath);
        }
        catch (IOException)
        {
            return DateTime.MinValue;
        }
    }

    private readonly record struct Origin(string DiskPath, DateTime Written, Hosting.Runtime? World);

    private static object? TryLoad(ResourceLoader loader, string diskPath, string file, string path, Type type)
    {
        try
        {
            return loader.Load(diskPath, path, type);
        }
        catch (Exception exception)
        {
            EngineLog.Error($"resource '{path}' could not be loaded from {Path.GetFileName(file)}: {exception.Message}");
            return null;
        }
    }
}
