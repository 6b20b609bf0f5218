/*
 * Checks the ready-made events from the call in the game to what the social SDK records: name,
 * value and exact JSON parameters. The constructor starts the services, so a test calls an event
 * method, lets the world deliver and reads the record. One table of calls feeds two theories, the
 * second with a provider list that leaves some events without a receiver. The other tests follow
 * menus, focus and the counters for sessions, ads and the level funnel, partly through
 * world.Restart, which begins a new run but keeps stored data and the record of earlier calls.
 */
using Tolvar.Services.ExternalServices.Ads;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.MetaGame.CrossPromotion;
using Tolvar.Services.Monetization.AdType;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Monetization.Analytics;

// The SDK's ready-made events: names, values and parameters as the social SDK receives them.
public sealed class EventCatalogueTests : IDisposable
{
    private readonly AnalyticsWorld world = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, table rows included, begins
    /// with its own world and a started hub.
    /// </summary>
    public EventCatalogueTests() => world.StartServices();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// "location" and "name" clash on purpose with members that events set themselves; "tries" does
    /// not. The event's own member wins: PrintAds with "Skip" keeps it, while an empty location
    /// lets "elsewhere" through. A new dictionary per call keeps the rows apart.
    /// </summary>
    private static Dictionary<string, object> Extra() => new() { ["location"] = "elsewhere", ["name"] = "extra", ["tries"] = 2 };

    // Each row: the call, the event name, its value, its parameters, and whether it leaves out PRODUCT_ANALYTICS.
    public static TheoryData<string, Action, string, string, string, bool> Catalogue => new()
    {
        { "show popup", () => PopupEvents.ShowPopup("offer", "menu"), "show popup", "1", "{\"name\":\"offer\",\"location\":\"menu\"}", false },
        { "rating", () => PopupEvents.ShowRatingPopUp("EndGame"), "show popup", "1", "{\"name\":\"rating\",\"location\":\"EndGame\"}", false },
        { "try buy", () => ShopEvents.TryBuy("ninja"), "try buy", "1", "{\"item\":\"ninja\"}", false },
        { "buy", () => ShopEvents.Bought("ninja"), "buy", "1", "{\"item\":\"ninja\"}", false },
        { "error buy", () => ShopEvents.FailBuy("ninja", "not enough coins"), "error buy", "1", "{\"item\":\"ninja\",\"reason\":\"not enough coins\"}", false },
        { "earned", () => ShopEvents.ResourcesEarned("coins", 2.5f, "level", "12"), "resources earned", "1", "{\"name\":\"coins\",\"amount\":2.5,\"itemType\":\"level\",\"itemId\":\"12\"}", false },
        { "spent", () => ShopEvents.ResourcesSpent("coins", 10f, "skin", "ninja"), "resources spent", "1", "{\"name\":\"coins\",\"amount\":10,\"itemType\":\"skin\",\"itemId\":\"ninja\"}", false },
        { "unlock", () => ShopEvents.Unlock("chest", "gold"), "unlock", "1", "{\"type\":\"chest\",\"name\":\"gold\"}", false },
        { "unlock skin", () => ShopEvents.UnlockSkin("ninja"), "unlock", "1", "{\"type\":\"skin\",\"name\":\"ninja\"}", false },
        { "gdpr shown", () => GDPREvents.PopUpShow(true, "main"), "show popup GDPR", "1", "{\"custom\":true,\"location\":\"main\"}", false },
        { "gdpr consent", () => GDPREvents.ConsentChange(GDPRManager.CONSENT_TARGET.ADS, GDPREvents.CONSENT_TYPE.DENIED), "set consent GDPR ADS", "1", "{\"consent\":\"DENIED\"}", true },
        { "print", () => AdsEvents.PrintAds(AD_TYPE.REWARDED, "Skip", Extra()), "print rewarded", "1", "{\"location\":\"Skip\",\"name\":\"extra\",\"tries\":2}", true },
        { "print nowhere", () => AdsEvents.PrintAds(AD_TYPE.BANNER, "", Extra()), "print banner", "1", "{\"location\":\"elsewhere\",\"name\":\"extra\",\"tries\":2}", true },
        { "missed", () => AdsEvents.MissedAd(AD_TYPE.INTERSTITIAL, "EndGame"), "missed interstitial", "1", "{\"location\":\"EndGame\"}", true },
        { "missed nowhere", () => AdsEvents.MissedAd(AD_TYPE.INTERSTITIAL, null), "missed interstitial", "1", "{}", true },
        { "request", () => AdsEvents.Request(AD_TYPE.CROSS_PROMO, null), "request loading cross_promo", "1", "{}", true },
        { "retry", () => AdsEvents.Retry(AD_TYPE.REWARDED, 3, new() { ["index"] = 9, ["network"] = "local" }), "retry loading rewarded", "1", "{\"index\":3,\"network\":\"local\"}", true },
        { "failed loading", () => AdsEvents.FailedLoading(AD_TYPE.REWARDED, "no fill", null), "failed loading rewarded", "1", "{\"error\":\"no fill\"}", true },
        { "failed displaying", () => AdsEvents.FailedDisplaying(AD_TYPE.BANNER, "closed", null), "failed displaying banner", "1", "{\"error\":\"closed\"}", true },
        { "loaded", () => AdsEvents.SucceededLoading(AD_TYPE.REWARDED, new() { ["network"] = "local" }), "loaded rewarded", "1", "{\"network\":\"local\"}", true },
        { "print CP", () => AdsEvents.PrintCrossPromotion(new CrossPromotionModel((JSONObject)JSON.Parse("{\"name\":\"Other App\"}")!, CROSSPROMOTION_FORMAT.VIDEO_SQUARE_404_434), "hub"), "print CP video_square_404_434", "1", "{\"location\":\"hub\",\"name\":\"Other App\"}", true },
        { "ad provider", () => AdsEvents.InitializeAdProvider(INIT_STATE.DONE, "Local", Extra()), "initialize ad provider", "1", "{\"state\":\"DONE\",\"provider name\":\"Local\",\"location\":\"elsewhere\",\"name\":\"extra\",\"tries\":2}", false },
    };

    /// <summary>
    /// The parameters are compared as exact text, so member order matters: an event's own members
    /// come first and extras follow. In the retry row the argument 3 beats the caller's index 9,
    /// and "network" is added behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_event_reaches_the_social_sdk_with_its_name_value_and_parameters_and_the_game_analytics_sdk_with_its_name(
        string row, Action send, string name, string value, string parameters, bool lessSix)
    {
        // The flag serves the other theory that shares this table; the discard marks it as unused
        // on purpose, which keeps the xUnit analyzer quiet.
        _ = lessSix;
        send();
        world.Deliver();

        var received = AnalyticsWorld.AppEvent(name);
        // A plain True with the row name as its message, so that a failure tells which row broke.
        Assert.True(value == received.Value, row);
        Assert.Equal(parameters, received.Parameters);
        // This SDK is checked by name alone; exactly one call means that the event was neither
        // lost nor doubled.
        Assert.Single(AnalyticsWorld.Calls("GameMetrics", "design event"), call => call.Name == name);
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Events_of_the_game_play_less_6_list_find_no_provider_when_the_game_play_list_holds_only_6(
        string row, Action send, string name, string value, string parameters, bool lessSix)
    {
        _ = (value, parameters);
        // With PRODUCT_ANALYTICS alone in the list, an event that leaves it out, such as "missed
        // interstitial", ends up with no provider and warns. Others, such as "buy", still name one
        // and do not warn, though the social SDK gets nothing in either case.
        world.WriteAnalyticsConfig("{\"type\":\"Tolvar.Services.ExternalServices.Analytics.AnalyticsProviderConfig\",\"gamePlayProvidersConfig\":[\"PRODUCT_ANALYTICS\"]}");
        AnalyticsCenter.Init();
        // Drops start-up messages, so that the warnings read below belong to this send.
        world.ClearLog();

        send();
        world.Deliver();

        // Compares both ways: a row marked true must warn, and a row marked false must not.
        Assert.True(lessSix == world.Logged(Quillo.Engine.Logging.LogLevel.Warning).Contains("Event " + name + " couldn't be sent because no provider was given."), row);
        Assert.DoesNotContain(AnalyticsWorld.AppEvents(), call => call.Name == name);
    }

    [Fact]
    public void The_first_menu_of_a_run_counts_a_session_and_reports_reachability_before_it_opens()
    {
        CommonEvents.OpenMenu("main");
        world.Deliver();
        // The second menu adds a close and an open, but no further reachability or session count.
        CommonEvents.OpenMenu("shop");
        world.Deliver();

        Assert.Equal(["reachability", "session count", "open menu", "close menu", "open menu"], AnalyticsWorld.AppEventNames());
        Assert.Equal("{\"status\":\"" + Quillo.Engine.Device.DeviceInfo.InternetReachability + "\"}", AnalyticsWorld.AppEvent("reachability").Parameters);
        Assert.Equal("1", AnalyticsWorld.AppEvent("session count").Value);

        world.Restart();
        world.StartServices();
        // Cleared before the new run opens its first menu, to show that the session counter does
        // not live and die with the cache: it still goes on to 2. The funnel counters, by
        // contrast, are lost with it.
        Tolvar.Tools.Cache.DataCache.RemoveAll();
        CommonEvents.OpenMenu("main");
        world.Deliver();

        Assert.Equal(["1", "2"], AnalyticsWorld.AppEvents().Where(call => call.Name == "session count").Select(call => call.Value!));
    }

    [Fact]
    public void Opening_a_menu_closes_the_open_one_with_the_real_seconds_it_was_open()
    {
        CommonEvents.OpenMenu("main");
        // Game time stands still for these 2.5 s, so a duration taken from scaled time would come
        // out near 0.
        Quillo.Engine.Time.Time.TimeScale = 0f;
        world.RunSeconds(2.5);
        // Scale 1 has to be back before delivery, because sends can wait on scaled time.
        Quillo.Engine.Time.Time.TimeScale = 1f;
        CommonEvents.OpenMenu("shop");
        world.Deliver();

        var closed = AnalyticsWorld.AppEvent("close menu");
        // The last argument compares to one decimal place, which leaves room for the length of a
        // frame.
        Assert.Equal(2.5f, closed.FloatValue, 1);
        Assert.Equal("main", closed.Parameter("name").GetString());
        Assert.Equal(closed.FloatValue, closed.Parameter("time").GetSingle());
        Assert.Equal("{\"name\":\"shop\"}", AnalyticsWorld.AppEvents()[^1].Parameters);
    }

    [Fact]
    public void Losing_the_focus_reports_the_seconds_since_it_was_gained()
    {
        CommonEvents.OpenMenu("main");
        world.RunSeconds(1);
        // Gaining the focus starts the clock anew: the second that ran before it is not counted,
        // so the result is 3 and not 4.
        world.Host.Runtime.SetFocused(true);
        world.RunSeconds(3);
        world.Host.Runtime.SetFocused(false);
        world.Deliver();

        Assert.Equal(3f, AnalyticsWorld.AppEvent("session time").FloatValue, 1);
    }

    [Fact]
    public void Ads_shown_are_counted_per_type_across_restarts_and_a_failed_show_counts_nothing()
    {
        AdsEvents.AdsShown(AD_TYPE.REWARDED, true, "Skip");
        // The caller's "success" = false does not override the argument true: the show is counted,
        // giving 2, and the event carries true.
        AdsEvents.AdsShown(AD_TYPE.REWARDED, true, "Skip", new() { ["success"] = false, ["network"] = "local" });
        AdsEvents.AdsShown(AD_TYPE.BANNER, true, null);
        world.Deliver();
        Assert.Equal(["1", "2"], AnalyticsWorld.AppEvents().Where(call => call.Name == "shown rewarded").Select(call => call.Value));
        Assert.Equal("{\"location\":\"Skip\",\"success\":true,\"network\":\"local\"}", AnalyticsWorld.AppEvents().Last(call => call.Name == "shown rewarded").Parameters);
        Assert.Equal("1", AnalyticsWorld.AppEvent("shown banner").Value);
        Assert.Contains("\"REWARDED count\":2,\"INTERSTITIAL count\":0,\"BANNER count\":1", world.Stored(AdsEvents.CACHE_KEY));

        world.Restart();
        world.StartServices();
        // A failed show still sends its event, with the stored count 2 unchanged; the next success
        // makes it 3. The record spans both runs, hence 1, 2, 2, 3, and index 2 is the failed one.
        AdsEvents.AdsShown(AD_TYPE.REWARDED, false, "Skip");
        AdsEvents.AdsShown(AD_TYPE.REWARDED, true, "Skip");
        world.Deliver();

        var shown = AnalyticsWorld.AppEvents().Where(call => call.Name == "shown rewarded").ToList();
        Assert.Equal(["1", "2", "2", "3"], shown.Select(call => call.Value));
        Assert.False(shown[2].Parameter("success").GetBoolean());
    }

    [Fact]
    public void The_funnel_counts_attempts_at_a_new_level_and_retries_of_a_completed_one_across_restarts()
    {
        // "mode" is given twice: the argument "stage" wins over the extra "other", while "seed"
        // has no rival and is added at the end. The null skin is reported as NONE.
        HyperCasualGameEvents.StartGame("stage", 12, null, new() { ["mode"] = "other", ["seed"] = 4 });
        // The brackets around the death item are stripped, so "((Spikes(" arrives as "Spikes".
        HyperCasualGameEvents.EndGame(COMPLETION_STATUS.FAIL, 0.4f, "((Spikes(", 40);
        world.Deliver();
        Assert.Equal(["start game", "end game", "game score", "game attempt", "game time"], AnalyticsWorld.AppEventNames());
        Assert.Equal("{\"mode\":\"stage\",\"level\":12,\"skin name\":\"NONE\",\"attempt\":1,\"retry\":0,\"seed\":4}", AnalyticsWorld.AppEvent("start game").Parameters);
        var ended = AnalyticsWorld.AppEvent("end game");
        Assert.Equal("Spikes", ended.Parameter("death item").GetString());
        Assert.Equal("FAIL", ended.Parameter("status").GetString());
        Assert.Equal("{\"mode\":\"stage\",\"level\":12,\"score\":0.4}", AnalyticsWorld.AppEvent("game score").Parameters);

        world.Restart();
        world.StartServices();
        // Level 12 was failed before the restart and not completed, so this start is attempt 2,
        // counted on from storage.
        HyperCasualGameEvents.StartGame("stage", 12, "ninja");
        HyperCasualGameEvents.EndGame(COMPLETION_STATUS.COMPLETE, 1, null, 100);
        // The level is completed by now, so this start counts as a retry: attempt 0, retry 1.
        HyperCasualGameEvents.StartGame("stage", 12);
        HyperCasualGameEvents.EndGame(COMPLETION_STATUS.COMPLETE, 1, "Yourself", 100);
        world.Deliver();

        var starts = AnalyticsWorld.AppEvents().Where(call => call.Name == "start game").ToList();
        Assert.Equal([(1, 0), (2, 0), (0, 1)], starts.Select(call => (call.Parameter("attempt").GetInt32(), call.Parameter("retry").GetInt32())));
        // The first two games were attempts and send the values 1 and 2; the third is a retry and
        // adds no attempt event.
        Assert.Equal(["1", "2"], AnalyticsWorld.AppEvents().Where(call => call.Name == "game attempt").Select(call => call.Value));
        Assert.Single(AnalyticsWorld.AppEvents(), call => call.Name == "game reached");
        Assert.Single(AnalyticsWorld.AppEvents(), call => call.Name == "game retry");
        Assert.Equal("{\"name\":\"ninja\"}", AnalyticsWorld.AppEvent("play skin").Parameters);
        // Index 1 is the end of the second game, whose null death item is reported as NONE.
        Assert.Equal("NONE", AnalyticsWorld.AppEvents().Where(call => call.Name == "end game").ElementAt(1).Parameter("death item").GetString());
        Assert.Contains("\"lastStageCleared\":{\"stage\":12}", world.Stored(HyperCasualGameEvents.CACHE_KEY));
    }

    [Fact]
    public void The_funnel_counters_go_with_the_cache_s_remove_all_and_an_end_without_a_start_sends_nothing()
    {
        HyperCasualGameEvents.StartGame("stage", 3);
        HyperCasualGameEvents.EndGame(COMPLETION_STATUS.COMPLETE, 1, "Yourself", 100);
        // No delivery time is given between the two sends above and the restart, so they are not
        // recorded. That is why a single "start game" is expected at the end.
        Tolvar.Tools.Cache.DataCache.RemoveAll();
        world.Restart();
        world.StartServices();

        // Ending needs a start in the same run. Here it only logs the warning, and the start that
        // follows still counts as the first attempt.
        HyperCasualGameEvents.EndGame(COMPLETION_STATUS.COMPLETE, 1, "Yourself", 100);
        HyperCasualGameEvents.StartGame("stage", 3);
        world.Deliver();

        Assert.Contains("[analytics]: End of a game with no game started in this run; nothing sent", world.Logged(Quillo.Engine.Logging.LogLevel.Warning));
        Assert.Equal(["start game"], AnalyticsWorld.AppEventNames());
        // Had the completion of level 3 outlived the clearing, this start would be a retry with
        // attempt 0; the 1 shows that the counters are gone.
        Assert.Equal(1, AnalyticsWorld.AppEvent("start game").Parameter("attempt").GetInt32());
    }
}
