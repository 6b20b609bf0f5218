using Quillo.Engine.Scene;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

namespace Quillo.Game.Tests.Monetization.Consent;

// A bare consent pop-up for tests that drive the consent service rather than the pop-up's look: one
// page per state the service opens, each noting when it shows, and the player's answers and the
// closing given straight to the pop-up.
internal static class ConsentPopUpKit
{
    private static readonly STATE[] States = [STATE.FIRST_OPEN, STATE.CONSENT_CHOICE, STATE.SURE, STATE.NOTIFICATION];

    // The pages shown, in order, since the kit was last put in place.
    public static readonly List<STATE> Shown = [];

    private static TolvarGDPRProvider Provider => (TolvarGDPRProvider)GDPRManager.Instance.Provider!;

    public static STATE State => Provider.PopUp?.ActualState ?? STATE.NONE;

    // The monetization settings with this pop-up as the consent pop-up.
    public static void PutInPlace()
    {
        Shown.Clear();
        var config = new MonetizationConfig();
        config.Gdpr.PopUpTemplate = Template();
        MonetizationConfig.Use(config);
    }

    public static void Answer(GDPRManager.CONSENT_TARGET target, GDPREvents.CONSENT_TYPE answer) => Provider.PopUp!.SetUserConsentValue(target, answer);

    public static void Close() => Provider.PopUp!.SwitchPage(STATE.NONE);

    private static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("TestConsentPopUp");
        var popUp = root.AddComponent<TolvarGDPRPopUp>();
        popUp.Background = Child(root, "Background");
        foreach (var state in States)
        {
            var page = Child(root, state + "Page").AddComponent<RecordingPage>();
            page.PageState = state;
            popUp.Pages.Add(page);
        }
        return root;
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(root.Transform, keepWorldPlacement: false);
        return child;
    }
}

internal sealed class RecordingPage : GDPRPopUpPage
{
    public override void Show()
    {
        base.Show();
        ConsentPopUpKit.Shown.Add(PageState);
    }
}
