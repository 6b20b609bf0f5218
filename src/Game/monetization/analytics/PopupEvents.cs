/*
 * Builds the parameters of a "show popup" event, sending null texts as empty ones, and passes it
 * to the hub for its gameplay providers.
 */
namespace Tolvar.Services.ExternalServices.Analytics;

// Pop-ups shown to the player.
public static class PopupEvents
{
    public static void ShowPopup(string name, string location)
    {
        var parameters = new Dictionary<string, object> { ["name"] = name ?? "", ["location"] = location ?? "" };
        AnalyticsCenter.SendEvent("show popup", 1, parameters, AnalyticsCenter.GetGamePlayProviders());
    }

    public static void ShowRatingPopUp(string location) => ShowPopup("rating", location);
}
