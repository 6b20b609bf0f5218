namespace Tolvar.Services.ExternalServices.Ads;

// The steps of an ad provider's start.
public enum INIT_STATE
{
    START = 0,
    FAILED = 1,
    DONE = 2,
    RETRY = 3,
}
