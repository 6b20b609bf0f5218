using System.Runtime.InteropServices;

namespace Quillo.Engine.Backend.Raylib;

// The main mouse button's presses and releases as the X server sends them, in order. Raylib keeps
// only the button's level at its last poll, so a press and release inside one frame (a touchpad's
// tap, an instant click) leave no trace there; the X input extension's raw events keep each one.
// They come from every window, so the caller takes them only while the game's window has the
// focus and the pointer. Without the extension (not an X server, no libXi) it reports nothing
// and the levels stand alone.
internal sealed class XRawButtons : IDisposable
{
    private const string XiLibrary = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int MainButton = 1;
    // XEvent is a union of 24 longs.
    private const int EventSize = 24 * 8;

    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(EventSize);
    private IntPtr display;
    private int opcode;

    private XRawButtons()
    {
    }

    // The reader, or null where the raw events cannot be had.
    public static XRawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var reader = new XRawButtons();
        try
        {
            if (reader.Open()) return reader;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        reader.Dispose();
        return null;
    }

    // Adds the main button's changes since the last call (true: pressed), oldest first. The server
    // is asked for everything up to now first, so no change the window library has seen is missing.
    public void TakeChanges(List<bool> into)
    {
        if (display == IntPtr.Zero) return;
        XSync(display, 0);
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent) continue;
            if (Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode || XGetEventData(display, eventBuffer) == 0) continue;
            var type = Marshal.ReadInt32(eventBuffer, CookieType);
            var data = Marshal.ReadIntPtr(eventBuffer, CookieData);
            if (type is RawButtonPress or RawButtonRelease && Marshal.ReadInt32(data, RawDetail) == MainButton) into.Add(type == RawButtonPress);
            XFreeEventData(display, eventBuffer);
        }
    }

    private bool isDisposed;

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    private bool Open()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return false;
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        var bits = new byte[4];
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
        try
        {
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = bits.Length, Bits = handle.AddrOfPinnedObject() };
            if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0) return false;
        }
        finally
        {
            handle.Free();
        }
        XSync(display, 0);
        return true;
    }

    // Offsets in XGenericEventCookie (type, serial, send_event, display, extension, evtype, cookie,
    // data) and in XIRawEvent (..., evtype, time, deviceid, sourceid, detail) on a 64-bit system.
    private const int CookieExtension = 32;
    private const int CookieType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public IntPtr Bits;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr xEvent);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(XiLibrary)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(XiLibrary)]
    private static extern int XISelectEvents(IntPtr display, nuint window, ref EventMask masks, int count);
}
