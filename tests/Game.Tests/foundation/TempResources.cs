using Quillo.Engine.Resources;
using Quillo.Engine.Storage;

namespace Quillo.Game.Tests.Foundation;

// Points the packaged folder at a fresh temporary folder whose resources a test writes as
// content files, read back through the engine's own loaders.
public sealed class TempResources : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable(PackagedFolder.OverrideVariable);

    public TempResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "quillo-packaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, Root);
        Resources.UnloadUnusedAssets();
    }

    public string Root { get; }

    // Writes resources/<path>.json; a changed file is read again once the cache is dropped.
    public void AddFile(string path, string json)
    {
        var file = Path.Combine(Root, Resources.Folder, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        Resources.UnloadUnusedAssets();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, previous);
        Resources.UnloadUnusedAssets();
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
