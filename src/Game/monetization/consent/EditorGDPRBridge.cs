using Quillo.Engine.Logging;

namespace Tolvar.Services.ExternalServices.GDPR;

// The geolocation bridge where no native plug-in answers: it guesses Europe.
public class EditorGDPRBridge
{
    public virtual bool IsInEurope()
    {
        EngineLog.Log("[Editor] : Maybe in Europe");
        return true;
    }

    public virtual string GetIsoCode()
    {
        EngineLog.Log("[Editor] IsoCode : Don't know bro");
        return "EDITOR";
    }

    public virtual string GetTimeZone()
    {
        EngineLog.Log("[Editor] TimeZone : Don't know bro");
        return "EDITOR";
    }
}
