using Quillo.Engine.Storage;

namespace Quillo.Game.Ghosts.Recording;

// A recording set-up: the shipped packaged folder with a ghost library whose record mode is on for
// one race level and spawn point, the way the maker's staff set it in the editor before playing a
// run. Every game started while it stands plays that level from that point.
public sealed class RecordModeFolder : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable(PackagedFolder.OverrideVariable);
    private readonly GhostLibraryOverlay overlay;

    public RecordModeFolder(int level, int spawnPoint)
    {
        overlay = new GhostLibraryOverlay($"{{\"type\": \"GhostSaver\", \"saveReplay\": true, \"levelToSave\": {level}, \"spawnPointToSave\": {spawnPoint}}}");
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, overlay.Path);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(PackagedFolder.OverrideVariable, previous);
        overlay.Dispose();
    }
}
