using Quillo.Engine.Scene;

namespace Tolvar.Services.Monetization;

// The consent pop-up's settings: its template and the privacy-policy page it links to.
[Serializable]
public sealed class GDPRConfig
{
    public SceneObject? PopUpTemplate;
    public string linkToPrivacy = DefaultPrivacyLink;

    // A placeholder: the shipped settings name the real page.
    public const string DefaultPrivacyLink = "https://privacy.quillo.invalid/";
}
