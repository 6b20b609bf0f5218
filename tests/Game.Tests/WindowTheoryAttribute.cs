namespace Quillo.Game.Tests;

// A table of cases that need a display, skipped or run as WindowFactAttribute says.
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.HasDisplay || WindowFactAttribute.IsCi) return;
        Skip = "no DISPLAY: the window test needs a display; run it under a desktop session or `xvfb-run`, as .ci/run does";
    }
}
