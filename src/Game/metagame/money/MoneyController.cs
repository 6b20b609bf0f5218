using Kerrow.TolvarSDK.Services.MetaGame.Shop.Model;
using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Events;
using Tolvar.Tools.Json;

namespace Tolvar.Services.MetaGame.Money;

// Every earning passes through here: the wallet changes locally, the own profile is stored, and the new
// balance is announced. The own profile record comes with the account service; until then the wallets
// are the balance members of its cache entry, which that record reads.
public static class MoneyController
{
    public const string PROFILE_CACHE_KEY = "UserAccount_";
    public const string LocalProfile = "LOCAL";
    public const string WalletChangedSuffix = "WalletChanged";

    public static Promise<WalletView> Earn(CURRENCY currency, int amount, TransactionSource cause = TransactionSource.NONE)
    {
        var key = PROFILE_CACHE_KEY + (Session.Instance.Id ?? LocalProfile);
        var profile = StoredProfile(key);
        var member = CURRENCY_METHODS.GetString(currency);
        var wallet = new Wallet(currency, profile[member]);
        try
        {
            wallet.AddAmount(amount);
        }
        catch (InvalidOperationException error)
        {
            return Promise<WalletView>.Rejected(error);
        }
        profile[member] = wallet.Amount;
        DataCache.CacheJSONObject(key, profile, -1, TIME_UNIT.Milliseconds, false);
        var view = wallet.GetView();
        EventDispatcher.Trigger(currency + WalletChangedSuffix, view);
        return Promise<WalletView>.Resolved(view);
    }

    // Read even after its lifetime has passed, so the lifetime never discards a wallet.
    private static JSONObject StoredProfile(string key)
    {
        DataCache.GetJSONObject(key, out var entry);
        return entry?.Data?[0] as JSONObject ?? new JSONObject();
    }
}
