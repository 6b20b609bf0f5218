using Quillo.Engine.Scene;

namespace Tolvar.Services.ExternalServices.Analytics;

// The game-analytics adapter: always ready, so events reach it as soon as the hub exists. The SDK
// takes a name and a value; the parameters are not passed on. Without the player's analytics
// consent it sends nothing.
public sealed class GameMetricsProvider : IAnalyticsProvider
{
    private bool hasConsent;

    public override bool IsReady => true;

    public override bool StartsOnConsentAnswer => true;

    public override void SetUserConsent(bool consent) => hasConsent = consent;

    public override void Init()
    {
        new SceneObject(GameMetricsSdk.Name).AddComponent<GameMetricsSettings>();
        GameMetricsSdk.Initialize();
    }

    public override void SendEvent(string key, float value, IReadOnlyDictionary<string, object> parameters)
    {
        if (!hasConsent) return;
        GameMetricsSdk.NewDesignEvent(key, value);
    }
}
