using Tolvar.Services.MetaGame.Shop;

namespace Kerrow.TolvarSDK.Services.MetaGame.Shop.Model;

public static class CURRENCY_METHODS
{
    // The text that names a currency in JSON members and money requests; anything unknown counts as coins.
    public static string GetString(CURRENCY currency) => currency switch
    {
        CURRENCY.PREMIUM => "premium_currency",
        CURRENCY.SOFT => "soft_currency",
        _ => "coins",
    };
}
