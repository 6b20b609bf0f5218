using Quillo.Engine.Storage;

namespace Quillo.Game.Ghosts.Recording;

// A recording set-up: the shipped packaged folder seen through a temporary one whose ghost library
// has record mode on for one race level and spawn point, the way the maker's staff set it in the
// editor before playing a run. Every game started while it stands plays that level from that point.
public sealed class RecordModeFolder : IDisposable
{
    private const string ResourcesFolder = "resources";
    private const string LibraryFolder = "Ghosts";
    private const string LibraryFile = "GhostSaver.json";

    private readonly string? previous = Environment.GetEnvironmentVariable(PackagedFolder.OverrideVariable);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillo-record-" + Guid.NewGuid().ToString("N"));

    public RecordModeFolder(int level, int spawnPoint)
    {
        var shipped = PackagedFolder.Root;
        var library = Path.Combine(folder, ResourcesFolder, LibraryFolder);
        Directory.CreateDirectory(library);
        ShowBeside(shipped, folder, ResourcesFolder);
        ShowBeside(Path.Combine(shipped, ResourcesFolder), Path.Combine(folder, ResourcesFolder), LibraryFolder);
        ShowBeside(Path.Combine(shipped, ResourcesFolder, LibraryFolder), library, LibraryFile);
        File.WriteAllText(Path.Combine(library, LibraryFile),
            $"{{\"type\": \"GhostSaver\", \"saveReplay\": true, \"levelToSave\": {level}, \"spawnPointToSave\": {spawnPoint}}}");
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, folder);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, previous);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // Links every entry of the source folder into the target but the one replaced.
    private static void ShowBeside(string source, string target, string replaced)
    {
        if (!Directory.Exists(source)) return;
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            if (name == replaced) continue;
            var link = Path.Combine(target, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
    }
}
