/*
 * Plays the stored Normal plans of a level range back to back in one headless world, then writes
 * the player's failure and the last two plan-frame log lines to the test output.
 */
using Quillo.Engine.Device;
using Quillo.Game.App;
using Xunit.Abstractions;

namespace Quillo.Game.Tests.App.Walk;

public sealed class TmpSeqTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(36, 40)]
    [InlineData(20, 40)]
    public void Tmp(int from, int to)
    {
        using var world = new TestWorld();
        world.RunUntilMainMenu();
        // Saved progress has to stand at the first level before the script runs.
        world.Mode(LevelsManager.GameMode.Normal).SetCurrentLevel(from);
        Assert.True(InputScript.TryParse(PlanScript.Levels(LevelsManager.GameMode.Normal, from, to), out var script, out _));
        var player = InputScriptPlayer.Install(script, world.Host.Runtime);
        // The script's closing quit normally ends this loop; 200000 caps the frames.
        world.Host.RunUntil(() => AppInfo.IsQuitRequested, 200000);
        output.WriteLine($"{from}-{to}: failure " + player.Failure + " " + string.Join(" | ", world.Logged(Quillo.Engine.Logging.LogLevel.Log).Where(l => l.Contains("plan frame")).TakeLast(2)));
    }
}
