using Kerrow.TolvarSDK.Services.MetaGame.Shop.Model;
using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Events;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Money;

// Every earning and payment passes through here: the wallet of the own profile changes, the profile is
// stored, and the new balance is announced as the currency's name followed by "WalletChanged". Earn and
// Pay then report the transaction without waiting; offline the report is refused and the local balance
// is the only one.
public static class MoneyController
{
    public const string WalletChangedSuffix = "WalletChanged";
    public const string NegativeAmount = "The amount can not be negative: ";

    private const string EarnRoute = "/money_transaction/earn";
    private const string PayRoute = "/money_transaction/pay";

    public static string WalletChangedEvent(CURRENCY currency) => currency + WalletChangedSuffix;

    public static Promise<WalletView> Earn(CURRENCY currency, int amount, TransactionSource cause = TransactionSource.NONE) =>
        Transact(EarnRoute, currency, amount, false, cause);

    // The report carries the sum paid, not its negation.
    public static Promise<WalletView> Pay(CURRENCY currency, int amount, TransactionSource cause = TransactionSource.NONE) =>
        Transact(PayRoute, currency, amount, true, cause);

    // Signed: a negative earning takes money away, within the wallet's floor.
    public static Promise<WalletView> MockEarning(CURRENCY currency, int amount) => OnProfile(currency, profile => profile.AddToWallet(currency, amount));

    public static Promise<WalletView> MockPayment(CURRENCY currency, int amount) => MockEarning(currency, -amount);

    // No floor: a balance below 0 refuses every later payment.
    public static Promise<WalletView> SetWalletBalance(CURRENCY currency, int balance) =>
        OnProfile(currency, profile => profile.SetWalletBalance(currency, balance));

    public static Promise<WalletView> GetWallet(CURRENCY currency) => OnProfile(currency, null);

    public static Promise<Dictionary<CURRENCY, WalletView>> GetWallets() =>
        Promise<Dictionary<CURRENCY, WalletView>>.Resolved(Account.GetMyLocalProfile().GetWallets());

    // The form members of a transaction report, in the order the money routes read them.
    internal static JSONObject TransactionParameters(CURRENCY currency, int amount, TransactionSource cause, double timestamp)
    {
        var parameters = new JSONObject();
        parameters.Add("amount", amount);
        parameters.Add("source", (int)cause);
        parameters.Add("timestamp", timestamp);
        parameters.Add("amountKey", Encryption.Encrypt(amount, timestamp));
        parameters.Add("currency", CURRENCY_METHODS.GetString(currency));
        return parameters;
    }

    // A negative amount would turn an earning into a payment and back, past every caller's intent.
    private static Promise<WalletView> Transact(string route, CURRENCY currency, int amount, bool isPayment, TransactionSource cause)
    {
        if (amount < 0) return Promise<WalletView>.Rejected(new TolvarError(ERROR_STATUS.FORBIDDEN_ACTION, NegativeAmount + amount));
        return MockEarning(currency, isPayment ? -amount : amount).Then(view =>
        {
            Report(route, currency, amount, cause);
            return Promise<WalletView>.Resolved(view);
        });
    }

    // Not waited for; an answered balance replaces the local one. The local change already stands, so a
    // report that cannot even be signed (no signature key in this build) is only noted.
    private static void Report(string route, CURRENCY currency, int amount, TransactionSource cause)
    {
        JSONObject parameters;
        try
        {
            parameters = TransactionParameters(currency, amount, cause, DataCache.GetTimeStamp());
        }
        catch (Exception error)
        {
            KerrowLog.Log(KerrowLog.LogSource.Shop, "The transaction on " + route + " was not reported:", error.Message);
            return;
        }
        DataLoader.GetOne<Transaction>(route, "transaction", parameters, null, true, null, false, true, false, true, null, -1, TIME_UNIT.Hours)
            .Then(transaction => transaction is null
                ? Promise<WalletView>.Resolved(Account.GetMyLocalProfile().GetWallet(currency))
                : SetWalletBalance(currency, transaction.Balance))
            .Catch(_ => { });
    }

    // The change stores the profile; the event follows the store, so listeners read the stored balance.
    private static Promise<WalletView> OnProfile(CURRENCY currency, Action<SelfUser>? change)
    {
        try
        {
            var profile = Account.GetMyLocalProfile();
            change?.Invoke(profile);
            var view = profile.GetWallet(currency);
            if (change is not null) EventDispatcher.Trigger(WalletChangedEvent(currency), view);
            return Promise<WalletView>.Resolved(view);
        }
        catch (Exception error)
        {
            return Promise<WalletView>.Rejected(Innermost(error));
        }
    }

    private static Exception Innermost(Exception error)
    {
        while (error.InnerException is not null) error = error.InnerException;
        return error;
    }
}
