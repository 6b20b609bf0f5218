using Quillo.Engine.Scene;
using Tolvar.Services.ExternalServices.GDPR;

// The settings' privacy button: in Europe it opens the consent pop-up again at the detailed choice;
// elsewhere, where that pop-up never shows, the game's own privacy page. One dialog either way.
public sealed class PrivacyButton : Component
{
    public SceneObject? privacyPage;

    public void Open()
    {
        if (GDPRBridge.Instance.IsInEurope())
        {
            GameManager.Instance?.adsManagerOld?.ShowGDPRPopup();
            return;
        }
        privacyPage?.SetActive(true);
    }
}
