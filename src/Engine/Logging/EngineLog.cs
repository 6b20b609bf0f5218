namespace Quillo.Engine.Logging;

public enum LogLevel
{
    Log,
    Warning,
    Error,
    // What a developer follows while chasing a fault: kept in the log file, shown on the terminal
    // only while debug lines are on.
    Debug,
}

// The engine's log: every line goes to standard error and to "quillo.log" in the data folder,
// and to anyone listening (the tests, an in-game console). The file rolls over at
// LogFileRollover.MaxBytes, keeping the previous one as "quillo.log.1". An error reaches standard
// error and the file at once, with every line before it; the other lines are written to both by
// the log's own writer thread within WriteDelay, so a frame that logs waits neither on the disk nor
// on the terminal (a line costs a write and a size check in the file, and a write to the terminal,
// tens of microseconds each on a quiet machine, more on a slow terminal). Flush writes what is
// waiting; the engine flushes on pause, focus loss and quit, and the process does at its exit.
public static class EngineLog
{
    public const string FileName = "quillo.log";

    public static readonly TimeSpan WriteDelay = TimeSpan.FromMilliseconds(50);

    // Guards the lines waiting for standard error and the file.
    private static readonly object gate = new();
    // Held while lines go to standard error and the file, so they land in the order they were logged.
    private static readonly object fileGate = new();
    private static List<Line> waiting = new();
    private static List<Line> spare = new();
    private static Thread? writer;
    private static StreamWriter? file;
    // The file the waiting lines go to: the data folder's when the first of them was logged, as the
    // folder may move (CloseFile) before the writer comes.
    private static string? linePath;
    private static string filePath = "";
    private static bool fileFailed;

    static EngineLog()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
        // A crash ends the process without its exit handlers: what was logged just before it is what
        // tells why.
        AppDomain.CurrentDomain.UnhandledException += (_, _) => Flush();
    }

    public static event Action<LogLevel, string>? Written;

    // Off unless a developer switches them on: debug lines would flood the game's and the tools' output.
    // The log file and the listeners get debug lines either way.
    public static bool ShowsDebugLines { get; set; }

    public static void Log(string message) => Write(LogLevel.Log, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Exception(Exception exception, string? context = null)
    {
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);
    }

    public static void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "[warning] " + message,
            LogLevel.Error => "[error] " + message,
            LogLevel.Debug => "[debug] " + message,
            _ => message,
        };
        lock (gate)
        {
            waiting.Add(new Line(line, level != LogLevel.Debug || ShowsDebugLines));
            linePath ??= Path.Combine(Storage.DataFolder.Root, FileName);
            writer ??= LogWriterThread.Start("log writer", Flush);
        }
        // What led to an error is on disk with it, should the process end right after.
        if (level == LogLevel.Error) Flush();
        Written?.Invoke(level, message);
    }

    // Puts the lines logged so far in the file.
    public static void Flush()
    {
        lock (fileGate) WriteWaiting();
    }

    // Writes what is waiting and closes the log file, so the next line reopens it, for instance
    // after the data folder moved.
    public static void CloseFile()
    {
        lock (fileGate)
        {
            WriteWaiting();
            file?.Dispose();
            file = null;
            fileFailed = false;
            lock (gate)
            {
                if (waiting.Count == 0) linePath = null;
            }
        }
    }

    // Called with fileGate held; the two lists change places, so logging never waits on the file.
    private static void WriteWaiting()
    {
        List<Line> lines;
        lock (gate)
        {
            if (waiting.Count == 0) return;
            lines = waiting;
            waiting = spare;
        }
        foreach (var line in lines)
        {
            if (line.ToTerminal) Console.Error.WriteLine(line.Text);
            WriteToFile(line.Text);
        }
        lines.Clear();
        spare = lines;
    }

    private static void WriteToFile(string line)
    {
        if (fileFailed) return;
        try
        {
            file ??= Open();
            if (LogFileRollover.IsFull(file.BaseStream.Length, file.Encoding.GetByteCount(line) + 1))
            {
                file.Dispose();
                file = null;
                LogFileRollover.Roll(filePath);
                file = Open();
            }
            file.WriteLine(line);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Losing the file copy of the log must never stop the game; standard error still has it.
            fileFailed = true;
            Console.Error.WriteLine("[error] cannot write the log file: " + exception.Message);
        }
    }

    private static StreamWriter Open()
    {
        lock (gate) filePath = linePath ?? Path.Combine(Storage.DataFolder.Root, FileName);
        var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    // A logged line, and whether it goes to standard error too (a debug line only while they are shown).
    private readonly record struct Line(string Text, bool ToTerminal);
}
