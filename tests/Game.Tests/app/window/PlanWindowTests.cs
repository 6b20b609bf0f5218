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
    // About 1,000 frames a level, unthrottled; a software renderer on a busy machine draws slowly.
    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromMinutes(4) };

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
        // A region outside Europe: no consent pop-up comes over the menu.
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var won = to - from + 1 + (thenChallenge ? 1 : 0);
        Assert.Equal(won, CountOf(output, "on the plan's own frame"));
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
