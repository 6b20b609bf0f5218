using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;
using Tolvar.Tools.Executor;

namespace Quillo.Game.Tests.Foundation;

// A fresh headless world for one test: fixed 1/60 s frames, the executor's queues emptied, the log
// captured, and the log file kept in a temporary data folder.
public sealed class FoundationWorld : IDisposable
{
    private readonly string? previousDataFolder = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "quillo-test-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> lines = [];
    private bool isDisposed;

    public FoundationWorld()
    {
        Directory.CreateDirectory(dataFolder);
        UseDataFolder(dataFolder);
        MainThreadExecutor.DiscardPendingWork();
        Host = new HeadlessHost();
        EngineLog.Written += OnWritten;
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> LogLines => lines;

    public int Frame => Engine.Time.Time.FrameCount;

    public IEnumerable<string> Logged(LogLevel level) => lines.Where(line => line.Level == level).Select(line => line.Message);

    public void RunFrames(int count = 1) => Host.RunFrames(count);

    // The frame at which the condition first holds, running frames until it does (at most maxFrames).
    public int RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        Assert.True(Host.RunUntil(condition, maxFrames), "the condition never held");
        return Frame;
    }

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        EngineLog.Written -= OnWritten;
        Host.Dispose();
        MainThreadExecutor.DiscardPendingWork();
        UseDataFolder(previousDataFolder);
        Directory.Delete(dataFolder, recursive: true);
    }

    private static void UseDataFolder(string? folder)
    {
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, folder);
        EngineLog.CloseFile();
    }

    private void OnWritten(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }
}
