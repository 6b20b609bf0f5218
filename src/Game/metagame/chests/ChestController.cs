using System.Globalization;
using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Chest;

// The player's chests on the backend: the owned list, kept for 3 hours under "MY_CHESTS", and the
// calls that move a chest through its life (activate, speed up, open, claim, buy). Only the list read
// answers from the cache; every call that asks the backend to do something sends its request, and the
// backend's answer then replaces what the cache holds. Offline every call is refused.
public static class ChestController
{
    public const string CACHE_KEY = "MY_CHESTS";
    public const string QuantityBelowOne = "A chest buy needs a quantity of at least 1";
    public const string TooExpensive = "The price of these chests is beyond any wallet: ";
    public const string NoClaimedChest = "The claim's answer holds no chest";

    private const string MineRoute = "/chest/get/mine";
    private const string ActivateRoute = "/chest/activate";
    private const string OpenRoute = "/chest/open";
    private const string ClaimRoute = "/chest/claim";
    private const string ClaimFreeRoute = "/chest/claim/free";
    private const string BuyRoute = "/chest/buy";
    private const string ListKey = "chests";
    private const string OneKey = "chest";
    private const int CacheHours = 3;

    public static Promise<List<ChestProduct>> GetChests() => ChestSDK.GetChests(false);

    public static Promise<ChestProduct> GetChest(string productId) => ChestSDK.GetChest(productId, false);

    public static Promise<List<UserChest>> GetMine() =>
        DataLoader.GetList<UserChest>(MineRoute, ListKey, null, CACHE_KEY, true, null, false, false, false, true, null, CacheHours, TIME_UNIT.Hours);

    public static Promise<List<UserChest>> ActivateOne(UserChest chest) => SendForList(ActivateRoute, OwnedParameters(chest));

    public static Promise<List<UserChest>> AccelerateOne(UserChest chest, string actionToken)
    {
        var parameters = OwnedParameters(chest);
        parameters.Add("action_token", actionToken);
        return SendForList(OpenRoute, parameters);
    }

    public static Promise<UserChest?> OpenOne(UserChest chest) =>
        DataLoader.GetOne<UserChest>(OpenRoute, OneKey, OwnedParameters(chest), null, true, null, false, false, false, true, null, CacheHours, TIME_UNIT.Hours);

    public static Promise<UserChest> ClaimOne(UserChest chest) =>
        DataLoader.GetInternetArray(ClaimRoute, OneKey, OwnedParameters(chest), true, false).Then(array => Promise<UserChest>.Resolved(StoreClaimed(array)));

    public static Promise<UserChest?> ClaimFreeOne() =>
        DataLoader.GetOne<UserChest>(ClaimFreeRoute, ListKey, null, null, true, null, false, false, false, true, null, CacheHours, TIME_UNIT.Hours);

    // Paid for in full before the request, and only when the request can go out.
    public static Promise<List<UserChest>> Buy(ChestProduct chest, CURRENCY currency, int quantity = 1)
    {
        if (!DataLoader.IsSent(BuyRoute, false)) return Promise<List<UserChest>>.Rejected(new Exception(DataLoader.OfflineSelected));
        return PayThenSend(chest, currency, quantity, parameters => DataLoader.GetInternetArray(BuyRoute, ListKey, parameters));
    }

    // The payment is waited for and stops the buy when it fails; a request that then fails gives it
    // back, so a buy that brings no chest costs nothing.
    internal static Promise<List<UserChest>> PayThenSend(ChestProduct chest, CURRENCY currency, int quantity, Func<JSONObject, Promise<JSONArray>> send)
    {
        if (quantity < 1) return Promise<List<UserChest>>.Rejected(new TolvarError(ERROR_STATUS.FORBIDDEN_ACTION, QuantityBelowOne));
        var cost = (long)chest.GetPrice(currency) * quantity;
        if (cost > int.MaxValue) return Promise<List<UserChest>>.Rejected(new TolvarError(ERROR_STATUS.FORBIDDEN_ACTION, TooExpensive + cost.ToString(CultureInfo.InvariantCulture)));
        var parameters = new JSONObject();
        parameters.Add("product_id", chest.ProductId);
        parameters.Add("currency", currency.ToString().ToLowerInvariant());
        parameters.Add("quantity", quantity);
        var bought = new Promise<List<UserChest>>();
        MoneyController.Pay(currency, (int)cost, TransactionSource.NONE).Then(_ =>
        {
            send(parameters).Then(array => bought.Resolve(StoreList(array))).Catch(error =>
            {
                GiveBack(currency, (int)cost);
                bought.Reject(error);
            });
        }).Catch(bought.Reject);
        return bought;
    }

    // The request always goes out: a fresh cached list says nothing of the change asked for.
    private static Promise<List<UserChest>> SendForList(string route, JSONObject parameters) =>
        DataLoader.GetInternetArray(route, ListKey, parameters).Then(array => Promise<List<UserChest>>.Resolved(StoreList(array)));

    // The backend's list of the player's chests replaces the cached one.
    internal static List<UserChest> StoreList(JSONArray array)
    {
        var chests = new List<UserChest>(array.Count);
        foreach (var element in array) chests.Add(Read(element as JSONObject));
        DataCache.CacheList(CACHE_KEY, chests, CacheHours, TIME_UNIT.Hours);
        return chests;
    }

    // The claimed chest takes its own place in the cached list (or joins it); the other chests stay.
    internal static UserChest StoreClaimed(JSONArray array)
    {
        var claimed = array.Count > 0 && array[0] is JSONObject json ? Read(json) : throw new FormatException(NoClaimedChest);
        var chests = CachedChests();
        var held = chests.FindIndex(claimed.IsSame);
        if (held < 0) chests.Add(claimed);
        else chests[held] = claimed;
        DataCache.CacheList(CACHE_KEY, chests, CacheHours, TIME_UNIT.Hours);
        return claimed;
    }

    // Also an expired list: its other chests are still the best the device knows.
    private static List<UserChest> CachedChests()
    {
        DataCache.GetJSONArray(CACHE_KEY, out var entry);
        return entry?.Data is null ? [] : entry.ConvertToList<UserChest>() ?? [];
    }

    private static UserChest Read(JSONObject? json)
    {
        var chest = new UserChest();
        chest.Init(json);
        return chest;
    }

    private static JSONObject OwnedParameters(UserChest chest)
    {
        var parameters = new JSONObject();
        parameters.Add("product_id", chest.ProductId);
        parameters.Add("user_category_product_ownership_id", chest.UserCategoryProductOwnerShipId);
        return parameters;
    }

    private static void GiveBack(CURRENCY currency, int paid)
    {
        MoneyController.Earn(currency, paid, TransactionSource.NONE)
            .Catch(error => KerrowLog.LogError(KerrowLog.LogSource.ChestRoom, "Cannot give back the payment of " + paid + " " + currency + ":", error.Message));
    }
}
