using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Game.Tests.Foundation;

// Collects the engine log lines written while it is alive; the log file meanwhile goes to a
// temporary data folder, so tests never write into the player's own.
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = [];
    private readonly string? previousDataFolder = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "quillo-log-" + Guid.NewGuid().ToString("N"));

    public LogCapture()
    {
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, dataFolder);
        EngineLog.CloseFile();
        EngineLog.Written += OnWritten;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> At(LogLevel level) => lines.Where(line => line.Level == level).Select(line => line.Message);

    public void Clear() => lines.Clear();

    public void Dispose()
    {
        EngineLog.Written -= OnWritten;
        EngineLog.CloseFile();
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, previousDataFolder);
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    private void OnWritten(LogLevel level, string message) => lines.Add((level, message));
}
