/*
 * Turns purchases, resource movements and unlocks into named analytics events for the hub's
 * gameplay providers. The public methods choose the event name and build the parameters, with null
 * texts sent as empty ones. All of them end in Send, which gives the event the value 1.
 */
namespace Tolvar.Services.ExternalServices.Analytics;

// Buying shop products, earning and spending resources, unlocks.
public static class ShopEvents
{
    public static void TryBuy(string item) => Send("try buy", new Dictionary<string, object> { ["item"] = item ?? "" });

    public static void Bought(string item) => Send("buy", new Dictionary<string, object> { ["item"] = item ?? "" });

    public static void FailBuy(string item, string reason) =>
        Send("error buy", new Dictionary<string, object> { ["item"] = item ?? "", ["reason"] = reason ?? "" });

    public static void ResourcesEarned(string name, float amount, string itemType, string itemId) => Resources("earned", name, amount, itemType, itemId);

    public static void ResourcesSpent(string name, float amount, string itemType, string itemId) => Resources("spent", name, amount, itemType, itemId);

    public static void Unlock(string type, string name) =>
        Send("unlock", new Dictionary<string, object> { ["type"] = type ?? "", ["name"] = name ?? "" });

    public static void UnlockSkin(string name) => Unlock("skin", name);

    private static void Resources(string flow, string name, float amount, string itemType, string itemId)
    {
        var parameters = new Dictionary<string, object>
        {
            ["name"] = name ?? "",
            ["amount"] = amount,
            ["itemType"] = itemType ?? "",
            ["itemId"] = itemId ?? "",
        };
        // The flow becomes part of the event's name: "earned" is sent as "resources earned". The
        // amount travels only as a parameter, since Send fixes the event's own value at 1.
        Send("resources " + flow, parameters);
    }

    private static void Send(string key, Dictionary<string, object> parameters) =>
        AnalyticsCenter.SendEvent(key, 1, parameters, AnalyticsCenter.GetGamePlayProviders());
}
