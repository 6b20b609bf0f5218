using Quillo.Engine.Storage;

namespace Quillo.Game.Ghosts.Recording;

// A temporary packaged folder that shows the shipped one with a ghost library of its own in place
// of the shipped library asset: a recording set-up, or a race against chosen ghosts.
public sealed class GhostLibraryOverlay : IDisposable
{
    private const string ResourcesFolder = "resources";
    private const string LibraryFolder = "Ghosts";
    private const string LibraryFile = "GhostSaver.json";

    public GhostLibraryOverlay(string libraryText)
    {
        var shipped = PackagedFolder.Root;
        var library = System.IO.Path.Combine(Path, ResourcesFolder, LibraryFolder);
        Directory.CreateDirectory(library);
        ShowBeside(shipped, Path, ResourcesFolder);
        ShowBeside(System.IO.Path.Combine(shipped, ResourcesFolder), System.IO.Path.Combine(Path, ResourcesFolder), LibraryFolder);
        ShowBeside(System.IO.Path.Combine(shipped, ResourcesFolder, LibraryFolder), library, LibraryFile);
        File.WriteAllText(System.IO.Path.Combine(library, LibraryFile), libraryText);
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillo-ghost-library-" + Guid.NewGuid().ToString("N"));

    // The shipped library asset, as a text.
    public static string? ShippedLibrary() => PackagedFolder.ReadAllText(ResourcesFolder + "/" + LibraryFolder + "/" + LibraryFile);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }

    // Links every entry of the source folder into the target but the one replaced.
    private static void ShowBeside(string source, string target, string replaced)
    {
        if (!Directory.Exists(source)) return;
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = System.IO.Path.GetFileName(entry);
            if (name == replaced) continue;
            var link = System.IO.Path.Combine(target, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
    }
}
