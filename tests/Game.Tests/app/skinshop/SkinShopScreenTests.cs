/*
 * Plays the skin shop page on the shipped data through SkinShopWorld, which starts the game up to
 * the main menu and offers Open, Close, Tap, Swipe and Restart. Each test opens the page first,
 * because skins, cells and the selection are there only once the shop is filled. Expected ids and
 * counts come from SkinTable, and haptics are checked through debug log lines, which the
 * constructor turns on and Dispose puts back. Timings matter, since scrolling, videos and the
 * release of controllers take effect only as frames run.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.GameTools.Haptics;
using Tolvar.Services.Monetization.Ads.Provider;

namespace Quillo.Game.Tests.App.Skinshop;

// The skin shop page played headless: opened, swiped and tapped through the pointer.
public sealed class SkinShopScreenTests : IDisposable
{
    /// <summary>
    /// The position is both the page number and the SkinType value: levels is page 1, for instance.
    /// Reordering either side breaks the page checks.
    /// </summary>
    private static readonly string[] pageTags = ["rewarded", "levels", "challenges", "race", "premium"];

    private readonly SkinShopWorld shop = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the test. It is static and would otherwise leak into other tests.
    /// </summary>
    private readonly bool previousDebugLines = EngineLog.ShowsDebugLines;

    // The haptics say what a device would have played as debug lines.
    public SkinShopScreenTests() => EngineLog.ShowsDebugLines = true;

    public void Dispose()
    {
        EngineLog.ShowsDebugLines = previousDebugLines;
        shop.Dispose();
    }

    /// <summary>
    /// An object already marked for destruction counts as gone, so a closing ad gives null even
    /// before it is actually removed.
    /// </summary>
    private static AdPlaceholder? Placeholder => SceneObject.FindObjectOfType<AdPlaceholder>() is { SceneObject.IsDestroyPending: false } shown ? shown : null;

    /// <summary>
    /// Counts matching lines over the whole log, so an expected 1 also rules out a second trigger.
    /// </summary>
    private int Haptics(FeedbackHapticType kind) => shop.World.Logged(LogLevel.Debug).Count(line => line == FeedbackHapticHandler.TriggeredLine(kind));

    private static List<string> TableIds(string tag) => SkinTable.Rows.Where(row => row.Unlock == tag).Select(row => row.Id).ToList();

    [Fact]
    public void Opening_the_shop_fills_each_page_with_its_skins_in_table_order_and_selects_basic()
    {
        shop.Open();

        for (var page = 0; page < pageTags.Length; page++)
        {
            var holder = shop.Shop.playerCellHolder[(SkinType)page];
            var shown = Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).SceneObject.GetComponent<PlayerCell>()!.skin!.name);
            Assert.Equal(TableIds(pageTags[page]), shown);
        }
        Assert.Equal("basic", shop.Shop.selected!.name);
        Assert.Equal(PlayerCell.Mode.Selected, shop.Cell("basic").CurrentMode);
        var owned = SkinTable.Rows.Count(row => row.Owned);
        Assert.Equal(owned + "/" + SkinTable.Rows.Count, shop.Shop.nbUnlockedText!.text);
        Assert.Equal("The original", shop.Shop.descriptionText!.text);
    }

    [Fact]
    public void The_first_opening_scrolls_to_the_selected_skins_page_after_half_a_second_and_later_ones_start_on_the_first()
    {
        shop.Open();
        Assert.Equal(0, shop.Pager.CurrentPage);
        // A little more than the half second delay; the check before it shows that the page really
        // starts at 0.
        shop.World.RunSeconds(0.6);
        Assert.Equal((int)SkinType.Levels, shop.Pager.CurrentPage);
        Assert.Equal("LEVELS", shop.Shop.titleText!.text);

        shop.Close();
        shop.Open();

        Assert.Equal(0, shop.Pager.CurrentPage);
        Assert.Equal(shop.Shop.titleTextValues[0], shop.Shop.titleText!.text);
    }

    [Fact]
    public void Pages_snap_to_the_next_one_after_a_short_swipe_and_the_title_follows()
    {
        shop.Open();
        shop.World.RunSeconds(0.6);

        // A negative distance drags to the left and so leads to the next page. Swipe runs a full
        // second after the release, which is why the snap is already over in the checks below.
        shop.Swipe(-300f);
        Assert.Equal(2, shop.Pager.CurrentPage);
        Assert.False(shop.Pager.IsSnapping);
        Assert.Equal(shop.Shop.titleTextValues[2], shop.Shop.titleText!.text);

        shop.Swipe(300f);
        Assert.Equal(1, shop.Pager.CurrentPage);
    }

    [Fact]
    public void A_page_past_the_titles_shows_the_last_title()
    {
        shop.Open();

        // Count is one past the last valid index, the smallest page number without a title of its
        // own.
        shop.Shop.OnPageChange(shop.Shop.titleTextValues.Count);

        Assert.Equal(shop.Shop.titleTextValues[^1], shop.Shop.titleText!.text);
    }

    [Theory]
    [InlineData("ninja", PlayerCell.Mode.LockedLevel, "LEVEL 3", "Finish level 3")]
    [InlineData("astronaut", PlayerCell.Mode.LockedChallenge, "CHALLENGE\n5", "Finish challenge 5")]
    [InlineData("cowboy", PlayerCell.Mode.LockedRace, "3", "Win 3 medals")]
    public void A_tapped_locked_skin_shows_its_threshold_is_previewed_and_is_not_selected(string id, PlayerCell.Mode mode, string lockText, string description)
    {
        shop.Open();
        var cell = shop.Cell(id);

        // Tap turns the pager to the skin's page before it presses, as a cell on another page
        // would not be hit.
        shop.Tap(id);

        Assert.Equal(mode, cell.CurrentMode);
        // Each lock mode writes its threshold to its own label, so the label to read follows from
        // the expected mode.
        var label = mode switch
        {
            PlayerCell.Mode.LockedLevel => cell.levelUnlockText,
            PlayerCell.Mode.LockedChallenge => cell.challengeUnlockText,
            _ => cell.raceUnlockText,
        };
        Assert.Equal(lockText, label!.text);
        Assert.Equal(1, Haptics(FeedbackHapticType.Failure));
        Assert.Equal("basic", shop.Shop.selected!.name);
        // Preview and selection are separate: the tapped skin is shown with its description and
        // dance while basic stays selected.
        Assert.Same(shop.Skin(id), shop.Shop.previewSkin);
        Assert.Equal(description, shop.Shop.descriptionText!.text);
        Assert.NotNull(shop.Shop.shopAnimator!.Controller);
        Assert.Equal(shop.Skin(id).GetScriptable()!.danceAnimationControllerName, "Skins/" + shop.Shop.shopAnimator.Controller!.Name);
    }

    // The simulated network's video loads a second after the start and plays for 5 s.
    [Fact]
    public void A_rewarded_skin_plays_its_videos_through_the_ad_flow_dimmed_while_one_plays_and_the_last_one_unlocks_it()
    {
        shop.Open();
        var panda = shop.Skin("panda");
        var cell = shop.Cell("panda");
        Assert.Equal(PlayerCell.Mode.LockedRewarded, cell.CurrentMode);
        // The label shows the videos still to watch: 2 at first, 1 after the first video, and the
        // skin is owned after the second.
        Assert.Equal("2", cell.adUnlockText!.text);
        Assert.False(cell.loader!.ActiveSelf, "a video is ready");
        Assert.Equal(Color.White, cell.playerImg!.Color);

        shop.Tap("panda");
        shop.World.RunSeconds(1);
        Assert.NotNull(Placeholder);
        Assert.True(cell.loader.ActiveSelf, "no video is ready while one plays");
        Assert.Equal(cell.noRewardedReadyColor, cell.playerImg.Color);
        // Together with the second above this makes 5.5 s, just past the end of the 5 s video.
        shop.World.RunSeconds(4.5);
        Assert.Null(Placeholder);
        Assert.Equal("1", cell.adUnlockText.text);
        Assert.Equal(PlayerCell.Mode.LockedRewarded, cell.CurrentMode);
        Assert.Equal("basic", shop.Shop.selected!.name);
        // The next video needs about a second to load, and until then the loader stays on.
        shop.World.RunSeconds(1.5);
        Assert.False(cell.loader.ActiveSelf, "the next video has loaded");

        shop.Tap("panda");
        shop.World.RunSeconds(6);

        Assert.True(panda.IsOwned);
        Assert.Equal("panda", shop.Shop.selected!.name);
        Assert.Equal(PlayerCell.Mode.Selected, cell.CurrentMode);
        // The skin was locked at both taps, yet no failure haptic may sound, because tapping a
        // rewarded skin with a video ready is a valid action.
        Assert.Equal(0, Haptics(FeedbackHapticType.Failure));
        Assert.Equal((SkinTable.Rows.Count(row => row.Owned) + 1) + "/" + SkinTable.Rows.Count, shop.Shop.nbUnlockedText!.text);
    }

    [Fact]
    public void A_destroyed_rewarded_cell_stops_listening_to_the_ad_events()
    {
        shop.Open();
        var cell = shop.Cell("panda");
        Assert.True(cell.IsListeningToAds);
        // Chef is not a locked rewarded skin, so its cell has no reason to subscribe.
        Assert.False(shop.Cell("chef").IsListeningToAds);

        SceneObject.Destroy(cell.SceneObject);
        // Destroy takes effect as the frame runs, so the subscription is checked only after one
        // has passed.
        shop.World.RunFrames(1);
        Assert.False(cell.IsListeningToAds);
        // An ad played after it has gone reaches no dead cell.
        shop.Tap("fox");
        // Long enough for the whole video, so the ad events fire while panda's cell is already
        // gone.
        shop.World.RunSeconds(6);

        Assert.Empty(shop.World.Logged(LogLevel.Error));
    }

    [Fact]
    public void Selecting_an_owned_skin_marks_it_selected_and_it_is_still_selected_after_a_restart()
    {
        shop.Open();

        shop.Tap("chef");

        Assert.Equal("chef", shop.Shop.selected!.name);
        Assert.Equal(1, Haptics(FeedbackHapticType.ImpactMedium));
        Assert.Equal(PlayerCell.Mode.Selected, shop.Cell("chef").CurrentMode);
        Assert.Equal(PlayerCell.Mode.Unlocked, shop.Cell("basic").CurrentMode);

        // Skin and Cell look the objects up anew on each call, so the checks after this read the
        // restarted game and not references from before it.
        shop.Restart();
        shop.Open();

        Assert.Equal("chef", shop.Shop.selected!.name);
        Assert.Equal(PlayerCell.Mode.Selected, shop.Cell("chef").CurrentMode);
    }

    [Fact]
    public void Selecting_a_skin_lets_go_of_the_previous_skins_controllers_a_frame_after_the_new_ones_are_in_place()
    {
        shop.Open();
        var basic = shop.Skin("basic");
        Assert.NotNull(basic.finishAnimationController);

        shop.Skin("clown").Select();
        Assert.NotNull(shop.Skin("clown").finishAnimationController);
        // Both skins hold their controllers at this point. Releasing the old one sooner would
        // leave a moment in which a figure could lose the controller it is using.
        Assert.NotNull(basic.finishAnimationController);
        shop.World.RunFrames(2);

        Assert.Null(basic.finishAnimationController);
        Assert.Null(basic.animationController);
        Assert.Contains("Un-Loading Finish Animator Controller for basic !", shop.World.Logged(LogLevel.Log));
    }

    [Fact]
    public void The_end_screens_figure_dances_in_the_selected_skin_and_its_closing_lets_go_of_the_other_skins()
    {
        shop.Open();
        shop.Tap("chef");
        var chef = shop.Skin("chef");
        Assert.Same(chef.finishAnimationController, shop.Shop.endGameAnimator!.Controller);
        // Ninja is locked, so this tap only previews it. It loads ninja's controllers while chef
        // remains selected.
        shop.Tap("ninja");
        var ninja = shop.Skin("ninja");
        Assert.NotNull(ninja.finishAnimationController);

        var endPage = shop.World.Screens.endGameCanvas!;
        endPage.SetActive(true);
        // Switching the page on and off stands for the end screen closing, which triggers the
        // release. Chef keeps its controller because it is the selected skin.
        endPage.SetActive(false);
        shop.World.RunFrames(2);

        Assert.Null(ninja.finishAnimationController);
        Assert.NotNull(chef.finishAnimationController);
    }

    [Fact]
    public void Tapping_the_selected_skin_starts_a_game_unless_another_skin_is_previewed()
    {
        shop.Open();

        shop.Tap("ninja");
        // With ninja previewed, this tap only brings the preview back to basic. The next tap finds
        // basic both selected and previewed, and that starts the game.
        shop.Tap("basic");
        Assert.Same(shop.Skin("basic"), shop.Shop.previewSkin);
        Assert.Null(PlayerController.player);

        shop.Tap("basic");
        shop.World.RunUntil(() => PlayerController.player is not null, maxFrames: 60);

        Assert.Equal(LevelsManager.GameMode.Normal, shop.World.Levels.gameMode);
    }

    [Fact]
    public void Each_watched_video_counts_towards_the_rewarded_skin_and_the_last_one_hands_it_out()
    {
        shop.Open();
        var panda = shop.Skin("panda");

        var (_, notYet) = Settle(panda.MarkRewardedWatched());
        // The first of two videos ends in an error since no reward is due yet, but it still
        // counts: the remaining threshold falls from 2 to 1.
        Assert.StartsWith(Tolvar.Services.MetaGame.Achievements.AchievementsController.NoWaitingReward, notYet!.Message);
        Assert.Equal(1, panda.GetRemainingThreshold());

        var (second, _) = Settle(panda.MarkRewardedWatched());
        Assert.Equal(["panda"], second!.Products.Select(product => product.ProductId));
        Assert.True(panda.IsOwned);

        // Ninja unlocks by level, so a watched video is refused for it.
        var (_, error) = Settle(shop.Skin("ninja").MarkRewardedWatched());
        Assert.Equal(global::Skin.NotRewarded, error!.Message);
    }

    /// <summary>
    /// Runs frames until the promise leaves its pending state, at most 60, then attaches the
    /// handlers and runs one more frame so that they are called. Success gives the value and a null
    /// error; a rejection gives the default value and the exception, so tests can check either
    /// without a throw.
    /// </summary>
    private (T? Value, Exception? Error) Settle<T>(Quillo.Engine.Async.Promise<T> promise)
    {
        shop.World.RunUntil(() => promise.State != Quillo.Engine.Async.PromiseState.Pending, maxFrames: 60);
        T? value = default;
        Exception? error = null;
        promise.Then(resolved => { value = resolved; }).Catch(rejected => error = rejected);
        shop.World.RunFrames(1);
        return (value, error);
    }
}
