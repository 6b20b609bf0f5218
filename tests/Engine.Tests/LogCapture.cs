/*
 * Subscribes to the static log event when created and unsubscribes when disposed, so it needs a
 * using or a Dispose, or it would go on collecting lines from later tests. Lines stay in the order
 * they arrived, each with its level.
 */
using Quillo.Engine.Logging;

namespace Quillo.Engine.Tests;

// Collects the engine log lines written while it is alive.
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture() => EngineLog.Written += OnWritten;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> At(LogLevel level) => lines.Where(line => line.Level == level).Select(line => line.Message);

    public void Dispose() => EngineLog.Written -= OnWritten;

    private void OnWritten(LogLevel level, string message) => lines.Add((level, message));
}
