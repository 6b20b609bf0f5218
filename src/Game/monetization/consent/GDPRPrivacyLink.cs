using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.Rating;
using Tolvar.Services.Monetization;

namespace Tolvar.Services.ExternalServices.GDPR;

// The privacy link of the consent pop-up: a tap opens the privacy-policy page of the consent
// settings through the native web-page opener, as the rate prompt opens its store page. The page
// opened is the setting itself, not the lower-cased text the link shows.
public sealed class GDPRPrivacyLink : Component
{
    // Bound to the link's button.
    public void Open() => AndroidNative.RedirectToWebPage(MonetizationConfig.Instance.Gdpr.linkToPrivacy);
}
