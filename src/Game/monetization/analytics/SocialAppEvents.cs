namespace Tolvar.Services.ExternalServices.Analytics;

// Our stand-in for the app-events call of the social network's SDK: it records each app event,
// with its value and its parameters, in the analytics event log.
public static class SocialAppEvents
{
    public const string Name = "Social";

    public static void LogAppEvent(string eventName, float? value, IReadOnlyDictionary<string, object> parameters)
    {
        AnalyticsEventLog.Write(Name, "app event", (eventName, value, parameters), static (writer, call) =>
        {
            writer.WriteString("name", call.eventName);
            if (call.value is { } number)
            {
                writer.WritePropertyName("value");
                AnalyticsEventLog.WriteValue(writer, number);
            }
            AnalyticsEventLog.WriteParameters(writer, "parameters", call.parameters);
        });
    }
}
