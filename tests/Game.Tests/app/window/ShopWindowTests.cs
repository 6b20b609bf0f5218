using StbImageSharp;
using static Quillo.Game.Tests.App.Window.Screenshots;

namespace Quillo.Game.Tests.App.Window;

// The skin shop in the real window, over two starts of the game on the same saved data, each played
// by an input script: the shop opened from the main menu's button, a locked skin previewed, the pager
// dragged to the rewarded page and a rewarded skin won by its two simulated videos watched to their
// end, one per start; the won skin selected and the next level played in it.
public sealed class ShopWindowTests : IDisposable
{
    // Design pixels: the main menu's shop button, the pager's middle row, the first two cells of a
    // page and the band of its first two rows of cells.
    private const string MenuShopButton = "305 1750";
    private const int PagerRow = 1250;
    private const string FirstCell = "171 1117";
    private const string SecondCell = "417 1117";
    private const int CellsTop = 820;
    private const int CellsBottom = 1520;
    private const int PreviewTop = 400;
    private const int PreviewBottom = 720;
    private const int LevelTop = 300;

    // The opening turns to the selected skin's page (levels) after half a second; a drag to the right
    // then snaps to the rewarded page before it. A simulated video plays for 5 s once it has shown.
    private static readonly string OpenShopOnRewardedPage = $"""
        10 wait MainMenuCanvas 600
        +20 tap {MenuShopButton}
        +45 shot shots/levels.png
        +1 tap {SecondCell}
        +10 shot shots/preview.png
        +1 press 300 {PagerRow}
        +2 press 450 {PagerRow}
        +2 press 600 {PagerRow}
        +2 release 750 {PagerRow}
        +40 shot shots/rewarded.png
        +1 tap {FirstCell}
        +90 shot shots/ad.png
        """;

    // About 600 frames a run: 10 s at the game's 60 frames a second, several times that on a busy machine.
    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromSeconds(120) };

    public void Dispose() => game.Dispose();

    private (string Output, Func<string, ImageResult> Shot) Play(string name, string script)
    {
        var path = game.WriteScript(name + ".script", script);
        var (exitCode, output) = game.Run("--input-script", path);
        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        return (output, shot => Load(Path.Combine(game.Folder, "shots", shot + ".png"), output));
    }

    [WindowFact]
    public void A_rewarded_skin_is_won_by_two_watched_videos_and_the_next_level_is_played_in_it()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");

        var (first, firstShot) = Play("first", OpenShopOnRewardedPage + "\n" + """
            +260 quit
            """);

        var levels = firstShot("levels");
        var rewarded = firstShot("rewarded");
        foreach (var page in new[] { levels, rewarded })
        {
            Assert.Equal((1080, 1920), (page.Width, page.Height));
            Assert.True(CountColours(Band(page, CellsTop, CellsBottom), limit: 16) >= 16, "the cells are nearly one flat colour");
        }
        // Each page shows its own skins: the selected basic on the levels page; the fox, the frog
        // and the bee on the rewarded one.
        AssertShows(levels, 0xFF7A45, "basic");
        AssertShows(rewarded, 0xF77F00, "fox");
        AssertShows(rewarded, 0x80B918, "frog");
        AssertShows(rewarded, 0xFFD60A, "bee");
        Assert.True(CountNear(rewarded, 0xFF7A45, CellsTop, CellsBottom) < 50, "the levels page is still in place");
        // The tapped locked ninja is previewed, red band and all, with the failure haptic.
        Assert.True(CountNear(firstShot("preview"), 0xD62828, PreviewTop, PreviewBottom) > 1_000, "the ninja is not previewed");
        Assert.Contains("Haptic: Failure", first);
        // The video fills the window; watched to its end, it counts for the panda, one short of it.
        AssertNear(Pixel(firstShot("ad"), 40, 40), (12, 14, 24));
        Assert.Contains("Cannot claim the achievement panda", first);
        Assert.DoesNotContain("UNLOCK:PANDA", first);

        var (second, secondShot) = Play("second", OpenShopOnRewardedPage + "\n" + $"""
            +260 tap {FirstCell}
            +120 shot shots/level.png
            +1 quit
            """);

        Assert.Contains("UNLOCK:PANDA", second);
        Assert.Contains("SELECT:PANDA", second);
        // The tap on the selected and previewed panda started the level, played in the panda.
        var level = secondShot("level");
        // Below the progress bar, whose fill is the default skin's orange.
        Assert.True(CountNear(level, 0x1B1B1B, LevelTop, 1920) > 200, "no panda patches in the level");
        Assert.True(CountNear(level, 0xFF7A45, LevelTop, 1920) < 100, "the player still wears the default orange");
    }

    private static void AssertShows(ImageResult page, int colour, string what) =>
        Assert.True(CountNear(page, colour, CellsTop, CellsBottom) > 200, $"no {what} in the cells");
}
