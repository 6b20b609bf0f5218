namespace Tolvar.Services.ExternalServices.GDPR;

// Kept for the SDK's iOS builds, which answer as the editor does.
public class iOSGDPRBridge : EditorGDPRBridge
{
}
