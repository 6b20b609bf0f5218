using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Tolvar.Services.Data.CustomData;
using Tolvar.Services.ExternalServices.Analytics;

namespace Tolvar.Services.MetaGame.Rating;

// Asks the player to rate the app (rate now, later, no) until they rate or decline; then never again.
public static class RatingPopUp
{
    public const string AlreadyRatedKey = "alreadyRatedApp";
    public const string AlreadyRatedMessage = "Already rated app.";
    public const string StorePagePath = "/store/apps/details";

    // The pop-up analytics event goes out on every call, also when the prompt is then refused.
    public static Promise<MESSAGE_STATE> ShowRatePopUp(string title, string message, string location)
    {
        PopupEvents.ShowRatingPopUp(location);
        var prompt = new NativeRateUS(title, message);
        prompt.SetAppLink(StoreLink());
        if (DataSave.Get(AlreadyRatedKey, false)) return Promise<MESSAGE_STATE>.Rejected(new InvalidOperationException(AlreadyRatedMessage));
        var answered = new Promise<MESSAGE_STATE>();
        prompt.InitRateUS().Then(state =>
        {
            if (state is MESSAGE_STATE.RATED or MESSAGE_STATE.DECLINED) DataSave.Set(AlreadyRatedKey, true);
            answered.Resolve(state);
        }).Catch(answered.Reject);
        return answered;
    }

    // The app's own page on the Android store's web site.
    public static string StoreLink() =>
        "https://" + RatingSettings.Instance.storeHost + StorePagePath + "?id=" + Uri.EscapeDataString(AppInfo.Identifier);
}
