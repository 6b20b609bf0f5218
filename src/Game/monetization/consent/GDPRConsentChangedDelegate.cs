using Tolvar.Services.ExternalServices.Analytics;

namespace Tolvar.Services.ExternalServices.GDPR;

// A stored answer changed: the target, what it read before and the new answer.
public delegate void GDPRConsentChangedDelegate(GDPRManager.CONSENT_TARGET target, GDPREvents.CONSENT_TYPE oldConsent, GDPREvents.CONSENT_TYPE newConsent);
