namespace Tolvar.Services.MetaGame.Shop;

public partial class ShopProduct
{
    // A product's rarity; it also sets the coins paid for a refused duplicate.
    public enum LEVELS
    {
        SILVER = 0,
        GOLD = 1,
        EPIC = 2,
        LEGENDARY = 3,
    }
}
