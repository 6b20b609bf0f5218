namespace Tolvar.Services.ExternalServices.GDPR;

// What shows the consent pop-up and reports back its answers and its closing.
public interface IPopUpProvider
{
    event GDPRPopUpShownDelegate OnPopUpShown;

    event GDPROnPopUpClosedDelegate OnPopUpClosed;

    event GDPRProviderConsentChangedDelegate OnProviderChangedConsent;

    string Name { get; }

    void ShowInitPopUp(string location);

    void ReShowPopUp(string location);

    void ShowNotification();
}
