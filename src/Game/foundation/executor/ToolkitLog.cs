using Quillo.Engine.Logging;

namespace Tolvar.Tools.Executor;

// The toolkit's framework lines: untagged ones are plain lines under "kerrow", sourced ones warnings under their tag.
internal static class ToolkitLog
{
    public static void Untagged(string text) => EngineLog.Log("[kerrow]: " + text);

    public static void SequenceWarning(string text) => EngineLog.Warning("[sequence]: " + text);
}
