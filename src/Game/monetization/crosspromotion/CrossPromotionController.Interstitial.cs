using Quillo.Engine.Async;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Scenes;

namespace Tolvar.Services.MetaGame.CrossPromotion;

public static partial class CrossPromotionController
{
    public const string NotReady = "CrossPromo is not ready";
    public const string NoRoot = "No Root SceneCrossPromoInterstitial Found";

    // Opens the interstitial promotion's scene over the game, paused while it is open; true once it
    // was shown and closed, false when it failed after starting.
    public static Promise<bool> GetInterstitial(string location)
    {
        if (CrossPromotionManager.Instance?.IsCrossPromoReady(CROSSPROMOTION_FORMAT.VIDEO_INTERSTITIAL_320_570) != true)
        {
            return Promise<bool>.Rejected(new Exception(NotReady));
        }
        var shown = new Promise<bool>();
        ASceneController.LoadSceneAsync(SceneCrossPromoInterstitial.SceneName, false)
            .Then(root =>
            {
                Extensions.SetTimeScale(0f);
                var controller = root?.SceneObject.GetComponent<SceneCrossPromoInterstitial>() ?? throw new InvalidOperationException(NoRoot);
                controller.InterstitialView?.SetLocation(location);
                return controller.AdClosed;
            })
            .Then(() =>
            {
                Extensions.SetTimeScale(1f);
                shown.Resolve(true);
            })
            .Catch(error =>
            {
                // The game is not left paused behind an interstitial that never opened.
                Extensions.SetTimeScale(1f);
                KerrowLog.LogWarning(KerrowLog.LogSource.CrossPromotion, error.Message);
                shown.Resolve(false);
            });
        return shown;
    }
}
