using Quillo.Engine.Logging;

namespace Tolvar.Tools.Logging;

// Plain debug lines straight to the engine's information log, with no tag or switch.
public static class Log
{
    public static void Debug(string text) => EngineLog.Log(text);
}
