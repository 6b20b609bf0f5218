using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Rating;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// Our stand-in for the store-page opener plug-in: given a promoted app's Android store id it logs
// the app's page on the Android store's web site, as the rate prompt's store page is, and opens nothing.
public static class StorePageOpener
{
    public const string OpenedText = "Store page opened: ";

    public static string StoreLink(string? androidAppId) =>
        "https://" + RatingSettings.Instance.storeHost + RatingPopUp.StorePagePath + "?id=" + Uri.EscapeDataString(androidAppId ?? "");

    public static void OpenStorePage(string? androidAppId) => EngineLog.Log(OpenedText + StoreLink(androidAppId));
}
