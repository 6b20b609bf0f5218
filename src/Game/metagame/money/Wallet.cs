using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Shop;

namespace Tolvar.Services.MetaGame.Money;

// One balance in one currency. Adding never takes it below 0; setting takes any value.
public class Wallet(CURRENCY currency, int amount = 0)
{
    public const string NotEnough = "You don't have enough ";

    public CURRENCY Currency { get; } = currency;

    public int Amount { get; private set; } = amount;

    // Refused with the SDK's error so that a payment's rejection carries a code callers can compare.
    public int AddAmount(int amount)
    {
        var balance = (long)Amount + amount;
        if (balance < 0) throw new TolvarError(Currency == CURRENCY.COINS ? ERROR_STATUS.NOT_ENOUGH_COINS : ERROR_STATUS.NOT_ENOUGH_X, NotEnough + Currency);
        Amount = (int)Math.Min(int.MaxValue, balance);
        return Amount;
    }

    public int SetBalance(int amount) => Amount = amount;

    public virtual WalletView GetView() => new(Currency, Amount);
}
