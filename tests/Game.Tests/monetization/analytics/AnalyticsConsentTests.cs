/*
 * Checks that the player's consent answer governs which SDKs start and which events they record.
 * The world is set in Europe, where the start-up pop-up holds back the hub, and ConsentPopUpKit
 * plays the player by answering and closing it. Start-up must come first, then the answers, then
 * Close, and delivery time last. Results are read from the recorded SDK calls, among them the
 * opt-in list handed to the attribution SDK.
 */
using Quillo.Game.Tests.Monetization.Consent;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using static Tolvar.Services.ExternalServices.Analytics.GDPREvents;
using static Tolvar.Services.ExternalServices.GDPR.GDPRManager;

namespace Quillo.Game.Tests.Monetization.Analytics;

// The adapters honour the player's analytics answer: without it no SDK records an event.
public sealed class AnalyticsConsentTests : IDisposable
{
    private readonly AnalyticsWorld world = new(inEurope: true);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Init has to run first, since it opens the pop-up that the answers go to; the hub's start is
    /// chained to its promise. ADS is accepted whatever the argument, so only the analytics answer
    /// varies.
    /// </summary>
    private void AnswerAtFirstStart(CONSENT_TYPE analytics)
    {
        GDPRManager.Instance.Init().Then(AnalyticsCenter.Init);
        ConsentPopUpKit.Answer(CONSENT_TARGET.ADS, CONSENT_TYPE.ACCEPTED);
        ConsentPopUpKit.Answer(CONSENT_TARGET.ANALYTICS, analytics);
        ConsentPopUpKit.Close();
    }

    /// <summary>
    /// Takes a zero-based index into the recorded opt-in calls: 0 is the first request, 1 the one
    /// made after a changed answer.
    /// </summary>
    private List<string> OptInOf(int call) =>
        AnalyticsWorld.Calls("Attribution", "opt-in parameters")[call].Json.GetProperty("parameters").EnumerateArray().Select(name => name.GetString()!).ToList();

    [Fact]
    public void The_facade_makes_the_hub_only_once_the_start_up_pop_up_has_closed_and_its_adapters_read_that_answer()
    {
        var started = Tolvar.Services.Monetization.MonetizationManager.Instance.Init();
        AnalyticsCenter.SendGamePlayEvent("during consent", 1, null);
        world.RunSeconds(2);
        // Two seconds with the pop-up open leave the record empty: not even SDK start-up calls are
        // made, and the event sent meanwhile waits.
        Assert.Empty(AnalyticsWorld.Calls());

        ConsentPopUpKit.Answer(CONSENT_TARGET.ANALYTICS, CONSENT_TYPE.ACCEPTED);
        ConsentPopUpKit.Close();
        world.Deliver();

        Assert.Equal(Quillo.Engine.Async.PromiseState.Resolved, started.State);
        Assert.Equal(["Social", "GameMetrics"], AnalyticsWorld.Calls().Where(call => call.Name == "during consent").Select(call => call.Sdk));
        Assert.Equal(AttributionProvider.OptInParameters(true), OptInOf(0));
    }

    [Fact]
    public void With_the_analytics_answer_refused_no_sdk_records_an_event_and_the_attribution_sdk_collects_no_identifier()
    {
        AnswerAtFirstStart(CONSENT_TYPE.DENIED);
        // After the restart the refusal has to come from storage and not from the pop-up just
        // closed.
        world.Restart();
        world.StartServices();

        AnalyticsCenter.SendEvent("refused", 1, new Dictionary<string, object> { ["mode"] = "stage" }, [AnalyticsCenter.PROVIDERS.ALL]);
        world.Deliver();

        Assert.DoesNotContain(AnalyticsWorld.Calls(), call => call.Name == "refused");
        Assert.Equal(AttributionProvider.OptInParameters(false), OptInOf(0));
        Assert.DoesNotContain("advertising_id", OptInOf(0));
    }

    [Fact]
    public void A_refusal_given_later_in_the_run_stops_the_sends_at_once()
    {
        AnswerAtFirstStart(CONSENT_TYPE.ACCEPTED);
        world.Deliver();
        AnalyticsCenter.SendGamePlayEvent("before", 1, null);
        world.Deliver();

        GDPRManager.Instance.ShowPopUp("settings");
        ConsentPopUpKit.Answer(CONSENT_TARGET.ANALYTICS, CONSENT_TYPE.DENIED);
        ConsentPopUpKit.Close();
        // Sent right after Close with no frame between, so the refusal has to take effect without
        // waiting for one.
        AnalyticsCenter.SendGamePlayEvent("after", 1, null);
        world.Deliver();

        Assert.Equal(["Social", "GameMetrics"], AnalyticsWorld.Calls().Where(call => call.Name == "before").Select(call => call.Sdk));
        Assert.DoesNotContain(AnalyticsWorld.Calls(), call => call.Name == "after");
        // This is the acceptance from the first start, recorded while sends were allowed. The
        // later refusal shows as a second opt-in request with the reduced list.
        Assert.Equal("{\"consent\":\"ACCEPTED\"}", AnalyticsWorld.AppEvent("set consent GDPR ANALYTICS").Parameters);
        Assert.Equal(AttributionProvider.OptInParameters(true), OptInOf(0));
        Assert.Equal(AttributionProvider.OptInParameters(false), OptInOf(1));
    }

    // The pop-up left open past the facade's wait: the hub starts, but the SDKs that collect the
    // player's data wait for the answer, and start with it.
    [Theory]
    [InlineData(CONSENT_TYPE.ACCEPTED)]
    [InlineData(CONSENT_TYPE.DENIED)]
    public void Before_any_answer_the_attribution_and_game_metrics_sdks_are_not_started_and_the_answer_starts_them(CONSENT_TYPE answer)
    {
        Tolvar.Services.Monetization.MonetizationManager.Instance.Init();
        // Runs one second past the facade's wait, so it goes on without an answer and logs the
        // warning checked below.
        world.RunSeconds(Tolvar.Services.Monetization.MonetizationManager.ConsentWaitSeconds + 1);
        AnalyticsCenter.SendGamePlayEvent("unanswered", 1, null);
        world.Deliver();

        Assert.DoesNotContain(AnalyticsWorld.Calls(), call => call.Sdk is "Attribution" or "GameMetrics");
        Assert.Contains(world.Logged(Quillo.Engine.Logging.LogLevel.Warning), line => line.Contains("analytics and ads start without it"));

        ConsentPopUpKit.Answer(CONSENT_TARGET.ANALYTICS, answer);
        AnalyticsCenter.SendGamePlayEvent("answered", 1, null);
        world.Deliver();

        Assert.Equal(AttributionProvider.OptInParameters(answer == CONSENT_TYPE.ACCEPTED), OptInOf(0));
        Assert.Single(AnalyticsWorld.Calls("Attribution", "connect"));
        // GameMetrics is initialised once after either answer: a refusal blocks its events, not
        // its start.
        Assert.Single(AnalyticsWorld.Calls("GameMetrics", "initialize"));
        var measured = AnalyticsWorld.Calls().Where(call => call.Name is "unanswered" or "answered").Select(call => call.Sdk + " " + call.Name).ToList();
        // Even an acceptance does not bring back "unanswered", which was sent before the player
        // chose. Only "answered" is recorded, by two SDKs, and a refusal leaves the list empty.
        Assert.Equal(answer == CONSENT_TYPE.ACCEPTED ? ["Social answered", "GameMetrics answered"] : [], measured);
    }
}
