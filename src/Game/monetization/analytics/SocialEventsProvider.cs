using Tolvar.Tools.Facebook;

namespace Tolvar.Services.ExternalServices.Analytics;

// The social network's app-events adapter: ready once the social SDK reports itself initialised.
// Events keep their value and parameters. Without the player's analytics consent it sends nothing.
public sealed class SocialEventsProvider : IAnalyticsProvider
{
    private bool hasConsent;

    public override bool IsReady => FbWraper.instance?.SocialNetwork.IsInitialized == true;

    public override void SetUserConsent(bool consent) => hasConsent = consent;

    // The wrapper starts the social SDK once for the whole app.
    public override void Init() => FbWraper.Init();

    public override void SendEvent(string key, float value, IReadOnlyDictionary<string, object> parameters)
    {
        if (!hasConsent) return;
        SocialAppEvents.LogAppEvent(key, value, parameters);
    }
}
