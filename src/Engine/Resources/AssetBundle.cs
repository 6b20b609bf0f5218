using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Resources;

// Resource files shipped or downloaded together: a zip archive laid out like the resources folder
// ("Templates/Hat.json", "Sprites/Hat.png"), read with the loaders Resources uses. Assets are named by
// their resource path without extension. A file of the bundle that refers to an asset finds it in the
// bundle first, then in the resources folder. The archive's comment names the bundle (else its file).
// A damaged archive, or one with an entry that would be unpacked outside its folder, is refused with
// a logged error. Used from the main thread.
public sealed class AssetBundle
{
    private readonly BundleFiles files;
    private bool isUnloaded;

    private AssetBundle(BundleFiles files) => this.files = files;

    public string Name => files.BundleName;

    // Null, with a logged error, when the file is missing or is no bundle.
    public static AssetBundle? LoadFromFile(string path)
    {
        var bundle = TryLoadFile(path, out var problem);
        if (bundle is null) EngineLog.Error(problem!);
        return bundle;
    }

    // Null, with a logged error, when the bytes are no bundle.
    public static AssetBundle? LoadFromMemory(byte[]? bytes)
    {
        var bundle = TryLoad(bytes, "", "bytes in memory", out var problem);
        if (bundle is null) EngineLog.Error(problem!);
        return bundle;
    }

    public bool Contains(string name) => !isUnloaded && Resources.TryNormalize(name) is { } path && files.Has(path);

    public string[] GetAllAssetNames() => isUnloaded ? [] : [.. files.AssetNames];

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    // Null when the bundle holds no asset of that name and type.
    public object? LoadAsset(string name, Type type)
    {
        if (isUnloaded)
        {
            EngineLog.Warning($"asset bundle '{Name}' is unloaded; '{name}' cannot be loaded from it");
            return null;
        }
        var path = Resources.TryNormalize(name);
        return path is null || !files.Has(path) ? null : files.Load(path, type);
    }

    // Loads in the next main-thread pass, so the caller sees the request before it completes.
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest();
        MainThread.Post(() => request.Complete(LoadAsset(name, type)));
        return request;
    }

    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(object));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    public T[] LoadAllAssets<T>() where T : class
    {
        var found = new List<T>();
        foreach (var name in GetAllAssetNames())
        {
            if (LoadAsset(name, typeof(T)) is T asset) found.Add(asset);
        }
        return found.ToArray();
    }

    // Frees the archive. With unloadAllLoadedObjects the templates loaded from it are destroyed
    // as well; without it, what was loaded stays usable and only further loads are refused.
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isUnloaded) return;
        isUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in files.LoadedAssets())
            {
                if (asset is SceneObject { IsDestroyed: false } template) SceneObject.DestroyImmediate(template);
            }
        }
        files.Close(unloadAllLoadedObjects);
    }

    public override string ToString() => Name;

    internal static AssetBundle? TryLoadFile(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = exception is FileNotFoundException or DirectoryNotFoundException
                ? $"No asset bundle at {path}"
                : $"Cannot read the asset bundle at {path}: {exception.Message}";
            return null;
        }
        return TryLoad(bytes, Path.GetFileNameWithoutExtension(path), path, out problem);
    }

    // The source names the bundle in a problem; the fallback name serves an archive without a comment.
    internal static AssetBundle? TryLoad(byte[]? bytes, string fallbackName, string source, out string? problem)
    {
        if (bytes is null || bytes.Length == 0)
        {
            problem = $"{source} is not an asset bundle: it is empty";
            return null;
        }
        var files = BundleFiles.TryRead(bytes, fallbackName, out var reason);
        if (files is null)
        {
            problem = $"{source} is not an asset bundle: {reason}";
            return null;
        }
        problem = null;
        return new AssetBundle(files);
    }
}
