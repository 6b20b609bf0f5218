using System.Numerics;

namespace Quillo.Engine.UI;

// The pointer as the UI sees it during one press, in screen pixels. One instance serves every press.
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    // How far the pointer moved since the last event of this press.
    public Vector2 Delta { get; internal set; }
}
