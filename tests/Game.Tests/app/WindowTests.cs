using StbImageSharp;
using Quillo.Game.Tests.App.Walk;
using Quillo.Game.Tests.App.Window;
using static Quillo.Game.Tests.App.Window.Screenshots;

namespace Quillo.Game.Tests.App;

// Plays the real game binary in its own process (raylib wants a thread of its own, and a crash
// there must not take the test run with it) and checks the frame it wrote.
public sealed class WindowTests : IDisposable
{
    // A hang limit only: every run waits on the game's own frames, and a loaded machine draws slowly.
    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromMinutes(3) };

    private string folder => game.Folder;

    public void Dispose() => game.Dispose();

    private (int ExitCode, string Output) RunGame(params string[] args) => game.Run(args);

    private (int ExitCode, string Output) RunGame(Dictionary<string, string> environment, params string[] args) => game.Run(environment, args);

    [WindowFact]
    public void The_game_opens_its_window_and_writes_a_design_size_screenshot()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var screenshot = Path.Combine(folder, "shots", "shot.png");

        var (exitCode, output) = RunGame("--frames", "120", "--screenshot", screenshot);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(screenshot), $"no screenshot at {screenshot}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        Assert.True(CountColours(image.Data, limit: 2) > 1, "the screenshot is one flat colour");
    }

    [WindowFact]
    public void The_swing_check_scene_draws_the_ball_the_rope_the_sparks_and_the_button()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var screenshot = Path.Combine(folder, "swing.png");

        var (exitCode, output) = RunGame("--scene", "SwingCheck", "--frames", "90", "--screenshot", screenshot);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        // The hook at the top, the button at the bottom: both in their own colours.
        AssertNear(Pixel(image, 540, 480), (250, 210, 90));
        AssertNear(Pixel(image, 360, 1660), (90, 200, 140));
        Assert.True(CountColours(image.Data, limit: 64) >= 64, "the scene should show many colours (trail, sparks, text)");
    }

    // The game as a player meets it, driven by the walk's input script through the real binary: the
    // logo, the splash, the main menu with its settings and privacy page, Normal level 1 swung to its
    // finish through the pointer by the autoplayer's stored plan, "Level Cleared", the end screen,
    // the next level, its pause page, the skin shop, the unicorn selected on its premium page and
    // home, where the menu's dummy wears it. Every screen is written and checked by its own colours.
    [WindowFact]
    public void A_scripted_walk_wins_level_1_shows_every_screen_from_the_logo_to_the_shop_and_selects_a_skin()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        // About 1,900 frames: 32 s at 60 frames a second, near 2 minutes seen on a machine loaded twice over.
        using var walk = new GameProcess { TimeLimit = TimeSpan.FromMinutes(3) };
        var script = walk.WriteScript("walk.script", WalkScript.Text);
        // A region outside Europe: no consent pop-up comes over the main menu's play button.
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = walk.Run(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var shots = WalkScript.Shots.ToDictionary(name => name, name => Load(Path.Combine(walk.Folder, "shots", name + ".png"), output));
        foreach (var (name, image) in shots)
        {
            Assert.Equal((1080, 1920), (image.Width, image.Height));
            Assert.True(CountColours(image.Data, limit: 8) >= 8, $"the {name} screenshot is nearly one flat colour");
        }
        AssertNear(Pixel(shots["logo"], 40, 40), (0x12, 0x14, 0x1C));
        AssertNear(Pixel(shots["splash"], 40, 40), (0x5C, 0xAC, 0xE2));
        AssertNear(Pixel(shots["menu"], 260, 1160), (0x3D, 0xD6, 0x8C));
        AssertNear(Pixel(shots["privacy"], 540, 1900), Dimmed(shots["menu"], 540, 1900));
        foreach (var name in new[] { "level1", "level2" })
        {
            var level = CountPixels(shots[name].Data);
            Assert.True(level.GetValueOrDefault(Sky) > 1080 * 1920 / 2, $"the sky does not fill {name}");
            Assert.True(level.GetValueOrDefault(Wall) > 10_000, $"no floor or wall on screen in {name}");
            Assert.True(level.GetValueOrDefault(Player) > 1_000, $"no player on screen in {name}");
        }
        // At the finish the progress bar is full and "Level Cleared" is written across the sky.
        AssertNear(Pixel(shots["cleared"], 790, 112), (0xFF, 0x7A, 0x45));
        Assert.True(CountNear(shots["cleared"], 0xFFFFFF, top: 360, bottom: 490) > 15_000, "no \"Level Cleared\" across the level");
        // The end screen: the level panel with its text, the next button and the skins button.
        AssertNear(Pixel(shots["end"], 260, 1000), (0x1E, 0x2A, 0x44));
        Assert.True(CountNear(shots["end"], 0xFFD166, top: 960, bottom: 1040) > 2_000, "no level text on the end screen's panel");
        AssertNear(Pixel(shots["end"], 300, 1440), (0x3D, 0xD6, 0x8C));
        AssertNear(Pixel(shots["end"], 300, 1690), (0xFF, 0x7A, 0x45));
        AssertNear(Pixel(shots["pause"], 300, 900), (0x3D, 0xD6, 0x8C));
        AssertNear(Pixel(shots["shop"], 40, 40), (0x1E, 0x2A, 0x44));
        // The shop opens on the selected basic's page; the unicorn, pink with its yellow horn, is
        // then in the premium page's cells and in the preview, and basic's orange is gone from both.
        Assert.True(CountNear(shots["shop"], Player, ShopCellsTop, ShopCellsBottom) > 200, "no basic in the shop's cells");
        Assert.True(CountNear(shots["skin"], Unicorn, ShopCellsTop, ShopCellsBottom) > 200, "no unicorn in the shop's cells");
        Assert.True(CountNear(shots["skin"], UnicornHorn, ShopCellsTop, ShopCellsBottom) > 20, "no unicorn's horn in the shop's cells");
        Assert.True(CountNear(shots["skin"], Unicorn, ShopPreviewTop, ShopPreviewBottom) > 1_000, "the unicorn is not previewed");
        Assert.True(CountNear(shots["skin"], Player, ShopPreviewTop, ShopCellsBottom) < 50, "basic is still shown in the shop");
        // Home: the dummy hanging on the menu swings in the unicorn, no longer in basic's orange.
        AssertNear(Pixel(shots["home"], 260, 1160), (0x3D, 0xD6, 0x8C));
        Assert.True(CountNear(shots["menu"], Player, MenuFigureTop, MenuFigureBottom) > 1_000, "the menu's dummy does not wear basic at first");
        Assert.True(CountNear(shots["home"], Unicorn, MenuFigureTop, MenuFigureBottom) > 1_000, "the menu's dummy does not wear the unicorn");
        Assert.True(CountNear(shots["home"], Player, MenuFigureTop, MenuFigureBottom) < 50, "the menu's dummy still wears basic's orange");
    }

    // Design rows of the shop's preview and of its first two rows of cells, and of the menu's dummy
    // wherever its swing takes it, a rope's length below its hook.
    private const int ShopPreviewTop = 400;
    private const int ShopPreviewBottom = 720;
    private const int ShopCellsTop = 820;
    private const int ShopCellsBottom = 1520;
    private const int MenuFigureTop = 700;
    private const int MenuFigureBottom = 860;

    // The unicorn's body and horn, as the skin table colours them.
    private const int Unicorn = 0xFFC8DD;
    private const int UnicornHorn = 0xFFD60A;

    // The ads test scene: the rewarded ad, once loaded, plays as a full-window placeholder over it,
    // counting down to its reward, which the scene then logs.
    [WindowFact]
    public void A_rewarded_ad_of_the_ads_test_scene_fills_the_window_and_rewards_when_watched()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "ads.script");
        File.WriteAllText(script, """
            100 shot shots/scene.png
            +1 tap 540 1045
            +60 shot shots/ad.png
            +330 quit
            """);

        var (exitCode, output) = RunGame("--scene", "AdsTest", "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        var scene = Load(Path.Combine(folder, "shots", "scene.png"), output);
        var ad = Load(Path.Combine(folder, "shots", "ad.png"), output);
        AssertNear(Pixel(scene, 250, 470), (60, 200, 100));
        AssertNear(Pixel(ad, 40, 40), (12, 14, 24));
        AssertNear(Pixel(ad, 540, 560), (245, 196, 66));
        AssertNear(Pixel(ad, 985, 70), (240, 240, 245));
        Assert.Contains("Rewarded rewarded!", output);
        Assert.Contains("Result rewarded : True", output);
    }

    // A first start with a German region: the consent pop-up comes over the main menu, and the
    // player's choices (personalised ads left off, as the page opens) are stored.
    [WindowFact]
    public void At_a_first_start_in_europe_the_consent_pop_up_shows_and_its_choices_are_stored()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "consent.script");
        File.WriteAllText(script, """
            1 wait GDPRPopUp 900
            +20 shot shots/consent.png
            +11 tap 540 1330
            +30 quit
            """);
        var german = new Dictionary<string, string> { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = "de_DE.UTF-8" };

        var (exitCode, output) = RunGame(german, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var consent = Load(Path.Combine(folder, "shots", "consent.png"), output);
        AssertNear(Pixel(consent, 540, 250), (0x1E, 0x2A, 0x44));
        AssertNear(Pixel(consent, 300, 1330), (0x3D, 0xD6, 0x8C));
        Assert.Contains("GDPR ConsentChanged: ADS old : UNKNOWN new DENIED", output);
        var saved = File.ReadAllText(Path.Combine(folder, "data", "settings.json"));
        Assert.Contains("consent_key_cache", saved);
    }

    // Level 1 mid-swing, hooked a quarter second into the hold after rolling off the start ramp: the
    // rope and the player in their colours, the drop shadows of the player and the targets, the
    // clouds dissolved into the top of the sky and the rippling sea along the bottom.
    [WindowFact]
    public void A_level_mid_swing_shows_the_rope_the_shadows_the_clouds_and_the_sea()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "swing.script");
        File.WriteAllText(script, """
            +0 wait MainMenuCanvas 900
            +40 tap 540 1150
            +0 wait Shadow 300
            +150 press 540 1100
            +48 shot shots/swing.png
            +1 release 540 1100
            +1 quit
            """);

        var (exitCode, output) = RunGame("--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var image = Load(Path.Combine(folder, "shots", "swing.png"), output);
        Assert.True(CountNear(image, Rope, top: 0, bottom: 1920) > 300, "no rope on screen");
        Assert.True(CountNear(image, Player, top: 0, bottom: 1920) > 1_000, "no player on screen");
        Assert.True(CountNear(image, SkyInShadow, top: 0, bottom: 1700) > 1_500, "no drop shadows on the sky");
        Assert.True(CountNear(image, 0xFFFFFF, top: 0, bottom: 480, tolerance: 40) > 5_000, "no clouds at the top of the sky");
        var sea = Pixel(image, 540, 1890);
        Assert.True(sea.B > sea.R + 60 && sea.G < 0xAC, $"no sea along the bottom, found {sea}");
        Assert.True(CountColours(Band(image, 1780, 1920), limit: 40) >= 40, "the sea is flat: no depth shading or ripples");
    }

    // The rope, as the player template colours it.
    private const int Rope = 0xF4EDE1;

    // The sky under a drop shadow (the shadow material, #1B3A5A at 35 %, as the window blends it).
    private const int SkyInShadow = 0x3B668D;

    // A pixel of the menu as it shows under the privacy page's dim backdrop.
    private static (int R, int G, int B) Dimmed(ImageResult under, int x, int y)
    {
        var (r, g, b) = Pixel(under, x, y);
        const float alpha = 0xB8 / 255f;
        return ((int)(r * (1 - alpha) + 0x0B * alpha), (int)(g * (1 - alpha) + 0x10 * alpha), (int)(b * (1 - alpha) + 0x20 * alpha));
    }

    // A finger on the window's mouse: pressing and letting go over the level once it plays, then
    // holding on. Each press is made on the X server's pointer in the frame the script gives, counted
    // from the level's start, so a loaded machine changes nothing. The last frame shows the player
    // on its rope, the target it hangs from in its hooked colour.
    [WindowFact]
    public void The_mouse_in_the_window_hooks_the_player_to_a_target()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var script = game.WriteScript("hook.script", """
            mouse window
            +0 wait MainMenuCanvas 900
            +30 tap 540 1150
            +0 wait InGameCanvas 10
            +150 press 540 1100
            +24 release 540 1100
            +12 press 540 1100
            +24 release 540 1100
            +12 press 540 1100
            +30 shot shots/hooked.png
            +1 quit
            """);
        // A region outside Europe: no consent pop-up comes over the menu.
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = RunGame(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var screenshot = Path.Combine(folder, "shots", "hooked.png");
        var pixels = CountPixels(ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha).Data);
        Assert.True(pixels.GetValueOrDefault(Rope) > 200, "no rope on screen");
        Assert.True(pixels.GetValueOrDefault(HookedTarget) > 200, "no hooked target on screen");
    }

    // Refused before any window opens, so it needs no display.
    [Fact]
    public void A_bad_command_line_ends_the_game_with_a_reason()
    {
        var (exitCode, output) = RunGame("--frames", "0");

        Assert.Equal(2, exitCode);
        Assert.Contains("--frames needs a whole number", output);
    }

    // The colours of the game scene's camera, the patterns' walls and the player template.
    private const int Sky = 0x5CACE2;
    private const int Wall = 0x2B3A55;
    private const int Player = 0xFF7A45;
    // A hooked target, as the target animator colours it.
    private const int HookedTarget = 0xFF9F1C;
}
