using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Services.Monetization.Ads;

// The backdrop image the ad manager shows behind the banner while one is asked for.
public sealed class BannerBackgroundBehaviour : Component
{
    private static BannerBackgroundBehaviour? _instance;

    public UIImage? Background;

    // The component found last; looked for again once it has been destroyed.
    public static BannerBackgroundBehaviour? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            _instance = SceneObject.FindObjectOfType<BannerBackgroundBehaviour>();
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        if (Background is not null && Background.SceneObject == SceneObject)
        {
            EngineLog.Warning("BannerBackgroundBehaviour : Do not use the same object to host the Background Image");
        }
    }

    public void SetActive(bool status)
    {
        if (Background is null)
        {
            EngineLog.Error("BannerBackgroundBehaviour : You forgot to link the Background image");
            return;
        }
        Background.SceneObject.SetActive(status);
    }
}
