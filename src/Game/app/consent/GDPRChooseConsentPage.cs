using Quillo.Engine.Scene;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

// The game's page of the consent pop-up where ads and analytics are chosen apart. Its back button
// shows only once nothing more must be answered. It opens on the stored answers, so that saving
// without a change stores the same answers: a choice not made yet shows off.
public sealed class GDPRChooseConsentPage : GDPRPopUpPage
{
    public ToggleButton? AdsToggle;
    public ToggleButton? AnalyticsToggle;
    public ToggleButton? YearOldToggle;
    public ToggleButton? AgreeToggle;
    public SceneObject? BackButton;

    public override STATE Init(TolvarGDPRPopUp popupManager)
    {
        BackButton?.SetActive(!GDPRManager.Instance.IsGDPRNeeded);
        return base.Init(popupManager);
    }

    public override void Show()
    {
        ShowStored(AdsToggle);
        ShowStored(AnalyticsToggle);
        base.Show();
    }

    // A refusal of ads or analytics leads to the page that asks whether the player is sure.
    public override void MainClick()
    {
        Accept(YearOldToggle);
        Accept(AgreeToggle);
        RecordToggle(AdsToggle);
        RecordToggle(AnalyticsToggle);
        if (AdsToggle is { IsEnabled: false } || AnalyticsToggle is { IsEnabled: false })
        {
            PopupManager?.SwitchPage(STATE.SURE);
            return;
        }
        BackButton?.SetActive(true);
        base.MainClick();
    }

    private static void ShowStored(ToggleButton? toggle) =>
        toggle?.SetStatus(GDPRManager.Instance.GetUserConsent(toggle.id) == GDPREvents.CONSENT_TYPE.ACCEPTED);
}
