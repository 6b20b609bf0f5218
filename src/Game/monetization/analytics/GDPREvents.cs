/*
 * Reports the consent pop-up and each consent change to the gameplay providers through
 * AnalyticsCenter, keeping no state of its own. A consent change also becomes a user property.
 */
using Tolvar.Services.ExternalServices.GDPR;

namespace Tolvar.Services.ExternalServices.Analytics;

// The consent pop-up and consent-change events.
public static class GDPREvents
{
    // The consent value of the whole consent service.
    public enum CONSENT_TYPE
    {
        UNKNOWN = 0,
        ACCEPTED = 1,
        DENIED = 2,
    }

    public static void PopUpShow(bool isCustom, string location)
    {
        // A null location is sent as an empty text, so the member is present in each event.
        var parameters = new Dictionary<string, object> { ["custom"] = isCustom, ["location"] = location ?? "" };
        AnalyticsCenter.SendEvent("show popup GDPR", 1, parameters, AnalyticsCenter.GetGamePlayProviders());
    }

    public static void ConsentChange(GDPRManager.CONSENT_TARGET consentKey, CONSENT_TYPE value)
    {
        // The event carries the enumeration value itself, while the user property below takes its
        // name as text, such as "ACCEPTED".
        var parameters = new Dictionary<string, object> { ["consent"] = value };
        AnalyticsCenter.SendEvent("set consent GDPR " + consentKey, 1, parameters, AnalyticsCenter.GetGamePlayProviders(AnalyticsCenter.PROVIDERS.PRODUCT_ANALYTICS));
        AnalyticsCenter.SetUserProperty("gdpr consent " + consentKey, value.ToString());
    }
}
