/*
 * Runs one AdTypeMechanism against a network whose answers each test scripts. An entry in
 * LoadAnswers answers a load at once, null meaning success and a text meaning that error; without
 * an entry the load stays pending until the test calls Loaded. A display likewise stays pending
 * until Closed. Tests move the clock with RunSeconds or RunFrames, then compare the network's
 * recorded calls, the analytics events and the promises. Time.TimeScale is shared by the whole
 * process, so Dispose puts it back.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Time;
using Tolvar.Services.Monetization.AdType;

namespace Quillo.Game.Tests.Monetization.Ads;

// One ad type over a scripted network: the load cycle and its retries in game time, and displays
// shown at once or waited for behind the loading screen for 2 s of real time.
public sealed class AdTypeMechanismTests : IDisposable
{
    /// <summary>
    /// One frame at 60 frames per second, the unit of lateness allowed below, since a due time is
    /// only noticed when a frame runs.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly AdsWorld world = new();
    private readonly AdTypeMechanism rewarded;
    private readonly ScriptedAdsProvider network;

    public AdTypeMechanismTests()
    {
        // Analytics starts before the mechanism is made, so the events of its first load can
        // already be read back through AdEvents.
        world.StartAnalytics();
        (rewarded, network) = AdsWorld.Mechanism(AD_TYPE.REWARDED);
    }

    public void Dispose()
    {
        // The scale is static and would outlive this test; a value of 0 left behind would stop the
        // game-time retries of the next one.
        Time.TimeScale = 1f;
        world.Dispose();
    }

    private List<float> LoadTimesSince(float start) => network.TimesOf("LoadRewarded").Select(time => time - start).ToList();

    private static void AssertTimes(float[] expected, List<float> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        // A call may come 1 ms early, for rounding, or two frames late: an expected 0.5 s passes
        // from 0.499 to about 0.533 s.
        for (var i = 0; i < expected.Length; i++) Assert.InRange(actual[i], expected[i] - 0.001f, expected[i] + 2 * Frame);
    }

    // A ready ad, its load answered and forgotten, so later loads wait for the test.
    private void LoadOne()
    {
        // The entry has to be there before LoadAd, which then finishes within the call. Removing
        // it afterwards leaves the reload that follows a close pending, so tests can count that
        // reload without a second ad becoming ready.
        network.LoadAnswers[AD_TYPE.REWARDED] = null;
        rewarded.LoadAd();
        network.LoadAnswers.Remove(AD_TYPE.REWARDED);
    }

    [Fact]
    public void Loads_that_keep_failing_are_retried_after_0_5_1_5_3_5_and_7_5_s_of_game_time_and_then_left()
    {
        network.LoadAnswers[AD_TYPE.REWARDED] = "NO FILL";
        var start = AdsWorld.GameTime;

        // The waits between attempts double: 0.5, 1, 2 and 4 s, which add up to loads at 0.5, 1.5,
        // 3.5 and 7.5 s. Another doubling would put a load at 15.5 s, so running 20 s also shows
        // that there is none.
        var cycle = rewarded.LoadAd();
        world.RunSeconds(20);

        Assert.Equal((PromiseState.Resolved, false), (cycle.State, AdsWorld.Result(cycle)));
        AssertTimes([0f, 0.5f, 1.5f, 3.5f, 7.5f], LoadTimesSince(start));
        // Five loads fail but only the first sends the failed event; the later attempts show up as
        // retry events, numbered from 1 in their index parameter.
        Assert.Equal(["request loading rewarded", "failed loading rewarded", "retry loading rewarded", "retry loading rewarded", "retry loading rewarded", "retry loading rewarded"], world.AdEvents());
        Assert.Equal([1, 2, 3, 4], AnalyticsWorld.AppEvents().Where(call => call.Name == "retry loading rewarded").Select(call => call.Parameter("index").GetInt32()));
        Assert.Equal("{\"error\":\"NO FILL\"}", AdsWorld.EventParameters("failed loading rewarded"));
        Assert.False(rewarded.IsAdReady);
    }

    [Fact]
    public void A_scheduled_retry_stands_still_while_the_game_is_paused()
    {
        network.LoadAnswers[AD_TYPE.REWARDED] = "NO FILL";
        rewarded.LoadAd();
        Time.TimeScale = 0f;
        // These 5 s pass in real time only. At scale 0 game time stands still, so the retry due
        // after 0.5 s must not have run.
        world.RunSeconds(5);
        Assert.Equal(1, network.Count("LoadRewarded"));

        Time.TimeScale = 1f;
        // 0.55 s is the full 0.5 s delay and a few frames, so the pause neither used up nor
        // cancelled the wait.
        world.RunSeconds(0.55);

        Assert.Equal(2, network.Count("LoadRewarded"));
    }

    [Fact]
    public void A_retry_that_succeeds_makes_the_ad_ready_without_changing_the_failed_cycle_or_sending_a_loaded_event()
    {
        network.LoadAnswers[AD_TYPE.REWARDED] = "NO FILL";
        var cycle = rewarded.LoadAd();
        // The first load has already failed inside LoadAd, so this answer only reaches the retry
        // 0.5 s later.
        network.LoadAnswers[AD_TYPE.REWARDED] = null;

        world.RunSeconds(1);

        Assert.True(rewarded.IsAdReady);
        Assert.False(AdsWorld.Result(cycle));
        Assert.Equal(["request loading rewarded", "failed loading rewarded", "retry loading rewarded"], world.AdEvents());
        // With an ad ready, LoadAd resolves without asking the network, so the count stays at two:
        // the first load and its retry.
        Assert.Equal(PromiseState.Resolved, rewarded.LoadAd().State);
        Assert.Equal(2, network.Count("LoadRewarded"));
    }

    [Fact]
    public void A_load_without_answer_keeps_its_cycle_pending_and_every_later_load_joins_it()
    {
        var cycle = rewarded.LoadAd();
        world.RunSeconds(3);

        // Callers share the one pending promise; a new cycle here would send the network a second
        // load while the first is still open.
        Assert.Same(cycle, rewarded.LoadAd());
        Assert.Equal(PromiseState.Pending, cycle.State);
        Assert.Equal(1, network.Count("LoadRewarded"));
    }

    [Fact]
    public void A_ready_ad_shows_at_once_and_its_display_ends_with_the_close_then_the_next_load_starts()
    {
        LoadOne();
        var shown = 0;
        rewarded.Shown += () => shown++;

        // No loading screen appears even though one is allowed, because the ad is ready and the
        // network is asked within this call.
        var display = rewarded.DisplayAd("Skip", loadingScreen: true);
        Assert.Equal(1, network.Count("DisplayRewarded"));
        network.Shown(AD_TYPE.REWARDED);
        // Being shown raises the event but does not end the display; only the close settles the
        // promise.
        Assert.Equal((PromiseState.Pending, 1), (display.State, shown));
        network.Closed(AD_TYPE.REWARDED, null);

        Assert.True(AdsWorld.Result(display));
        Assert.False(AdsWorld.LoadingScreenShows);
        Assert.Equal(2, network.Count("LoadRewarded"));
        // The close requests the next load before it reports the shown event, hence the second
        // request ahead of "shown rewarded".
        Assert.Equal(["request loading rewarded", "loaded rewarded", "print rewarded", "request loading rewarded", "shown rewarded"], world.AdEvents());
        Assert.Equal("{\"location\":\"Skip\"}", AdsWorld.EventParameters("print rewarded"));
        Assert.Equal("{\"location\":\"Skip\",\"success\":true}", AdsWorld.EventParameters("shown rewarded"));
    }

    [Fact]
    public void A_close_with_an_error_ends_the_display_with_false_and_a_failed_displaying_event()
    {
        LoadOne();

        var display = rewarded.DisplayAd("Skip", loadingScreen: true);
        // The error text given to the close decides the result: null would give true, any message
        // here gives false and becomes the event's error parameter.
        network.Closed(AD_TYPE.REWARDED, "VIDEO BROKE");

        Assert.False(AdsWorld.Result(display));
        Assert.Contains("failed displaying rewarded", world.AdEvents());
        Assert.Equal("{\"error\":\"VIDEO BROKE\"}", AdsWorld.EventParameters("failed displaying rewarded"));
    }

    [Fact]
    public void Two_displays_asked_while_the_first_is_pending_share_its_promise_and_show_one_ad()
    {
        LoadOne();

        var first = rewarded.DisplayAd("Skip", loadingScreen: true);
        // This request joins the pending display, so its own location is dropped: the event below
        // still says Skip, not X2_MEDALS.
        var second = rewarded.DisplayAd("X2_MEDALS", loadingScreen: true);
        network.Closed(AD_TYPE.REWARDED, null);

        Assert.Same(first, second);
        Assert.Equal(1, network.Count("DisplayRewarded"));
        Assert.Single(world.AdEvents(), name => name == "shown rewarded");
        Assert.Equal("{\"location\":\"Skip\",\"success\":true}", AdsWorld.EventParameters("shown rewarded"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_loading_screen_an_ad_not_ready_is_missed_at_once_while_a_load_starts(bool loadingScreen, bool templateSet)
    {
        // Waiting needs both the caller's consent to a loading screen and a screen to show. Each
        // row lacks one of them, and either lack means a miss at once.
        if (templateSet) AdsWorld.UseLoadingScreen();

        var display = rewarded.DisplayAd("Skip", loadingScreen);

        Assert.Equal((PromiseState.Resolved, false), (display.State, AdsWorld.Result(display)));
        // The missed request still starts a load, so a later request may find an ad ready.
        Assert.Equal(1, network.Count("LoadRewarded"));
        Assert.Equal(["request loading rewarded", "missed rewarded"], world.AdEvents());
        Assert.Equal("{\"location\":\"Skip\"}", AdsWorld.EventParameters("missed rewarded"));
        Assert.False(AdsWorld.LoadingScreenShows);
    }

    [Fact]
    public void An_ad_loaded_0_7_s_into_the_wait_starts_then_and_the_wait_no_longer_misses_it()
    {
        AdsWorld.UseLoadingScreen();

        var display = rewarded.DisplayAd("Skip", loadingScreen: true);
        world.RunFrames(1);
        Assert.True(AdsWorld.LoadingScreenShows);
        world.RunSeconds(0.7);
        network.Loaded(AD_TYPE.REWARDED, null);
        world.RunFrames(1);
        Assert.Equal(1, network.Count("DisplayRewarded"));
        Assert.False(AdsWorld.LoadingScreenShows);
        // This runs past the end of the 2 s wait, 2.7 s after the request. The wait must notice
        // that the ad has started and neither miss it nor show it again.
        world.RunSeconds(2);
        network.Closed(AD_TYPE.REWARDED, null);

        Assert.True(AdsWorld.Result(display));
        Assert.DoesNotContain("missed rewarded", world.AdEvents());
    }

    [Fact]
    public void A_failed_load_takes_the_loading_screen_away_and_a_retry_that_succeeds_shows_the_ad_when_the_2_s_wait_ends()
    {
        AdsWorld.UseLoadingScreen();
        var start = Time.RealtimeSinceStartup;

        var display = rewarded.DisplayAd("Skip", loadingScreen: true);
        world.RunSeconds(0.1);
        network.Loaded(AD_TYPE.REWARDED, "NO FILL");
        // Set after the failure at 0.1 s, so the retry at about 0.6 s succeeds. The ad is then
        // ready with over a second of the wait left.
        network.LoadAnswers[AD_TYPE.REWARDED] = null;
        world.RunFrames(1);
        Assert.False(AdsWorld.LoadingScreenShows);
        world.RunSeconds(1);
        Assert.True(rewarded.IsAdReady);
        // A successful retry does not start the display by itself; the ready ad is only picked up
        // when the wait runs out at 2 s.
        Assert.Equal(0, network.Count("DisplayRewarded"));
        world.RunSeconds(1);

        Assert.Equal(1, network.Count("DisplayRewarded"));
        Assert.InRange(network.TimesOf("DisplayRewarded")[0] - start, 2f - 0.001f, 2f + 2 * Frame);
        // The ad is now running and has not been closed, so the request that waited for it is
        // still open.
        Assert.Equal(PromiseState.Pending, display.State);
    }

    [Fact]
    public void An_ad_that_loads_after_the_2_s_wait_is_not_shown_for_that_request_but_shows_at_once_for_the_next()
    {
        AdsWorld.UseLoadingScreen();

        var display = rewarded.DisplayAd("Skip", loadingScreen: true);
        // 2.05 s is just past the wait, while the load is still unanswered: the display ends as
        // false but the load goes on.
        world.RunSeconds(2.05);
        Assert.Equal((PromiseState.Resolved, false), (display.State, AdsWorld.Result(display)));
        Assert.False(AdsWorld.LoadingScreenShows);
        world.RunSeconds(1);
        network.Loaded(AD_TYPE.REWARDED, null);
        world.RunFrames(5);
        // The late ad is kept ready, not shown, since the request that wanted it is already over.
        Assert.Equal(0, network.Count("DisplayRewarded"));

        rewarded.DisplayAd("Skip", loadingScreen: true);

        Assert.Equal(1, network.Count("DisplayRewarded"));
        Assert.Contains("missed rewarded", world.AdEvents());
    }

    [Fact]
    public void The_2_s_wait_runs_in_real_time_while_the_game_is_paused()
    {
        AdsWorld.UseLoadingScreen();
        Time.TimeScale = 0f;

        var display = rewarded.DisplayAd("Skip", loadingScreen: true);
        // 1.9 s lies before the limit and the next 0.15 s brings the total to 2.05 s. With the
        // scale at 0, a wait in game time would still be pending.
        world.RunSeconds(1.9);
        Assert.Equal(PromiseState.Pending, display.State);
        world.RunSeconds(0.15);

        Assert.False(AdsWorld.Result(display));
        Assert.False(AdsWorld.LoadingScreenShows);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("ISSUE")]
    public void With_pausing_configured_the_game_stands_still_from_the_start_of_the_ad_to_its_close(string? closeError)
    {
        AdsWorld.Config.Ads.pauseGameDuringAd = true;
        LoadOne();
        // A scale other than 1 proves that the close restores the value found at the start of the
        // ad, not the normal speed.
        Time.TimeScale = 0.7f;

        rewarded.DisplayAd("Skip", loadingScreen: true);
        Assert.Equal(0f, Time.TimeScale);
        world.RunSeconds(3);
        Assert.Equal(0f, Time.TimeScale);
        network.Closed(AD_TYPE.REWARDED, closeError);

        Assert.Equal(0.7f, Time.TimeScale);
    }

    [Fact]
    public void A_display_that_never_started_leaves_the_time_scale_alone()
    {
        AdsWorld.Config.Ads.pauseGameDuringAd = true;
        AdsWorld.UseLoadingScreen();
        Time.TimeScale = 0.5f;

        var display = rewarded.DisplayAd("Skip", loadingScreen: true);
        // No load is answered, so the 2 s wait ends in a miss. Pausing belongs to the start of an
        // ad, and a request that only waits must not touch the scale.
        world.RunSeconds(2.1);

        Assert.False(AdsWorld.Result(display));
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_shown_banner_stays_ready_never_pauses_the_game_and_hides_only_after_a_pending_load()
    {
        AdsWorld.Config.Ads.pauseGameDuringAd = true;
        var (banner, bannerNetwork) = AdsWorld.Mechanism(AD_TYPE.BANNER);
        bannerNetwork.LoadAnswers[AD_TYPE.BANNER] = null;
        banner.LoadAd();

        var shown = banner.DisplayAd("", loadingScreen: false);
        Assert.Equal(1f, Time.TimeScale);
        // No load is pending here, so the hide reaches the network at once and ends the first
        // display as false.
        banner.CloseAd();
        var again = banner.DisplayAd("", loadingScreen: false);

        Assert.False(AdsWorld.Result(shown));
        // Two displays need only one load: a banner stays ready after it was shown, unlike a
        // rewarded ad, which loads anew after its close.
        Assert.Equal((2, 1, 1), (bannerNetwork.Count("DisplayBanner"), bannerNetwork.Count("LoadBanner"), bannerNetwork.Count("HideBanner")));
        Assert.Equal(PromiseState.Pending, again.State);
        Assert.True(banner.IsAdReady);
    }

    [Fact]
    public void A_banner_hidden_while_its_load_is_pending_is_hidden_once_that_load_answers_whatever_it_answers()
    {
        var (banner, bannerNetwork) = AdsWorld.Mechanism(AD_TYPE.BANNER);
        banner.LoadAd();

        banner.CloseAd();
        // The hide is held back while the load is open and goes out with its answer, even a
        // failure.
        Assert.Equal(0, bannerNetwork.Count("HideBanner"));
        bannerNetwork.Loaded(AD_TYPE.BANNER, "NO FILL");

        Assert.Equal(1, bannerNetwork.Count("HideBanner"));
    }
}
