using System.Runtime.InteropServices;

namespace Quillo.Engine.Backend.Raylib;

// Raylib's window layer on Linux talks to an X server, and raylib crashes when that server cannot be
// reached, or cannot give it an OpenGL window (no GLX), instead of reporting it. Asking the X and GL
// libraries first turns that crash into a clear error.
internal static class X11Display
{
    public static bool IsReachable(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "DISPLAY is not set (run under a desktop session or xvfb-run)";
            return false;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = $"the X display '{name}' cannot be opened";
                return false;
            }
            var hasGlx = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(display);
            if (!hasGlx)
            {
                problem = $"the X display '{name}' has no GLX extension, so it cannot give the game an OpenGL window";
                return false;
            }
            if (!NativeLibrary.TryLoad(GlLibrary, out var gl))
            {
                problem = $"the OpenGL library ({GlLibrary}, package libgl1) is missing";
                return false;
            }
            NativeLibrary.Free(gl);
            return true;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is missing: " + exception.Message;
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    private const string GlLibrary = "libGL.so.1";
}
