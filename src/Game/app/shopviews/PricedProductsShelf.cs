using Quillo.Engine.Async;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.App;

// The shelf of the shop views scene: every product of the catalogue that has a price, in catalogue
// order. It fills itself when it starts, once the packaged catalogue is merged into the player's.
public sealed class PricedProductsShelf : ShopShelfComponent
{
    protected override void OnStart() => Init();

    protected override Promise<List<ShopProduct>> GetProducts()
    {
        return ShopController.Init().Then(catalogue =>
        {
            var priced = new List<ShopProduct>();
            foreach (var category in catalogue.Catalogue.Values)
            {
                priced.AddRange(category.Products.Values.Where(product => !product.NotBuyable && product.GetPrices().Count > 0));
            }
            return Promise<List<ShopProduct>>.Resolved(priced);
        });
    }
}
