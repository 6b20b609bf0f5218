using Quillo.Engine.Async;
using Tolvar.Services.Applications;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.CrossPromotion;
using Tolvar.Tools.Json;

namespace Tolvar.Services.MetaGame.HubApps;

// The maker's apps as the backend lists them: the running app itself, and the others for a hub
// screen to show one row each. The list is asked for once and kept for the process.
public static class GlobalAppManager
{
    public const string HubRoute = "/application/get/hub";
    public const string HubPrefix = "Pirnel";

    // Hub apps are read as hub features: a record of no format is never complete.
    public const CROSSPROMOTION_FORMAT HubFormat = CROSSPROMOTION_FORMAT.HUB_FEATURE;

    public static List<CrossPromotionModel>? apps;
    public static CrossPromotionModel? thisApp;

    // Asks for the list again and rebuilds the other apps; the running app is kept as last found.
    public static Promise<bool> InitApps()
    {
        var parameters = new JSONObject();
        parameters.Add("prefix", HubPrefix);
        return RequestHandler.Post(HubRoute, parameters, true).Then(answer =>
        {
            var others = new List<CrossPromotionModel>();
            foreach (var element in (answer.Data?["applications"] as JSONArray)?.Children ?? [])
            {
                var app = new CrossPromotionModel(HubFormat);
                if (!app.InitWithCheck(element as JSONObject)) continue;
                if (app.Slug is not null && app.Slug == ApplicationController.Application?.Slug) thisApp = app;
                else others.Add(app);
            }
            apps = others;
            return Promise<bool>.Resolved(true);
        });
    }

    // The prefix is not sent: the hub is always asked for the maker's own prefix.
    public static Promise<CrossPromotionModel?> GetThisApp(string? prefix = null)
    {
        if (thisApp is not null) return Promise<CrossPromotionModel?>.Resolved(thisApp);
        return InitApps().Then(_ => Promise<CrossPromotionModel?>.Resolved(thisApp));
    }

    public static Promise<List<CrossPromotionModel>> GetOtherApps(string? prefix = null)
    {
        if (apps is not null) return Promise<List<CrossPromotionModel>>.Resolved(apps);
        return InitApps().Then(_ => Promise<List<CrossPromotionModel>>.Resolved(apps!));
    }

    // What a new start of the process sees: nothing listed.
    internal static void ForgetForRestart()
    {
        apps = null;
        thisApp = null;
    }
}
