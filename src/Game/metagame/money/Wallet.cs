using Tolvar.Services.MetaGame.Shop;

namespace Tolvar.Services.MetaGame.Money;

// One balance in one currency. Adding never takes it below 0; setting takes any value.
public class Wallet(CURRENCY currency, int amount = 0)
{
    public CURRENCY Currency { get; } = currency;

    public int Amount { get; private set; } = amount;

    public int AddAmount(int amount)
    {
        var balance = (long)Amount + amount;
        if (balance < 0) throw new InvalidOperationException("You don't have enough " + Currency);
        Amount = (int)Math.Min(int.MaxValue, balance);
        return Amount;
    }

    public int SetBalance(int amount) => Amount = amount;

    public virtual WalletView GetView() => new(Currency, Amount);
}
