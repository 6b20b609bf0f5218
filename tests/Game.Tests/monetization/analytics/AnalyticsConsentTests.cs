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

    private void AnswerAtFirstStart(CONSENT_TYPE analytics)
    {
        GDPRManager.Instance.Init().Then(AnalyticsCenter.Init);
        ConsentPopUpKit.Answer(CONSENT_TARGET.ADS, CONSENT_TYPE.ACCEPTED);
        ConsentPopUpKit.Answer(CONSENT_TARGET.ANALYTICS, analytics);
        ConsentPopUpKit.Close();
    }

    private List<string> OptInOf(int call) =>
        AnalyticsWorld.Calls("Attribution", "opt-in parameters")[call].Json.GetProperty("parameters").EnumerateArray().Select(name => name.GetString()!).ToList();

    [Fact]
    public void The_facade_makes_the_hub_only_once_the_start_up_pop_up_has_closed_and_its_adapters_read_that_answer()
    {
        var started = Tolvar.Services.Monetization.MonetizationManager.Instance.Init();
        AnalyticsCenter.SendGamePlayEvent("during consent", 1, null);
        world.RunSeconds(2);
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
        AnalyticsCenter.SendGamePlayEvent("after", 1, null);
        world.Deliver();

        Assert.Equal(["Social", "GameMetrics"], AnalyticsWorld.Calls().Where(call => call.Name == "before").Select(call => call.Sdk));
        Assert.DoesNotContain(AnalyticsWorld.Calls(), call => call.Name == "after");
        Assert.Equal("{\"consent\":\"ACCEPTED\"}", AnalyticsWorld.AppEvent("set consent GDPR ANALYTICS").Parameters);
        Assert.Equal(AttributionProvider.OptInParameters(true), OptInOf(0));
        Assert.Equal(AttributionProvider.OptInParameters(false), OptInOf(1));
    }
}
