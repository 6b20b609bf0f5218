/*
 * Checks where the consent service believes the device to be. The first test sets the current
 * culture and the europe setting, then asks the shared GDPRBridge, which must follow both without
 * being made anew. The second asks an iOSGDPRBridge directly, whose answers are fixed. Culture and
 * setting outlive a test, so Dispose puts both back.
 */
using System.Globalization;
using Tolvar.Services.ExternalServices.GDPR;

namespace Quillo.Game.Tests.Monetization.Consent;

// Where the device is: the system's region against the European Economic Area, unless set otherwise.
public sealed class GeolocationPluginTests : IDisposable
{
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = previousCulture;
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.FromRegion;
    }

    /// <summary>
    /// Norway counts as inside though it is not in the European Union, while Switzerland and the
    /// United Kingdom count as outside. In the last two rows the setting overrules the region for
    /// the Europe answer, but the country code still comes from the culture.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", GeolocationSettings.EuropeAnswer.FromRegion, true, "FR")]
    [InlineData("de-AT", GeolocationSettings.EuropeAnswer.FromRegion, true, "AT")]
    [InlineData("nb-NO", GeolocationSettings.EuropeAnswer.FromRegion, true, "NO")]
    [InlineData("en-GB", GeolocationSettings.EuropeAnswer.FromRegion, false, "GB")]
    [InlineData("de-CH", GeolocationSettings.EuropeAnswer.FromRegion, false, "CH")]
    [InlineData("en-US", GeolocationSettings.EuropeAnswer.FromRegion, false, "US")]
    [InlineData("", GeolocationSettings.EuropeAnswer.FromRegion, false, "")]
    [InlineData("en-US", GeolocationSettings.EuropeAnswer.InEurope, true, "US")]
    [InlineData("fr-FR", GeolocationSettings.EuropeAnswer.OutsideEurope, false, "FR")]
    public void The_bridge_answers_from_the_region_or_the_setting_at_every_call(string culture, GeolocationSettings.EuropeAnswer setting, bool inEurope, string isoCode)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        GeolocationSettings.Instance.europe = setting;

        Assert.Equal(inEurope, GDPRBridge.Instance.IsInEurope());
        Assert.Equal(isoCode, GDPRBridge.Instance.GetIsoCode());
        Assert.False(string.IsNullOrEmpty(GDPRBridge.Instance.GetTimeZone()));
    }

    [Fact]
    public void The_editor_bridge_guesses_europe_and_knows_nothing_else()
    {
        var bridge = new iOSGDPRBridge();

        Assert.True(bridge.IsInEurope());
        Assert.Equal("EDITOR", bridge.GetIsoCode());
        Assert.Equal("EDITOR", bridge.GetTimeZone());
        // A method name the plugin does not know throws instead of returning an empty answer.
        Assert.Throws<MissingMethodException>(() => new GeolocationPlugin().Call("getCity"));
    }
}
