namespace Tolvar.Services.ExternalServices.GDPR;

// Asks the core plug-in's geolocation bridge each time; nothing is cached, so a changed region
// or setting is seen at the next read.
public class AndroidGDPRBridge : EditorGDPRBridge
{
    public override bool IsInEurope() => (bool)CallNative("isInEurope");

    public override string GetIsoCode() => (string)CallNative("getIsoCode");

    public override string GetTimeZone() => (string)CallNative("getTimeZone");

    private static object CallNative(string methodName) => new GeolocationPlugin().Call(methodName);
}
