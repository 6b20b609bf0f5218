/*
 * Saves progress in which Race is open, runs the game once with the quick action and an input
 * script, then looks for the ghosts' spawn marks in the screenshot taken.
 */
using Quillo.Engine.Storage;
using static Quillo.Game.Tests.App.Window.Screenshots;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Window;

// The game opened through the desktop launcher's quick action: the next Race starts on its own
// once the splash has gone.
public sealed class QuickActionWindowTests : IDisposable
{
    private const int GhostSpawnMark = 0xB8A777;
    /// <summary>
    /// Pixels of one whole mark; the check below scales its threshold from this.
    /// </summary>
    private const int MarkPixels = 2500;
    private const int PlayTop = 300;
    private const int PlayBottom = 1700;

    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromSeconds(120) };

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void The_race_quick_action_starts_a_race_after_the_splash()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        // Must come before the run, which reads this progress from the game's folder; one level
        // past the unlock leaves Race open.
        game.SaveProgress(world => world.Mode(GameMode.Normal).SetCurrentLevel(world.Mode(GameMode.Race).levelToUnlock + 1));
        // The script taps nothing, so a level that appears was started by the quick action alone.
        var script = game.WriteScript("quick.script", """
            1 wait InGameCanvas 900
            +50 shot shots/race.png
            +1 quit
            """);
        var environment = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(environment, "--quick-action", "StartNextLevelRace", "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var race = Load(Path.Combine(game.Folder, "shots", "race.png"), output);
        // Above 6,250 pixels: two whole marks (5,000) fail, three (7,500) pass.
        Assert.True(CountNear(race, GhostSpawnMark, PlayTop, PlayBottom) > 2.5 * MarkPixels, "no race: the ghosts' spawn points are not marked");
    }
}
