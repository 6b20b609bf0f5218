using Quillo.Engine.Scene;

// Left in scenes by the compression trials; it does nothing.
public sealed class TestCompression : Component
{
}
