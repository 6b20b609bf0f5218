using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Tolvar.Services.MetaGame.Shop;

// The SDK's ready-made shop screen: one entry per product of the player's catalogue, category by
// category, made when it starts. The game's skin shop is a screen of its own.
public class ShopManager : Component
{
    public SceneObject? ProductsContainer;
    public SceneObject? DefaultShopProductTemplate;

    protected override void OnStart()
    {
        var template = DefaultShopProductTemplate ?? throw new InvalidOperationException(ShopEntries.NoTemplate);
        var container = ProductsContainer ?? SceneObject;
        ShopEntries.Clear(container);
        ShopSDK.GetCatalogue(false, false, false)
            .Then(catalogue =>
            {
                foreach (var category in catalogue.Catalogue.Values)
                {
                    foreach (var product in category.Products.Values) ShopEntries.Add(template, container, product);
                }
            })
            .Catch(error => EngineLog.Error("Cannot fill the shop " + SceneObject.Name + ": " + error.Message));
    }
}
