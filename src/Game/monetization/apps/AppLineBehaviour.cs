using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.MetaGame.CrossPromotion;
using Tolvar.Services.MetaGame.Rating;

namespace Tolvar.Services.MetaGame.HubApps;

// One row of a hub screen: the app's icon, and a tap that opens its tracked link. A row whose
// icon cannot be had stays without icon and without tap.
public sealed class AppLineBehaviour : Component
{
    public const string ClickedEvent = "HUB_APP_CLICKED";

    public UIImage? Icon;
    public Button? button;

    public void Init(CrossPromotionModel model)
    {
        model.GetAppIcon().Then(icon =>
        {
            if (IsDestroyed) return;
            if (Icon is not null) Icon.Sprite = icon;
            button?.onClick.AddListener(() => Open(model));
        }).Catch(_ => { });
    }

    private static void Open(CrossPromotionModel model)
    {
        AnalyticsCenter.SendGamePlayEvent(ClickedEvent, 1, new Dictionary<string, object> { ["APP_NAME"] = model.Name, ["TYPE"] = model.AdsFormat ?? "" });
        if (model.ClickTrackingLinks?.GetURL(null, null) is { } url) AndroidNative.RedirectToWebPage(url);
    }
}
