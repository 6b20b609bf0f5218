using Quillo.Engine.Storage;

namespace Quillo.Game.Tests.App.Startup;

// The shipped data as the packaged folder, with some of its files replaced by the test's own
// contents; everything else is a link to the shipped file.
public sealed class DamagedPackagedFolder : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable(PackagedFolder.OverrideVariable);

    public DamagedPackagedFolder(Dictionary<string, string> replaced)
    {
        Root = Path.Combine(Path.GetTempPath(), "quillo-packaged-" + Guid.NewGuid().ToString("N"));
        Mirror(Path.Combine(AppContext.BaseDirectory, "data"), Root, "", replaced);
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, Root);
    }

    public string Root { get; }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, previous);
        Directory.Delete(Root, recursive: true);
    }

    // Folders on the way to a replaced file are made; the rest is linked.
    private static void Mirror(string shipped, string into, string relative, Dictionary<string, string> replaced)
    {
        Directory.CreateDirectory(into);
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            var path = relative.Length == 0 ? name : relative + "/" + name;
            var target = Path.Combine(into, name);
            if (replaced.TryGetValue(path, out var content)) File.WriteAllText(target, content);
            else if (Directory.Exists(entry) && replaced.Keys.Any(key => key.StartsWith(path + "/", StringComparison.Ordinal))) Mirror(entry, target, path, replaced);
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }
}
