/*
 * Narrows the shop's chest category to ChestProduct for both ChestController and ChestAdmin, whose
 * reads differ here only in the isAdmin flag handed on to ShopSDK.
 */
using Quillo.Engine.Async;
using Tolvar.Services.MetaGame.Shop;

namespace Tolvar.Services.MetaGame.Chest;

// The chests as the shop catalogue holds them.
public static class ChestSDK
{
    public const string NotAChest = "A product of the category \"chests\" is not a chest: ";

    // In the category's display order.
    public static Promise<List<ChestProduct>> GetChests(bool isAdmin)
    {
        return ShopSDK.GetCategory(ShopCategory.CHESTS, isAdmin).Then(category =>
        {
            var chests = new List<ChestProduct>();
            foreach (var product in category.GetOrderedProducts())
            {
                // One product of another type fails the whole list instead of being skipped, and
                // the message carries its id.
                chests.Add(product as ChestProduct ?? throw new InvalidCastException(NotAChest + product.CategoryProductId));
            }
            return Promise<List<ChestProduct>>.Resolved(chests);
        });
    }

    public static Promise<ChestProduct> GetChest(string productId, bool isAdmin) => ShopSDK.GetProduct<ChestProduct>(ShopCategory.CHESTS, productId, isAdmin);
}
