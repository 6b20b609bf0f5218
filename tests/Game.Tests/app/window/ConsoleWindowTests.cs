using Quillo.Engine.Device;
using Quillo.Engine.Storage;
using Quillo.Engine.UI;
using static Quillo.Game.Tests.App.Window.Screenshots;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Window;

// The debug console in the real window: opened from the settings' staff-only opener, the Normal
// level typed on the keyboard and run, then closed with Escape back to the main menu.
public sealed class ConsoleWindowTests : IDisposable
{
    // Design pixels: the settings gear, the opener above it, the level's field and the Run button.
    private const string SettingsGear = "910 1750";
    private const string Opener = "140 90";
    private const string LevelField = "770 1050";
    private const string RunButton = "540 1670";
    private const int Backdrop = 0x0E101A;
    private const int RunGreen = 0x2E965A;
    private const int ChosenBlue = 0x466EC8;

    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromSeconds(120) };

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void A_developer_build_sets_the_normal_level_from_the_console_and_the_main_menu_shows_it()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        // The game binary is built like these tests: a release build stands for a store install.
        var isDeveloperBuild = AppInfo.InstallMode == InstallMode.DeveloperBuild;
        var script = game.WriteScript("console.script", $"""
            1 wait MainMenuCanvas 600
            +30 tap {SettingsGear}
            +10 tap {Opener}
            +20 shot shots/opened.png
            +1 tap {LevelField}
            +2 key backspace
            +2 key digit7
            +2 key enter
            +2 tap {RunButton}
            +10 shot shots/console.png
            +1 key back
            +10 shot shots/menu.png
            +1 quit
            """);
        var environment = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(environment, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var opened = Load(Path.Combine(game.Folder, "shots", "opened.png"), output);
        var menu = Load(Path.Combine(game.Folder, "shots", "menu.png"), output);
        Assert.True(CountColours(Band(menu, 0, menu.Height), 64) >= 16, "the main menu is nearly one flat colour");
        Assert.True(CountNear(menu, Backdrop, 0, menu.Height, tolerance: 4) < menu.Width * menu.Height / 10, "the console stayed over the main menu after Escape");
        if (!isDeveloperBuild)
        {
            Assert.True(CountNear(opened, Backdrop, 0, opened.Height, tolerance: 4) < opened.Width * opened.Height / 10, "a store build opened the console");
            Assert.Equal(1, SavedNormalLevel());
            return;
        }
        var console = Load(Path.Combine(game.Folder, "shots", "console.png"), output);
        Assert.True(CountNear(console, Backdrop, 0, console.Height, tolerance: 4) > console.Width * console.Height / 3, "no console over the screen");
        Assert.True(CountNear(console, RunGreen, 1600, 1740, tolerance: 6) > 50_000, "no Run button");
        Assert.True(CountNear(console, ChosenBlue, 190, 320, tolerance: 6) > 50_000, "the chosen command is not marked");
        Assert.Equal(7, SavedNormalLevel());
    }

    // The window run's saved data opened by a headless start: its Normal level, as its main menu shows it.
    private int SavedNormalLevel()
    {
        using var world = new TestWorld(loadGameScene: false);
        File.Copy(Path.Combine(game.Folder, "data", SavedSettings.FileName), Path.Combine(DataFolder.Root, SavedSettings.FileName), overwrite: true);
        world.Restart();
        world.RunUntilMainMenu();
        var level = world.Mode(GameMode.Normal).GetCurrentLevel(true);
        var texts = TestWorld.Find("UI/MainMenuCanvas")!.GetComponentsInChildren<UIText>().Select(label => label.text);
        Assert.Contains(texts, text => text.Contains("LEVEL " + level, StringComparison.OrdinalIgnoreCase));
        return level;
    }
}
