using Tolvar.Services.ExternalServices.Analytics;

namespace Tolvar.Services.ExternalServices.GDPR;

// The maker's consent pop-up as the consent manager sees it. The pop-up's pages are not part of
// the program yet: the provider keeps the page that should show (ActualState) and announces each
// change through PageRequested; whatever shows the pages hands the player's answers and the
// closing back through SetUserConsentValue and ClosePopUp.
public class TolvarGDPRProvider : IPopUpProvider
{
    public enum STATE
    {
        FIRST_OPEN = 0,
        FIRST_OPEN_SURE = 1,
        CONSENT_CHOICE = 2,
        SURE = 3,
        SURE_SURE = 4,
        NOTIFICATION = 5,
        NONE = 6,
        ANYTHING = 7,
    }

    public event GDPRPopUpShownDelegate? OnPopUpShown;

    public event GDPROnPopUpClosedDelegate? OnPopUpClosed;

    public event GDPRProviderConsentChangedDelegate? OnProviderChangedConsent;

    // The page the pop-up must open at.
    public event Action<STATE>? PageRequested;

    public string Name => "TOLVAR";

    // NONE while the pop-up is closed.
    public STATE ActualState { get; private set; } = STATE.NONE;

    public void ShowInitPopUp(string location)
    {
        OnPopUpShown?.Invoke(location, false, Name);
        SwitchPage(STATE.FIRST_OPEN);
    }

    public void ReShowPopUp(string location)
    {
        OnPopUpShown?.Invoke(location, true, Name);
        SwitchPage(STATE.CONSENT_CHOICE);
    }

    // The reminder raises no shown event.
    public void ShowNotification() => SwitchPage(STATE.NOTIFICATION);

    public void SetUserConsentValue(GDPRManager.CONSENT_TARGET target, GDPREvents.CONSENT_TYPE consent) =>
        OnProviderChangedConsent?.Invoke(target, consent);

    public void ClosePopUp()
    {
        ActualState = STATE.NONE;
        OnPopUpClosed?.Invoke();
    }

    // Asking for the page already showing changes nothing.
    private void SwitchPage(STATE state)
    {
        if (state == ActualState) return;
        ActualState = state;
        PageRequested?.Invoke(state);
    }
}
