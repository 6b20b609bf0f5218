using Quillo.Engine.Storage;
using static Quillo.Game.Tests.App.Window.Screenshots;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Window;

// Escape, the desktop's back key, over the game's pop-ups in the real window: it closes the topmost
// one, or leaves one that must be answered open, and never quits the game from under a pop-up.
public sealed class BackKeyWindowTests : IDisposable
{
    private const int Gold = 0xFFD166;
    private static readonly (int, int, int) Green = (0x3D, 0xD6, 0x8C);

    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromMinutes(2) };

    public void Dispose() => game.Dispose();

    // A first start in Europe: the consent pop-up, then its "Your choices" page, each under Escape.
    [WindowFact]
    public void Escape_leaves_the_first_start_consent_pop_up_and_its_choice_page_open()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var script = game.WriteScript("consent.script", """
            1 wait GDPRPopUp 900
            +20 key back
            +30 shot shots/consent.png
            +1 tap 540 1500
            +20 key back
            +30 shot shots/choices.png
            +1 quit
            """);
        var german = new Dictionary<string, string> { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "de_DE.UTF-8" };

        var (exitCode, output) = game.Run(german, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var consent = Load(Path.Combine(game.Folder, "shots", "consent.png"), output);
        var choices = Load(Path.Combine(game.Folder, "shots", "choices.png"), output);
        // The first page's Accept button, then the choice page's Save button in its place higher up.
        AssertNear(Pixel(consent, 300, 1330), Green);
        AssertNear(Pixel(choices, 300, 1170), Green);
        AssertNear(Pixel(choices, 300, 1330), (0x1E, 0x2A, 0x44));
    }

    // Normal level 3 won by its plan gives the ninja: Escape closes its NEW SKIN pop-up and leaves
    // the end page under it, a second Escape goes home, and the game is still running.
    [WindowFact]
    public void Escape_closes_the_new_skin_pop_up_over_the_end_page_then_the_end_page()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        game.SaveProgressAt(3);
        var script = game.WriteScript("skin.script", """
            +0 wait MainMenuCanvas 900
            +30 plan Normal 3
            +0 tap 540 1150
            +0 wait SkinPopup/Window 3600
            +40 shot shots/newskin.png
            +1 key back
            +40 shot shots/end.png
            +1 key back
            +0 wait MainMenuCanvas 300
            +30 shot shots/menu.png
            +1 quit
            """);
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var skin = Load(Path.Combine(game.Folder, "shots", "newskin.png"), output);
        var end = Load(Path.Combine(game.Folder, "shots", "end.png"), output);
        Assert.True(CountNear(skin, Gold, top: 500, bottom: 760) > 3_000, "no NEW SKIN title on the pop-up");
        Assert.True(CountNear(end, Gold, top: 500, bottom: 760) < 300, "the NEW SKIN pop-up is still shown after Escape");
        Assert.True(CountNear(end, Gold, top: 960, bottom: 1040) > 2_000, "no end page under the pop-up");
        Assert.True(File.Exists(Path.Combine(game.Folder, "shots", "menu.png")), "the game did not reach the main menu:\n" + output);
    }
}
