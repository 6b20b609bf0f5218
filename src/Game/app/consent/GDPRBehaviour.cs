using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.ExternalServices.GDPR;
using Tolvar.Services.Monetization;

// The game scene's consent object: it starts the monetization facade (and with it consent,
// analytics and ads), logs the consent events, and serves the buttons that open the consent
// pop-up again and clear the stored answers.
public sealed class GDPRBehaviour : Component
{
    // Subscribed before the facade starts, so the start-up pop-up's events are logged too.
    protected override void OnStart()
    {
        GDPRManager.OnConsentChanged += LogConsentChanged;
        GDPRManager.OnPopUpClosed += LogPopUpClosed;
        GDPRManager.OnPopUpShown += LogPopUpShown;
        GDPRManager.OnGDPRInitialized += LogInitialized;
        MonetizationManager.Instance.Init().Then(started => EngineLog.Log("HEre " + (started ? "True" : "False")));
    }

    protected override void OnDestroyed()
    {
        GDPRManager.OnConsentChanged -= LogConsentChanged;
        GDPRManager.OnPopUpClosed -= LogPopUpClosed;
        GDPRManager.OnPopUpShown -= LogPopUpShown;
        GDPRManager.OnGDPRInitialized -= LogInitialized;
    }

    public void ShowPopUp() => GDPRManager.Instance.ShowPopUp("main");

    public void ClearCache() => GDPRManager.Instance.ClearCache();

    private static void LogConsentChanged(GDPRManager.CONSENT_TARGET target, GDPREvents.CONSENT_TYPE old, GDPREvents.CONSENT_TYPE answer) =>
        EngineLog.Log("GDPR ConsentChanged: " + target + " old : " + old + " new " + answer);

    private static void LogPopUpClosed() => EngineLog.Log("GDPR PopUp Closed");

    private static void LogPopUpShown(string location, bool forced, string providerName) =>
        EngineLog.Log("GDPR PopUp Shown : " + location + " forced " + (forced ? "True" : "False") + " provider " + providerName);

    private static void LogInitialized() => EngineLog.Log("GDPR Inited");
}
