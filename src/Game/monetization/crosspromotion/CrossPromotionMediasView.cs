using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// A slot on a screen that shows its format's prepared promotion each time it becomes active, and
// hides it each time it goes. Its video container shows the manager's texture; its image is
// switched on for a picture format.
public class CrossPromotionMediasView : Component
{
    public const string NoResumeOverlay = "Need to defined a resumeOverlay in the CrossPromotionMediasView script";

    public CROSSPROMOTION_FORMAT crossPromoFormat;
    public UIImage? videoContainer;
    public UIImage? image;
    public SceneObject? resumeOverlay;
    public string location = "";

    public CrossPromotionModel? PromotedApplication { get; private set; }

    protected string? _crossPromoId;

    public void SetLocation(string newLocation) => location = newLocation;

    protected virtual void BeforeLoadingCrossPromo()
    {
    }

    protected virtual void AfterCrossPromoIsLoaded()
    {
    }

    protected override void OnEnabled()
    {
        SwitchOff(videoContainer);
        SwitchOff(image);
        if (CrossPromotionManager.Instance is not { } manager) return;
        BeforeLoadingCrossPromo();
        manager.CheckAndShowCrossPromo(crossPromoFormat, location)
            .Then(record => Show(record, manager))
            .Catch(error => KerrowLog.LogWarning(KerrowLog.LogSource.CrossPromotion, error.Message));
    }

    protected override void OnDisabled()
    {
        if (PromotedApplication is null || CrossPromotionManager.Instance is not { } manager) return;
        manager.HideCrossPromo(_crossPromoId);
    }

    // The player leaves for the promoted app's store page; the game waits behind the overlay.
    public void GoToStore()
    {
        if (PromotedApplication is null || CrossPromotionManager.Instance is not { } manager) return;
        manager.ClickGoToStore(PromotedApplication, _crossPromoId, resumeOverlay);
    }

    public void ClickToResume()
    {
        if (resumeOverlay is null)
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.CrossPromotion, NoResumeOverlay);
            return;
        }
        Extensions.SetTimeScale(1f);
        resumeOverlay.SetActive(false);
    }

    // What the editor does when the slot's settings change: the slot takes its format's size.
    public void OnValidate()
    {
        var rect = RectTransform.Of(SceneObject);
        rect.SizeDelta = CrossPromotionController.crossPromotionAdsFormat[crossPromoFormat].size;
    }

    private void Show(CrossPromotionModel record, CrossPromotionManager manager)
    {
        PromotedApplication = record;
        _crossPromoId = record.LoadedCrossPromoId;
        if (record.FormatConfig?.IsVideo == true && videoContainer is not null)
        {
            if (manager.texture is { } texture && videoContainer.Sprite?.Texture != texture) videoContainer.Sprite = Sprite.Create(texture);
            videoContainer.Enabled = true;
        }
        else if (image is not null)
        {
            var creativeId = record.GetRandomCreativeId();
            if (record.Creatives?.GetValueOrDefault(creativeId) is not { } creative) return;
            image.Enabled = true;
            ShowPicture(image, creative);
        }
        AfterCrossPromoIsLoaded();
    }

    // The creative's picture, once it is had; an image that cannot be had leaves the image as it is.
    private static void ShowPicture(UIImage target, CrossPromotionCreative creative)
    {
        creative.GetSprite().Then(sprite =>
        {
            if (!target.IsDestroyed) target.Sprite = sprite;
        }).Catch(error => KerrowLog.LogWarning(KerrowLog.LogSource.CrossPromotion, error.Message));
    }

    private static void SwitchOff(UIImage? element)
    {
        if (element is not null) element.Enabled = false;
    }
}
