using Quillo.Engine.Logging;

// The developers' debug console. Its commands and log viewer are not part of this build yet:
// opening it only says so in the log.
public static class DebugConsole
{
    public static void Show() => EngineLog.Log("Debug console asked for: it has no commands in this build yet");
}
