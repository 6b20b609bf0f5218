using Tolvar.Tools.Singletons;

namespace Tolvar.Services.ExternalServices.GDPR;

// Lets a build or a tester decide where the device is, instead of its region.
public class GeolocationSettings : ScriptableSingleton<GeolocationSettings>
{
    public enum EuropeAnswer
    {
        FromRegion = 0,
        InEurope = 1,
        OutsideEurope = 2,
    }

    public EuropeAnswer europe = EuropeAnswer.FromRegion;
}
