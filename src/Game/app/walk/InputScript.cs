using System.Globalization;
using System.Numerics;
using Quillo.Engine.Input;

namespace Quillo.Game.App;

// A scripted run of the game: pointer and key events and screenshots at given frames, read from a
// text file with one line per step ("#" starts a comment):
//   seed 1                      the random draws' seed (1 when not given)
//   draw 8                      the window draws one frame in 8, and every frame with a screenshot;
//                               the others are played without drawing (1 when not given)
//   +0 seed 5                   the random draws start again from that seed at that frame, so that
//                               each of several races or levels in one run draws as chosen
//   mouse window                presses and releases (a plan's too) are made on the window's real
//                               mouse and read back from it, so they travel the whole way from the
//                               window system; each lands on its frame all the same. Only in the
//                               window: headless the script refuses to play
//   120 tap 540 1300            at frame 120 (frames of the run count from 1), a press and release
//   +30 press 540 1100          30 frames after the line before; also "release X Y"
//   +5 click 540 1150           a press and release that reach the window at once, inside one frame
//                               (a touchpad's tap); headless, the same as a tap
//   +2 key back                 a key pressed and released in one frame
//   +2 keydown space            a key pressed and held, until "keyup space"
//   +1 shot shots/menu.png      a screenshot of that frame
//   +0 wait MainMenuCanvas 600  holds the script until the object is active (600 frames at most)
//   +40 plan Normal 1           plays the autoplayer's stored plan of that level: holds the script
//                               (a few frames at most) until a level may start on the footing the
//                               plan was found on; the step after it, at +0, starts the level (a tap
//                               on Play) and the plan's swings count from that frame
//   +30 clear 900               presses the back key while a pop-up or dialog that hears it is
//                               shown (a new skin, a rate prompt), one press every 40 frames, until
//                               none is (900 frames at most)
//   +1 restart                  starts the game scene again as a new world would (a new physics
//                               simulation, an empty pool, no player), saved progress kept; its
//                               splash and menu follow as at the game's start
//   +60 quit                    ends the run
// Positions are in design pixels (1080x1920, y down).
public sealed class InputScript
{
    public const int DefaultSeed = 1;

    private InputScript(int seed, bool usesWindowMouse, IReadOnlyList<InputScriptStep> steps, int drawEvery = 1)
    {
        Seed = seed;
        DrawEvery = drawEvery;
        UsesWindowMouse = usesWindowMouse;
        Steps = steps;
    }

    public int Seed { get; }
    public int DrawEvery { get; }
    public bool UsesWindowMouse { get; }
    public IReadOnlyList<InputScriptStep> Steps { get; }

    // The script, or the first problem found with its line number.
    public static bool TryParse(string text, out InputScript script, out string error)
    {
        var steps = new List<InputScriptStep>();
        var seed = DefaultSeed;
        var usesWindowMouse = false;
        var drawEvery = 1;
        script = new InputScript(seed, usesWindowMouse, steps);
        error = "";
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var comment = lines[i].IndexOf('#');
            var words = (comment >= 0 ? lines[i][..comment] : lines[i]).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var problem = words[0] switch
            {
                "seed" => ReadSeed(words, out seed),
                "mouse" => ReadMouse(words, out usesWindowMouse),
                "draw" => ReadDrawEvery(words, out drawEvery),
                _ => ReadStep(words, steps),
            };
            if (problem is null) continue;
            error = $"input script line {i + 1}: {problem}";
            return false;
        }
        if (CheckOrder(steps) is { } order)
        {
            error = "input script: " + order;
            return false;
        }
        script = new InputScript(seed, usesWindowMouse, steps, drawEvery);
        return true;
    }

    private static string? ReadSeed(string[] words, out int seed)
    {
        seed = DefaultSeed;
        if (words.Length == 2 && int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)) return null;
        return "seed takes one whole number";
    }

    private static string? ReadDrawEvery(string[] words, out int drawEvery)
    {
        drawEvery = 1;
        if (words.Length == 2 && int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out drawEvery) && drawEvery >= 1) return null;
        return "draw takes a whole number of frames from 1";
    }

    private static string? ReadMouse(string[] words, out bool usesWindowMouse)
    {
        usesWindowMouse = words.Length == 2 && words[1] == "window";
        return usesWindowMouse ? null : "mouse takes one word: window";
    }

    private static string? ReadStep(string[] words, List<InputScriptStep> steps)
    {
        if (words.Length < 2) return "a step is a frame and an action";
        var relative = words[0].StartsWith('+');
        if (!int.TryParse(relative ? words[0][1..] : words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var when) || (!relative && when < 1))
        {
            return $"'{words[0]}' is not a frame (a whole number from 1, or +N frames after the line before)";
        }
        var arguments = words[2..];
        InputScriptStep step;
        string? problem;
        switch (words[1])
        {
            case "press":
            case "release":
            case "tap":
            case "click":
                problem = ReadPosition(arguments, out var position);
                var action = words[1] switch
                {
                    "press" => InputScriptAction.Press,
                    "release" => InputScriptAction.Release,
                    "click" => InputScriptAction.Click,
                    _ => InputScriptAction.Tap,
                };
                step = new InputScriptStep(when, relative, action, position);
                break;
            case "key":
            case "keydown":
            case "keyup":
                var key = Key.None;
                problem = arguments.Length == 1 && Enum.TryParse(arguments[0], ignoreCase: true, out key) && key != Key.None ? null : $"{words[1]} takes one key name (back, space, ...)";
                var keyAction = words[1] switch { "keydown" => InputScriptAction.KeyDown, "keyup" => InputScriptAction.KeyUp, _ => InputScriptAction.Key };
                step = new InputScriptStep(when, relative, keyAction, Key: key);
                break;
            case "shot":
                problem = arguments.Length == 1 && arguments[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : "shot takes one file name ending in .png";
                step = new InputScriptStep(when, relative, InputScriptAction.Shot, Text: problem is null ? arguments[0] : "");
                break;
            case "wait":
                var limit = 0;
                problem = arguments.Length is 1 or 2 && (arguments.Length == 1 || int.TryParse(arguments[1], NumberStyles.None, CultureInfo.InvariantCulture, out limit)) ? null : "wait takes an object name and, at will, a number of frames";
                step = new InputScriptStep(when, relative, InputScriptAction.Wait, Text: problem is null ? arguments[0] : "", Frames: limit);
                break;
            case "plan":
                var mode = LevelsManager.GameMode.Normal;
                var level = 0;
                problem = arguments.Length == 2 && Enum.TryParse(arguments[0], ignoreCase: false, out mode) && Enum.IsDefined(mode)
                    && int.TryParse(arguments[1], NumberStyles.None, CultureInfo.InvariantCulture, out level) && level >= 1
                    ? null : "plan takes a mode (Normal, Challenge, Race) and a level from 1";
                step = new InputScriptStep(when, relative, InputScriptAction.Plan, Mode: mode, Level: level);
                break;
            case "clear":
                var most = 0;
                problem = arguments.Length == 1 && int.TryParse(arguments[0], NumberStyles.None, CultureInfo.InvariantCulture, out most) && most > 0 ? null : "clear takes a number of frames";
                step = new InputScriptStep(when, relative, InputScriptAction.Clear, Frames: most);
                break;
            case "seed":
                var seed = 0;
                problem = arguments.Length == 1 && int.TryParse(arguments[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed) ? null : "seed takes one whole number";
                step = new InputScriptStep(when, relative, InputScriptAction.Seed, Seed: seed);
                break;
            case "quit":
            case "restart":
                problem = arguments.Length == 0 ? null : $"{words[1]} takes nothing";
                step = new InputScriptStep(when, relative, words[1] == "quit" ? InputScriptAction.Quit : InputScriptAction.Restart);
                break;
            default:
                return $"unknown action '{words[1]}' (press, release, tap, click, key, keydown, keyup, shot, wait, plan, clear, seed, restart, quit)";
        }
        if (problem is not null) return problem;
        steps.Add(step);
        return null;
    }

    private static string? ReadPosition(string[] arguments, out Vector2 position)
    {
        position = default;
        if (arguments.Length != 2
            || !float.TryParse(arguments[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(arguments[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            return "a pointer step takes a position X Y in design pixels";
        }
        position = new Vector2(x, y);
        return null;
    }

    // A frame may not fall before the one already reached; after a wait, whose end is not known in
    // advance, frames count from that end only (+N).
    private static string? CheckOrder(List<InputScriptStep> steps)
    {
        var frame = 0;
        var afterWait = false;
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (afterWait && !step.IsRelative) return $"step {i + 1} follows a wait: its frame is +N after the line before";
            var due = step.DueFrame(frame);
            if (due < frame) return $"step {i + 1} is due at frame {due}, before the step before it";
            frame = due;
            afterWait |= step.Action is InputScriptAction.Wait or InputScriptAction.Clear;
        }
        return null;
    }
}
