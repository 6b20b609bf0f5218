using Quillo.Engine.Scene;
using Tolvar.Services.ExternalServices.Analytics;
using STATE = Tolvar.Services.ExternalServices.GDPR.TolvarGDPRProvider.STATE;

namespace Tolvar.Services.ExternalServices.GDPR;

// One page of the consent pop-up: the state it stands for, and the states its two buttons lead to.
public class GDPRPopUpPage : Component
{
    public bool needBackground = true;
    public STATE PageState;
    public STATE MainClickState;
    public STATE SecondClickState;
    public TolvarGDPRPopUp? PopupManager;

    public virtual STATE Init(TolvarGDPRPopUp popupManager)
    {
        PopupManager = popupManager;
        return PageState;
    }

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        PopupManager?.SetBackgroundStatus(needBackground);
    }

    public virtual void Hide() => SceneObject.SetActive(false);

    public virtual void MainClick() => PopupManager?.SwitchPage(MainClickState);

    public virtual void SecondaryClick() => PopupManager?.SwitchPage(SecondClickState);

    // The answer each toggle shows, in order: accepted when on, denied when off.
    protected void RecordToggles(params ToggleButton?[] toggles)
    {
        foreach (var toggle in toggles) RecordToggle(toggle);
    }

    protected void RecordToggle(ToggleButton? toggle)
    {
        if (toggle is null || PopupManager is null) return;
        PopupManager.SetUserConsentValue(toggle.id, toggle.IsEnabled ? GDPREvents.CONSENT_TYPE.ACCEPTED : GDPREvents.CONSENT_TYPE.DENIED);
    }

    protected void Accept(ToggleButton? toggle)
    {
        if (toggle is null || PopupManager is null) return;
        PopupManager.SetUserConsentValue(toggle.id, GDPREvents.CONSENT_TYPE.ACCEPTED);
    }
}
