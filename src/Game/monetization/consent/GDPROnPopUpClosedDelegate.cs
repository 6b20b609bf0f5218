/*
 * The closing signal carries no data; answers travel through a separate event.
 */
namespace Tolvar.Services.ExternalServices.GDPR;

public delegate void GDPROnPopUpClosedDelegate();
