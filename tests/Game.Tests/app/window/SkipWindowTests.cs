using System.Text.Json;
using static Quillo.Game.Tests.App.Window.Screenshots;

namespace Quillo.Game.Tests.App.Window;

// The rewarded skip as a player meets it in the window: level 1 played without a press, so the
// player rolls off the start ramp and falls below the level again and again, until the skip button
// comes up at the death limit; its tap plays the simulated rewarded ad, which is watched to its end,
// and the level is skipped: the end screen comes, and its next button starts level 2.
public sealed class SkipWindowTests : IDisposable
{
    // The skip button's body, and the simulated ad's backdrop and card, in the colours they draw.
    private const int SkipButton = 0xE8505B;
    private const int AdBackdrop = 0x0C0E18;
    private const int RewardedCard = 0xF5C442;

    // The rows of the skip button, centred 140 design pixels above the bottom edge.
    private const int SkipTop = 1700;
    private const int SkipBottom = 1860;

    // About 1,700 frames: 28 s at the game's 60 frames a second, twice that on a loaded machine.
    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromSeconds(120) };

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void After_the_death_limit_the_skip_button_shows_and_a_watched_ad_skips_to_level_2()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        // Five falls of about 2.5 s each bring the button; the ad then counts down its 5 s.
        var script = game.WriteScript("skip.script", """
            +0 wait MainMenuCanvas 900
            +40 tap 540 1150
            +0 wait UI/InGameCanvas/SkipButton/Body 1200
            +25 shot shots/skip.png
            +1 tap 540 1780
            +0 wait SimulatedAd 120
            +30 shot shots/ad.png
            +0 wait UI/EndGameCanvas 600
            +40 tap 540 1440
            +0 wait UI/InGameCanvas/PauseButton 300
            +30 shot shots/level2.png
            +1 quit
            """);

        // A region outside Europe: no consent pop-up comes over the main menu's play button.
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var skip = Load(Path.Combine(game.Folder, "shots", "skip.png"), output);
        var ad = Load(Path.Combine(game.Folder, "shots", "ad.png"), output);
        var level2 = Load(Path.Combine(game.Folder, "shots", "level2.png"), output);
        Assert.True(CountNear(skip, SkipButton, SkipTop, SkipBottom) > 40_000, "no skip button on screen after the fifth death");
        // The ad fills the window: its backdrop all round the card, the card in the rewarded colour.
        Assert.True(CountNear(ad, AdBackdrop, 0, 1920) > 1_300_000, "the simulated ad does not fill the window");
        Assert.True(CountNear(ad, RewardedCard, 0, 1920) > 550_000, "no rewarded ad card on screen");
        Assert.Equal(0, CountNear(ad, SkipButton, SkipTop, SkipBottom));
        // Level 2 is a fresh level: its player has not died, so no skip button.
        Assert.True(CountNear(level2, Sky, 0, 1700) > 1080 * 1700 / 2, "the sky does not fill level 2");
        Assert.Equal(0, CountNear(level2, SkipButton, SkipTop, SkipBottom));
        Assert.Equal(2, SavedNormalLevel());
    }

    // The level 1 and 2 sky, as the first level theme colours the camera.
    private const int Sky = 0x5CACE2;

    // The Normal mode's current level as the game stored it: a cache entry whose first datum holds it.
    private int SavedNormalLevel()
    {
        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, "data", "settings.json")));
        var entry = saved.RootElement.GetProperty("Quillo_NormalCurrentLevel").GetString()!;
        return JsonDocument.Parse(entry).RootElement.GetProperty("data")[0].GetProperty("value").GetInt32();
    }
}
