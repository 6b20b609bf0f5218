/*
 * Forwards each read to the InputState of whatever Runtime.Require() returns at that moment and
 * caches nothing. Down and up edges therefore hold until that state's next BeginFrame, while held
 * keys and the pointer position carry over between frames.
 */
using System.Numerics;
using Quillo.Engine.Hosting;

namespace Quillo.Engine.Input;

// The current world's input, read the way game code expects: Input.PointerDown, Input.GetKeyDown(Key.Back).
public static class Input
{
    private static InputState State => Runtime.Require().Input;

    public static bool PointerDown => State.PointerDown;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerUp => State.PointerUp;
    public static Vector2 PointerPosition => State.PointerPosition;
    public static int TouchCount => State.TouchCount;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
}
