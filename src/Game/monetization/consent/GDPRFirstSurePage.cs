namespace Tolvar.Services.ExternalServices.GDPR;

// The confirmation page after the first page: it records the four toggles' answers as they show.
public sealed class GDPRFirstSurePage : GDPRPopUpPage
{
    public ToggleButton? YearOldToggle;
    public ToggleButton? AgreeToggle;
    public ToggleButton? AdsToggle;
    public ToggleButton? AnalyticsToggle;

    public override void MainClick()
    {
        RecordToggles(YearOldToggle, AgreeToggle, AdsToggle, AnalyticsToggle);
        base.MainClick();
    }
}
