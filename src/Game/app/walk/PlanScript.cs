using System.Globalization;
using System.Text;
using Quillo.Game.Autoplay;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.App;

// An input script that plays stored plans of one mode, level after level, from the main menu with
// the first of them next to play: each is started from the mode's menu button, played to the end
// page, then the pop-ups that come (new skins, a rate prompt) are closed and the end page goes home.
// Every level after the first starts in a restarted game scene, on the footing of a fresh start, as
// the autoplayer plays each plan in a world of its own.
public static class PlanScript
{
    // Where the menu's buttons and the end page's home button are, in design pixels.
    public const string PlayButton = "540 1150";
    public const string ChallengeButton = "305 1430";
    public const string EndPageHome = "760 1700";

    // Levels of about 800 frames: every wait has room to spare for a longer one.
    private const int LevelFrames = 3600;

    public static string Levels(GameMode mode, int from, int to, bool windowMouse = false)
    {
        var script = new StringBuilder();
        if (windowMouse) script.AppendLine("mouse window");
        script.AppendLine("+0 wait MainMenuCanvas 900");
        for (var level = from; level <= to; level++) AppendLevel(script, mode, level, restart: level > from);
        script.AppendLine("+1 quit");
        return script.ToString();
    }

    // The levels of each run (a mode and a range of levels) in turn, in one script, the window
    // drawing one frame in drawEvery.
    public static string Runs(IReadOnlyList<(GameMode Mode, int From, int To)> runs, int drawEvery = 1)
    {
        var script = new StringBuilder();
        if (drawEvery > 1) script.AppendLine(CultureInfo.InvariantCulture, $"draw {drawEvery}");
        script.AppendLine("+0 wait MainMenuCanvas 900");
        var isFirst = true;
        foreach (var (mode, from, to) in runs)
        {
            for (var level = from; level <= to; level++)
            {
                AppendLevel(script, mode, level, restart: !isFirst);
                isFirst = false;
            }
        }
        script.AppendLine("+1 quit");
        return script.ToString();
    }

    // "Normal 1-40 Challenge 1-20": modes and levels (one, or a range) in pairs.
    public static bool TryReadRuns(IReadOnlyList<string> words, out List<(GameMode Mode, int From, int To)> runs)
    {
        runs = [];
        if (words.Count == 0 || words.Count % 2 != 0) return false;
        for (var i = 0; i < words.Count; i += 2)
        {
            if (!Enum.TryParse<GameMode>(words[i], ignoreCase: false, out var mode) || mode is not (GameMode.Normal or GameMode.Challenge)) return false;
            if (!AutoplayTool.TryReadLevels(words[i + 1], out var levels)) return false;
            runs.Add((mode, levels.From, levels.To));
        }
        return true;
    }

    // From the main menu; a restart first when a level was played before it in the run.
    public static void AppendLevel(StringBuilder script, GameMode mode, int level, bool restart = true)
    {
        var button = mode == GameMode.Challenge ? ChallengeButton : PlayButton;
        if (restart)
        {
            script.AppendLine("+1 restart");
            script.AppendLine("+1 wait MainMenuCanvas 900");
        }
        script.AppendLine("+30 clear 900");
        script.AppendLine(CultureInfo.InvariantCulture, $"+1 plan {mode} {level}");
        script.AppendLine(CultureInfo.InvariantCulture, $"+0 tap {button}");
        script.AppendLine(CultureInfo.InvariantCulture, $"+0 wait EndGameCanvas {LevelFrames}");
        script.AppendLine("+30 clear 900");
        // A level that opens a mode sends its end page home by itself: the tap then finds the menu.
        script.AppendLine(CultureInfo.InvariantCulture, $"+1 tap {EndPageHome}");
        script.AppendLine("+0 wait MainMenuCanvas 900");
    }
}
