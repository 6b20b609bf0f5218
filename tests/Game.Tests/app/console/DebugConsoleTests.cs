/*
 * Runs the console commands against a game brought to its main menu, and drives the overlay with
 * taps and key presses. Commands live in a static registry: Command finds one by path, Variable
 * picks one of its editable values by name, and a test sets the values before Execute and then
 * reads the result from the game. The overlay edits those same registered objects, so a click on
 * it can be checked through Command.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Input;
using Quillo.Engine.Logging;
using Tolvar.Tools.Cache;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Console;

// The game's console commands over the shipped game, and the console overlay driven by pointer and
// keyboard as a tester would.
public sealed class DebugConsoleTests : IDisposable
{
    private readonly TestWorld world = new();

    public DebugConsoleTests()
    {
        // The registry and the values typed into its commands outlive a test, so they are
        // registered anew here and again in Dispose; otherwise a mode left at Challenge could
        // reach the next test.
        DebugConsole.RegisterGameCommands();
        world.RunUntilMainMenu();
    }

    public void Dispose()
    {
        DebugConsole.Hide();
        world.Dispose();
        DebugConsole.RegisterGameCommands();
    }

    private static T Command<T>(string path) where T : ConsoleCommand => (T)DebugConsole.Find(path)!;

    /// <summary>
    /// Single throws if the name is missing or appears twice, so a renamed variable fails here and
    /// not in a later assertion.
    /// </summary>
    private static ConsoleVariable Variable(ConsoleCommand command, string name) => ConsoleVariable.Of(command).Single(variable => variable.Name == name);

    [Fact]
    public void The_four_commands_stand_under_their_paths_with_their_variables_in_order()
    {
        Assert.Equal(["Data/Set Level", "Data/Set Medals", "Data/Reset Data", "Data/Unlock All"], DebugConsole.Commands.Select(entry => entry.Path));
        Assert.Equal(["mode", "level"], ConsoleVariable.Of(Command<SetLevelConsoleCommand>("Data/Set Level")).Select(variable => variable.Name));
        Assert.Equal(["uselessBool", "level"], ConsoleVariable.Of(Command<SetMedalsConsoleCommand>("Data/Set Medals")).Select(variable => variable.Name));
        Assert.Empty(ConsoleVariable.Of(Command<EraseDataConsoleCommand>("Data/Reset Data")));
    }

    [Theory]
    [InlineData("-5", 1)]
    [InlineData("0", 1)]
    [InlineData("1", 1)]
    [InlineData("7", 7)]
    public void Set_level_saves_the_edited_level_of_the_chosen_mode_and_a_level_under_1_becomes_1(string typed, int saved)
    {
        var command = Command<SetLevelConsoleCommand>("Data/Set Level");
        Variable(command, "mode").TrySetText("Challenge");
        // A number under 1 is accepted and corrected, not rejected: typing -5 returns true and
        // level already reads 1 before Execute runs.
        Assert.True(Variable(command, "level").TrySetText(typed));
        Assert.Equal(saved, command.level);

        command.Execute();

        Assert.Equal(saved, world.Mode(GameMode.Challenge).GetCurrentLevel(true));
    }

    [Fact]
    public void Set_medals_reports_its_number_to_the_medals_achievement_and_keeps_it_at_1_or_more()
    {
        var command = Command<SetMedalsConsoleCommand>("Data/Set Medals");

        Variable(command, "level").TrySetText("-3");
        Variable(command, "uselessBool").Toggle();
        Assert.Equal((1, true), (command.level, command.uselessBool));

        Variable(command, "level").TrySetText("42");
        command.Execute();
        world.RunFrames(2);

        var medals = 0;
        // The number arrives through a promise, so frames are run before the captured value is
        // compared; if the callback never ran, medals would still be 0.
        world.Hub.achievementManager!.GetNbMedals().Then(value => medals = value);
        world.RunFrames(2);
        Assert.Equal(42, medals);
    }

    [Fact]
    public void Reset_data_erases_what_a_log_out_drops_and_keeps_each_mode_s_level_across_the_reload()
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(9);
        DataCache.CacheValue("ConsoleProbe", 5, -1, TIME_UNIT.Milliseconds);
        // The old hub is kept to recognise the reload. Without the comparison the wait could end
        // at once on the hub that is about to be replaced; the pattern managers must also be
        // filled before modes can be read.
        var before = world.Hub;

        Command<EraseDataConsoleCommand>("Data/Reset Data").Execute();
        world.RunUntil(() => GameManager.Instance is { } hub && hub != before && hub.levelManager?.patternManagers.Count > 0, maxFrames: 30);
        world.RunUntilMainMenu();

        Assert.False(DataCache.HasDataKey("ConsoleProbe"));
        Assert.Equal(9, world.Mode(GameMode.Normal).GetCurrentLevel(true));
    }

    [Fact]
    public void Unlock_all_gives_every_skin_not_owned_once_and_then_has_nothing_to_do()
    {
        var shop = world.Hub.shopManager!;
        // Made a list before the command runs, because a lazy query would be evaluated after the
        // unlock and find no locked skin.
        var locked = shop.skins.Where(skin => !skin.product!.IsOwned).Select(skin => skin.product!.Name).ToList();
        Assert.NotEmpty(locked);

        Command<UnlockAllConsoleCommand>("Data/Unlock All").Execute();
        world.RunFrames(2);

        Assert.All(shop.skins, skin => Assert.True(skin.product!.IsOwned, skin.name));
        Assert.Equal(locked.Select(name => "Unlocked skin: " + name), world.Logged(LogLevel.Log).Where(line => line.StartsWith("Unlocked skin: ")));
        var quantities = shop.skins.Select(skin => skin.product!.Quantity).ToList();

        Command<UnlockAllConsoleCommand>("Data/Unlock All").Execute();
        world.RunFrames(2);

        Assert.Equal(quantities, shop.skins.Select(skin => skin.product!.Quantity));
        // The log keeps the lines of the first run, so an unchanged count proves that the second
        // run unlocked nothing; the equal quantities show that no skin was granted twice.
        Assert.Equal(locked.Count, world.Logged(LogLevel.Log).Count(line => line.StartsWith("Unlocked skin: ")));
    }

    [Fact]
    public void A_flag_toggles_a_choice_cycles_and_a_text_of_the_wrong_kind_changes_nothing()
    {
        // A fresh command, apart from the registered one, starts at Normal and level 1. Cycling
        // goes Normal, Challenge, Race and back to Normal, and both refused texts leave the values
        // as they were.
        var command = new SetLevelConsoleCommand();
        var mode = Variable(command, "mode");

        mode.Cycle();
        mode.Cycle();
        Assert.Equal(GameMode.Race, command.mode);
        mode.Cycle();
        Assert.Equal(GameMode.Normal, command.mode);
        Assert.False(Variable(command, "level").TrySetText("seven"));
        Assert.False(mode.TrySetText("Arcade"));
        Assert.Equal((GameMode.Normal, 1), (command.mode, command.level));
    }

    /// <summary>
    /// Runs a frame after each key so that presses are handled one by one and in order.
    /// </summary>
    private void Type(params Key[] keys)
    {
        foreach (var key in keys)
        {
            world.Host.Input.PressKey(key);
            world.RunFrames(1);
        }
    }

    [Fact]
    public void The_overlay_sets_the_normal_level_from_the_keyboard_runs_it_and_closes_on_escape_without_quitting()
    {
        DebugConsole.Show();
        world.RunFrames(1);
        var view = DebugConsoleView.Current!;
        Assert.Equal("Data/Set Level", view.ChosenPath);

        // Value1 is the second variable, the level, and Value0 the mode. Backspace removes the
        // initial 1, then 1, 4 and Enter give 14.
        world.Tap("DebugConsole/Value1");
        Type(Key.Backspace, Key.Digit1, Key.Digit4, Key.Enter);
        world.Tap("DebugConsole/RunButton");

        Assert.Equal("Ran Data/Set Level", view.Status);
        Assert.Equal(14, world.Mode(GameMode.Normal).GetCurrentLevel(true));
        // Looks at the menu's own label as well as the saved level, so the menu must pick up the
        // change without a reload.
        Assert.Contains(TestWorld.Find("UI/MainMenuCanvas")!.GetComponentsInChildren<Quillo.Engine.UI.UIText>(), label => label.text.Contains("LEVEL 14", StringComparison.OrdinalIgnoreCase));

        world.PressBack();
        world.RunFrames(1);

        Assert.False(DebugConsole.IsShown);
        // The back key must be used up by the overlay: on the main menu behind it, the same key
        // must not request a quit.
        Assert.False(AppInfo.IsQuitRequested);
        Assert.NotNull(TestWorld.Find("UI/MainMenuCanvas"));
    }

    [Fact]
    public void The_overlay_cycles_the_mode_with_a_click_and_closes_with_its_button()
    {
        DebugConsole.Show();
        world.RunFrames(1);

        world.Tap("DebugConsole/Value0");
        Assert.Equal(GameMode.Challenge, Command<SetLevelConsoleCommand>("Data/Set Level").mode);
        world.Tap("DebugConsole/CloseButton");
        world.RunFrames(1);

        Assert.False(DebugConsole.IsShown);
        Assert.Null(TestWorld.Find("DebugConsole"));
    }
}
