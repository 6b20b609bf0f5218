using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Tools.Web;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// A prepared promotion that a slot can show: shows and hides it, and takes the player to the
// promoted app's store page.
public abstract class ICrossPromotionUIManager
{
    public abstract Promise<CrossPromotionModel> ShowCrossPromo(string crossPromoId);

    public abstract void HideCrossPromo();

    // The game waits behind the overlay while the player is at the store; the click is counted by a
    // request to the app's tracked link, whose answer nobody reads.
    public void ClickGoToStore(CrossPromotionModel promotedApplication, string? creativeId, SceneObject? resumeOverlay)
    {
        if (resumeOverlay is not null)
        {
            resumeOverlay.SetActive(true);
            Extensions.SetTimeScale(0f);
        }
        var url = promotedApplication.ClickTrackingLinks?.GetURL(promotedApplication.AdsFormat, creativeId);
        if (url is not null) WebRequest.GetRequest(url).Catch(_ => { });
        StorePageOpener.OpenStorePage(promotedApplication.AndroidAppId);
    }
}
