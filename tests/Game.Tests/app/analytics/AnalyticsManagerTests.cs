/*
 * Plays and reports levels in the game scene, then checks which analytics events reached the
 * recorded SDK calls, with what parameters and in what order. The constructor brings the game to
 * its main menu and counts the events sent so far; the helpers skip that many, so a test sees only
 * its own. Events arrive some frames after they are sent, so each test runs frames before reading
 * them. Analytics state and settings are static, and are reset around each test.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Monetization;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Facebook;
using Tolvar.Tools.Json;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Analytics;

// The game's analytics from the game scene: the funnel of the played mode and level, and the short events.
public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string shippedAppId = SocialNetworkSettings.Instance.appId;

    public AnalyticsManagerTests()
    {
        // Analytics state belongs to the process, so it is forgotten here and again in Dispose, to
        // keep one test's events out of the next.
        AnalyticsWorld.ForgetProcess();
        // Outside Europe no consent pop-up should stand in the way. The answer and the app id are
        // set before Init, which starts the ad service.
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.OutsideEurope;
        SocialNetworkSettings.Instance.appId = "local-app";
        MonetizationManager.Instance.Init();
        // Past the splash, as a player starts: what the start-up sent (the default skin's selection,
        // the reachability, the main menu's opening) is not the test's.
        world.RunUntilMainMenu();
        world.RunFrames(10);
        // The counts are taken after ten more frames, so that events still on their way are
        // included. Skipping by count works because new calls are added behind the old ones.
        startUpEvents = AnalyticsWorld.AppEvents().Count;
        startUpDesignEvents = DesignEvents().Count();
    }

    private readonly int startUpEvents;
    private readonly int startUpDesignEvents;

    private static IEnumerable<SdkCall> DesignEvents() => AnalyticsWorld.Calls("GameMetrics", "design event");

    public void Dispose()
    {
        AnalyticsWorld.ForgetProcess();
        SocialNetworkSettings.Instance.appId = shippedAppId;
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.FromRegion;
        world.Dispose();
    }

    private AnalyticsManager Analytics => world.Hub.analyticsManager!;

    // The game scene starts the ad service too; its own events are not the game's.
    private static readonly string[] AdTypeSuffixes = [" rewarded", " interstitial", " banner"];

    /// <summary>
    /// Ad events are told apart by the end of their name. The suffixes start with a space and are
    /// in lower case, so "ShowRewardedPopup:Ninja_Cat" still counts as a game event. A call without
    /// a name does not.
    /// </summary>
    private static bool IsGameEvent(SdkCall call) =>
        call.Name is { } name && name != "initialize ad provider" && !AdTypeSuffixes.Any(name.EndsWith);

    private IEnumerable<SdkCall> AppEvents() => AnalyticsWorld.AppEvents().Skip(startUpEvents);

    private List<SdkCall> GameEvents() => AppEvents().Where(IsGameEvent).ToList();

    private List<string> GameEventNames() => GameEvents().Select(call => call.Name!).ToList();

    /// <summary>
    /// Unlike GameEvents, this looks a name up without the ad filter.
    /// </summary>
    private List<SdkCall> Sent(string name) => AppEvents().Where(call => call.Name == name).ToList();

    private void PlayIn(GameMode mode, int level)
    {
        // The level is set before the start, because the start loads whatever level is current.
        // One second gives the player time to spawn.
        world.Mode(mode).SetCurrentLevel(level);
        world.Hub.uiManager!.StartGame(mode);
        world.RunSeconds(1);
        Assert.NotNull(PlayerController.player);
    }

    private static ShopProduct Product(string id) => new((JSONObject)JSON.Parse("{\"product_id\":\"" + id + "\"}")!);

    [Fact]
    public void A_played_level_sends_its_start_deaths_respawns_and_finish_through_the_funnel()
    {
        // The player's first spawn sends the level's start.
        PlayIn(GameMode.Normal, 3);

        // The bar and the argument both say 0.999, and the event is expected to carry 99: the 99.9
        // percent is cut, not rounded, so a failed run does not read as complete.
        world.Hub.uiManager!.progressBar!.FillAmount = 0.999f;
        // The order matters: the respawn closes the attempt opened by the spawn, SendStart opens
        // the second, and SendEnd completes that one. Only the completed attempt adds "game
        // reached".
        Analytics.SendRespawn(0.999f);
        Analytics.SendStart();
        Analytics.SendEnd(false, -1);
        world.RunFrames(10);

        // The in-game page's opening, which closes the main menu, is not the funnel's.
        Assert.Equal(["play skin", "start game", "end game", "game score", "game attempt", "game time", "play skin", "start game", "end game", "game score", "game attempt", "game reached", "game time"],
            GameEventNames().Where(name => name is not ("open menu" or "close menu")));
        var start = Sent("start game")[0];
        Assert.Equal("{\"mode\":\"stage\",\"level\":3,\"skin name\":\"basic\",\"attempt\":1,\"retry\":0}", start.Parameters);
        Assert.Equal("{\"name\":\"basic\"}", Sent("play skin")[0].Parameters);
        var death = Sent("end game")[0];
        Assert.Equal("FAIL", death.Parameter("status").GetString());
        Assert.Equal(99, death.Parameter("completion").GetInt32());
        // With several patterns spawned, the second one is named as the cause of this death.
        Assert.Equal(world.Spawner(GameMode.Normal).SpawnedPatterns[1].SceneObject.Name, death.Parameter("death item").GetString());
        var finish = Sent("end game")[1];
        // The time depends on the run, so it is copied from the event itself. All the rest,
        // including the order of the fields, must match exactly.
        Assert.Equal("{\"mode\":\"stage\",\"score\":1,\"status\":\"COMPLETE\",\"level\":3,\"death item\":\"Yourself\",\"completion\":100,\"time\":"
            + finish.Parameter("time").GetRawText() + "}", finish.Parameters);
        Assert.Equal(2, Sent("start game")[1].Parameter("attempt").GetInt32());
    }

    [Fact]
    public void A_death_names_the_challenge_level_in_challenge_and_the_only_pattern_when_one_is_spawned()
    {
        PlayIn(GameMode.Challenge, 7);
        Analytics.SendStart();
        Analytics.SendRespawn(0.2f);

        world.Levels.gameMode = GameMode.Normal;
        // The list is taken before the level loads and read afterwards, so it has to be the
        // spawner's own list, which the load fills.
        var patterns = world.Spawner(GameMode.Normal).SpawnedPatterns;
        // Nothing is spawned in normal mode yet, so this respawn sends nothing. That is why only
        // two deaths are expected below.
        Analytics.SendRespawn(0.3f);
        world.Levels.SubLoadLevel(GameMode.Normal);
        world.RunSeconds(1);
        // With a single pattern left there is no second one to name, so the first must be named.
        patterns.RemoveRange(1, patterns.Count - 1);
        Analytics.SendStart();
        Analytics.SendRespawn(0.3f);
        world.RunFrames(10);

        var deaths = Sent("end game");
        Assert.Equal(["Challenge7", patterns[0].SceneObject.Name], deaths.Select(call => call.Parameter("death item").GetString()));
        Assert.Equal("challenge", deaths[0].Parameter("mode").GetString());
    }

    /// <summary>
    /// Level 200 is not above the limit, so it is sent. Above it, 250 and 300 are multiples of
    /// fifty and are sent, while 201 and 249 are not. Race follows the same rule as Normal.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 200, true)]
    [InlineData(GameMode.Normal, 250, true)]
    [InlineData(GameMode.Normal, 201, false)]
    [InlineData(GameMode.Normal, 249, false)]
    [InlineData(GameMode.Race, 300, true)]
    [InlineData(GameMode.Race, 201, false)]
    [InlineData(GameMode.Challenge, 400, true)]
    public void Levels_above_200_outside_challenge_are_reported_only_every_fiftieth(GameMode mode, int level, bool reported)
    {
        world.Levels.SetMode(mode);
        world.Mode(mode).SetCurrentLevel(level);

        Analytics.SendStart();
        Analytics.SendEnd(false, -1);
        // This click is no part of the funnel, so it must arrive in each row, even where the start
        // and end are held back.
        Analytics.SendAdsTimeClick();
        world.RunFrames(10);

        Assert.Equal(reported, Sent("start game").Count == 1);
        Assert.Equal(reported, Sent("end game").Count == 1);
        Assert.Single(Sent("AdsTimeButtonClicked"));
        if (reported) Assert.Equal(level, Sent("start game")[0].Parameter("level").GetInt32());
    }

    /// <summary>
    /// A skipped level names "Rewarded" as its death item, a played one "Yourself". The rank needs
    /// both race mode and a real place: -1 means no place, and place 2 in normal mode is ignored.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Race, true, 2, "Rewarded", true)]
    [InlineData(GameMode.Race, false, 2, "Yourself", true)]
    [InlineData(GameMode.Race, false, -1, "Yourself", false)]
    [InlineData(GameMode.Normal, false, 2, "Yourself", false)]
    public void A_finish_says_how_it_was_reached_and_a_race_place_is_sent_after_it(GameMode mode, bool skipped, int place, string deathItem, bool ranked)
    {
        world.Levels.SetMode(mode);
        Analytics.SendStart();

        Analytics.SendEnd(skipped, place);
        world.RunFrames(10);

        Assert.Equal(deathItem, Sent("end game")[0].Parameter("death item").GetString());
        Assert.Equal(ranked, GameEventNames().Contains("RACE_RANK:2"));
        // "game time" closes the end-of-level events, so finding it second from last puts the rank
        // right after them.
        if (ranked) Assert.Equal("game time", GameEventNames()[^2]);
    }

    [Fact]
    public void The_short_events_carry_their_subject_after_a_colon_and_reach_both_game_play_sdks()
    {
        // Level 201 would silence the funnel, so this also shows that the short events do not
        // depend on the level.
        world.Mode(GameMode.Normal).SetCurrentLevel(201);

        Analytics.SendUnlock(Product("ninja_cat"));
        Analytics.SendSelect(Product("ninja_cat"));
        Analytics.SendReachability();
        Analytics.ShowRatePopup();
        world.RunFrames(10);

        var names = new[] { "UNLOCK:NINJA_CAT", "SELECT:NINJA_CAT", "REACHABILITY:" + DeviceInfo.InternetReachability, "RATE_POPUP" };
        Assert.Equal(names, GameEventNames());
        Assert.All(GameEvents(), call => Assert.Equal(("1", "{}"), (call.Value, call.Parameters)));
        // The second SDK has its own start-up count, because it does not receive the same calls as
        // the first.
        Assert.Equal(names, DesignEvents().Skip(startUpDesignEvents).Where(IsGameEvent).Select(call => call.Name));
    }

    [Fact]
    public void The_start_names_the_selected_skin_in_lower_case_and_the_rewarded_offer_keeps_its_id_as_it_is()
    {
        var ninja = new Skin(Product("Ninja_Cat"));
        // Selecting the skin sends an event of its own, which is why SELECT comes first in the
        // expected list. One id appears in three forms: upper case there, lower case in the start,
        // unchanged in the offer.
        world.Hub.shopManager!.SetSelected(ninja);

        Analytics.SendStart();
        Analytics.SendShowRewardedPopup(ninja);
        world.RunFrames(10);

        Assert.Equal("{\"name\":\"ninja_cat\"}", Sent("play skin")[0].Parameters);
        Assert.Equal("ninja_cat", Sent("start game")[0].Parameter("skin name").GetString());
        Assert.Equal(["SELECT:NINJA_CAT", "play skin", "start game", "ShowRewardedPopup:Ninja_Cat"], GameEventNames());
    }

    [Fact]
    public void A_respawn_with_no_pattern_spawned_sends_nothing()
    {
        // Only the main menu has been shown, so no level has spawned a pattern. The start needs
        // none, but a death has nothing to name and is dropped.
        Analytics.SendStart();
        Analytics.SendRespawn(0.5f);
        world.RunFrames(10);

        Assert.Equal(["play skin", "start game"], GameEventNames());
    }

    [Fact]
    public void A_menu_viewer_reports_its_menu_each_time_it_shows_and_an_unnamed_one_reports_nothing()
    {
        var menu = new SceneObject("Menu");
        // The object is switched off before the viewer is added, so that its name is set by the
        // time it first shows. The unnamed viewer is active from the start and must add no event.
        menu.SetActive(false);
        menu.AddComponent<MenuViewer>().MenuName = "main";
        new SceneObject("Unnamed").AddComponent<MenuViewer>();

        menu.SetActive(true);
        world.RunFrames(10);
        // Hiding and showing again with no frame in between still counts as a new opening, so a
        // second close and open follow.
        menu.SetActive(false);
        menu.SetActive(true);
        world.RunFrames(10);

        // The session was counted by the shipped main menu, which this viewer closes.
        Assert.Equal(["close menu", "open menu", "close menu", "open menu"], GameEventNames());
        Assert.Equal(["main menu", "main"], Sent("close menu").Select(call => call.Parameter("name").GetString()));
        Assert.All(Sent("open menu"), call => Assert.Equal("{\"name\":\"main\"}", call.Parameters));
    }
}
