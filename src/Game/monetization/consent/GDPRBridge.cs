namespace Tolvar.Services.ExternalServices.GDPR;

// The geolocation bridge of this build, made on first use.
public class GDPRBridge : AndroidGDPRBridge
{
    private static GDPRBridge? _instance;

    public static GDPRBridge Instance => _instance ??= new GDPRBridge();
}
