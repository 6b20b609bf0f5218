/*
 * Runs GDPRManager through first starts, restarts and repeated answers, with ConsentPopUpKit
 * standing in for the player. Start calls Init, the kit's Answer and Close act on the open pop-up,
 * and world.Restart begins a new run that reads what the last one stored. Results are read from
 * the start's promise, the pages shown, the change events, the stored entry and the analytics
 * calls. Analytics is initialised late in these tests, and world.Deliver must follow before the
 * sent events can be read.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using static Tolvar.Services.ExternalServices.Analytics.GDPREvents;
using static Tolvar.Services.ExternalServices.GDPR.GDPRManager;

namespace Quillo.Game.Tests.Monetization.Consent;

// The consent service at a first start in Europe and elsewhere, with answers stored and read back.
public sealed class GDPRManagerTests : IDisposable
{
    /// <summary>
    /// The device is in Europe by default; a test for elsewhere has to move it before Start.
    /// </summary>
    private readonly AnalyticsWorld world = new(inEurope: true);
    private readonly List<(CONSENT_TARGET Target, CONSENT_TYPE Old, CONSENT_TYPE New)> changes = [];
    /// <summary>
    /// This is the kit's own static list, not a copy: clearing it here clears it for the kit.
    /// </summary>
    private readonly List<TolvarGDPRProvider.STATE> pages = ConsentPopUpKit.Shown;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns the promise of Init, which stays pending while a first-start pop-up is open. The
    /// change listener is added after Init, so a change raised during Init itself would not be in
    /// the list.
    /// </summary>
    private Promise Start()
    {
        var started = GDPRManager.Instance.Init();
        OnConsentChanged += (target, old, answer) => changes.Add((target, old, answer));
        return started;
    }

    /// <summary>
    /// Gives the four answers in the order in which the stored entry is expected to list them. The
    /// pop-up stays open afterwards; Close is a separate step.
    /// </summary>
    private static void AnswerEverything(CONSENT_TYPE analytics = CONSENT_TYPE.ACCEPTED, CONSENT_TYPE ads = CONSENT_TYPE.ACCEPTED)
    {
        ConsentPopUpKit.Answer(CONSENT_TARGET.COPPA, CONSENT_TYPE.ACCEPTED);
        ConsentPopUpKit.Answer(CONSENT_TARGET.ALREADY_READ, CONSENT_TYPE.ACCEPTED);
        ConsentPopUpKit.Answer(CONSENT_TARGET.ADS, ads);
        ConsentPopUpKit.Answer(CONSENT_TARGET.ANALYTICS, analytics);
    }

    // A first start in Europe answered as given, then a new start of the app.
    private void AnsweredAndRestarted(CONSENT_TYPE analytics, CONSENT_TYPE ads = CONSENT_TYPE.ACCEPTED)
    {
        Start();
        AnswerEverything(analytics, ads);
        ConsentPopUpKit.Close();
        // The restart comes after the close, so the answers are already stored. Both records are
        // then emptied, so that later checks see just what the second run did.
        world.Restart();
        changes.Clear();
        pages.Clear();
    }

    [Fact]
    public void Outside_europe_everything_reads_accepted_the_start_resolves_at_once_and_no_pop_up_or_reminder_shows()
    {
        // Must come before Start, because Init decides there and then whether a pop-up is needed.
        world.PlaceDevice(inEurope: false);

        var started = Start();
        GDPRManager.Instance.ShowPopUp("main");
        AnalyticsCenter.Init();
        world.Deliver();

        Assert.Equal(PromiseState.Resolved, started.State);
        Assert.All(Enum.GetValues<CONSENT_TARGET>(), target => Assert.Equal(CONSENT_TYPE.ACCEPTED, GDPRManager.Instance.GetUserConsent(target)));
        Assert.False(GDPRManager.Instance.IsGDPRNeeded);
        Assert.Empty(pages);
        Assert.DoesNotContain("show popup GDPR", AnalyticsWorld.AppEventNames());
        // Accepted is what the service reads outside Europe, not an answer it has saved.
        Assert.Null(world.Stored(CONSENT_CACHE_KEY));
    }

    [Fact]
    public void A_first_start_in_europe_shows_the_pop_up_and_settles_only_when_it_closes_with_the_answers_stored()
    {
        var shown = new List<(string, bool, string)>();
        // Subscribed before Start because the pop-up opens during Init; a later listener would
        // miss it.
        OnPopUpShown += (location, forced, provider) => shown.Add((location, forced, provider));

        var started = Start();
        Assert.Equal(TolvarGDPRProvider.STATE.FIRST_OPEN, ConsentPopUpKit.State);
        Assert.Equal([("Init", false, "TOLVAR")], shown);
        Assert.Equal(CONSENT_TYPE.UNKNOWN, GDPRManager.Instance.GetUserConsent(CONSENT_TARGET.ANALYTICS));
        // Time alone must not settle the start, so ten frames pass with the pop-up left open.
        world.RunFrames(10);
        Assert.Equal(PromiseState.Pending, started.State);

        AnswerEverything(analytics: CONSENT_TYPE.ACCEPTED, ads: CONSENT_TYPE.DENIED);
        ConsentPopUpKit.Close();
        // Analytics starts after the pop-up was shown and answered, yet both events are expected
        // below, so events raised earlier have to be kept until then.
        AnalyticsCenter.Init();
        world.Deliver();

        Assert.Equal(PromiseState.Resolved, started.State);
        Assert.Contains((CONSENT_TARGET.ADS, CONSENT_TYPE.UNKNOWN, CONSENT_TYPE.DENIED), changes);
        // An accepted answer is stored as 1 and a denied one as 2; ads was denied here, hence
        // "ADS":2.
        Assert.Equal("{\"COPPA\":1,\"ALREADY_READ\":1,\"ADS\":2,\"ANALYTICS\":1}", StoredAnswers());
        Assert.Equal("{\"custom\":true,\"location\":\"Init\"}", AnalyticsWorld.AppEvent("show popup GDPR").Parameters);
        Assert.Equal("{\"consent\":\"DENIED\"}", AnalyticsWorld.AppEvent("set consent GDPR ADS").Parameters);
    }

    [Fact]
    public void Stored_answers_are_read_at_the_next_start_and_all_accepted_shows_nothing()
    {
        AnsweredAndRestarted(CONSENT_TYPE.ACCEPTED);

        var started = Start();
        // A reminder would come one frame after the start, so three frames are enough to show that
        // none does.
        world.RunFrames(3);

        Assert.Equal(PromiseState.Resolved, started.State);
        Assert.False(GDPRManager.Instance.IsGDPRNeeded);
        Assert.Equal(CONSENT_TYPE.ACCEPTED, GDPRManager.Instance.GetUserConsent("ANALYTICS"));
        Assert.Empty(pages);
    }

    [Fact]
    public void A_stored_refusal_brings_the_reminder_one_frame_after_the_start_and_after_every_close()
    {
        AnsweredAndRestarted(CONSENT_TYPE.DENIED);

        var started = Start();
        // A refusal is still an answer, so the start does not wait; the reminder page is left for
        // the next frame.
        Assert.Equal(PromiseState.Resolved, started.State);
        Assert.Empty(pages);
        world.RunFrames(1);
        Assert.Equal([TolvarGDPRProvider.STATE.NOTIFICATION], pages);

        // Closing the reminder brings a second one a frame later. ShowPopUp then switches to the
        // detailed choice, and closing that brings the third reminder, which gives the four pages
        // listed below.
        ConsentPopUpKit.Close();
        world.RunFrames(1);
        GDPRManager.Instance.ShowPopUp("settings");
        ConsentPopUpKit.Close();
        world.RunFrames(1);

        Assert.Equal([TolvarGDPRProvider.STATE.NOTIFICATION, TolvarGDPRProvider.STATE.NOTIFICATION, TolvarGDPRProvider.STATE.CONSENT_CHOICE, TolvarGDPRProvider.STATE.NOTIFICATION], pages);
        Assert.True(GDPRManager.Instance.IsGDPRNotFullyAccepted);
    }

    [Theory]
    [InlineData(CONSENT_TYPE.ACCEPTED)]
    [InlineData(CONSENT_TYPE.UNKNOWN)]
    public void An_answer_that_changes_nothing_sends_raises_and_saves_nothing(CONSENT_TYPE repeated)
    {
        Start();
        ConsentPopUpKit.Answer(CONSENT_TARGET.ANALYTICS, CONSENT_TYPE.ACCEPTED);
        ConsentPopUpKit.Answer(CONSENT_TARGET.ADS, CONSENT_TYPE.ACCEPTED);
        Assert.NotNull(world.Stored(CONSENT_CACHE_KEY));
        // The first answers have saved an entry. Removing it makes any further save visible, since
        // a save would put an entry back.
        world.Unstore(CONSENT_CACHE_KEY);

        // Ads is already accepted. Accepting again is no change, and UNKNOWN does not take the
        // given answer back, so one change and one event remain from the first answer.
        ConsentPopUpKit.Answer(CONSENT_TARGET.ADS, repeated);
        ConsentPopUpKit.Close();
        AnalyticsCenter.Init();
        world.Deliver();

        Assert.Equal([(CONSENT_TARGET.ADS, CONSENT_TYPE.UNKNOWN, CONSENT_TYPE.ACCEPTED)], changes.Where(change => change.Target == CONSENT_TARGET.ADS));
        Assert.Null(world.Stored(CONSENT_CACHE_KEY));
        Assert.Single(AnalyticsWorld.AppEvents(), call => call.Name == "set consent GDPR ADS");
    }

    [Fact]
    public void Clearing_keeps_the_answers_of_this_run_and_brings_the_start_up_pop_up_back_at_the_next_start()
    {
        Start();
        AnswerEverything();
        ConsentPopUpKit.Close();

        // Only the stored entry goes; the answers held in memory still read accepted until the
        // restart, after which the service begins as at a first start.
        GDPRManager.Instance.ClearCache();
        world.RunFrames(1);
        Assert.Equal(CONSENT_TYPE.ACCEPTED, GDPRManager.Instance.GetUserConsent(CONSENT_TARGET.ADS));
        Assert.Null(world.Stored(CONSENT_CACHE_KEY));

        world.Restart();
        var started = Start();
        Assert.True(GDPRManager.Instance.IsGDPRNeeded);
        Assert.Equal(TolvarGDPRProvider.STATE.FIRST_OPEN, ConsentPopUpKit.State);
        Assert.Equal(PromiseState.Pending, started.State);
    }

    [Fact]
    public void A_second_start_returns_the_same_promise_and_shows_nothing_and_a_second_service_cannot_be_made()
    {
        var first = Start();
        var shown = 0;
        // Added after the first start, so the count covers the second Init alone.
        OnPopUpShown += (_, _, _) => shown++;

        Assert.Same(first, GDPRManager.Instance.Init());
        Assert.Equal(0, shown);
        // Instance has already made the one service, and the constructor refuses another.
        var error = Assert.Throws<InvalidOperationException>(() => new GDPRManager());
        Assert.Equal("You shouldn't create a new instance of this class", error.Message);
    }

    [Fact]
    public void The_pop_up_asked_for_again_in_europe_opens_at_the_detailed_choice_and_sends_its_event()
    {
        AnsweredAndRestarted(CONSENT_TYPE.ACCEPTED);
        var shown = new List<(string, bool, string)>();
        OnPopUpShown += (location, forced, provider) => shown.Add((location, forced, provider));
        Start();
        AnalyticsCenter.Init();

        GDPRManager.Instance.ShowPopUp("main");
        world.Deliver();

        // The second value is true for a pop-up asked for through ShowPopUp and false for the one
        // Init opens. The start itself adds no entry, as everything was accepted.
        Assert.Equal([("main", true, "TOLVAR")], shown);
        Assert.Equal(TolvarGDPRProvider.STATE.CONSENT_CHOICE, ConsentPopUpKit.State);
        Assert.Equal("{\"custom\":true,\"location\":\"main\"}", AnalyticsWorld.AppEvent("show popup GDPR").Parameters);
    }

    [Fact]
    public void A_pop_up_asked_for_before_the_service_started_is_refused_with_a_warning()
    {
        GDPRManager.Instance.ShowPopUp("main");

        Assert.Contains("[gdpr]: Consent pop-up asked for at main before the consent service started; not shown", world.Logged(LogLevel.Warning));
    }

    /// <summary>
    /// The first entry cannot be parsed. The second is valid JSON whose answers are not usable: a
    /// text, and the number 7. Both must lead to the pending first start instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"data\":[{\"ANALYTICS\":\"yes\",\"ADS\":7}],\"lifetime\":-1,\"date\":0}")]
    public void A_damaged_stored_entry_starts_the_service_with_no_answers_and_says_so(string stored)
    {
        world.Store(CONSENT_CACHE_KEY, stored);

        var started = Start();

        Assert.True(GDPRManager.Instance.IsGDPRNeeded);
        Assert.Equal(PromiseState.Pending, started.State);
        Assert.NotEmpty(world.Logged(LogLevel.Error));
    }

    /// <summary>
    /// Returns the first element of the entry's data array exactly as written, so comparisons
    /// depend on key order and spacing. It fails when nothing is stored. The text is a string of
    /// its own and outlives the disposed document.
    /// </summary>
    private string StoredAnswers()
    {
        using var entry = System.Text.Json.JsonDocument.Parse(world.Stored(CONSENT_CACHE_KEY)!);
        return entry.RootElement.GetProperty("data")[0].GetRawText();
    }
}
