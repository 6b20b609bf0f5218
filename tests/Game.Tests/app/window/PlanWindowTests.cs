using System.Text;
using Quillo.Engine.Storage;
using Quillo.Game.App;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Window;

// Stored plans played in the real window, level after level from saved progress, through the menu's
// buttons: each level is won as the autoplayer won it headless, the window's drawing, frame timing
// and earlier levels notwithstanding.
public sealed class PlanWindowTests : IDisposable
{
    // About 1,000 frames a level and 400 for each restart, unthrottled; a software renderer on a busy
    // machine draws slowly.
    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromMinutes(6) };

    // A region outside Europe: no consent pop-up comes over the menu.
    private static readonly Dictionary<string, string> American = new() { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

    public void Dispose() => game.Dispose();

    [WindowTheory]
    [InlineData(6, 8, false)]
    [InlineData(19, 20, true)]
    public void Stored_plans_win_their_levels_in_the_window(int from, int to, bool thenChallenge)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        game.SaveProgressAt(from);
        var text = new StringBuilder(PlanScript.Levels(GameMode.Normal, from, to).Replace("+1 quit", ""));
        if (thenChallenge) PlanScript.AppendLevel(text, GameMode.Challenge, 1);
        text.AppendLine("+1 quit");
        var script = game.WriteScript("plans.script", text.ToString());

        var (exitCode, output) = game.Run(American, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var won = to - from + 1 + (thenChallenge ? 1 : 0);
        Assert.Equal(won, CountOf(output, "on the plan's own frame"));
    }

    // Normal 40 lost after 39 in one run while levels shared the game scene's physics simulation;
    // the plans option starts each level after the first on a restarted scene.
    [WindowFact]
    public void The_plans_option_wins_levels_back_to_back_and_exits_0()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        game.SaveProgressAt(39);

        var (exitCode, output) = game.Run(American, "--plans", "Normal", "39-40");

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.Contains("plans: 2 won on their own frame, 0 finished on another frame", output);
        Assert.Contains("the game scene starts again on a new physics simulation", output);
    }

    [WindowFact]
    public void A_plans_run_that_cannot_win_exits_1()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        game.SaveProgressAt(5);

        // The saved progress starts level 5, not the 4 the plan is for.
        var (exitCode, output) = game.Run(American, "--plans", "Normal", "4");

        Assert.Equal(1, exitCode);
        Assert.Contains("the plan is for Normal 4, but Normal 5 started", output);
    }

    // A frame that is not drawn is drawn all the same when the script screenshots it.
    [WindowFact]
    public void A_run_drawing_few_frames_screenshots_the_frame_asked_for_as_a_run_drawing_all()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var shots = new List<StbImageSharp.ImageResult>();
        foreach (var drawEvery in new[] { 1, 1000 })
        {
            var shot = Path.Combine(game.Folder, $"menu-{drawEvery}.png");
            var script = game.WriteScript($"shot-{drawEvery}.script", $"draw {drawEvery}\n+0 wait MainMenuCanvas 900\n+7 shot {shot}\n+1 quit\n");

            var (exitCode, output) = game.Run(American, "--input-script", script);

            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            shots.Add(Screenshots.Load(shot, output));
        }

        Assert.True(Screenshots.CountColours(shots[1].Data, 50) >= 50, "the undrawn frame's screenshot shows the menu, not a blank frame");
        // The menu's buttons stand still (the sea's ripples and the swinging figure count from the
        // scene's start, which comes after a splash of varying length).
        var differing = 0;
        var buttons = Screenshots.Band(shots[0], 1000, 1300);
        var undrawn = Screenshots.Band(shots[1], 1000, 1300);
        for (var i = 0; i < buttons.Length; i += 4)
        {
            var distance = Math.Abs(buttons[i] - undrawn[i]) + Math.Abs(buttons[i + 1] - undrawn[i + 1]) + Math.Abs(buttons[i + 2] - undrawn[i + 2]);
            if (distance > 30) differing++;
        }
        Assert.True(differing < 100, $"{differing} pixels of the menu's buttons differ");
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
