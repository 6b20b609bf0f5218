namespace Tolvar.Services.Monetization;

// What the ad service loads when it starts.
public enum PreloadingType
{
    // Nothing is loaded when the service starts.
    NO_PRELOADING = 0,

    // The first load starts with the service, and the service's start waits for it.
    PRELOADING_AND_WAITING = 1,

    // The first load starts with the service, which does not wait for it.
    PRELOADING = 2,
}
