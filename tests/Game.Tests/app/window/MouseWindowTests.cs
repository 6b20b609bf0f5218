using System.Runtime.InteropServices;
using static Quillo.Game.Tests.App.Window.Screenshots;

namespace Quillo.Game.Tests.App.Window;

// Normal level 1 won with the window's real mouse: from the main menu, the tap on Play and every
// press and release of the level's stored plan are made on the X server's pointer, reach the game
// through the window's own input as a hand's would, each in the frame the plan gives, until
// "Level Cleared" and the end screen.
public sealed class MouseWindowTests : IDisposable
{
    private const string XTestLibrary = "libXtst.so.6";

    // About 1,150 frames: 20 s at 60 frames a second, more on a loaded machine.
    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromMinutes(2) };

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void The_window_mouse_plays_normal_level_1_to_its_finish_by_its_stored_plan()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        Assert.True(HasXTest(), $"{XTestLibrary} is needed to press the window's mouse: install libxtst6 (.ci/run does)");
        var script = game.WriteScript("mouse.script", """
            mouse window
            +0 wait MainMenuCanvas 900
            +40 plan Normal 1
            +0 tap 540 1150
            +0 wait LevelClearedText 900
            +10 shot shots/cleared.png
            +0 wait EndGameCanvas 300
            +60 shot shots/end.png
            +1 quit
            """);
        // A region outside Europe: no consent pop-up comes over the main menu's play button.
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        Assert.Contains("input script: presses and releases are made on the window's mouse", output);
        var cleared = Load(Path.Combine(game.Folder, "shots", "cleared.png"), output);
        var end = Load(Path.Combine(game.Folder, "shots", "end.png"), output);
        // At the finish the progress bar is full and "Level Cleared" is written across the sky.
        AssertNear(Pixel(cleared, 790, 112), (0xFF, 0x7A, 0x45));
        Assert.True(CountNear(cleared, 0xFFFFFF, top: 360, bottom: 490) > 15_000, "no \"Level Cleared\" across the level");
        // The end screen: the level panel with its text and the next button.
        AssertNear(Pixel(end, 260, 1000), (0x1E, 0x2A, 0x44));
        Assert.True(CountNear(end, 0xFFD166, top: 960, bottom: 1040) > 2_000, "no level text on the end screen's panel");
        AssertNear(Pixel(end, 300, 1440), (0x3D, 0xD6, 0x8C));
    }

    // A touchpad's tap: the press and release reach the window together, inside one frame, and the
    // Play button under them still starts the level.
    [WindowFact]
    public void An_instant_click_on_play_starts_the_level()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        Assert.True(HasXTest(), $"{XTestLibrary} is needed to press the window's mouse: install libxtst6 (.ci/run does)");
        var script = game.WriteScript("click.script", """
            mouse window
            +0 wait MainMenuCanvas 900
            +40 click 540 1150
            +1 wait InGameCanvas 5
            +1 quit
            """);
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
    }

    // Space held is the one touch: over the level it hooks the player as a held press would, and the
    // rope goes when it is let go.
    [WindowFact]
    public void Space_held_hooks_the_player_and_let_go_releases_it()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        Assert.True(HasXTest(), $"{XTestLibrary} is needed to press the window's keys: install libxtst6 (.ci/run does)");
        var script = game.WriteScript("space.script", """
            mouse window
            +0 wait MainMenuCanvas 900
            +30 tap 540 1150
            +0 wait InGameCanvas 10
            +150 keydown space
            +30 shot shots/held.png
            +1 keyup space
            +30 shot shots/let-go.png
            +1 quit
            """);
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var held = Load(Path.Combine(game.Folder, "shots", "held.png"), output);
        var letGo = Load(Path.Combine(game.Folder, "shots", "let-go.png"), output);
        Assert.True(CountNear(held, Rope, top: 200, bottom: 1800, tolerance: 4) > 200, "no rope while Space is held");
        Assert.True(CountNear(held, HookedTarget, top: 200, bottom: 1800, tolerance: 4) > 200, "no hooked target while Space is held");
        Assert.True(CountNear(letGo, Rope, top: 200, bottom: 1800, tolerance: 4) < 50, "the rope stays after Space is let go");
    }

    private const int Rope = 0xF4EDE1;
    private const int HookedTarget = 0xFF9F1C;

    private static bool HasXTest()
    {
        if (!NativeLibrary.TryLoad(XTestLibrary, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }
}
