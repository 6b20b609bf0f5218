namespace Tolvar.Services.MetaGame.Shop;

// One price of a product: an amount in one currency.
public sealed class ShopProductPrice
{
    public ShopProductPrice(int amount, CURRENCY currency, string? currencyName = null)
    {
        Amount = amount;
        Currency = currency;
        CurrencyName = currencyName ?? currency.ToString();
    }

    public int Amount { get; }

    public CURRENCY Currency { get; }

    public string CurrencyName { get; }
}
