using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Input;
using Quillo.Game.App;

namespace Quillo.Game.Tests.App.Walk;

public sealed class InputScriptTests
{
    [Fact]
    public void A_script_reads_its_seed_steps_and_comments()
    {
        const string text = """
            # the walk
            seed 7
            120 tap 540 1300
            +30 press 540.5 1100   # hold
            +2 release 540 1100
            +1 key back
            +0 wait MainMenuCanvas 600
            +1 shot shots/menu.png
            +60 quit
            """;

        Assert.True(InputScript.TryParse(text, out var script, out var error), error);

        Assert.Equal(7, script.Seed);
        Assert.Equal(
            [
                new InputScriptStep(120, false, InputScriptAction.Tap, new Vector2(540, 1300)),
                new InputScriptStep(30, true, InputScriptAction.Press, new Vector2(540.5f, 1100)),
                new InputScriptStep(2, true, InputScriptAction.Release, new Vector2(540, 1100)),
                new InputScriptStep(1, true, InputScriptAction.Key, Key: Key.Back),
                new InputScriptStep(0, true, InputScriptAction.Wait, Text: "MainMenuCanvas", Frames: 600),
                new InputScriptStep(1, true, InputScriptAction.Shot, Text: "shots/menu.png"),
                new InputScriptStep(60, true, InputScriptAction.Quit),
            ],
            script.Steps);
    }

    [Theory]
    [InlineData("0 tap 1 2", "line 1: '0' is not a frame")]
    [InlineData("5 jump", "line 1: unknown action 'jump'")]
    [InlineData("5 tap 1", "line 1: a pointer step takes a position X Y")]
    [InlineData("5 key hyper", "line 1: key takes one key name")]
    [InlineData("5 shot menu.jpg", "line 1: shot takes one file name ending in .png")]
    [InlineData("seed x", "line 1: seed takes one whole number")]
    [InlineData("50 tap 1 2\n40 tap 1 2", "step 2 is due at frame 40, before the step before it")]
    [InlineData("5 wait Menu\n90 tap 1 2", "step 2 follows a wait: its frame is +N after the line before")]
    public void A_broken_script_is_refused_with_the_line_and_the_reason(string text, string reason)
    {
        Assert.False(InputScript.TryParse(text, out _, out var error));

        Assert.Contains(reason, error);
    }

    // The same path the window takes: the script in place of the mouse, from the logo on.
    [Fact]
    public void A_scripted_walk_goes_from_the_logo_to_the_menu_a_level_the_pause_and_the_shop_and_ends_the_run()
    {
        const string text = """
            30 shot logo.png
            +0 wait MainMenuCanvas 600
            +5 shot menu.png
            +1 tap 540 1150
            +60 shot game.png
            +1 key back
            +5 shot pause.png
            +1 key back
            +5 tap 975 125
            +5 tap 540 1130
            +5 shot home.png
            +1 tap 305 1750
            +5 shot shop.png
            +1 key back
            +5 quit
            """;
        Assert.True(InputScript.TryParse(text, out var script, out var error), error);
        using var world = new TestWorld(loadGameScene: false);
        var player = InputScriptPlayer.Install(script, world.Host.Runtime);
        GameScenes.Start();
        var pages = new Dictionary<string, string[]>();
        var seen = 0;

        world.RunUntil(() =>
        {
            if (world.Host.Screenshots.Count > seen) pages[world.Host.Screenshots[seen++]] = ShownPages();
            return AppInfo.IsQuitRequested;
        }, maxFrames: 900);

        Assert.Null(player.Failure);
        Assert.True(player.IsFinished);
        Assert.Equal(["logo.png", "menu.png", "game.png", "pause.png", "home.png", "shop.png"], world.Host.Screenshots);
        Assert.Equal([], pages["logo.png"]);
        Assert.Equal(["MainMenuCanvas"], pages["menu.png"]);
        Assert.Equal(["InGameCanvas"], pages["game.png"]);
        Assert.Equal(["InGameCanvas", "PauseCanvas"], pages["pause.png"]);
        Assert.Equal(["MainMenuCanvas"], pages["home.png"]);
        Assert.Equal(["ShopCanvas"], pages["shop.png"]);
    }

    [Fact]
    public void A_wait_that_never_ends_stops_the_script_and_the_run()
    {
        Assert.True(InputScript.TryParse("1 wait Nowhere 30\n+1 shot never.png", out var script, out _));
        using var world = new TestWorld(loadGameScene: false);
        var player = InputScriptPlayer.Install(script, world.Host.Runtime);

        world.RunFrames(40);

        Assert.Equal("'Nowhere' was not shown within 30 frames", player.Failure);
        Assert.True(AppInfo.IsQuitRequested);
        Assert.Empty(world.Host.Screenshots);
    }

    private static string[] ShownPages() =>
        new[] { "MainMenuCanvas", "InGameCanvas", "PauseCanvas", "EndGameCanvas", "ShopCanvas" }.Where(page => TestWorld.Find("UI/" + page) is not null).ToArray();
}
