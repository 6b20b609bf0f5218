using Quillo.Engine.UI;

namespace Tolvar.Services.ExternalServices.GDPR;

// The page the pop-up opens at on the first start: the player confirms their age and the terms
// (both needed to accept) and keeps or turns off ads and analytics.
public sealed class GDPRFirstPage : GDPRPopUpPage
{
    public ToggleButton? YearOldToggle;
    public ToggleButton? AgreeToggle;
    public Button? AcceptButton;
    public ToggleButton? AdsToggle;
    public ToggleButton? AnalyticsToggle;

    private ToggleButton.ChangedToggleValue? onToggle;

    // The age and terms toggles start on, picture included, so what the page shows is what it records.
    public override void Show()
    {
        base.Show();
        YearOldToggle?.SetStatus(true);
        AgreeToggle?.SetStatus(true);
        if (AcceptButton is not null) AcceptButton.Interactable = true;
        onToggle ??= _ => ChangedToggle();
        foreach (var toggle in new[] { YearOldToggle, AgreeToggle })
        {
            if (toggle is null) continue;
            toggle.OnChangedValue -= onToggle;
            toggle.OnChangedValue += onToggle;
        }
    }

    public void ChangedToggle()
    {
        if (AcceptButton is null) return;
        AcceptButton.Interactable = YearOldToggle is { IsEnabled: true } && AgreeToggle is { IsEnabled: true };
    }

    // Each target gets the answer its toggle shows: a toggle the player switched off is a refusal.
    public override void MainClick()
    {
        RecordToggles(YearOldToggle, AgreeToggle, AdsToggle, AnalyticsToggle);
        base.MainClick();
    }
}
