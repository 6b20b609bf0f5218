using System.Globalization;
using Quillo.Engine.Scene;

namespace Tolvar.Services.ExternalServices.Analytics;

// The attribution adapter. The player's analytics consent decides which device data the SDK may
// collect: without it, nothing that identifies the device or the player, and no events either.
public sealed class AttributionProvider : IAnalyticsProvider
{
    // Asked for whatever the consent, in this order; the identifying ones only with consent.
    private static readonly string[] BasicParameters =
    [
        "ip_address", "advertising_id", "developer_device_id", "limit_ad_tracking", "referrer", "iad", "platform",
        "os_version", "locale", "device_model", "build_id",
    ];

    private static readonly HashSet<string> IdentifyingParameters = ["ip_address", "advertising_id", "developer_device_id"];

    private static readonly string[] ConsentedParameters =
    [
        "device", "timezone", "country", "connection_type", "os_version_release", "screen_width", "screen_height",
        "device_brand", "device_product", "device_model_name", "device_cpu", "device_manufacturer", "carrier",
    ];

    private static AttributionSdk? sdk;

    private bool _isReady;
    private bool hasConsent;

    public static string ApiKey => AttributionSettings.Instance.apiKey;

    public override bool IsReady => _isReady;

    public override bool StartsOnConsentAnswer => true;

    private static AttributionSdk Sdk => sdk ??= AttributionSdk.GetInstance(ApiKey);

    public override void SetUserConsent(bool consent)
    {
        hasConsent = consent;
        Sdk.SetOptInParameters(OptInParameters(consent));
    }

    public override void Init()
    {
        Sdk.Connect();
        var listener = new SceneObject(AttributionSdk.Name);
        listener.AddComponent<AttributionResumeListener>();
        SceneObject.KeepAcrossLoads(listener);
        _isReady = true;
    }

    // The value as "#.00" in the current number format: 1 is "1.00", 0.5 is ".50".
    public override void SendEvent(string key, float value, IReadOnlyDictionary<string, object> parameters)
    {
        if (!hasConsent) return;
        Sdk.SendEvent(key, value.ToString("#.00", CultureInfo.CurrentCulture));
    }

    public static List<string> OptInParameters(bool consent)
    {
        var names = new List<string>();
        foreach (var name in BasicParameters)
        {
            if (consent || !IdentifyingParameters.Contains(name)) names.Add(name);
        }
        if (consent) names.AddRange(ConsentedParameters);
        return names;
    }

    // Coming back from a pause takes a fresh instance and connects again.
    internal static void Reconnect()
    {
        sdk = AttributionSdk.GetInstance(ApiKey);
        sdk.Connect();
    }

    // What a new start of the process sees: no SDK instance yet.
    internal static void ForgetForRestart() => sdk = null;
}
