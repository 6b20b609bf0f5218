using Quillo.Engine.Resources;
using Quillo.Engine.Storage;

namespace Quillo.Game.Tests.Foundation;

// Points the packaged folder at a fresh temporary folder and serves the assets a test puts there
// through the engine's resources, as the content loader would.
public sealed class TempResources : IDisposable
{
    private const string Extension = ".asset";

    private readonly string? previous = Environment.GetEnvironmentVariable(PackagedFolder.OverrideVariable);
    private readonly Dictionary<string, object> assets = [];

    public TempResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "quillo-packaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, Root);
        Resources.UnloadUnusedAssets();
    }

    public string Root { get; }

    public List<string> Requested { get; } = [];

    public void Add<T>(string path, T asset) where T : class
    {
        var file = Path.Combine(Root, Resources.Folder, path + Extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "test asset");
        assets[path] = asset;
        Resources.RegisterLoader(new ResourceLoader(typeof(T), [Extension], Load));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, previous);
        Resources.UnloadUnusedAssets();
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }

    private object? Load(string file, string path, Type type)
    {
        Requested.Add(path);
        return assets.GetValueOrDefault(path);
    }
}
