/*
 * Draws one promotion for a slot the first time the slot is enabled and leaves the drawing itself
 * to a subclass. OnEnabled hides the slot's image and button, calls BeforeLoading, then asks the
 * controller for a random app; the result goes to DisplayAds, a failure to FailedPromotion. The
 * drawn app is kept in _promotion, which OnClickAds and ResizeElement read, so both do nothing
 * until a draw has succeeded.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.MetaGame.Rating;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// A slot that draws its promotion straight from the controller, once in its life, without the
// manager and its display gate; a tap opens the app's tracked link.
public abstract class CrossPromotionBehaviour : Component
{
    public const string ClickedEvent = "CROSSPROMO_CLICKED";

    public CROSSPROMOTION_FORMAT adsFormat;
    public UIImage? Image;
    public Button? Button;
    public float widthScale = 0.8f;
    public float heightScale = 0.8f;

    protected CrossPromotionModel? _promotion;
    protected bool alreadyEnabled;

    /// <summary>
    /// This class clears it only when loading fails; the protected setter lets a subclass clear it
    /// after a success.
    /// </summary>
    public bool IsLoading { get; protected set; }

    protected virtual void BeforeLoading()
    {
    }

    protected virtual void FailedPromotion()
    {
    }

    protected abstract void DisplayAds(CrossPromotionModel promotion);

    protected override void OnEnabled()
    {
        if (alreadyEnabled) return;
        alreadyEnabled = true;
        if (Image is not null) Image.Enabled = false;
        if (Button is not null) Button.Enabled = false;
        BeforeLoading();
        IsLoading = true;
        CrossPromotionController.GetRandomCrossPromo(adsFormat)
            .Then(record =>
            {
                _promotion = record;
                DisplayAds(record);
            })
            .CatchInMainThread(error =>
            {
                KerrowLog.LogWarning(KerrowLog.LogSource.CrossPromotion, error.Message);
                FailedPromotion();
                IsLoading = false;
            })
            .Catch(_ => { });
    }

    public virtual void OnClickAds()
    {
        // With no promotion, no links or no known platform there is no address, and neither the
        // event nor the redirect happens.
        var url = _promotion?.ClickTrackingLinks?.GetURL(null, null);
        if (url is null) return;
        AnalyticsCenter.SendGamePlayEvent(ClickedEvent, 1, new Dictionary<string, object> { ["APP_NAME"] = _promotion!.Name, ["TYPE"] = _promotion.AdsFormat ?? "" });
        AndroidNative.RedirectToWebPage(url);
    }

    // The promotion's size, scaled to fit the share of the screen the slot may take.
    protected void ResizeElement(RectTransform rect)
    {
        var config = _promotion?.FormatConfig;
        if (config is not { Width: > 0, Height: > 0 }) return;
        // The smaller ratio wins, so both limits hold and the proportions stay: a 728 by 90 banner
        // on a 1080 by 1920 screen gets min(864 / 728, 1536 / 90), about 1.19, and becomes about
        // 864 by 107.
        var scale = Math.Min(widthScale * DeviceInfo.ScreenWidth / config.Width, heightScale * DeviceInfo.ScreenHeight / config.Height);
        rect.SizeDelta = new System.Numerics.Vector2(config.Width, config.Height) * scale;
    }
}
