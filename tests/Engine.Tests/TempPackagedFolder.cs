using Quillo.Engine.Storage;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests;

// Points the packaged folder at a fresh temporary folder for one test, with an empty resource
// cache, and puts the old folder back after.
public sealed class TempPackagedFolder : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable(PackagedFolder.OverrideVariable);

    public TempPackagedFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "quillo-packaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Use(Root);
    }

    public string Root { get; }

    // Writes a file under the packaged folder ("scenes/Game.json").
    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    // Writes a content file under the resources folder: "Templates/Bumper" becomes resources/Templates/Bumper.json.
    public void WriteResource(string resourcePath, string json) => Write($"{PackagedResources.Folder}/{resourcePath}.json", json);

    public void Dispose()
    {
        Use(previous);
        Directory.Delete(Root, recursive: true);
    }

    private static void Use(string? folder)
    {
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, folder);
        PackagedResources.UnloadUnusedAssets();
    }
}
