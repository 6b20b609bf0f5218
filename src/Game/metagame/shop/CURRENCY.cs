namespace Tolvar.Services.MetaGame.Shop;

// The three in-game currencies; their JSON keys come from CURRENCY_METHODS.
public enum CURRENCY
{
    PREMIUM = 0,
    SOFT = 1,
    COINS = 2,
}
