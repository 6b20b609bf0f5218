using Quillo.Engine.Scene;

namespace Tolvar.Services.ExternalServices.Analytics;

// Connects the attribution SDK again when the app comes back from a pause (not when it goes into one).
public sealed class AttributionResumeListener : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) AttributionProvider.Reconnect();
    }
}
