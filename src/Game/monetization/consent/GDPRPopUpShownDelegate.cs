namespace Tolvar.Services.ExternalServices.GDPR;

// forced: the pop-up was opened again on request rather than at start-up.
public delegate void GDPRPopUpShownDelegate(string location, bool forced, string providerName);
