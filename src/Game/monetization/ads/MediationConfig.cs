namespace Tolvar.Services.Monetization;

// The mediation SDK's application key per platform; the Android build uses androidAppKey.
[Serializable]
public struct MediationConfig
{
    public string iOSAppKey;
    public string androidAppKey;
}
