using System.Globalization;

namespace Tolvar.Services.ExternalServices.GDPR;

// Our own stand-in for the core plug-in's geolocation bridge: the device's region is the region
// of the system's culture, and it is in Europe when that region belongs to the European Economic
// Area, unless the geolocation setting says otherwise.
public sealed class GeolocationPlugin
{
    // The EU members, Iceland, Liechtenstein and Norway, by ISO 3166 two-letter code.
    private static readonly HashSet<string> EuropeanEconomicArea =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO",
    ];

    // Answers the bridge's three methods by name, as the native side does.
    public object Call(string methodName) => methodName switch
    {
        "isInEurope" => IsInEurope(),
        "getIsoCode" => GetIsoCode(),
        "getTimeZone" => GetTimeZone(),
        _ => throw new MissingMethodException("GeolocationPlugin", methodName),
    };

    private static bool IsInEurope() => GeolocationSettings.Instance.europe switch
    {
        GeolocationSettings.EuropeAnswer.InEurope => true,
        GeolocationSettings.EuropeAnswer.OutsideEurope => false,
        _ => EuropeanEconomicArea.Contains(GetIsoCode()),
    };

    // Empty when the culture names no region (the invariant culture of a bare system).
    private static string GetIsoCode()
    {
        var culture = CultureInfo.CurrentCulture;
        if (string.IsNullOrEmpty(culture.Name)) return "";
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    private static string GetTimeZone() => TimeZoneInfo.Local.Id;
}
