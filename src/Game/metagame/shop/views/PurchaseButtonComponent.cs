using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Services.MetaGame.Shop;

// Buys one of its entry's product with a currency when its button is clicked.
public class PurchaseButtonComponent : Component
{
    public const string NoProductHolder = "The shop entry has no product holder attached";

    public SceneObject? Parent;
    public CURRENCY Currency;

    public void Init(SceneObject parent, CURRENCY currency)
    {
        Parent = parent;
        Currency = currency;
    }

    protected override void OnStart() => GetComponent<Button>()?.onClick.AddListener(Click);

    private void Click() => MakePurchase(1).Catch(_ => { });

    // A refused purchase is said in the log; the shop reports it to analytics.
    private Promise<ShopProduct> MakePurchase(int quantity = 1)
    {
        var holder = Parent?.GetComponent<ShopProductComponent>();
        if (holder is null)
        {
            EngineLog.Error(NoProductHolder + " (" + SceneObject.Name + ")");
            return Promise<ShopProduct>.Rejected(new InvalidOperationException(NoProductHolder));
        }
        var buying = ShopController.Buy(holder.Product!, Currency, quantity);
        buying.Catch(error => EngineLog.Error("The purchase of " + holder.Product?.CategoryProductId + " in " + Currency + " failed: " + error.Message));
        return buying;
    }
}
