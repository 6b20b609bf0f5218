using Tolvar.Services.ExternalServices.Analytics;

namespace Tolvar.Services.ExternalServices.GDPR;

// The player answered for one target in the pop-up.
public delegate void GDPRProviderConsentChangedDelegate(GDPRManager.CONSENT_TARGET target, GDPREvents.CONSENT_TYPE consent);
