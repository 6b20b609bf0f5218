/*
 * Checks what the adapters ask of their SDKs, mainly the attribution one: its value format, its
 * opt-in lists, and when it connects. Most of this is read from the recorded calls after the
 * services have started; the list without consent is asked from AttributionProvider directly.
 */
using System.Globalization;
using Tolvar.Services.ExternalServices.Analytics;
using static Tolvar.Services.ExternalServices.Analytics.AnalyticsCenter;

namespace Quillo.Game.Tests.Monetization.Analytics;

// The three adapters: what each SDK stand-in is asked, and what it records.
public sealed class AnalyticsProvidersTests : IDisposable
{
    private readonly AnalyticsWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("en-US", 1f, "1.00")]
    [InlineData("en-US", 0.5f, ".50")]
    [InlineData("en-US", 12.345f, "12.35")]
    [InlineData("fr-FR", 0.5f, ",50")]
    [InlineData("fr-FR", 1f, "1,00")]
    public void The_attribution_value_is_written_with_two_decimals_in_the_current_number_format(string culture, float value, string expected)
    {
        world.StartServices();
        // The culture is set before delivery because formatting uses the current one. It decides
        // the separator, while the format writes no leading zero: 0.5 becomes .50 in en-US and ,50
        // in fr-FR.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);

        SendEvent("valued", value, null, [PROVIDERS.ATTRIBUTION]);
        world.Deliver();

        Assert.Equal(expected, Assert.Single(AnalyticsWorld.Calls("Attribution", "event")).Json.GetProperty("value").GetString());
    }

    [Fact]
    public void The_attribution_sdk_is_asked_for_all_device_data_with_consent_and_connects_without_its_key_in_the_log()
    {
        world.StartServices();

        var optIn = Assert.Single(AnalyticsWorld.Calls("Attribution", "opt-in parameters"));
        // 24 is the 8 names allowed without consent plus the 16 that need it.
        Assert.Equal(24, optIn.Json.GetProperty("parameters").GetArrayLength());
        Assert.Equal(AttributionProvider.OptInParameters(true), optIn.Json.GetProperty("parameters").EnumerateArray().Select(name => name.GetString()));
        // Opt-in comes before connect, so the SDK has been told what it may collect by the time it
        // connects.
        Assert.Equal(["get instance", "opt-in parameters", "connect"], AnalyticsWorld.Calls().Where(call => call.Sdk == "Attribution").Select(call => call.Call));
        // The record says only whether a key was given; the next check makes sure that the key's
        // text is not in the file.
        Assert.True(AnalyticsWorld.Calls("Attribution", "get instance")[0].Json.GetProperty("api key given").GetBoolean());
        Assert.DoesNotContain(AttributionProvider.ApiKey, File.ReadAllText(AnalyticsEventLog.FilePath));
    }

    [Fact]
    public void Without_consent_the_attribution_sdk_collects_nothing_that_identifies_the_device()
    {
        var names = AttributionProvider.OptInParameters(false);

        Assert.Equal(["limit_ad_tracking", "referrer", "iad", "platform", "os_version", "locale", "device_model", "build_id"], names);
        // The 8 names stay together between the first 3 and the last 13, and order counts in this
        // comparison.
        Assert.Equal(
            ["ip_address", "advertising_id", "developer_device_id", .. names, "device", "timezone", "country", "connection_type", "os_version_release",
                "screen_width", "screen_height", "device_brand", "device_product", "device_model_name", "device_cpu", "device_manufacturer", "carrier"],
            AttributionProvider.OptInParameters(true));
    }

    [Fact]
    public void Coming_back_from_a_pause_connects_the_attribution_sdk_again_and_going_into_one_does_not()
    {
        world.StartServices();

        world.Host.Runtime.SetPaused(true);
        Assert.Single(AnalyticsWorld.Calls("Attribution", "connect"));

        // Resuming repeats both steps, get instance and connect, so each of them then stands at
        // two.
        world.Host.Runtime.SetPaused(false);
        Assert.Equal(2, AnalyticsWorld.Calls("Attribution", "connect").Count);
        Assert.Equal(2, AnalyticsWorld.Calls("Attribution", "get instance").Count);
    }

    [Fact]
    public void Every_adapter_starts_its_sdk_in_the_order_of_the_hub()
    {
        world.StartServices();

        // The filter leaves out the opt-in call. The social SDK adds no entry to this list, so its
        // start is checked through IsInitialized.
        var starts = AnalyticsWorld.Calls().Select(call => (call.Sdk, call.Call)).Where(call => call.Call is "get instance" or "connect" or "initialize").ToList();
        Assert.Equal([("Attribution", "get instance"), ("Attribution", "connect"), ("GameMetrics", "initialize")], starts);
        Assert.True(Tolvar.Tools.Facebook.FbWraper.Instance.SocialNetwork.IsInitialized);
    }
}
