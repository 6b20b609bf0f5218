using Quillo.Engine.Async;
using Quillo.Engine.Content;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Resources;

// Assets loaded by path from the packaged "resources" folder ("KerrowData/ApplicationSettings",
// "Skins/", ...). An absent asset, or a path that would leave the folder, gives null. Loaded assets
// are cached until released. Asset bundles read their files with the same loaders.
public static class Resources
{
    public const string Folder = "resources";

    private static readonly object gate = new();
    private static readonly List<ResourceLoader> loaders = new();
    private static readonly PackagedSource packaged = new();
    // The packaged folder the cache was filled from.
    private static string? packagedRoot;

    // Every asset kind registers its loader here: content files (settings assets, templates), drawing
    // assets (sprites, textures, shaders, materials, atlases), audio clips and mixers, animator controllers and clips.
    static Resources()
    {
        ContentLoaders.RegisterDefaults();
        DrawingAssets.RegisterLoaders();
        RegisterLoader(Audio.AudioClip.Loader);
        Audio.MixerFiles.RegisterLoaders();
        RegisterLoader(Animation.AnimatorController.Loader);
        RegisterLoader(Animation.AnimationClip.Loader);
        RegisterLoader(Physics.PhysicsMaterial.Loader);
        RegisterLoader(Meshes.GltfMeshes.Loader);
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
        // A file of an asset bundle refers to its neighbours in the bundle first.
        if (ResourceSource.Reading is { } within && within != packaged && within.Load(relative, type) is { } beside) return beside;
        ForgetWhenFolderMoved();
        return packaged.Load(relative, type);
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

    // Drops the cache; the rest can be collected. Assets still referenced by the game stay alive, and
    // loading one again answers that same asset while its file is unchanged.
    public static IAsyncWork UnloadUnusedAssets()
    {
        packaged.Forget();
        return CompletedWork.Instance;
    }

    // The cache holds one packaged folder's assets: once the packaged files are another folder (a
    // test's, a tool's), what it held is forgotten instead of answered from the folder that is gone.
    private static void ForgetWhenFolderMoved()
    {
        var root = PackagedFolder.Root;
        lock (gate)
        {
            if (root == packagedRoot) return;
            packagedRoot = root;
        }
        packaged.Forget();
    }

    internal static List<ResourceLoader> LoadersFor(Type type)
    {
        lock (gate) return loaders.FindAll(loader => loader.Serves(type));
    }

    // As TryNormalize, with a warning for a path that could step out of the folder.
    private static string? Normalize(string path)
    {
        if (TryNormalize(path) is { } normalized) return normalized;
        EngineLog.Warning($"resource path '{path}' leaves the resources folder; nothing is loaded");
        return null;
    }

    // "Folder/Name" with forward slashes and no empty segments; null for a path with "..", "." or a drive name.
    internal static string? TryNormalize(string path)
    {
        var segments = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        var leaves = segments.Any(segment => segment is ".." or "." || segment.Contains(':'));
        return leaves ? null : string.Join('/', segments);
    }

    // The packaged "resources" folder, looked up anew on every read since tests move it.
    private sealed class PackagedSource : ResourceSource
    {
        protected override bool RevivesReleasedAssets => true;

        public override string Describe(string file) => Folder + "/" + file;

        protected override string? OpenFile(string file) =>
            PackagedFolder.Resolve(Folder + "/" + file) is { } path && File.Exists(path) ? path : null;
    }

    private sealed class CompletedWork : IAsyncWork
    {
        public static readonly CompletedWork Instance = new();

        public bool IsDone => true;

        public float Progress => 1f;
    }
}
