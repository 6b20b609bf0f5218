using System.Globalization;
using System.Text;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.App;

// An input script that plays stored plans of one mode, level after level, from the main menu with
// the first of them next to play: each is started from the mode's menu button, played to the end
// page, then the pop-ups that come (new skins, a rate prompt) are closed and the end page goes home.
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
        for (var level = from; level <= to; level++) AppendLevel(script, mode, level);
        script.AppendLine("+1 quit");
        return script.ToString();
    }

    public static void AppendLevel(StringBuilder script, GameMode mode, int level)
    {
        var button = mode == GameMode.Challenge ? ChallengeButton : PlayButton;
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
