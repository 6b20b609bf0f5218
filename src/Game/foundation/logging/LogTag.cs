namespace Tolvar.Tools.Logging;

// A free tag for a log line, made on purpose. It is a type of its own so that a call with a text and a
// value (Log("Failed to flush", error.Message)) can never take the text for a tag; an empty tag is
// the framework's own.
public readonly record struct LogTag(string Name)
{
    public override string ToString() => Name ?? "";
}
