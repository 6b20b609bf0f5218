using Quillo.Engine.Async;
using Quillo.Engine.Content;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Resources;

// Assets loaded by path from the packaged "resources" folder ("KerrowData/ApplicationSettings",
// "Skins/", ...). An absent asset, or a path that would leave the folder, gives null. Loaded assets
// are cached until released.
public static class Resources
{
    public const string Folder = "resources";

    private static readonly object gate = new();
    private static readonly List<ResourceLoader> loaders = new();
    // Per path, the assets loaded from it: one file gives one asset, whatever type it was asked as
    // (a template and its root component are both kept, being one tree).
    private static readonly Dictionary<string, List<object>> cache = new();

    // Loads under way on this thread: an asset whose references lead back to itself gets null there
    // instead of loading forever.
    [ThreadStatic] private static HashSet<(string Path, Type Type)>? loading;

    // Every asset kind registers its loader here: content files (settings assets, templates), drawing
    // assets (sprites, textures, shaders, materials), audio clips, animator controllers and clips.
    static Resources()
    {
        ContentLoaders.RegisterDefaults();
        DrawingAssets.RegisterLoaders();
        RegisterLoader(Audio.AudioClip.Loader);
        RegisterLoader(Animation.AnimatorController.Loader);
        RegisterLoader(Animation.AnimationClip.Loader);
        RegisterLoader(Physics.PhysicsMaterial.Loader);
    }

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
        var relative = Normalize(path);
        if (string.IsNullOrEmpty(relative)) return null;
        if (FindCached(relative, type) is { } cached) return cached;
        var key = (relative, type);
        var underWay = loading ??= new HashSet<(string Path, Type Type)>();
        if (!underWay.Add(key))
        {
            EngineLog.Error($"resource '{relative}' refers back to itself; that reference is left empty");
            return null;
        }
        try
        {
            return LoadUncached(key);
        }
        finally
        {
            underWay.Remove(key);
        }
    }

    // Every asset of the type under a folder ("" for all of them), in file-name order.
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var found = new List<T>();
        var relative = Normalize(folder);
        if (relative is null) return found;
        var directory = PackagedFolder.Resolve(relative.Length == 0 ? Folder : Folder + "/" + relative);
        if (directory is null || !Directory.Exists(directory)) return found;
        var root = PackagedFolder.Resolve(Folder)!;
        var seen = new HashSet<string>();
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var inFolder = Path.GetRelativePath(root, file).Replace('\\', '/');
            var withoutExtension = inFolder[..^Path.GetExtension(inFolder).Length];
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

    private static object? LoadUncached((string Path, Type Type) key)
    {
        foreach (var loader in LoadersFor(key.Type))
        {
            foreach (var extension in loader.Extensions)
            {
                var file = PackagedFolder.Resolve(Folder + "/" + key.Path + extension);
                if (file is null || !File.Exists(file)) continue;
                var asset = TryLoad(loader, file, key.Path, key.Type);
                if (asset is null || !key.Type.IsInstanceOfType(asset)) continue;
                return Remember(key.Path, asset);
            }
        }
        return null;
    }

    private static object? FindCached(string path, Type type)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(path, out var assets)) return null;
            return assets.Find(type.IsInstanceOfType);
        }
    }

    private static object Remember(string path, object asset)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(path, out var assets)) cache[path] = assets = new List<object>();
            if (!assets.Contains(asset)) assets.Add(asset);
        }
        return asset;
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

    // "Folder/Name" with forward slashes and no empty segments; null (with a warning) for a path
    // that could step out of the folder ("..", ".", a drive name).
    private static string? Normalize(string path)
    {
        var segments = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        var leaves = segments.Any(segment => segment is ".." or "." || segment.Contains(':'));
        if (!leaves) return string.Join('/', segments);
        EngineLog.Warning($"resource path '{path}' leaves the resources folder; nothing is loaded");
        return null;
    }

    private sealed class CompletedWork : IAsyncWork
    {
        public static readonly CompletedWork Instance = new();

        public bool IsDone => true;

        public float Progress => 1f;
    }
}
