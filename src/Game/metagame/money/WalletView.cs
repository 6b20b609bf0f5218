using Tolvar.Services.MetaGame.Shop;

namespace Tolvar.Services.MetaGame.Money;

// A wallet's balance at one moment; it does not follow later changes.
public sealed class WalletView(CURRENCY currency, int amount)
{
    public CURRENCY Currency { get; } = currency;

    public int Amount { get; } = amount;
}
