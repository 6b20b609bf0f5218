using Quillo.Engine.Scene;

// Runs the one-shot migrations of data saved by earlier versions; this version has none yet.
public sealed class Patcher : Component
{
}
