using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Quillo.Engine.Input;
using static Raylib_cs.Raylib;

namespace Quillo.Engine.Backend.Raylib;

// Moves and presses the window's mouse through the X server's test extension (XTest), so the event
// travels as a hand's would: X server, GLFW, raylib's mouse, then the engine's input. After each
// change it polls raylib until its mouse shows it, which pins the change to the frame that asked.
internal sealed class XTestMouse : ISyntheticMouse, IDisposable
{
    private const string XTestLibrary = "libXtst.so.6";
    private const uint MainButton = 1;
    private const uint MainButtonMask = 1 << 8;
    // Far more than an X server on a loaded machine takes; a change still missing then is lost.
    private static readonly TimeSpan ArrivalLimit = TimeSpan.FromMilliseconds(500);
    // How far raylib's pointer may sit from the target, in window pixels (GLFW reports it as a double).
    private const float PositionTolerance = 1.5f;

    private readonly RaylibInput input;
    private readonly HashSet<byte> heldKeys = new();
    private IntPtr display;
    private string? startProblem;

    public XTestMouse(RaylibInput input)
    {
        this.input = input;
    }

    public bool TryStart(out string problem)
    {
        if (display != IntPtr.Zero || startProblem is not null)
        {
            problem = startProblem ?? "";
            return startProblem is null;
        }
        startProblem = Open();
        problem = startProblem ?? "";
        return startProblem is null;
    }

    public bool TrySet(Vector2 designPosition, bool isDown, out string problem)
    {
        if (!TryStart(out problem)) return false;
        var target = MoveTo(designPosition);
        if (IsMouseButtonDown(MouseButton.Left) != isDown) XTestFakeButtonEvent(display, MainButton, isDown ? 1 : 0, 0);
        XSync(display, 0);
        return WaitFor(target, isDown, out problem);
    }

    public bool TryClick(Vector2 designPosition, out string problem)
    {
        if (!TryStart(out problem)) return false;
        var target = MoveTo(designPosition);
        XSync(display, 0);
        if (!WaitFor(target, isDown: false, out problem)) return false;
        XTestFakeButtonEvent(display, MainButton, 1, 0);
        XTestFakeButtonEvent(display, MainButton, 0, 0);
        XSync(display, 0);
        return true;
    }

    public bool TrySetKey(Key key, bool isDown, out string problem)
    {
        if (!TryStart(out problem)) return false;
        if (!KeySyms.TryGetValue(key, out var symbol))
        {
            problem = $"the window's keyboard is not driven for the key {key}";
            return false;
        }
        var raylibKey = RaylibKeys.Map.First(pair => pair.Game == key).Raylib;
        var code = XKeysymToKeycode(display, symbol);
        XTestFakeKeyEvent(display, code, isDown ? 1 : 0, 0);
        if (isDown) heldKeys.Add(code);
        else heldKeys.Remove(code);
        XSync(display, 0);
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed <= ArrivalLimit)
        {
            PollInputEvents();
            if (IsKeyDown(raylibKey) == isDown) return true;
            Thread.Sleep(1);
        }
        problem = $"the window's keyboard did not show {key} {(isDown ? "down" : "up")} within {ArrivalLimit.TotalMilliseconds} ms: has the game's window the focus?";
        return false;
    }

    // The X key symbols of the keys a script may hold.
    private static readonly Dictionary<Key, nuint> KeySyms = new()
    {
        [Key.Space] = 0x20,
        [Key.Enter] = 0xFF0D,
        [Key.Back] = 0xFF1B,
    };

    // Moves the X pointer over the design position; gives where raylib will show it, in window pixels.
    private Vector2 MoveTo(Vector2 designPosition)
    {
        var letterbox = input.Letterbox;
        var origin = GetWindowPosition();
        var windowPoint = new Vector2(letterbox.X, letterbox.Y) + designPosition * letterbox.Scale;
        var screenX = (int)MathF.Round(origin.X + windowPoint.X);
        var screenY = (int)MathF.Round(origin.Y + windowPoint.Y);
        XTestFakeMotionEvent(display, -1, screenX, screenY, 0);
        return new Vector2(screenX - origin.X, screenY - origin.Y);
    }

    // A button or key left down would stay down on the X server after the game has gone.
    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        foreach (var code in heldKeys) XTestFakeKeyEvent(display, code, 0, 0);
        ReleaseHeldButton();
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    // Raylib reads the window's events only when polled, so the frame polls until they are in.
    private static bool WaitFor(Vector2 target, bool isDown, out string problem)
    {
        problem = "";
        var waited = Stopwatch.StartNew();
        while (true)
        {
            PollInputEvents();
            if (IsMouseButtonDown(MouseButton.Left) == isDown && Vector2.Distance(GetMousePosition(), target) <= PositionTolerance) return true;
            if (waited.Elapsed > ArrivalLimit) break;
            Thread.Sleep(1);
        }
        problem = $"the window's mouse did not show the main button {(isDown ? "down" : "up")} at {target.X}, {target.Y} within {ArrivalLimit.TotalMilliseconds} ms"
            + $" (it shows it {(IsMouseButtonDown(MouseButton.Left) ? "down" : "up")} at {GetMousePosition().X}, {GetMousePosition().Y}): is another window over the game's?";
        return false;
    }

    // The display and its test extension; a main button another program left held down is let go,
    // or the first press would not reach the window.
    private string? Open()
    {
        IntPtr opened;
        try
        {
            opened = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing: " + exception.Message;
        }
        if (opened == IntPtr.Zero) return "the X display cannot be opened";
        try
        {
            if (XTestQueryExtension(opened, out _, out _, out _, out _) == 0)
            {
                XCloseDisplay(opened);
                return "the X server has no XTest extension";
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(opened);
            return $"the XTest library ({XTestLibrary}, package libxtst6) is missing: " + exception.Message;
        }
        display = opened;
        ReleaseHeldButton();
        return null;
    }

    private void ReleaseHeldButton()
    {
        var root = XDefaultRootWindow(display);
        var isHeld = XQueryPointer(display, root, out _, out _, out _, out _, out _, out _, out var mask) != 0 && (mask & MainButtonMask) != 0;
        if (isHeld) XTestFakeButtonEvent(display, MainButton, 0, 0);
        XSync(display, 0);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [DllImport(XTestLibrary)]
    private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(XTestLibrary)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport(XTestLibrary)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [DllImport(XTestLibrary)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
