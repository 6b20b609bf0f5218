/*
 * Checks which pages are on screen and how taps and the back key lead between menu, play, pause,
 * shop and end page, along with the progress bar, the mode buttons, the settings and the skip
 * button. The constructor runs the game to the main menu, and PlayNormal goes on from there into a
 * level. Input goes through world.Tap and world.PressBack, after which ShownPages lists the
 * visible pages, so a page left open by mistake fails the comparison. The time scale, the quit
 * request and the mute state are static, and tests that change the mute state or the region put
 * them back.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Services.GameTools.Sound;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Screens;

public sealed class UIManagerTests : IDisposable
{
    private const string Menu = "UI/MainMenuCanvas";
    private const string InGame = "UI/InGameCanvas";
    private const string Pause = "UI/PauseCanvas";
    private const string EndPage = "UI/EndGameCanvas";
    private const string Shop = "UI/ShopCanvas";

    private readonly TestWorld world = new();

    public UIManagerTests() => world.RunUntilMainMenu();

    public void Dispose() => world.Dispose();

    private static bool Shown(string path) => TestWorld.Find(path) is not null;

    /// <summary>
    /// The pages come in the order listed here and not in the order they were opened, so a paused
    /// game reads as InGame, then Pause.
    /// </summary>
    private static string[] ShownPages => new[] { Menu, InGame, Pause, EndPage, Shop }.Where(Shown).ToArray();

    /// <summary>
    /// Must be called from the main menu. It waits for the progress bar as well as the player,
    /// because tests read the bar's measured span straight afterwards.
    /// </summary>
    private void PlayNormal()
    {
        world.Tap(Menu + "/PlayButton");
        world.RunUntil(() => PlayerController.player is not null && world.Screens.updateProgressBar, maxFrames: 120);
    }

    [Fact]
    public void After_the_splash_only_the_main_menu_shows_and_back_there_quits_the_game()
    {
        Assert.Equal([Menu], ShownPages);

        world.PressBack();

        Assert.True(AppInfo.IsQuitRequested);
    }

    [Fact]
    public void Back_twice_in_game_pauses_then_resumes_and_the_pause_button_hides_only_while_paused()
    {
        PlayNormal();
        Assert.Equal([InGame], ShownPages);

        world.PressBack();
        Assert.Equal([InGame, Pause], ShownPages);
        Assert.False(Shown(InGame + "/PauseButton"));
        // Pausing stops both the clock and the physics step, and resuming has to restore both, to
        // 1 and 0.02 s. Checking one alone would miss a game that is only half resumed.
        Assert.Equal((0f, 0f), (Time.TimeScale, Time.PhysicsStep));

        world.PressBack();
        Assert.Equal([InGame], ShownPages);
        Assert.True(Shown(InGame + "/PauseButton"));
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.PhysicsStep));
    }

    [Fact]
    public void The_pause_page_resumes_on_its_button_and_goes_home_on_the_other()
    {
        PlayNormal();
        world.Tap(InGame + "/PauseButton");
        Assert.Equal([InGame, Pause], ShownPages);
        world.Tap(Pause + "/Panel/ResumeButton");
        Assert.Equal([InGame], ShownPages);
        Assert.Equal(1f, Time.TimeScale);

        // Pauses the same level a second time, now to leave it. Going home must restore the time
        // as well, or the menu would stay frozen.
        world.Tap(InGame + "/PauseButton");
        world.Tap(Pause + "/Panel/HomeButton");

        Assert.Equal([Menu], ShownPages);
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.PhysicsStep));
        Assert.Null(PlayerController.player);
    }

    [Fact]
    public void Back_on_the_shop_and_on_the_end_page_shows_the_main_menu_alone()
    {
        world.Tap(Menu + "/ShopButton");
        Assert.Equal([Shop], ShownPages);
        world.PressBack();
        Assert.Equal([Menu], ShownPages);

        PlayNormal();
        // The page is called up directly; the level need not be finished for the back key to be
        // tried on it.
        world.Screens.ShowEndGame();
        Assert.Equal([EndPage], ShownPages);
        world.PressBack();
        world.RunFrames(1);

        Assert.Equal([Menu], ShownPages);
        Assert.False(AppInfo.IsQuitRequested);
    }

    // The back key closes the topmost pop-up or dialog before the page under it hears it, and quits
    // only from the main menu with nothing over it.
    [Fact]
    public void Back_over_a_new_skin_on_the_end_page_closes_the_pop_up_and_leaves_the_end_page()
    {
        PlayNormal();
        world.Screens.ShowEndGame();
        var skin = world.Hub.shopManager!.GetSkinWithId("ninja")!;
        SkinPopupManager.Instance!.ShowUnlocks([skin]);
        // Half a second before and after the key lets the window finish opening and then finish
        // closing.
        world.RunSeconds(0.5);
        Assert.True(Shown("SkinPopup/Window"));

        world.PressBack();
        world.RunSeconds(0.5);

        Assert.False(Shown("SkinPopup/Window"));
        Assert.Equal([EndPage], ShownPages);
        Assert.False(AppInfo.IsQuitRequested);
    }

    [Fact]
    public void Back_over_the_privacy_page_closes_it_and_a_second_back_quits_from_the_menu()
    {
        world.Tap(Menu + "/SettingsButton");
        world.RunSeconds(0.2);
        // The first settings button is clicked through its event and not by a tap, so its place on
        // the screen plays no part.
        world.Hub.uiManager!.SettingsButtons[0]!.GetComponent<Quillo.Engine.UI.Button>()!.onClick.Invoke();
        world.RunFrames(1);
        Assert.True(Shown("UI/ConsentCanvas"));

        world.PressBack();
        Assert.False(Shown("UI/ConsentCanvas"));
        Assert.False(AppInfo.IsQuitRequested);

        // With the privacy page gone, nothing lies over the menu, so the same key now quits.
        world.PressBack();
        Assert.True(AppInfo.IsQuitRequested);
    }

    // In Europe the privacy button opens the consent pop-up again, and no privacy page comes with it.
    [Fact]
    public void In_europe_the_privacy_button_opens_the_consent_pop_up_alone()
    {
        var settings = Tolvar.Services.ExternalServices.GDPR.GeolocationSettings.Instance;
        // The settings are a shared instance that outlives this world, so the answer is kept here
        // and put back even when an assertion fails.
        var region = settings.europe;
        settings.europe = Tolvar.Services.ExternalServices.GDPR.GeolocationSettings.EuropeAnswer.InEurope;
        try
        {
            world.Tap(Menu + "/SettingsButton");
            world.Tap(Menu + "/PrivacyButton");
            world.RunFrames(2);

            Assert.False(Shown("UI/ConsentCanvas"));
            Assert.NotNull(SceneObject.FindObjectOfType<Tolvar.Services.ExternalServices.GDPR.TolvarGDPRPopUp>());
        }
        finally
        {
            settings.europe = region;
        }
    }

    [Fact]
    public void Back_over_a_native_dialog_answers_its_second_button_and_leaves_the_menu()
    {
        var answers = new List<int>();
        var dialog = Tolvar.Services.MetaGame.Rating.NativeDialog.Show("Nobody", "Nothing", "Rate us", "Do you like it?", "Rate", "Later", "Never");
        // Index 1 is the second of the three buttons and the only one with a listener, so a single
        // 1 in the list means it was pressed exactly once.
        dialog.Buttons[1].onClick.AddListener(() => answers.Add(1));
        world.RunFrames(1);

        world.PressBack();
        world.RunFrames(1);

        Assert.Equal([1], answers);
        // An object may still be waiting for its destruction after one frame, so either state
        // counts as closed.
        Assert.True(dialog.SceneObject.IsDestroyed || dialog.SceneObject.IsDestroyPending);
        Assert.Equal([Menu], ShownPages);
        Assert.False(AppInfo.IsQuitRequested);
    }

    [Fact]
    public void Back_before_the_main_menu_shows_does_not_quit()
    {
        // The constructor's world is already at the menu, so a second one is started to catch the
        // game earlier. The 30 frames must end before the menu shows, because there the key would
        // rightly quit.
        using var starting = new TestWorld(loadGameScene: false);
        Quillo.Game.App.GameScenes.Start();
        starting.RunFrames(30);

        starting.PressBack();

        Assert.False(AppInfo.IsQuitRequested);
    }

    // The settings button shows the sound service's own mute buttons with the privacy button; each
    // mutes its kind and shows its muted picture, and a second tap brings the sound back.
    [Fact]
    public void The_settings_show_music_and_effects_mute_buttons_that_mute_and_unmute_their_kind()
    {
        try
        {
            world.Tap(Menu + "/SettingsButton");
            Assert.True(Shown(Menu + "/MusicButton") && Shown(Menu + "/EffectsButton"));

            world.Tap(Menu + "/MusicButton");
            // Each check reads both states, so a button that also mutes the other kind is caught.
            Assert.Equal((true, false), (SoundManager.IsMusicMuted, SoundManager.IsFXMuted));
            Assert.Equal("MusicOff", Icon("MusicButton"));
            world.Tap(Menu + "/EffectsButton");
            Assert.Equal((true, true), (SoundManager.IsMusicMuted, SoundManager.IsFXMuted));
            Assert.Equal("SoundOff", Icon("EffectsButton"));

            world.Tap(Menu + "/MusicButton");
            Assert.Equal((false, true), (SoundManager.IsMusicMuted, SoundManager.IsFXMuted));
            Assert.Equal("MusicOn", Icon("MusicButton"));
        }
        finally
        {
            // The service's mute state belongs to the process.
            SoundManager.UnMuteAll();
        }
    }

    /// <summary>
    /// The button and its icon must be in the scene, or the call throws; only a missing picture
    /// gives null.
    /// </summary>
    private static string? Icon(string button) => TestWorld.Find(Menu + "/" + button + "/Face/Icon")!.GetComponent<Quillo.Engine.UI.UIImage>()!.Sprite?.Name;

    // From the spawn point to the near edge of the finish line: half the finish sprite's drawn width before its middle.
    [Fact]
    public void The_progress_bar_spans_spawn_to_finish_edge_and_keeps_its_highest_fill()
    {
        PlayNormal();
        var screens = world.Screens;
        var finish = TestWorld.Find("Finish")!;
        // The drawn size is taken before scaling, so it is multiplied by the world scale, with Abs
        // for a mirrored sprite: a width of 2 at scale -1.5 gives a half width of 1.5.
        var halfWidth = finish.GetComponent<SpriteRenderer>()!.DrawnSize.X * Math.Abs(finish.Transform.LossyScale.X) / 2f;
        var spawnX = PlayerController.player!.startingPos.X;
        Assert.Equal(finish.Transform.Position.X - halfWidth - spawnX, screens.posDiff, 3);

        var player = PlayerController.player.Transform;
        // The last two shares put the player behind the spawn point and beyond the finish, where
        // the result must be held to the range: -0.5 gives 0 and 1.5 gives 1.
        foreach (var share in new[] { 0.25f, 0.5f, -0.5f, 1.5f })
        {
            player.Position = new Vector3(spawnX + share * screens.posDiff, player.Position.Y, 0f);
            Assert.Equal(Math.Clamp(share, 0f, 1f), screens.GetPercentageOfProgressBar(), 3);
        }

        // The player then stands at the spawn point, where the progress is 0, so a bar that simply
        // followed the player would drop from 0.8.
        screens.progressBar!.FillAmount = 0.8f;
        player.Position = new Vector3(spawnX, player.Position.Y, 0f);
        world.RunFrames(2);
        Assert.Equal(0.8f, screens.progressBar.FillAmount);
    }

    [Fact]
    public void A_level_with_a_forced_finish_instead_of_a_finish_still_has_a_progress_bar()
    {
        PlayNormal();
        var finish = TestWorld.Find("Finish")!;
        // Renaming leaves the level without an object called Finish, so the reset has to fall back
        // on the other name. The object has not moved, so the span stays positive.
        finish.Name = "ForceFinish";

        world.Screens.ResetProgressBar(true);

        Assert.Same(finish.Transform, world.Screens.finishTransform);
        Assert.Equal(0f, world.Screens.progressBar!.FillAmount);
        Assert.True(world.Screens.posDiff > 0f);
    }

    // Challenge opens after Normal level 10 (the saved level 11), Race after 15; 20 Challenge levels.
    [Theory]
    [InlineData(10, 1, 1, "locked", "locked")]
    [InlineData(11, 1, 1, "new", "locked")]
    [InlineData(11, 4, 1, "open", "locked")]
    [InlineData(11, 21, 1, "finished", "locked")]
    [InlineData(16, 21, 1, "finished", "new")]
    [InlineData(16, 2, 3, "open", "open")]
    public void The_mode_buttons_show_locked_new_open_or_finished(int normal, int challenge, int race, string challengeState, string raceState)
    {
        // The buttons are read without running a frame, so SetLevel itself has to bring the menu
        // up to date.
        world.Levels.SetLevel(GameMode.Challenge, challenge);
        world.Levels.SetLevel(GameMode.Race, race);
        world.Levels.SetLevel(GameMode.Normal, normal);

        // An open mode still at its first level reads as new: with Normal at 11, Challenge level 1
        // is new and level 4 is open. Level 21 lies past the 20 levels and reads as finished.
        Assert.Equal(challengeState, ModeState("Challenge"));
        Assert.Equal(raceState, ModeState("Race"));
        Assert.Equal("LEVEL 10", world.Screens.ChallengeLockedLevelText!.text);
        Assert.Equal("LEVEL 15", world.Screens.RaceLockedLevelText!.text);
        if (challengeState == "finished") Assert.Equal("20 / 20", world.Screens.ChallengeFinishedLevelText!.text);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_tap_on_Challenge_plays_it_only_once_it_is_open(int normal, bool plays)
    {
        // A saved level of 10 means that level 10 is still to be played, so Challenge is locked;
        // at 11 it has been finished.
        world.Levels.SetLevel(GameMode.Normal, normal);

        world.Tap(Menu + "/ChallengeSlot");

        Assert.Equal(plays, Shown(InGame));
        Assert.Equal(plays ? GameMode.Challenge : GameMode.Normal, world.Levels.gameMode);
    }

    [Fact]
    public void The_settings_button_shows_and_hides_the_privacy_button_which_opens_the_consent_page()
    {
        world.Tap(Menu + "/SettingsButton");
        world.Tap(Menu + "/PrivacyButton");
        Assert.True(Shown("UI/ConsentCanvas"));
        world.Tap("UI/ConsentCanvas/Panel/OkButton");
        Assert.False(Shown("UI/ConsentCanvas"));

        // Closing the consent page leaves the settings open, so this tap hides them.
        world.Tap(Menu + "/SettingsButton");

        Assert.False(Shown(Menu + "/PrivacyButton"));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Restoring_the_skip_button_shows_it_and_raises_it_once_the_player_has_died_enough(int deaths, bool raised)
    {
        PlayNormal();
        var skip = world.Screens.skipButtonAnimator!;
        skip.SceneObject.SetActive(false);
        // The count is set directly in place of playing the deaths; 4 and 5 lie on either side of
        // the limit.
        PlayerController.player!.deathCount = deaths;

        world.Screens.RestoreSkipButton();
        Assert.True(skip.SceneObject.ActiveSelf);
        // Restoring only makes the button visible. Raising it comes within the next frames, so the
        // flag is still false here even with enough deaths.
        Assert.False(skip.GetBool("Show"));
        world.RunFrames(2);

        Assert.Equal(raised, skip.GetBool("Show"));
    }

    /// <summary>
    /// Reads the state from which marker object is found under the mode's slot, such as
    /// ChallengeSlot/ChallengeLocked. Open has no marker of its own and is what remains, so a
    /// misspelt mode would read as open too.
    /// </summary>
    private static string ModeState(string mode)
    {
        var slot = Menu + "/" + mode + "Slot/" + mode;
        if (Shown(slot + "Locked")) return "locked";
        if (Shown(slot + "Finished")) return "finished";
        return Shown(slot + "New") ? "new" : "open";
    }
}
