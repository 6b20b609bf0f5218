using Kerrow.TolvarSDK.Services.MetaGame.Shop.Model;
using Quillo.Engine.Time;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Money;

// One earning or payment as the money routes count it: the wallet's balance afterwards stands under the
// currency's own key, beside the transaction itself.
public class Transaction : JSONBasedClass
{
    private const string TransactionKey = "coins_transaction";

    // Read in this order: the first one present names the currency.
    private static readonly CURRENCY[] balanceKeyOrder = [CURRENCY.COINS, CURRENCY.PREMIUM, CURRENCY.SOFT];

    public Transaction()
    {
    }

    public Transaction(JSONObject? json)
    {
        Init(json);
    }

    public Transaction(CURRENCY currency, int amount, TransactionSource transactionSource)
    {
        Currency = currency;
        Amount = amount;
        TransactionSource = transactionSource;
        Date = DateTime.UnixEpoch.AddMilliseconds(Time.WallClockMilliseconds).ToLocalTime();
    }

    public CURRENCY Currency { get; private set; }

    public int Balance { get; private set; }

    public int Amount { get; private set; }

    public TransactionSource TransactionSource { get; private set; }

    public DateTime Date { get; private set; }

    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        if (json!.Has(TransactionKey) && json[TransactionKey] is JSONObject transaction)
        {
            Amount = transaction["amount"];
            TransactionSource = (TransactionSource)(int)transaction["source"];
            Date = DateTime.UnixEpoch.AddSeconds((long)transaction["date"]);
        }
        foreach (var currency in balanceKeyOrder)
        {
            var member = json[CURRENCY_METHODS.GetString(currency)];
            // Any number counts as present, 0 included.
            if (!(bool)member) continue;
            Currency = currency;
            Balance = member;
            return;
        }
    }

    // The date as whole seconds since 1970, read back the same way.
    public override JSONObject ToJSON()
    {
        var transaction = new JSONObject();
        transaction.Add("amount", Amount);
        transaction.Add("source", (int)TransactionSource);
        transaction.Add("date", (long)Math.Floor((Date - DateTime.UnixEpoch).TotalSeconds));
        var json = new JSONObject();
        json.Add(TransactionKey, transaction);
        json.Add(CURRENCY_METHODS.GetString(Currency), Balance);
        return json;
    }
}
