using Quillo.Engine.Scene;

namespace Tolvar.Services.ExternalServices.Analytics;

// Our stand-in for the game-analytics SDK: it records its start and its design events in the
// analytics event log. Its design events carry a name and a value, no parameters.
public static class GameMetricsSdk
{
    public const string Name = "GameMetrics";

    // The SDK starts from the settings component on its scene object.
    public static void Initialize()
    {
        var hasSettings = SceneObject.FindObjectOfType<GameMetricsSettings>() is not null;
        AnalyticsEventLog.Write(Name, "initialize", writer => writer.WriteBoolean("settings", hasSettings));
    }

    public static void NewDesignEvent(string eventName, float value)
    {
        AnalyticsEventLog.Write(Name, "design event", (eventName, value), static (writer, call) =>
        {
            writer.WriteString("name", call.eventName);
            writer.WritePropertyName("value");
            AnalyticsEventLog.WriteValue(writer, call.value);
        });
    }
}
