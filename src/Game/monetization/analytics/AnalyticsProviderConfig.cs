using Quillo.Engine.Content;

namespace Tolvar.Services.ExternalServices.Analytics;

// The hub's settings asset: which providers take game-play events and which user-acquisition events.
public class AnalyticsProviderConfig : SettingsAsset
{
    public const string ResourcePath = "Analytics" + "/" + "AnalyticsConfig";

    public List<AnalyticsCenter.PROVIDERS> gamePlayProvidersConfig =
    [
        AnalyticsCenter.PROVIDERS.SOCIAL_EVENTS,
        AnalyticsCenter.PROVIDERS.GAME_METRICS,
        AnalyticsCenter.PROVIDERS.OPEN_ANALYTICS,
        AnalyticsCenter.PROVIDERS.MOBILE_ANALYTICS,
    ];

    public List<AnalyticsCenter.PROVIDERS> uaProvidersConfig = [];
}
