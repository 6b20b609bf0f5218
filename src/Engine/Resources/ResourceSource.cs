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

    public static ResourceSource? Reading => reading;

    // The path on disk of the file for a loader to read, or null when the source has no such file.
    protected abstract string? OpenFile(string file);

    // How a log line names one of the source's files.
    public abstract string Describe(string file);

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
        lock (gate) cache.Clear();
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
                return Remember(path, asset);
            }
        }
        return null;
    }

    private object? FindCached(string path, Type type)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(path, out var assets)) return null;
            return assets.Find(type.IsInstanceOfType);
        }
    }

    private object Remember(string path, object asset)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(path, out var assets)) cache[path] = assets = new List<object>();
            if (!assets.Contains(asset)) assets.Add(asset);
        }
        return asset;
    }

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
