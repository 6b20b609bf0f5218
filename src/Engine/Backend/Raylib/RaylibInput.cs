using Raylib_cs;
using Quillo.Engine.Input;
using static Raylib_cs.Raylib;

namespace Quillo.Engine.Backend.Raylib;

// Reads raylib's mouse, touch and keyboard once a frame and reports the changes to the game.
// Raylib polls its events inside EndDrawing, so this sees everything up to the end of the last frame.
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keyDownNow = new bool[KeyCount];
    private readonly bool[] keyPressedQueued = new bool[KeyCount];

    private readonly XRawButtons? rawButtons = XRawButtons.TryOpen();
    private readonly List<bool> buttonChanges = new();

    public Letterbox Letterbox { get; set; }

    public void Dispose() => rawButtons?.Dispose();

    public void Poll(InputState state)
    {
        PollPointer(state);
        PollKeys(state);
    }

    // Raylib gives levels, not events: a change since the state's last level is the edge. A press
    // and release inside one frame leave the level as it was, so the X server's own record of the
    // main button's changes, when there is one, gives every change in order; the levels then only
    // mend what it missed. Space and Enter held are the one touch a desktop player expects of the
    // game: a press held at the pointer, as the mouse button's. Touch screens report through the
    // touch points; on the desktop those follow the mouse.
    private void PollPointer(InputState state)
    {
        var touches = GetTouchPointCount();
        var windowPoint = touches > 0 ? GetTouchPosition(0) : GetMousePosition();
        var position = Letterbox.ToDesign(windowPoint);
        var isKeyTouch = IsKeyDown(KeyboardKey.Space) || IsKeyDown(KeyboardKey.Enter) || IsKeyDown(KeyboardKey.KpEnter);
        var isDown = touches > 0 || IsMouseButtonDown(MouseButton.Left) || isKeyTouch;
        TakeButtonChanges();
        if (!isKeyTouch && ReplayButtonChanges(state, position)) return;
        if (isDown && !state.PointerHeld) state.PointerPressed(position);
        else if (!isDown && state.PointerHeld) state.PointerReleased(position);
        else state.PointerMoved(position);
        if (state.PointerHeld && touches > 1) state.SetTouchCount(touches);
    }

    private void TakeButtonChanges()
    {
        buttonChanges.Clear();
        rawButtons?.TakeChanges(buttonChanges);
    }

    // The changes reach the game only while its window has the focus and the pointer: the server
    // reports the button over every window.
    private bool ReplayButtonChanges(InputState state, System.Numerics.Vector2 position)
    {
        if (buttonChanges.Count == 0 || !IsWindowFocused() || !IsCursorOnScreen()) return false;
        foreach (var isPress in buttonChanges)
        {
            if (isPress) state.PointerPressed(position);
            else state.PointerReleased(position);
        }
        return true;
    }

    // A key pressed and let go inside one frame shows only in raylib's queue of presses, so the
    // queue gives the presses and the levels give the releases.
    private void PollKeys(InputState state)
    {
        Array.Clear(keyDownNow);
        Array.Clear(keyPressedQueued);
        foreach (var (raylib, game) in RaylibKeys.Map)
        {
            if (IsKeyDown(raylib)) keyDownNow[(int)game] = true;
        }
        for (var pressed = GetKeyPressed(); pressed != 0; pressed = GetKeyPressed())
        {
            if (RaylibKeys.TryGetGameKey((KeyboardKey)pressed, out var game)) keyPressedQueued[(int)game] = true;
        }
        for (var i = 1; i < KeyCount; i++)
        {
            var key = (Key)i;
            if (keyPressedQueued[i] || keyDownNow[i]) state.KeyPressed(key);
            if (!keyDownNow[i] && state.GetKey(key)) state.KeyReleased(key);
        }
    }
}
