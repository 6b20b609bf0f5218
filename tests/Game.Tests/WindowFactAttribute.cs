namespace Quillo.Game.Tests;

// A test that needs a display. Without one it is skipped, unless it runs under CI (CI=true),
// where a missing display is a broken set-up and the test runs, and fails, to say so.
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (HasDisplay || IsCi) return;
        Skip = "no DISPLAY: the window test needs a display; run it under a desktop session or `xvfb-run`, as .ci/run does";
    }

    // The window library reaches the screen through an X server on Linux; elsewhere there is always one.
    public static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
