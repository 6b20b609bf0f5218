namespace Tolvar.Services.ExternalServices.Analytics;

// Our stand-in for the attribution SDK: it records its calls in the analytics event log. The API
// key is never written there; only whether one was given.
public sealed class AttributionSdk
{
    public const string Name = "Attribution";

    private AttributionSdk()
    {
    }

    public static AttributionSdk GetInstance(string apiKey)
    {
        var hasKey = !string.IsNullOrEmpty(apiKey);
        AnalyticsEventLog.Write(Name, "get instance", writer => writer.WriteBoolean("api key given", hasKey));
        return new AttributionSdk();
    }

    public void Connect() => AnalyticsEventLog.Write(Name, "connect");

    // The names of the device data the SDK may collect.
    public void SetOptInParameters(IReadOnlyList<string> parameterNames)
    {
        AnalyticsEventLog.Write(Name, "opt-in parameters", writer =>
        {
            writer.WriteStartArray("parameters");
            foreach (var parameterName in parameterNames) writer.WriteStringValue(parameterName);
            writer.WriteEndArray();
        });
    }

    public void SendEvent(string eventName, string value)
    {
        AnalyticsEventLog.Write(Name, "event", (eventName, value), static (writer, call) =>
        {
            writer.WriteString("name", call.eventName);
            writer.WriteString("value", call.value);
        });
    }
}
