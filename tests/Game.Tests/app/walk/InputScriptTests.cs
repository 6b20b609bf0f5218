/*
 * Checks input scripts from text to played game: InputScript.TryParse turns lines into steps or
 * refuses them with a reason, and the player that InputScriptPlayer.Install returns carries the
 * steps out frame by frame in a TestWorld. The long tests step the world until the script asks to
 * quit, noting on the way when the level started and finished. A stored plan must win on its own
 * frame, whether its presses go straight to the game or through FakeWindowMouse. A script that
 * cannot go on sets the player's Failure and requests the quit itself.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Input;
using Quillo.Game.App;
using Quillo.Engine.Drawing;
using Quillo.Game.Autoplay;
using Quillo.Game.Tests.Monetization;

namespace Quillo.Game.Tests.App.Walk;

public sealed class InputScriptTests
{
    [Fact]
    public void A_script_reads_its_seed_steps_and_comments()
    {
        // Lines without a frame (seed, mouse, draw) set up the script as a whole. The others begin
        // with a frame: a bare number counts from the start, +N from the line before. Seed exists
        // in both forms: "seed 7" becomes the script's Seed, "+0 seed -12" a step of its own. Text
        // from # on is dropped, also behind a step.
        const string text = """
            # the walk
            seed 7
            mouse window
            draw 12
            120 tap 540 1300
            +30 press 540.5 1100   # hold
            +2 release 540 1100
            +1 key back
            +0 wait MainMenuCanvas 600
            +1 shot shots/menu.png
            +5 plan Challenge 3
            +1 click 540 1150
            +1 keydown space
            +30 keyup space
            +0 clear 300
            +1 restart
            +0 seed -12
            +60 quit
            """;

        Assert.True(InputScript.TryParse(text, out var script, out var error), error);

        Assert.Equal(7, script.Seed);
        Assert.True(script.UsesWindowMouse);
        Assert.Equal(12, script.DrawEvery);
        // The second argument tells a relative frame from an absolute one: "120 tap" gives (120,
        // false), "+30 press" gives (30, true). Frames are kept as written and not added up, since
        // the length of a wait is only known when it is played.
        Assert.Equal(
            [
                new InputScriptStep(120, false, InputScriptAction.Tap, new Vector2(540, 1300)),
                new InputScriptStep(30, true, InputScriptAction.Press, new Vector2(540.5f, 1100)),
                new InputScriptStep(2, true, InputScriptAction.Release, new Vector2(540, 1100)),
                new InputScriptStep(1, true, InputScriptAction.Key, Key: Key.Back),
                new InputScriptStep(0, true, InputScriptAction.Wait, Text: "MainMenuCanvas", Frames: 600),
                new InputScriptStep(1, true, InputScriptAction.Shot, Text: "shots/menu.png"),
                new InputScriptStep(5, true, InputScriptAction.Plan, Mode: LevelsManager.GameMode.Challenge, Level: 3),
                new InputScriptStep(1, true, InputScriptAction.Click, new Vector2(540, 1150)),
                new InputScriptStep(1, true, InputScriptAction.KeyDown, Key: Key.Space),
                new InputScriptStep(30, true, InputScriptAction.KeyUp, Key: Key.Space),
                new InputScriptStep(0, true, InputScriptAction.Clear, Frames: 300),
                new InputScriptStep(1, true, InputScriptAction.Restart),
                new InputScriptStep(0, true, InputScriptAction.Seed, Seed: -12),
                new InputScriptStep(60, true, InputScriptAction.Quit),
            ],
            script.Steps);
    }

    /// <summary>
    /// Frames count from 1, and mode names are matched with their case, so "normal" is refused. The
    /// last two cases concern the order of steps and name the step instead of the line: absolute
    /// frames may not go back, and after a wait only +N makes sense, because nobody knows
    /// beforehand in which frame the wait ends.
    /// </summary>
    [Theory]
    [InlineData("0 tap 1 2", "line 1: '0' is not a frame")]
    [InlineData("5 jump", "line 1: unknown action 'jump'")]
    [InlineData("5 tap 1", "line 1: a pointer step takes a position X Y")]
    [InlineData("5 key hyper", "line 1: key takes one key name")]
    [InlineData("5 keydown", "line 1: keydown takes one key name")]
    [InlineData("5 clear", "line 1: clear takes a number of frames")]
    [InlineData("5 shot menu.jpg", "line 1: shot takes one file name ending in .png")]
    [InlineData("seed x", "line 1: seed takes one whole number")]
    [InlineData("5 seed", "line 1: seed takes one whole number")]
    [InlineData("mouse hand", "line 1: mouse takes one word: window")]
    [InlineData("draw 0", "line 1: draw takes a whole number of frames from 1")]
    [InlineData("5 restart now", "line 1: restart takes nothing")]
    [InlineData("5 plan Normal", "line 1: plan takes a mode (Normal, Challenge, Race) and a level from 1")]
    [InlineData("5 plan Sideways 1", "line 1: plan takes a mode")]
    [InlineData("5 plan normal 1", "line 1: plan takes a mode")]
    [InlineData("5 plan Normal 0", "line 1: plan takes a mode")]
    [InlineData("50 tap 1 2\n40 tap 1 2", "step 2 is due at frame 40, before the step before it")]
    [InlineData("5 wait Menu\n90 tap 1 2", "step 2 follows a wait: its frame is +N after the line before")]
    public void A_broken_script_is_refused_with_the_line_and_the_reason(string text, string reason)
    {
        Assert.False(InputScript.TryParse(text, out _, out var error));

        // Only a part of the message is compared, which lets several plan cases share the short
        // start of the same reason.
        Assert.Contains(reason, error);
    }

    // The walk the window plays, headless: every screenshot shows its page, the stored plan,
    // started by the tap on Play, wins Normal level 1 on the frame it won it when it was found, and
    // the skin selected in the shop is kept for the next start and worn by the menu's dummy.
    [Fact]
    public void The_scripted_walk_wins_level_1_by_its_plan_shows_each_page_at_its_screenshot_and_selects_a_skin()
    {
        using var world = new TestWorld(loadGameScene: false);
        // Installed before the game starts, so that the script's frames also cover the logo and
        // the splash.
        var player = PlayScript(world, WalkScript.Text);
        GameScenes.Start();
        var pages = new Dictionary<string, string[]>();
        var levels = new Dictionary<string, int?>();
        var selected = new Dictionary<string, string?>();
        var figures = new Dictionary<string, string?>();
        // How many screenshots have been looked at; it is also the index of the next one.
        var seen = 0;
        int? started = null;
        int? finished = null;
        var endText = "";
        var shopAtSkin = default((int Page, string? Previewed, PlayerCell.Mode? Cell));

        world.RunUntil(() =>
        {
            // Keeps the first frame in which the game page is there. Later levels show the page
            // again, but ??= leaves the first value alone.
            started ??= TestWorld.Find("UI/InGameCanvas") is not null ? world.Frame : null;
            // Also kept once only: a later level brings a player that could finish again and spoil
            // the difference taken below.
            if (finished is null && PlayerController.player is { finished: true }) finished = world.Frame;
            if (world.Host.Screenshots.Count > seen)
            {
                // The state is read in the callback that first sees the new screenshot, because
                // the pages, level and skin change again as the walk goes on and could not be read
                // afterwards.
                var shot = Path.GetFileNameWithoutExtension(world.Host.Screenshots[seen++]);
                pages[shot] = ShownPages();
                levels[shot] = GameManager.Instance?.modeManager?.unlockModes[LevelsManager.GameMode.Normal].GetCurrentLevel(false);
                selected[shot] = GameManager.Instance?.shopManager?.selected?.name;
                figures[shot] = MenuFigureSprite();
                if (shot == "end") endText = world.Screens.endText?.text ?? "";
                if (shot == "skin") shopAtSkin = ShopState(world.Hub.shopManager!);
            }
            return AppInfo.IsQuitRequested;
        }, maxFrames: 2400);

        // Checked first, so that a script that stopped reports its own reason and not a missing
        // page further down.
        Assert.Null(player.Failure);
        Assert.True(player.IsFinished);
        // Compares names and order, so a screenshot that is missing, extra or out of turn fails
        // here, before the lookups by name below.
        Assert.Equal(WalkScript.Shots, world.Host.Screenshots.Select(Path.GetFileNameWithoutExtension));
        // The level starts in the tap's frame; the plan counts its frames from the next one.
        Assert.Equal(AutoplayPlan.Load(LevelsManager.GameMode.Normal, 1)!.FinishFrame + 1, finished - started);
        // Logo and splash show none of the five pages that ShownPages looks for, hence the empty
        // lists.
        Assert.Equal([], pages["logo"]);
        Assert.Equal([], pages["splash"]);
        Assert.Equal(["MainMenuCanvas"], pages["menu"]);
        Assert.Equal(["MainMenuCanvas"], pages["privacy"]);
        Assert.Equal(["InGameCanvas"], pages["level1"]);
        Assert.Equal(["InGameCanvas"], pages["cleared"]);
        Assert.Equal(["EndGameCanvas"], pages["end"]);
        Assert.StartsWith("Level 1 / ", endText);
        Assert.Equal(["InGameCanvas"], pages["level2"]);
        // Winning the first level moves Normal mode on, so the same reading gives 1 and then 2.
        Assert.Equal([1, 2], new[] { levels["level1"], levels["level2"] });
        // Pausing leaves the game page in place, so both are found, in the order ShownPages lists
        // them.
        Assert.Equal(["InGameCanvas", "PauseCanvas"], pages["pause"]);
        Assert.Equal(["ShopCanvas"], pages["shop"]);
        Assert.Equal(["ShopCanvas"], pages["skin"]);
        Assert.Equal(["MainMenuCanvas"], pages["home"]);
        // The shop opened with basic selected; three drags on, the tap selected the unicorn on the
        // premium page, which the menu's dummy then wears instead of basic.
        Assert.Equal(("basic", WalkScript.SelectedSkin), (selected["shop"], selected["skin"]));
        Assert.Equal(((int)SkinType.Premium, WalkScript.SelectedSkin, PlayerCell.Mode.Selected), shopAtSkin);
        Assert.Equal(WalkScript.SelectedSkin, selected["home"]);
        Assert.Equal(("basic", WalkScript.SelectedSkin), (figures["menu"], figures["home"]));
        // The events are compared as a full list: basic is reported as well as the tapped skin,
        // and a repeated selection would fail.
        Assert.Equal(["SELECT:BASIC", "SELECT:" + WalkScript.SelectedSkin.ToUpperInvariant()], SelectEvents());

        // The selection is saved: the next start opens the menu in it.
        world.Restart();
        world.RunUntilMainMenu();
        world.RunFrames(2);

        Assert.Equal(WalkScript.SelectedSkin, world.Hub.shopManager!.selected?.name);
        Assert.Equal(WalkScript.SelectedSkin, MenuFigureSprite());
    }

    /// <summary>
    /// Preview and cell are null when there is none, so a shop that lacks the skin fails the
    /// comparison instead of throwing.
    /// </summary>
    private static (int Page, string? Previewed, PlayerCell.Mode? Cell) ShopState(ShopManager shop) =>
        (shop.shopScrollView!.CurrentPage, shop.previewSkin?.name, shop.GetSkinWithId(WalkScript.SelectedSkin)?.cell?.CurrentMode);

    // The skin the menu's dummy is drawn in, by its sprite's name; none while no dummy hangs there.
    private static string? MenuFigureSprite() =>
        GameManager.Instance?.uiManager?.mainMenuCanvas?.GetComponent<BalancingPlayerManager>()?.balancing?
            .GetComponentInChildren<PlayerController>()?.GetComponent<SpriteRenderer>()?.sprite?.Name;

    // The selections the analytics heard, as design events.
    private static List<string> SelectEvents() =>
        AnalyticsWorld.Calls("GameMetrics", "design event").Select(call => call.Name ?? "").Where(name => name.StartsWith("SELECT:", StringComparison.Ordinal)).ToList();

    // Frames and physics steps come back in step every six frames: Play tapped at any point of that
    // cycle, the plan holds to the point it was found at and wins on its own frame.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_plan_wins_its_level_on_its_own_frame_wherever_in_the_physics_cycle_it_is_due(int later)
    {
        // The stored plan is loaded here only for its FinishFrame; the script loads its own by
        // mode and level.
        var plan = AutoplayPlan.Load(LevelsManager.GameMode.Normal, 1)!;
        using var world = new TestWorld();
        // The plan and the tap on Play fall in the same frame, which a plan needs: its level has
        // to start in the plan's first frame. The added 0 to 5 frames move that frame through the
        // whole physics cycle.
        var player = PlayScript(world, $"+0 wait MainMenuCanvas 600\n+{40 + later} plan Normal 1\n+0 tap 540 1150\n+0 wait EndGameCanvas 1200\n+1 quit");
        int? due = null;
        int? started = null;
        int? finished = null;

        world.RunUntil(() =>
        {
            // The wait ends in the frame after the one that showed the menu.
            due ??= TestWorld.Find("UI/MainMenuCanvas") is not null ? world.Frame + 1 + 40 + later : null;
            started ??= TestWorld.Find("UI/InGameCanvas") is not null ? world.Frame : null;
            if (finished is null && PlayerController.player is { finished: true }) finished = world.Frame;
            return AppInfo.IsQuitRequested;
        }, maxFrames: 1800);

        Assert.Null(player.Failure);
        // The physics clock is lined up with the plan's footing: the level starts in the frame it is due.
        Assert.Equal(0, started!.Value - due!.Value);
        // The plan's frame 0 is the one after the start. If the level starts in frame 143 and
        // FinishFrame is 500, the win is due in frame 143 + 1 + 500 = 644.
        Assert.Equal(plan.FinishFrame + 1, finished - started);
    }

    /// <summary>
    /// In order: a level without a plan; a tap one frame late; a tap in time that misses Play; a
    /// plan for level 2 while Play starts level 1; and a second plan due 30 frames into the first.
    /// </summary>
    [Theory]
    [InlineData("+5 plan Normal 99\n+0 tap 540 1150", "no stored plan for Normal 99")]
    [InlineData("+5 plan Normal 1\n+1 tap 540 1150", "the level of the plan Normal 1 did not start in the plan's first frame")]
    [InlineData("+5 plan Normal 1\n+0 tap 60 60", "the level of the plan Normal 1 did not start in the plan's first frame")]
    [InlineData("+5 plan Normal 2\n+0 tap 540 1150", "the plan is for Normal 2, but Normal 1 started")]
    [InlineData("+5 plan Normal 1\n+0 tap 540 1150\n+30 plan Normal 1", "a plan is still playing when the plan of Normal 1 is due")]
    public void A_plan_that_cannot_play_its_level_stops_the_script_and_the_run(string steps, string reason)
    {
        using var world = new TestWorld();
        // The quit step lies 900 frames behind the last step, beyond the limit of the run below. A
        // quit seen in time can therefore only come from the failure.
        var player = PlayScript(world, "+0 wait MainMenuCanvas 600\n" + steps + "\n+900 quit");

        world.RunUntil(() => AppInfo.IsQuitRequested, maxFrames: 900);

        Assert.Contains(reason, player.Failure);
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void A_plan_due_while_the_game_clock_stands_still_stops_the_script()
    {
        using var world = new TestWorld(loadGameScene: false);
        var player = PlayScript(world, "1 plan Normal 1\n+0 tap 540 1150");
        // With a time scale of 0 the physics clock does not advance, so it cannot reach the point
        // at which plans start.
        world.Host.Runtime.Clock.TimeScale = 0f;

        // One whole cycle passes every point a running clock could be at; the player gives up
        // after that instead of waiting for ever.
        world.RunFrames(AutoplayWorld.PhysicsCycleFrames + 1);

        Assert.Equal("the physics clock did not come to the point plans start at (is the game paused?)", player.Failure);
        Assert.True(AppInfo.IsQuitRequested);
    }

    // Several races or levels in one run: each draws from the seed its step gives, in that step's frame.
    [Fact]
    public void A_seed_step_starts_the_random_draws_again_from_its_seed_in_its_frame()
    {
        EngineRandom.InitState(9);
        // The reference: the first three draws after seed 9. Making them moves the generator on,
        // so the comparison at the end only holds if the script seeds it again.
        var drawn = new[] { EngineRandom.Range(0, 1000), EngineRandom.Range(0, 1000), EngineRandom.Range(0, 1000) };
        using var world = new TestWorld(loadGameScene: false);
        // Seed 4 is set in frame 1 and seed 9 in frame 1 + 4 = 5, the last frame run below. The
        // draws after it must match the reference, which also shows that the later seed replaces
        // the earlier one.
        PlayScript(world, "1 seed 4\n+4 seed 9");

        world.RunFrames(5);

        Assert.Equal(drawn, new[] { EngineRandom.Range(0, 1000), EngineRandom.Range(0, 1000), EngineRandom.Range(0, 1000) });
    }

    [Fact]
    public void A_wait_that_never_ends_stops_the_script_and_the_run()
    {
        // The wait begins in frame 1 and may last 30 frames, so the 40 frames run below are enough
        // for it to give up. The shot behind it must then never be taken.
        Assert.True(InputScript.TryParse("1 wait Nowhere 30\n+1 shot never.png", out var script, out _));
        using var world = new TestWorld(loadGameScene: false);
        var player = InputScriptPlayer.Install(script, world.Host.Runtime);

        world.RunFrames(40);

        Assert.Equal("'Nowhere' was not shown within 30 frames", player.Failure);
        Assert.True(AppInfo.IsQuitRequested);
        Assert.Empty(world.Host.Screenshots);
    }

    [Fact]
    public void A_script_without_a_mouse_line_hands_its_presses_to_the_game_directly()
    {
        Assert.True(InputScript.TryParse("5 tap 1 2", out var script, out _));

        Assert.False(script.UsesWindowMouse);
    }

    // The window's mouse, as the window host drives it: a press or release made on it shows in its
    // levels at once, and it reports the changes of its levels as the window's input does.
    private sealed class FakeWindowMouse : ISyntheticMouse, IInputSource
    {
        private bool isDown;
        private Vector2 position;

        /// <summary>
        /// Each call that moves or presses the mouse, with the frame it was made in. This is how
        /// the test compares what was done on the mouse with the plan's schedule.
        /// </summary>
        public List<(int Frame, Vector2 Position, bool IsDown)> Changes { get; } = [];

        public bool TryStart(out string problem)
        {
            problem = "";
            return true;
        }

        /// <summary>
        /// Only stores the new level; the game hears of it at the next Poll, which compares it with
        /// the state's own.
        /// </summary>
        public bool TrySet(Vector2 designPosition, bool down, out string problem)
        {
            problem = "";
            Changes.Add((Engine.Time.Time.FrameCount, designPosition, down));
            position = designPosition;
            isDown = down;
            return true;
        }

        public bool TryClick(Vector2 designPosition, out string problem)
        {
            problem = "";
            // A click is entered as two changes in one frame, so it reads the same as a press and
            // a release set one by one.
            Changes.Add((Engine.Time.Time.FrameCount, designPosition, true));
            Changes.Add((Engine.Time.Time.FrameCount, designPosition, false));
            position = designPosition;
            // Counted apart from isDown, because a button that goes down and up between two polls
            // leaves no change of level to notice.
            clicks++;
            return true;
        }

        private int clicks;

        /// <summary>
        /// Accepts each key and drops it, as the script played through this mouse has no key steps.
        /// </summary>
        public bool TrySetKey(Key key, bool down, out string problem)
        {
            problem = "";
            return true;
        }

        public void Poll(InputState state)
        {
            // Each click still owed is given as a full press and release, and the counter ends at
            // 0 so that no click is told twice.
            for (; clicks > 0; clicks--)
            {
                state.PointerPressed(position);
                state.PointerReleased(position);
            }
            // Reports a press or release only where the button differs from what the state holds,
            // and a move otherwise. A button set down is thus pressed in one poll, only moved in
            // the following ones, and released in the first poll after it is set up.
            if (isDown && !state.PointerHeld) state.PointerPressed(position);
            else if (!isDown && state.PointerHeld) state.PointerReleased(position);
            else state.PointerMoved(position);
        }
    }

    // Played through the window's mouse, the plan's presses are made on it, in the frames the plan
    // gives, and read back from it: the level is won on the plan's own frame.
    [Fact]
    public void Through_the_window_mouse_a_plan_wins_its_level_on_its_own_frame()
    {
        var plan = AutoplayPlan.Load(LevelsManager.GameMode.Normal, 1)!;
        using var world = new TestWorld();
        var mouse = new FakeWindowMouse();
        // One object serves both sides: the script presses on it as the synthetic mouse, and the
        // game reads it back as its input source. With two objects the presses would never reach
        // the game.
        world.Host.Runtime.InputSource = mouse;
        world.Host.Runtime.SyntheticMouse = mouse;
        var player = PlayScript(world, "mouse window\n+0 wait MainMenuCanvas 600\n+40 plan Normal 1\n+0 tap 540 1150\n+0 wait EndGameCanvas 1200\n+1 quit");
        int? started = null;
        int? finished = null;

        world.RunUntil(() =>
        {
            started ??= TestWorld.Find("UI/InGameCanvas") is not null ? world.Frame : null;
            if (finished is null && PlayerController.player is { finished: true }) finished = world.Frame;
            return AppInfo.IsQuitRequested;
        }, maxFrames: 1800);

        Assert.Null(player.Failure);
        Assert.Equal(plan.FinishFrame + 1, finished - started);
        // The plan presses at one fixed point, which separates its changes from the tap on Play at
        // (540, 1150) and the first move to (540, 960).
        var planChanges = mouse.Changes.Where(change => change.Position == AutoplayRunner.PressPoint).ToList();
        // The plan's frame 0 is the frame after the tap that starts the level.
        Assert.Equal(AutoplayRunner.Schedule(plan.Swings).Select(input => (started!.Value + 1 + input.Frame, input.Press)), planChanges.Select(change => (change.Frame, change.IsDown)));
        // Before them: the pointer brought into the window, button up, then the tap on Play in the frame the level starts.
        Assert.Equal((new Vector2(540, 960), false), (mouse.Changes[0].Position, mouse.Changes[0].IsDown));
        Assert.Equal([(started!.Value, true), (started.Value, false)], mouse.Changes[1..3].Select(change => (change.Frame, change.IsDown)));
        // Three changes come before the plan's: the first move and the tap's down and up. An equal
        // total means nothing else was done on the mouse.
        Assert.Equal(3 + planChanges.Count, mouse.Changes.Count);
    }

    [Fact]
    public void Headless_a_script_through_the_window_mouse_is_refused()
    {
        using var world = new TestWorld(loadGameScene: false);

        var player = PlayScript(world, "mouse window\n5 tap 540 1150");

        // No frame has been run, so the refusal comes from installing the script and not from its
        // first step.
        Assert.Equal("\"mouse window\" plays through the game window's real mouse, and this run has no window (headless)", player.Failure);
        Assert.True(AppInfo.IsQuitRequested);
    }

    private static InputScriptPlayer PlayScript(TestWorld world, string text)
    {
        // A text that does not parse fails the test here with the parser's reason, so a Failure on
        // the returned player is about playing or installing the script.
        Assert.True(InputScript.TryParse(text, out var script, out var error), error);
        return InputScriptPlayer.Install(script, world.Host.Runtime);
    }

    /// <summary>
    /// Results keep the order of this array, not the order in which the pages opened; the expected
    /// lists must follow it.
    /// </summary>
    private static string[] ShownPages() =>
        new[] { "MainMenuCanvas", "InGameCanvas", "PauseCanvas", "EndGameCanvas", "ShopCanvas" }.Where(page => TestWorld.Find("UI/" + page) is not null).ToArray();
}
