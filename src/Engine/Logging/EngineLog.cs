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
// LogFileRollover.MaxBytes, keeping the previous one as "quillo.log.1".
public static class EngineLog
{
    public const string FileName = "quillo.log";

    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string filePath = "";
    private static bool fileFailed;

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
            if (level != LogLevel.Debug || ShowsDebugLines) Console.Error.WriteLine(line);
            WriteToFile(line);
        }
        Written?.Invoke(level, message);
    }

    // Closes the log file so the next line reopens it, for instance after the data folder moved.
    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            fileFailed = false;
        }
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
        filePath = Path.Combine(Storage.DataFolder.Root, FileName);
        var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }
}
