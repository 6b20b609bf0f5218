/*
 * Parses the arguments as name and value pairs into the options WindowHost.Run uses. On failure
 * TryParse gives false, an error text and the Interactive options, and Run exits with 2 before a
 * window opens.
 */
using System.Globalization;

namespace Quillo.Engine.Backend.Raylib;

// What the command line asks of the window: `--frames N` ends the run after N frames, and
// `--screenshot FILE` (which needs --frames) writes the last frame there as a PNG first.
public sealed record WindowOptions(int? FrameLimit, string? ScreenshotPath)
{
    public static readonly WindowOptions Interactive = new(null, null);

    public static bool TryParse(IReadOnlyList<string> args, out WindowOptions options, out string error)
    {
        options = Interactive;
        error = "";
        int? frames = null;
        string? screenshot = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is not ("--frames" or "--screenshot"))
            {
                error = $"unknown option '{name}' (known: --frames N, --screenshot FILE)";
                return false;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return false;
            }
            // Whatever follows a name is its value, so "--frames --screenshot" fails as a bad
            // number. A repeated option keeps its last value.
            var value = args[++i];
            if (name == "--frames")
            {
                // NumberStyles.None admits digits only, so "+5", "-1" and " 5" fail, as does a
                // number too large for int.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                {
                    error = $"--frames needs a whole number of 1 or more, not '{value}'";
                    return false;
                }
                frames = count;
                continue;
            }
            if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                error = $"--screenshot writes a PNG: the file name must end in .png, not '{value}'";
                return false;
            }
            screenshot = value;
        }
        // Checked after the loop so the options may come in either order. WindowHost writes this
        // screenshot only on reaching the frame limit.
        if (screenshot is not null && frames is null)
        {
            error = "--screenshot needs --frames N to say which frame to write";
            return false;
        }
        options = new WindowOptions(frames, screenshot);
        return true;
    }
}
