/*
 * Runs a full-screen promotion scene from the camera swap to the report that it has gone.
 * InitScene switches from the main camera to its own and starts the close button's delay; CloseAd
 * switches back, unloads the scene and then resolves AdClosed. InitScene makes a new promise, so
 * read AdClosed after it, or the promise held will not be the one CloseAd resolves.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Cameras;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Extensions;
using Tolvar.Tools.Scenes;
using Tolvar.Tools.Sequences;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// The root of the interstitial promotion's scene: its own camera over the game's, the promotion's
// slot, and a close button that shows after a while of real time (the game is paused meanwhile).
public sealed class SceneCrossPromoInterstitial : ASceneController
{
    public const string SceneName = "CrossPromoInterstitial";

    public Camera? InterstitialCamera;
    public SceneObject? CloseButton;
    public float timeAbleToCloseInter = 3f;
    public RectTransform? adTransform;
    public CrossPromotionMediasView? interstitialView;

    private Camera? sceneCamera;
    private Promise _adClosed = new();

    public CrossPromotionMediasView? InterstitialView => interstitialView;

    public Promise AdClosed => _adClosed;

    public override void InitScene()
    {
        _adClosed = new Promise();
        sceneCamera = Camera.Main;
        if (sceneCamera is not null && sceneCamera != InterstitialCamera) sceneCamera.Enabled = false;
        if (InterstitialCamera is not null) InterstitialCamera.Enabled = true;
        CloseButton?.SetActive(false);
        Sequence.Create().AddRealTimeDelay(timeAbleToCloseInter).AddAction(() =>
        {
            // The scene may be gone when the delay ends, so the button is checked only now.
            if (!CloseButton.IsDestroyed()) CloseButton!.SetActive(true);
        }).Run();
    }

    protected override void OnStart()
    {
        adTransform?.Rescale(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight, RESCALE_MODE.FIT);
    }

    public void CloseAd()
    {
        if (!InterstitialCamera.IsDestroyed()) InterstitialCamera!.Enabled = false;
        if (!sceneCamera.IsDestroyed()) sceneCamera!.Enabled = true;
        var closed = _adClosed;
        var unloading = SceneManager.UnloadSceneAsync(SceneName);
        if (unloading is null)
        {
            // With no unload operation there is no completion to wait for, so waiters are released
            // at once.
            Resolve(closed);
            return;
        }
        unloading.Completed += _ => Resolve(closed);
    }

    private static void Resolve(Promise closed)
    {
        // Two CloseAd calls can bring the same promise here; only the first resolves it.
        if (closed.State == PromiseState.Pending) closed.Resolve();
    }
}
