/*
 * Checks how analytics sends travel from the static AnalyticsCenter calls through the hub to the
 * Social, Attribution and GameMetrics adapters. State is built through AnalyticsWorld:
 * StartServices makes the hub, RunFrames and RunSeconds move the executor on, and Deliver gives
 * waiting sends their time, after which the recorded SDK calls are read back. The cases cover
 * order, waiting and dropping, scaled time, parameter handling and the configured provider lists.
 * The center, the settings and the record are reached through static members, so the world is
 * disposed after each test.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Time;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Facebook;
using static Tolvar.Services.ExternalServices.Analytics.AnalyticsCenter;

namespace Quillo.Game.Tests.Monetization.Analytics;

// The hub: sends wait for the hub and for each addressed adapter, then reach the adapters in list order.
public sealed class AnalyticsCenterTests : IDisposable
{
    private readonly AnalyticsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Filters the whole record by event name and keeps the order of recording, so one send to
    /// several adapters gives one entry per receiving adapter.
    /// </summary>
    private List<SdkCall> Delivered(string name) => AnalyticsWorld.Calls().Where(call => call.Name == name).ToList();

    [Fact]
    public void An_event_sent_before_the_hub_exists_reaches_every_adapter_in_provider_order_once_the_hub_is_made()
    {
        SendEvent("early", 2f, new Dictionary<string, object> { ["where"] = "splash", ["count"] = 3 }, [PROVIDERS.ALL]);
        // Without a hub a second of frames delivers nothing; the send is kept and not lost, as the
        // later assertions show.
        world.RunSeconds(1);
        Assert.Empty(Delivered("early"));

        world.StartServices();
        world.Deliver();

        var delivered = Delivered("early");
        Assert.Equal([("Social", "app event"), ("Attribution", "event"), ("GameMetrics", "design event")], delivered.Select(call => (call.Sdk, call.Call)));
        Assert.Equal("{\"where\":\"splash\",\"count\":3}", delivered[0].Parameters);
        Assert.Equal("2", delivered[0].Value);
        // Value is compared as raw JSON text: the attribution SDK gets 2f as the quoted string
        // "2.00", the other two as the number 2. Of the three calls only the social one carries
        // parameters.
        Assert.Equal("\"2.00\"", delivered[1].Value);
        Assert.Equal("2", delivered[2].Value);
        Assert.Null(delivered[1].Parameters);
        Assert.Null(delivered[2].Parameters);
    }

    // Each send reaches the hub in the executor's pass after it and each adapter in the pass after
    // that, in the order the sends were made; a send without parameters carries none, whatever the
    // send before it carried.
    [Fact]
    public void Sends_to_a_ready_hub_reach_their_adapters_two_frames_later_in_the_order_they_were_made()
    {
        world.StartServices();
        world.Deliver();
        // StartServices has already recorded SDK start-up calls, so the test counts from here and
        // not from zero.
        var before = AnalyticsWorld.Calls().Count;

        SendGamePlayEvent("first", 1, new Dictionary<string, object> { ["mode"] = "stage", ["level"] = 3 });
        SendEvent("second", 2f, null, [PROVIDERS.ALL]);
        SendEvent("third", 3f, null, [PROVIDERS.GAME_METRICS]);
        SendGamePlayEvent("fourth", 4f, null);
        world.RunFrames(1);
        Assert.Equal(before, AnalyticsWorld.Calls().Count);
        world.RunFrames(1);

        var delivered = AnalyticsWorld.Calls().Skip(before).ToList();
        Assert.Equal(
            [("first", "Social"), ("first", "GameMetrics"), ("second", "Social"), ("second", "Attribution"), ("second", "GameMetrics"),
                ("third", "GameMetrics"), ("fourth", "Social"), ("fourth", "GameMetrics")],
            delivered.Select(call => (call.Name, call.Sdk)));
        Assert.Equal("{\"mode\":\"stage\",\"level\":3}", delivered[0].Parameters);
        // Index 2 is "second" and index 6 is "fourth" as the social SDK got them; a null
        // dictionary is recorded there as an empty object.
        Assert.Equal("{}", delivered[2].Parameters);
        Assert.Equal("{}", delivered[6].Parameters);
        world.Deliver();
        // The four sends go to 2, 3, 1 and 2 adapters, which makes 8 calls. More delivery time
        // adds none, so no send is handed over twice.
        Assert.Equal(before + 8, AnalyticsWorld.Calls().Count);
    }

    // Sends made again and again, as a level's deaths and finish make them, are handed from the hub to
    // each adapter with nothing made for them: the frame between a send and its delivery allocates nothing.
    [Fact]
    public void The_frame_in_which_the_hub_hands_a_send_to_its_ready_adapters_allocates_nothing()
    {
        world.StartServices();
        // One dictionary is built ahead and shared by the sends, so its creation stays out of the
        // measurement.
        var parameters = new Dictionary<string, object> { ["mode"] = "race", ["level"] = 1 };
        void SendLevelEvents()
        {
            SendGamePlayEvent("end game", 1, parameters);
            SendGamePlayEvent("game score", 1, parameters);
            SendEvent("game time", 2.5f, parameters, GetGamePlayProviders());
        }
        // Warm-up rounds let one-time costs, such as JIT compilation, fall before the measured
        // frame.
        for (var round = 0; round < 3; round++)
        {
            SendLevelEvents();
            world.Deliver();
        }
        var delivered = Delivered("game time").Count;

        SendLevelEvents();
        // The count starts after the sends, so what they allocate is left out, and it covers just
        // the first frame, in which the hub passes them on; the SDKs record them in the next one.
        // It sees the allocations of this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.RunFrames(1);

        Assert.Equal(0, allocated);
        // The game-play list reaches two ready adapters, Social and GameMetrics, so one more round
        // adds two calls. This proves that the measured frame carried real work.
        Assert.Equal(delivered + 2, Delivered("game time").Count);
    }

    [Fact]
    public void Game_play_events_reach_the_social_and_game_analytics_adapters_and_a_listed_twice_provider_twice()
    {
        world.StartServices();

        SendGamePlayEvent("level up", 1, null);
        // WEB_GL sits between the two GAME_METRICS entries and yields no recorded call. Repeated
        // providers are not merged, so this one send is recorded twice.
        SendEvent("twice", 1, null, [PROVIDERS.GAME_METRICS, PROVIDERS.WEB_GL, PROVIDERS.GAME_METRICS]);
        world.Deliver();

        Assert.Equal(["Social", "GameMetrics"], Delivered("level up").Select(call => call.Sdk));
        Assert.Equal(["GameMetrics", "GameMetrics"], Delivered("twice").Select(call => call.Sdk));
    }

    [Fact]
    public void A_send_with_no_provider_warns_at_once_and_again_once_the_hub_exists_and_sends_nothing()
    {
        world.StartServices();
        world.ClearLog();

        SendEvent("lonely", 1, null, null);
        // The property call adds no warning: the log holds exactly one line here, the one from
        // SendEvent. The second warning needs the hub and so appears only after Deliver.
        SetUserProperty("session count", 3);
        Assert.Equal(["[analytics]: No providers defined, not sending anything!"], world.Logged(LogLevel.Warning));
        world.Deliver();

        Assert.Equal(
            ["[analytics]: No providers defined, not sending anything!", "Event lonely couldn't be sent because no provider was given."],
            world.Logged(LogLevel.Warning));
        Assert.Empty(Delivered("lonely"));
    }

    [Fact]
    public void Starting_again_makes_no_second_hub_and_starts_no_adapter_twice()
    {
        world.StartServices();
        // Init is the center's own start and the next line is the facade's. Both follow a complete
        // start, so a second hub would show up as doubled initialize and connect calls.
        Init();
        MonetizationManager.Instance.Init();
        SendEvent("once", 1, null, [PROVIDERS.GAME_METRICS]);
        world.Deliver();

        Assert.Single(AnalyticsWorld.Calls("GameMetrics", "initialize"));
        Assert.True(AnalyticsWorld.Calls("GameMetrics", "initialize")[0].Json.GetProperty("settings").GetBoolean());
        Assert.Single(AnalyticsWorld.Calls("Attribution", "connect"));
        Assert.Single(AnalyticsWorld.Calls("Attribution", "opt-in parameters"));
        Assert.Single(Delivered("once"));
    }

    [Fact]
    public void A_send_waiting_for_the_hub_stays_waiting_while_the_game_is_paused()
    {
        SendEvent("paused", 1, null, [PROVIDERS.GAME_METRICS]);
        world.RunFrames(2);
        // Time scale 0 stops game time while frames still run. The hub exists from the next line
        // on, yet five seconds release nothing; afterwards 0.3 s at scale 1 is enough.
        Time.TimeScale = 0f;
        world.StartServices();
        world.RunSeconds(5);
        Assert.Empty(Delivered("paused"));

        Time.TimeScale = 1f;
        world.RunSeconds(0.3);

        Assert.Single(Delivered("paused"));
    }

    [Fact]
    public void A_send_to_a_hub_that_is_never_made_is_dropped_with_a_warning_after_the_longest_wait()
    {
        SendEvent("orphan", 1, null, [PROVIDERS.GAME_METRICS]);
        // Quarter-second frames cut the 600 s wait to about 2400 frames. The first run stops at
        // 599 s, short of the limit, and the next two seconds carry it to 601 s.
        world.Host.FrameSeconds = 0.25f;
        world.RunSeconds(MaximumWaitSeconds - 1);
        Assert.DoesNotContain(world.Logged(LogLevel.Warning), line => line.Contains("orphan"));

        world.RunSeconds(2);
        // The hub is made only after the wait has run out, to show that a dropped send is not
        // revived by it.
        world.StartServices();
        world.Deliver();

        Assert.Contains("[analytics]: Event orphan dropped: the analytics hub was not created within 600 s", world.Logged(LogLevel.Warning));
        Assert.Empty(Delivered("orphan"));
    }

    [Fact]
    public void A_social_network_that_never_starts_holds_only_its_own_sends_and_drops_them_after_the_longest_wait()
    {
        // The social network stays off in this world, so GameMetrics gets "held" without delay
        // while the SOCIAL_EVENTS share of the same send waits on its own.
        using var offline = new AnalyticsWorld(socialStarts: false);
        offline.StartServices();

        SendGamePlayEvent("held", 1, null);
        offline.Deliver();
        Assert.Equal(["GameMetrics"], AnalyticsWorld.Calls().Where(call => call.Name == "held").Select(call => call.Sdk));

        offline.Host.FrameSeconds = 0.25f;
        offline.RunSeconds(MaximumWaitSeconds + 1);

        Assert.Contains("[analytics]: Event held dropped for SOCIAL_EVENTS: the provider was not ready within 600 s", offline.Logged(LogLevel.Warning));
        Assert.Empty(AnalyticsWorld.AppEvents());
    }

    [Fact]
    public void A_social_network_that_starts_later_receives_the_events_that_waited_for_it()
    {
        using var late = new AnalyticsWorld(socialStarts: false);
        late.StartServices();
        SendGamePlayEvent("waited", 1, new Dictionary<string, object> { ["mode"] = "stage" });
        late.RunSeconds(3);
        Assert.Empty(AnalyticsWorld.AppEvents());

        // With an app id set, Init starts the network. Its callbacks are empty because the test
        // watches the waiting event and not the outcome of the start.
        SocialNetworkSettings.Instance.appId = "local-app";
        FbWraper.Instance.SocialNetwork.Init(() => { }, _ => { });
        late.RunSeconds(0.1);

        Assert.Equal("{\"mode\":\"stage\"}", AnalyticsWorld.AppEvent("waited").Parameters);
    }

    [Fact]
    public void Each_adapter_is_handed_its_own_copy_of_the_parameters_taken_when_it_is_ready()
    {
        using var late = new AnalyticsWorld(socialStarts: false);
        late.StartServices();
        var parameters = new Dictionary<string, object> { ["step"] = 1 };
        SendGamePlayEvent("copied", 1, parameters);
        late.Deliver();
        // GameMetrics has already taken the event, but the social share still waits, so this
        // change made after the send is what Social records.
        parameters["step"] = 2;

        SocialNetworkSettings.Instance.appId = "local-app";
        FbWraper.Instance.SocialNetwork.Init(() => { }, _ => { });
        late.RunSeconds(0.1);

        Assert.Equal("{\"step\":2}", AnalyticsWorld.AppEvent("copied").Parameters);
        Assert.Equal(2, parameters["step"]);
    }

    // An adapter that takes the event later sees the parameters as they then are: unchanged, a value
    // replaced, members in another order, a member added.
    [Theory]
    [InlineData("same", "{\"a\":1,\"b\":\"x\"}")]
    [InlineData("replaced", "{\"a\":1,\"b\":\"y\"}")]
    [InlineData("reordered", "{\"c\":true,\"b\":\"x\",\"a\":1}")]
    [InlineData("added", "{\"a\":1,\"b\":\"x\",\"c\":true}")]
    public void A_later_adapter_is_handed_the_parameters_as_they_are_when_it_takes_the_event(string change, string expected)
    {
        using var late = new AnalyticsWorld(socialStarts: false);
        late.StartServices();
        var parameters = new Dictionary<string, object> { ["a"] = 1, ["b"] = "x" };
        SendGamePlayEvent("changed", 1, parameters);
        late.Deliver();
        // "same" matches no case and leaves the dictionary alone, which makes it the baseline for
        // the other three.
        switch (change)
        {
            case "replaced": parameters["b"] = "y"; break;
            case "reordered":
                var a = parameters["a"];
                // Removing "a" frees the first slot, which "c" then takes, and "a" goes in behind
                // "b". Enumeration therefore gives c, b, a and not the order of insertion, and the
                // expected JSON follows it.
                parameters.Remove("a");
                parameters["c"] = true;
                parameters["a"] = a;
                break;
            case "added": parameters["c"] = true; break;
        }

        SocialNetworkSettings.Instance.appId = "local-app";
        FbWraper.Instance.SocialNetwork.Init(() => { }, _ => { });
        late.RunSeconds(0.1);

        Assert.Equal(expected, AnalyticsWorld.AppEvent("changed").Parameters);
    }

    [Fact]
    public void The_provider_lists_come_from_the_settings_asset_and_game_play_less_6_drops_only_the_first_6()
    {
        Assert.Equal([PROVIDERS.SOCIAL_EVENTS, PROVIDERS.GAME_METRICS, PROVIDERS.OPEN_ANALYTICS, PROVIDERS.MOBILE_ANALYTICS], GetGamePlayProviders());
        Assert.Empty(GetUAProviders());
        Assert.Equal(Enumerable.Range(1, 8).Select(value => (PROVIDERS)value), GetAllProviders());

        // Rewriting the asset shows in the next getter call, with no restart. PRODUCT_ANALYTICS is
        // listed twice to tell the removal of its first entry from the removal of both.
        world.WriteAnalyticsConfig("{\"type\":\"Tolvar.Services.ExternalServices.Analytics.AnalyticsProviderConfig\","
            + "\"gamePlayProvidersConfig\":[\"PRODUCT_ANALYTICS\",\"SOCIAL_EVENTS\",\"PRODUCT_ANALYTICS\"],\"uaProvidersConfig\":[\"ATTRIBUTION\"]}");

        Assert.Equal([PROVIDERS.PRODUCT_ANALYTICS, PROVIDERS.SOCIAL_EVENTS, PROVIDERS.PRODUCT_ANALYTICS], GetGamePlayProviders());
        Assert.Equal([PROVIDERS.SOCIAL_EVENTS, PROVIDERS.PRODUCT_ANALYTICS], GetGamePlayProviders(PROVIDERS.PRODUCT_ANALYTICS));
        // The exclusion worked on a copy: the configured list still has its three entries.
        Assert.Equal(3, GetGamePlayProviders().Count);
        world.StartServices();
        // ATTRIBUTION is the sole entry of the new uaProvidersConfig, so Social and GameMetrics
        // stay silent. Under the earlier settings this list was empty and the event would have had
        // no receiver.
        SendUAEvent("install", 1, null);
        world.Deliver();
        Assert.Equal(["Attribution"], Delivered("install").Select(call => call.Sdk));
    }
}
