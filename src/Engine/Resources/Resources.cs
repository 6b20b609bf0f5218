using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Resources;

// Assets loaded by path from the packaged "resources" folder ("KerrowData/ApplicationSettings",
// "Skins/", ...). An absent asset gives null. Loaded assets are cached until released.
public static class Resources
{
    public const string Folder = "resources";

    private static readonly object gate = new();
    private static readonly List<ResourceLoader> loaders = new();
    private static readonly Dictionary<(string Path, Type Type), object> cache = new();

    public static void RegisterLoader(ResourceLoader loader)
    {
        lock (gate)
        {
            loaders.RemoveAll(existing => existing.AssetType == loader.AssetType);
            loaders.Add(loader);
        }
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        var key = (Normalize(path), type);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var cached)) return cached;
        }
        foreach (var loader in LoadersFor(type))
        {
            foreach (var extension in loader.Extensions)
            {
                var file = PackagedFolder.Resolve(Path.Combine(Folder, key.Item1 + extension));
                if (file is null || !File.Exists(file)) continue;
                var asset = TryLoad(loader, file, key.Item1, type);
                if (asset is null || !type.IsInstanceOfType(asset)) continue;
                lock (gate) cache[key] = asset;
                return asset;
            }
        }
        return null;
    }

    // Every asset of the type under a folder, in file-name order.
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var found = new List<T>();
        var directory = PackagedFolder.Resolve(Path.Combine(Folder, Normalize(folder)));
        if (directory is null || !Directory.Exists(directory)) return found;
        var root = PackagedFolder.Resolve(Folder)!;
        var seen = new HashSet<string>();
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var withoutExtension = relative[..^Path.GetExtension(relative).Length];
            if (!seen.Add(withoutExtension)) continue;
            if (Load(withoutExtension, typeof(T)) is T asset) found.Add(asset);
        }
        return found;
    }

    // Drops the cache; assets still referenced by the game stay alive, the rest can be collected.
    public static IAsyncWork UnloadUnusedAssets()
    {
        lock (gate) cache.Clear();
        return CompletedWork.Instance;
    }

    private static List<ResourceLoader> LoadersFor(Type type)
    {
        lock (gate) return loaders.FindAll(loader => loader.Serves(type));
    }

    private static object? TryLoad(ResourceLoader loader, string file, string path, Type type)
    {
        try
        {
            return loader.Load(file, path, type);
        }
        catch (Exception exception)
        {
            EngineLog.Error($"resource '{path}' could not be loaded from {Path.GetFileName(file)}: {exception.Message}");
            return null;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private sealed class CompletedWork : IAsyncWork
    {
        public static readonly CompletedWork Instance = new();

        public bool IsDone => true;

        public float Progress => 1f;
    }
}
