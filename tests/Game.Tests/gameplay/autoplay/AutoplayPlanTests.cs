/*
 * Checks that autoplay plans survive being written and read, that broken plan files are refused
 * with a logged reason, and that the command line tool reports its outcome. AutoplayTool.Run takes
 * the arguments and a writer and returns an exit code, 2 with the usage text for bad arguments and
 * 0 for a won level.
 */
using Quillo.Engine.Logging;
using Quillo.Game.Autoplay;
using Quillo.Game.Tests.Foundation;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Autoplay;

public sealed class AutoplayPlanTests
{
    [Fact]
    public void A_plan_reads_back_as_it_was_written_with_a_held_last_swing()
    {
        // The second swing has null for its release, which means it is still held when the plan
        // ends.
        var plan = new AutoplayPlan(GameMode.Challenge, 7, [new AutoplaySwing(120, 188), new AutoplaySwing(230, null)], 700, 312, 4);

        var read = AutoplayPlan.Parse(plan.ToJson());

        Assert.Equal((GameMode.Challenge, 7, 700, 312, 4), (read.Mode, read.Level, read.FinishFrame, read.Tries, read.DeadEnds));
        Assert.Equal(plan.Swings, read.Swings);
        Assert.Contains("\"generated\": \"by the autoplayer", plan.ToJson());
    }

    /// <summary>
    /// The rows lack required members, name an unknown mode, give a swing three numbers, and are
    /// not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"mode\": \"Normal\"}")]
    [InlineData("{\"mode\": \"Sideways\", \"level\": 1, \"finishFrame\": 1, \"tries\": 1, \"deadEnds\": 0, \"swings\": []}")]
    [InlineData("{\"mode\": \"Normal\", \"level\": 1, \"finishFrame\": 1, \"tries\": 1, \"deadEnds\": 0, \"swings\": [[1, 2, 3]]}")]
    [InlineData("not json")]
    public void A_broken_plan_file_is_no_plan_and_says_why(string text)
    {
        using var world = new TestWorld(loadGameScene: false);
        using var packaged = new TempResources();
        // The broken text goes exactly where Load looks for this mode and level, inside the
        // temporary resources.
        var file = Path.Combine(packaged.Root, AutoplayPlan.PathOf(GameMode.Normal, 1));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);

        Assert.Null(AutoplayPlan.Load(GameMode.Normal, 1));
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("autoplay plan"));
    }

    /// <summary>
    /// In turn the rows have no mode, no level, an unknown mode, a range that runs backwards, a
    /// level below 1, a budget given to play, a budget that is not a number, and an unknown
    /// command.
    /// </summary>
    [Theory]
    [InlineData("search")]
    [InlineData("play Normal")]
    [InlineData("search Sideways 1")]
    [InlineData("search Normal 5-2")]
    [InlineData("search Normal 0")]
    [InlineData("play Normal 1 --budget 10")]
    [InlineData("search Normal 1 --budget none")]
    [InlineData("fly Normal 1")]
    public void A_bad_command_line_shows_the_usage(string line)
    {
        var output = new StringWriter();

        var code = AutoplayTool.Run(line.Split(' '), output);

        Assert.Equal(2, code);
        Assert.Contains("usage: Quillo --autoplay", output.ToString());
    }

    [Fact]
    public void Playing_the_stored_plan_of_a_level_says_it_won()
    {
        var output = new StringWriter();

        // Replays the stored plan in the real game, so a change to gameplay that makes its swings
        // miss also fails this test.
        var code = AutoplayTool.Run(["play", "Normal", "1"], output);

        Assert.Equal(0, code);
        Assert.Contains("Normal 1: won at frame", output.ToString());
    }
}
