using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Tolvar.Services.MetaGame.Shop;

// A shelf of shop entries, one per product a concrete shelf lists, in its order. Without a container
// of its own the entries go under the shelf's object.
public abstract class ShopShelfComponent : Component
{
    public SceneObject? ProductsContainer;
    public SceneObject? ShopProductTemplate;

    // A fault met while filling is said in the log; the entries made before it stay.
    public Promise Init()
    {
        var template = ShopProductTemplate ?? throw new InvalidOperationException(ShopEntries.NoTemplate);
        var container = ProductsContainer ?? SceneObject;
        ShopEntries.Clear(container);
        var filled = new Promise();
        GetProducts()
            .Then(products =>
            {
                foreach (var product in products) ShopEntries.Add(template, container, product);
            })
            .Then(_ => filled.Resolve())
            .Catch(error =>
            {
                EngineLog.Error("Cannot fill the shop shelf " + SceneObject.Name + ": " + error.Message);
                filled.Resolve();
            });
        return filled;
    }

    protected abstract Promise<List<ShopProduct>> GetProducts();
}
