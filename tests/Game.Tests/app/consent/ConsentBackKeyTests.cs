/*
 * Walks the consent pop-up from page to page and checks where the back key leaves it, reading the
 * page from ActualState. A test calls Init, runs two frames, then taps fixed screen points in page
 * order, since a point only means something while its page is up. PopUp is looked up through the
 * GDPR manager's provider, so the tests read it only after Init.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.Tests.Monetization;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

namespace Quillo.Game.Tests.App.Consent;

// The back key over the consent pop-up at a first start in Europe: a page that must be answered
// keeps the key to itself and its answer pending; a page with a way back takes it.
public sealed class ConsentBackKeyTests : IDisposable
{
    private static readonly Vector2 MoreOptions = new(540, 1500);
    private static readonly Vector2 ChoiceAds = new(540, 695);
    private static readonly Vector2 Save = new(540, 1170);

    private readonly AnalyticsWorld world = new(inEurope: true);

    public ConsentBackKeyTests()
    {
        MonetizationConfig.Use(null);
        new SceneObject("EventSystem").AddComponent<UIPointer>();
    }

    public void Dispose() => world.Dispose();

    private static TolvarGDPRPopUp PopUp => ((TolvarGDPRProvider)GDPRManager.Instance.Provider!).PopUp!;

    private void Tap(Vector2 point)
    {
        world.Host.Input.Tap(point);
        world.RunFrames(2);
    }

    /// <summary>
    /// TakeBack must answer true, which tells a page that took the key and stayed put from one that
    /// never received it; the state alone would look the same.
    /// </summary>
    private void Back()
    {
        Assert.True(BackKeyTarget.TakeBack(), "the pop-up did not take the back key");
        world.RunFrames(2);
    }

    [Fact]
    public void The_first_page_and_the_first_choice_page_keep_the_back_key_and_their_answer_pending()
    {
        var started = GDPRManager.Instance.Init();
        world.RunFrames(2);
        Assert.Equal(STATE.FIRST_OPEN, PopUp.ActualState);

        Back();
        Assert.Equal(STATE.FIRST_OPEN, PopUp.ActualState);

        Tap(MoreOptions);
        Back();

        Assert.Equal(STATE.CONSENT_CHOICE, PopUp.ActualState);
        // Neither the tap on more options nor the two back presses count as an answer, so the
        // promise from Init is still pending.
        Assert.Equal(PromiseState.Pending, started.State);
    }

    [Fact]
    public void On_the_page_asking_whether_the_player_is_sure_back_returns_to_the_choices()
    {
        GDPRManager.Instance.Init();
        world.RunFrames(2);
        Tap(MoreOptions);
        Tap(ChoiceAds);
        Tap(Save);
        Assert.Equal(STATE.SURE, PopUp.ActualState);

        Back();

        Assert.Equal(STATE.CONSENT_CHOICE, PopUp.ActualState);
    }
}
