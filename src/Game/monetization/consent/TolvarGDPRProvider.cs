using Quillo.Engine.Scene;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.ExternalServices.GDPR;

// The maker's consent pop-up as the consent manager sees it: it makes the pop-up from its template
// on first need, opens it at the page each show asks for, and relays the pop-up's answers and its
// closing to whoever listens at that moment.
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

    private TolvarGDPRPopUp? _popupInstance;

    public event GDPRPopUpShownDelegate? OnPopUpShown;

    public event GDPROnPopUpClosedDelegate? OnPopUpClosed;

    public event GDPRProviderConsentChangedDelegate? OnProviderChangedConsent;

    public string Name => "TOLVAR";

    // The pop-up, once a show has made it.
    public TolvarGDPRPopUp? PopUp => _popupInstance;

    public void ShowInitPopUp(string location)
    {
        if (!TestShow())
        {
            // Nobody could ever answer: the start must not wait on a pop-up that does not exist.
            OnPopUpClosed?.Invoke();
            return;
        }
        OnPopUpShown?.Invoke(location, false, Name);
        _popupInstance!.SwitchPage(STATE.FIRST_OPEN);
    }

    public void ReShowPopUp(string location)
    {
        if (!TestShow()) return;
        OnPopUpShown?.Invoke(location, true, Name);
        _popupInstance!.SwitchPage(STATE.CONSENT_CHOICE);
    }

    // The reminder raises no shown event.
    public void ShowNotification()
    {
        if (!TestShow()) return;
        _popupInstance!.SwitchPage(STATE.NOTIFICATION);
    }

    // Makes the pop-up when it does not exist yet; false, with a logged error, when it cannot.
    public bool TestShow()
    {
        if (_popupInstance is { IsDestroyed: false }) return true;
        if (MonetizationConfig.Instance.Gdpr.PopUpTemplate is not { } template)
        {
            KerrowLog.LogError(KerrowLog.LogSource.GDPR, "No consent pop-up template in the monetization settings: the pop-up cannot show");
            return false;
        }
        var instance = SceneObject.Instantiate(template);
        var popUp = instance.GetComponent<TolvarGDPRPopUp>();
        if (popUp is null)
        {
            KerrowLog.LogError(KerrowLog.LogSource.GDPR, "The consent pop-up template " + template.Name + " has no TolvarGDPRPopUp: the pop-up cannot show");
            SceneObject.Destroy(instance);
            return false;
        }
        SceneObject.KeepAcrossLoads(instance);
        popUp.Init();
        popUp.OnPopUpClosed += () => OnPopUpClosed?.Invoke();
        popUp.OnProviderChangedConsent += (target, consent) => OnProviderChangedConsent?.Invoke(target, consent);
        _popupInstance = popUp;
        return true;
    }
}
