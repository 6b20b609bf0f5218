/*
 * Builds in code the object tree that SceneCrossPromoInterstitial drives. Build makes the canvas
 * and its controller first, then hangs the camera, backdrop, ad slot, resume overlay and close
 * button under it, storing in the controller and the CrossPromotionInter view the parts they work
 * with later. The buttons call straight into those two: a tap on the ad or the resume button goes
 * to the view, the close button to the controller. The view must therefore exist before the
 * overlay is built.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// The interstitial promotion's scene: a dark screen with the promotion's video (a tap goes to its
// store page), an overlay to come back from the store, and the close button.
public static class CrossPromoInterstitialScene
{
    public const int BuildIndex = 5;
    public const float CloseAfterSeconds = 3f;

    private static readonly Color Backdrop = new(10, 12, 20);
    private static readonly Color Ink = new(235, 238, 245);
    private static readonly Color ButtonFace = new(70, 110, 200);

    public static void Build(Scene scene)
    {
        var canvas = OverlayBuilder.Canvas(SceneCrossPromoInterstitial.SceneName, 40);
        var root = canvas.Transform;
        var controller = canvas.SceneObject.AddComponent<SceneCrossPromoInterstitial>();
        controller.timeAbleToCloseInter = CloseAfterSeconds;

        var camera = new SceneObject("InterstitialCamera");
        camera.Transform.SetParent(root, false);
        // The object is off while its camera is added and set up; it is switched back on with the
        // Camera component itself still disabled.
        camera.SetActive(false);
        controller.InterstitialCamera = camera.AddComponent<Camera>();
        controller.InterstitialCamera.backgroundColor = Backdrop;
        controller.InterstitialCamera.Enabled = false;
        camera.SetActive(true);

        OverlayBuilder.Panel(root, "Backdrop", Vector2.Zero, OverlayBuilder.ScreenSize, Backdrop);
        var size = CrossPromotionController.crossPromotionAdsFormat[CROSSPROMOTION_FORMAT.VIDEO_INTERSTITIAL_320_570].size;
        // Half of the space left over on each axis centres the slot: on a canvas 1080 wide, x =
        // (1080 - 320) / 2 = 380.
        var ad = OverlayBuilder.Panel(root, "Ad", (OverlayBuilder.ScreenSize - size) / 2, size, Color.Black);
        // The slot stays inactive until the last line of Build, so it is switched on only with its
        // format, containers and overlay all set.
        ad.SceneObject.SetActive(false);
        controller.adTransform = RectTransform.Of(ad.SceneObject);
        var view = ad.SceneObject.AddComponent<CrossPromotionInter>();
        view.crossPromoFormat = CROSSPROMOTION_FORMAT.VIDEO_INTERSTITIAL_320_570;
        view.videoContainer = Stretched(ad.Transform, "Video");
        view.image = Stretched(ad.Transform, "Picture");
        var tap = ad.SceneObject.AddComponent<Button>();
        tap.onClick.AddListener(view.GoToStore);
        controller.interstitialView = view;

        var overlay = OverlayBuilder.Panel(root, "ResumeOverlay", Vector2.Zero, OverlayBuilder.ScreenSize, new Color(0, 0, 0, 200));
        OverlayBuilder.Button(overlay.Transform, "ResumeButton", new Vector2(240, 880), new Vector2(600, 160), ButtonFace, "Back to the game", Ink, view.ClickToResume);
        overlay.SceneObject.SetActive(false);
        view.resumeOverlay = overlay.SceneObject;

        controller.CloseButton = OverlayBuilder.Button(root, "CloseButton", new Vector2(920, 40), new Vector2(120, 120), ButtonFace, "X", Ink, controller.CloseAd).SceneObject;
        ad.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Anchors from zero to one with no extra size make the element fill its parent whatever the
    /// slot's size. The image starts disabled, so nothing is drawn until other code enables it.
    /// </summary>
    private static UIImage Stretched(Transform parent, string name)
    {
        var element = new SceneObject(name).AddComponent<RectTransform>();
        element.Transform.SetParent(parent, false);
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.One;
        element.SizeDelta = Vector2.Zero;
        var image = element.SceneObject.AddComponent<UIImage>();
        image.Enabled = false;
        return image;
    }
}
