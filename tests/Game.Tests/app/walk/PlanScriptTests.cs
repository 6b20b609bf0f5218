using System.Text;
using Quillo.Engine.Device;
using Quillo.Engine.UI;
using Quillo.Game.App;
using Quillo.Game.Autoplay;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Walk;

// Stored plans played one level after another by an input script, from saved progress, as the
// window plays them: each level starts on its plan's footing and is won, whatever the menu and the
// levels before it did to the random draws and the physics clock.
public sealed class PlanScriptTests
{
    public static TheoryData<int, GameMode, int, int> Runs() => new()
    {
        { 6, GameMode.Normal, 6, 8 },
        { 19, GameMode.Normal, 19, 20 },
        // Back to back, these lost or finished late before each level had a game scene of its own:
        // the simulation's order of contacts and a reused cannon ball's spin came from earlier levels.
        { 36, GameMode.Normal, 36, 40 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Stored_plans_win_level_after_level_through_the_menu(int savedLevel, GameMode mode, int from, int to)
    {
        using var world = new TestWorld();
        world.RunUntilMainMenu();
        world.Mode(GameMode.Normal).SetCurrentLevel(savedLevel);
        var text = new StringBuilder(PlanScript.Levels(mode, from, to).Replace("+1 quit", ""));
        // Past the Challenge unlock, its first level follows from its own menu button.
        if (savedLevel > world.Mode(GameMode.Challenge).levelToUnlock) PlanScript.AppendLevel(text, GameMode.Challenge, 1);
        text.AppendLine("+1 quit");
        var won = new List<(GameMode, int)>();
        var player = Play(world, text.ToString(), won);

        Assert.Null(player.Failure);
        var expected = Enumerable.Range(from, to - from + 1).Select(level => (mode, level)).ToList();
        if (savedLevel > world.Mode(GameMode.Challenge).levelToUnlock) expected.Add((GameMode.Challenge, 1));
        Assert.Equal(expected, won);
        var finishes = world.Logged(Quillo.Engine.Logging.LogLevel.Log).Where(line => line.Contains("finished at plan frame")).ToList();
        Assert.Equal(expected.Count, finishes.Count);
        Assert.All(finishes, line => Assert.EndsWith("on the plan's own frame", line));
    }

    [Fact]
    public void Runs_of_several_modes_play_in_one_script_each_level_after_the_first_in_a_restarted_scene()
    {
        Assert.True(PlanScript.TryReadRuns(["Normal", "39-40", "Challenge", "4"], out var runs));
        Assert.Equal([(GameMode.Normal, 39, 40), (GameMode.Challenge, 4, 4)], runs);
        var script = PlanScript.Runs(runs);

        Assert.Equal(2, script.Split('\n').Count(line => line.Trim() == "+1 restart"));
        Assert.True(InputScript.TryParse(script, out _, out var error), error);
        foreach (var bad in new[] { new[] { "Normal" }, ["Race", "1"], ["Normal", "5-2"], ["Normal", "0"], ["Challenge", "x"] })
        {
            Assert.False(PlanScript.TryReadRuns(bad, out _), string.Join(' ', bad));
        }
    }

    [Fact]
    public void The_menu_buttons_the_script_taps_are_where_the_menu_shows_them()
    {
        using var world = new TestWorld();
        world.RunUntilMainMenu();

        Assert.Equal(PlanScript.PlayButton, Middle("UI/MainMenuCanvas/PlayButton"));
        Assert.Equal(PlanScript.ChallengeButton, Middle("UI/MainMenuCanvas/ChallengeSlot/ChallengeButton"));
    }

    private static string Middle(string path)
    {
        var target = TestWorld.Find(path)!;
        target.GetComponentInParent<Canvas>()?.UpdateLayout();
        var (min, max) = RectTransform.Of(target).ScreenBounds;
        var middle = (min + max) / 2f;
        return FormattableString.Invariant($"{middle.X:0} {middle.Y:0}");
    }

    private static InputScriptPlayer Play(TestWorld world, string text, List<(GameMode, int)> won)
    {
        Assert.True(InputScript.TryParse(text, out var script, out var error), error);
        var player = InputScriptPlayer.Install(script, world.Host.Runtime);
        var wasFinished = false;
        world.Host.RunUntil(() =>
        {
            var finished = PlayerController.player is { finished: true };
            if (finished && !wasFinished)
            {
                var mode = world.Levels.gameMode;
                won.Add((mode, world.Mode(mode).GetCurrentLevel(false)));
            }
            wasFinished = finished;
            return AppInfo.IsQuitRequested;
        }, maxFrames: 30_000);
        return player;
    }
}
