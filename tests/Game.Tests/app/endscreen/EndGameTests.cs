/*
 * Checks the end page, its race podium and the granting of prizes by driving a whole game in a
 * TestWorld that is first run to the main menu. A test usually puts a mode, a level or a race
 * result into the game's managers, calls ShowEndGame, lets frames or seconds pass, and then reads
 * texts, colours and the scene paths that can be found. FinishLevel prepares a level and shows the
 * page in one call, while StartRacePodium only prepares the race, so its callers show the page
 * themselves.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Shop;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.EndScreen;

public sealed class EndGameTests : IDisposable
{
    private const string Race = "UI/EndGameCanvas/RaceEndGameHolder";

    private readonly TestWorld world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets its own world,
    /// already run to the main menu.
    /// </summary>
    public EndGameTests() => world.RunUntilMainMenu();

    public void Dispose() => world.Dispose();

    private UIManager Screens => world.Screens;

    /// <summary>
    /// An element counts as shown when Find returns an object for its path. Paths must be spelt
    /// exactly, since one that matches nothing reads as hidden and would satisfy an Assert.False.
    /// </summary>
    private static bool Shown(string path) => TestWorld.Find(path) is not null;

    /// <summary>
    /// The product arrives through a promise, so -1 stands for "no answer yet" and a real quantity,
    /// 0 included, ends the wait.
    /// </summary>
    private int Owned(string skinId)
    {
        var quantity = -1;
        ShopController.GetProduct("skins", skinId).Then(product => quantity = product.Quantity).Done();
        world.RunUntil(() => quantity >= 0, maxFrames: 10);
        return quantity;
    }

    /// <summary>
    /// Shows the end page as if the level had just been played, without starting it. The mode's
    /// current level must be set first, because the page takes the finished level from it and then
    /// moves the mode on by one.
    /// </summary>
    private void FinishLevel(GameMode mode, int level)
    {
        world.Mode(mode).SetCurrentLevel(level);
        world.Levels.gameMode = mode;
        Screens.ShowEndGame();
    }

    // The title praises a level the player finished; a level skipped (its end page with no player at
    // the finish) is only said to be skipped.
    [Theory]
    [InlineData(true, "WELL DONE!")]
    [InlineData(false, "SKIPPED")]
    public void The_end_page_says_well_done_for_a_finished_level_and_skipped_for_a_skipped_one(bool reachesTheFinish, string title)
    {
        Screens.StartGame(GameMode.Normal);
        // The player may appear only some frames after StartGame, and Finish below needs it.
        world.RunUntil(() => PlayerController.player is not null, maxFrames: 120);
        // Finish is called directly instead of moving the player to the line. The skipped case
        // leaves it out, so its player exists but has not finished.
        if (reachesTheFinish) PlayerController.player!.Finish(null, false);

        Screens.ShowEndGame();

        Assert.Equal(title, Screens.endTitleText!.text);
    }

    // Normal counts to the end of its block of 10 levels above the next one; the other modes to the 20 Challenge levels.
    [Theory]
    [InlineData(GameMode.Normal, 1, "Level 1 / 10")]
    [InlineData(GameMode.Normal, 8, "Level 8 / 10")]
    [InlineData(GameMode.Normal, 9, "Level 9 / 20")]
    [InlineData(GameMode.Normal, 19, "Level 19 / 30")]
    [InlineData(GameMode.Challenge, 3, "Level 3 / 20")]
    public void The_standard_panel_shows_the_level_just_finished_and_the_next_one_is_saved(GameMode mode, int level, string text)
    {
        FinishLevel(mode, level);

        // Level 9 is the edge of a block: the next level, 10, already belongs to the block ending
        // at 20, while level 8 leads to 9 and still counts to 10.
        Assert.Equal(text, Screens.endText!.text);
        Assert.True(Shown("UI/EndGameCanvas/StandardEndGameHolder"));
        Assert.False(Shown(Race));
        Assert.Equal(level + 1, world.Mode(mode).GetCurrentLevel(true));
        Assert.True(Shown("UI/EndGameCanvas/MiddlePlayButton") && Shown("UI/EndGameCanvas/ShopButtonNoCrossPromo"));
        Assert.False(Shown("UI/EndGameCanvas/CrossPromo") || Shown("UI/EndGameCanvas/RightPlayButton") || Shown("UI/EndGameCanvas/ShopButton"));
    }

    [Fact]
    public void A_race_played_while_ghosts_are_recorded_ends_on_the_standard_panel()
    {
        var saver = RaceGhostsManager.Instance!.saver!;
        // While this flag is set, a race ends without its podium. It sits on a recorder reached
        // through a static instance, so the finally block resets it even when showing the page
        // throws.
        saver.saveReplay = true;
        try
        {
            FinishLevel(GameMode.Race, 4);
        }
        finally
        {
            saver.saveReplay = false;
        }

        Assert.Equal("Level 4 / 20", Screens.endText!.text);
        Assert.False(Shown(Race));
    }

    [Fact]
    public void The_Normal_level_that_opens_Challenge_hides_the_buttons_and_goes_home_after_1_s_where_Challenge_plays_its_unlock()
    {
        // Finishing level 10 saves level 11, the first at which Challenge is open.
        FinishLevel(GameMode.Normal, 10);
        Assert.False(Shown("UI/EndGameCanvas/MiddlePlayButton") || Shown("UI/EndGameCanvas/ShopButtonNoCrossPromo"));

        // The two waits bracket the delay: after 0.9 s the menu must still be absent, after 1.1 s
        // it must be there.
        world.RunSeconds(0.9);
        Assert.False(Shown("UI/MainMenuCanvas"));
        world.RunSeconds(0.2);

        Assert.True(Shown("UI/MainMenuCanvas"));
        var unlock = Screens.ChallengeModeUnlockAnimator!;
        Assert.True(unlock.Enabled, "the menu's refresh keeps the unlock animation");
        Assert.False(Shown("UI/MainMenuCanvas/ChallengeSlot/ChallengeLocked"));
        // The animation is given time to play to its end, after which its object must be gone and
        // not merely hidden.
        world.RunSeconds(4.1);
        Assert.True(unlock.IsDestroyed);
    }

    [Fact]
    public void A_race_won_shows_the_podium_with_the_player_medals_doubled_and_counts_them_up_on_time()
    {
        var race = StartRacePodium([10, 5, 2, 0], podiumSize: 4, rank: 1);

        Screens.ShowEndGame();

        Assert.True(Shown(Race) && Shown(Race + "/X2MedalsButton"));
        Assert.False(Shown("UI/EndGameCanvas/StandardEndGameHolder"));
        // Only the player's row is doubled: rank 1 is row 0, so 10 becomes 20 while 5, 2 and 0
        // stay as they are.
        Assert.Equal(["20", "5", "2", "0"], Screens.RaceEndGameRankNbMedalsTexts.Take(4).Select(text => text!.text));
        Assert.Equal(race.podium.Select(skin => skin.name), Screens.RaceEndGameRankNames.Take(4).Select(text => text!.text));
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(row => Shown($"{Race}/Rows/Row{row}/BGBorder")));
        // The expected colour is read from the border in the scene, so the test holds for whatever
        // colour the border has.
        var border = TestWorld.Find(Race + "/Rows/Row0/BGBorder")!.GetComponent<UIImage>()!.Color;
        Assert.Equal(border, Screens.RaceEndGameRankNbMedalsTexts[0]!.Color);
        Assert.Equal(Color.White, Screens.RaceEndGameRankNbMedalsTexts[1]!.Color);

        // The waits add up from ShowEndGame: 0.2, 2.55, 3.4 and 4.1 s. The counter still reads 0
        // at 3.4 s, although the 20 collected objects were there at 2.55 s, and has reached 20 at
        // 4.1 s.
        world.RunSeconds(0.2);
        Assert.Equal("0", Screens.nbMedalsText!.text);
        world.RunSeconds(2.35);
        Assert.Equal(20, Screens.collectedMoneyAnimator!.Transform.Children.Count);
        world.RunSeconds(0.85);
        Assert.Equal("0", Screens.nbMedalsText.text);
        world.RunSeconds(0.7);
        Assert.Equal("20", Screens.nbMedalsText.text);
        // The medals' report claims the skins of the medal thresholds the new total passes (3, 8 and 15).
        world.RunSeconds(0.2);
        Assert.DoesNotContain(world.Logged(LogLevel.Warning), line => line.StartsWith("Race Medals: "));
        // The zombie skin is the counter-check: 20 medals must not bring it, so its quantity stays
        // 0.
        Assert.All(new[] { "cowboy", "mummy", "vampire", "zombie" }, id => Assert.Equal(id == "zombie" ? 0 : 1, Owned(id)));
        var saved = -1;
        world.Hub.achievementManager!.GetNbMedals().Then(total => saved = total).Done();
        world.RunFrames(2);
        Assert.Equal(20, saved);
    }

    // An empty medal table used to be read at index -1, and the rows' delays past the end of their
    // list; a podium longer than the rows shows only the rows.
    [Theory]
    [InlineData(new int[0], 2, 1, new[] { "0", "0" })]
    [InlineData(new[] { 10, 5 }, 7, 6, new[] { "10", "5", "5", "5", "5" })]
    public void Short_medal_tables_and_long_podiums_still_fill_the_rows(int[] medals, int podiumSize, int rank, string[] shown)
    {
        StartRacePodium(medals, podiumSize, rank);
        Screens.delayBetweenLinesAnimations.Clear();

        Screens.ShowEndGame();
        // 4.5 s lies past the 4.1 s by which the counter of a won race has reached its total, so
        // the final number can be read.
        world.RunSeconds(4.5);

        Assert.Equal(shown, Screens.RaceEndGameRankNbMedalsTexts.Take(shown.Length).Select(text => text!.text));
        // With two racers the first unused row is index 2, and its name must be blank.
        if (shown.Length < 5) Assert.Equal("", Screens.RaceEndGameRankNames[shown.Length]!.text);
        // Ranks past the table take its last entry: rank 6 with [10, 5] is clamped to index 1, so
        // the player earns 5 × 2 = 10, even though no row shows that rank. An empty table earns 0.
        var earned = medals.Length == 0 ? 0 : medals[Math.Min(rank - 1, medals.Length - 1)] * 2;
        Assert.Equal(earned.ToString(), Screens.nbMedalsText!.text);
    }

    [Fact]
    public void Prizes_are_added_before_their_skins_are_announced_and_a_prize_without_a_skin_is_only_added()
    {
        var skins = Products("ninja", "pirate", "robot");
        // Only the first two products get a skin in the shop's list. The robot stays a product
        // alone, so it must be added but not announced.
        world.Hub.shopManager!.skins = [new Skin(skins[0]), new Skin(skins[1])];
        var granted = false;

        PrizeGrant.Grant([.. skins]).Then(() => granted = true).Done();
        world.RunUntil(() => granted, maxFrames: 30);

        Assert.All(skins, product => Assert.Equal(1, product.Quantity));
        var popup = SkinPopupManager.Instance!;
        Assert.Equal(["ninja", "pirate"], popup.list.Select(skin => skin.name));
        world.RunFrames(2);
        Assert.True(Shown("SkinPopup/Window"));
    }

    // The podium names each racer's skin as the shop does, also a ghost's stand-in that carries only its id.
    [Fact]
    public void The_podium_rows_show_the_skins_display_names()
    {
        var race = StartRacePodium([10, 5, 2], podiumSize: 3, rank: 3);
        // The generated skins are replaced to cover three lookups: a skin from the shop, a bare id
        // the shop knows ("basic" gives "Basic"), and an id it does not know, which is shown as it
        // is.
        race.podium = [world.Hub.shopManager!.GetSkinWithId("penguin")!, new Skin { name = "basic" }, new Skin { name = "nobody" }];

        Screens.ShowEndGame();

        Assert.Equal(["Penguin", "Basic", "nobody"], Screens.RaceEndGameRankNames.Take(3).Select(text => text!.text));
    }

    // The page shows the half of its mode with the callbacks of a page switched on with that half
    // (the page's own first, then the half's), and the half it hides hears nothing, whichever the
    // page showed last time.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_page_switches_on_only_the_half_it_shows(bool raceShown)
    {
        var shown = raceShown ? Screens.raceEndGameHolder! : Screens.standardEndGameHolder!;
        var hidden = raceShown ? Screens.standardEndGameHolder! : Screens.raceEndGameHolder!;
        // Both halves are set the wrong way round while the page is off, so ShowEndGame has to
        // switch each of them. The listeners are added after that, so the preparation is not
        // heard.
        Screens.endGameCanvas!.SetActive(false);
        hidden.SetActive(true);
        shown.SetActive(false);
        var heard = new List<string>();
        Listen(Screens.endGameCanvas, "page", heard);
        Listen(shown.Transform.Find("Title")!.SceneObject, "shown", heard);
        Listen(hidden.Transform.Find("Title")!.SceneObject, "hidden", heard);

        if (raceShown)
        {
            StartRacePodium([10, 5, 2], podiumSize: 3, rank: 1);
            Screens.ShowEndGame();
        }
        else FinishLevel(GameMode.Normal, 3);

        // One exact list checks order and absence together: were the hidden half still active when
        // the page came on, its entry would appear here too.
        Assert.Equal(["page on", "shown on"], heard);
        Assert.True(shown.ActiveInHierarchy);
        Assert.False(hidden.ActiveInHierarchy);
    }

    /// <summary>
    /// The target must be inactive when this is called: name and heard are set only after
    /// AddComponent returns, so an OnEnabled raised inside it would go to the listener's own
    /// initial list.
    /// </summary>
    private static void Listen(SceneObject target, string name, List<string> heard)
    {
        var listener = target.AddComponent<SwitchListener>();
        listener.name = name;
        listener.heard = heard;
    }

    private sealed class SwitchListener : Component
    {
        public string name = "";
        public List<string> heard = [];

        protected override void OnEnabled() => heard.Add(name + " on");

        protected override void OnDisabled() => heard.Add(name + " off");
    }

    /// <summary>
    /// Puts a race result in place for the page to read, with skins named skin0, skin1 and so on
    /// and a rank that counts from 1. Nothing is shown yet, so a caller can still change the podium
    /// or the delays. The medals may be fewer or more than the racers.
    /// </summary>
    private RaceGhostsManager StartRacePodium(int[] medals, int podiumSize, int rank)
    {
        var race = RaceGhostsManager.Instance!;
        // The spread makes a new collection, so the game cannot change the array from which a test
        // works out its expected total.
        race.medalsEarned = [.. medals];
        race.podium = Enumerable.Range(0, podiumSize).Select(i => new Skin { name = "skin" + i }).ToList();
        world.Levels.gameMode = GameMode.Race;
        race.myRank = rank;
        return race;
    }

    /// <summary>
    /// Waits for the skins category and looks the ids up in it. The result keeps the order of the
    /// ids, which the prize test relies on when it picks products by index.
    /// </summary>
    private List<ShopProduct> Products(params string[] ids)
    {
        ShopCategory? skins = null;
        ShopSDK.GetCategory("skins", false).Then(category => skins = category).Done();
        world.RunUntil(() => skins is not null, maxFrames: 30);
        return ids.Select(id => skins!.Products[id]).ToList();
    }
}
