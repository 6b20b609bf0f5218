using Quillo.Engine.Logging;
using Quillo.Engine.Resources;
using System.Text;

namespace Tolvar.Tools.Logging;

// The one logging entry of the program. Each line is "[tag]: message" in the engine log.
// Warnings and errors given a source or a tag are always written; log-level lines only when
// their source (or, for free tags, the free-tag switch) is on in the console-tag settings.
// The overloads without source or tag write at log level under Kerrow, whatever their name. A free
// tag is a LogTag, never a bare string, so a text followed by values is never read as tag and text.
public static class KerrowLog
{
    public enum LogSource
    {
        ABTesting = 0,
        Achievements = 1,
        Ads = 2,
        Analytics = 3,
        ChestRoom = 4,
        CrossPromotion = 5,
        GDPR = 6,
        IAP = 7,
        Notifications = 8,
        PatternManager = 9,
        Sequence = 10,
        Kerrow = 11,
        Shop = 12,
        Web = 13,
    }

    public enum LogType
    {
        Log = 0,
        Warning = 1,
        Error = 2,
    }

    public const string SwitchesPath = "Console/ConsoleTagEnablerObject";

    private static ConsoleTagEnablerObject? switches;

    // Loaded on first need and kept for the process; with no asset every source is off.
    public static ConsoleTagEnablerObject consoleTagEnablerObject =>
        switches ??= Resources.Load<ConsoleTagEnablerObject>(SwitchesPath) ?? new ConsoleTagEnablerObject();

    public static void Log(LogSource source, object text, params object?[] values) => Write(null, source, LogType.Log, text, values);

    public static void LogWarning(LogSource source, object text, params object?[] values) => Write(null, source, LogType.Warning, text, values);

    public static void LogError(LogSource source, object text, params object?[] values) => Write(null, source, LogType.Error, text, values);

    public static void Log(LogTag tag, object text, params object?[] values) => Write(tag.Name, LogSource.Kerrow, LogType.Log, text, values);

    public static void LogWarning(LogTag tag, object text, params object?[] values) => Write(tag.Name, LogSource.Kerrow, LogType.Warning, text, values);

    public static void LogError(LogTag tag, object text, params object?[] values) => Write(tag.Name, LogSource.Kerrow, LogType.Error, text, values);

    public static void Log(object text, params object?[] values) => Write(null, LogSource.Kerrow, LogType.Log, text, values);

    public static void LogWarning(object text, params object?[] values) => Write(null, LogSource.Kerrow, LogType.Log, text, values);

    public static void LogError(object text, params object?[] values) => Write(null, LogSource.Kerrow, LogType.Log, text, values);

    public static void LogError(Exception e) => Write(null, LogSource.Kerrow, LogType.Log, e.Message, []);

    // The tag of a source: its name in lower case.
    public static string TagOf(LogSource source) => source.ToString().ToLowerInvariant();

    // Lets a test start again from the resources, as a new process would.
    internal static void ForgetSwitches() => switches = null;

    private static void Write(string? customTag, LogSource source, LogType level, object text, object?[]? values)
    {
        var isCustomTag = !string.IsNullOrEmpty(customTag);
        // A switched-off line is dropped before its text is built.
        if (level == LogType.Log && !CheckIfTagIsEnabled(source, isCustomTag)) return;
        var line = string.Format("[{0}]: {1}", isCustomTag ? customTag : TagOf(source), Message(text, values));
        EngineLog.Write(level switch
        {
            LogType.Error => LogLevel.Error,
            LogType.Warning => LogLevel.Warning,
            _ => LogLevel.Log,
        }, line);
    }

    private static bool CheckIfTagIsEnabled(LogSource tag, bool isCustomTag) =>
        isCustomTag ? consoleTagEnablerObject.AreCustomTagsEnabled() : consoleTagEnablerObject.IsTagEnabled(tag);

    private static string Message(object? text, object?[]? values)
    {
        if (values is null || values.Length == 0) return TextOf(text);
        var message = new StringBuilder(TextOf(text));
        foreach (var value in values) message.Append(' ').Append(TextOf(value));
        return message.ToString();
    }

    private static string TextOf(object? value) => value?.ToString() ?? "null";
}
