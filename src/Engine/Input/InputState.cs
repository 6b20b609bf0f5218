using System.Numerics;

namespace Quillo.Engine.Input;

// This frame's pointer and keys. Sources report events during the input phase; edges
// (down and up this frame) last one frame. A press and release inside one frame shows both edges.
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }

    // In design pixels, origin top-left, y down.
    public Vector2 PointerPosition { get; private set; }
    public int TouchCount { get; private set; }

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => down[(int)key];

    public bool GetKeyUp(Key key) => up[(int)key];

    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Array.Clear(down);
        Array.Clear(up);
    }

    public void PointerPressed(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        PointerHeld = true;
        PointerDown = true;
        TouchCount = 1;
    }

    public void PointerReleased(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerUp = true;
        TouchCount = 0;
    }

    public void PointerMoved(Vector2 position) => PointerPosition = position;

    // Touch screens can report several fingers; the first one drives the pointer.
    public void SetTouchCount(int count) => TouchCount = Math.Max(0, count);

    public void KeyPressed(Key key)
    {
        if (held[(int)key]) return;
        held[(int)key] = true;
        down[(int)key] = true;
    }

    public void KeyReleased(Key key)
    {
        if (!held[(int)key]) return;
        held[(int)key] = false;
        up[(int)key] = true;
    }

    // Focus loss: nothing stays held.
    public void ReleaseAll()
    {
        if (PointerHeld) PointerReleased(PointerPosition);
        for (var i = 0; i < KeyCount; i++)
        {
            if (held[i]) KeyReleased((Key)i);
        }
    }
}
