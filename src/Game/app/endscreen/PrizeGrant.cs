using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Shop;

// Hands out the prizes an achievement report returned: each product gets one more unit and its
// unlock is sent; once every product is added, the shop is refreshed (once: each refresh shows every
// skin as it stands) and the skins among them are announced one after the other. A product without a
// skin is granted but not announced.
internal static class PrizeGrant
{
    public static Promise Grant(List<ShopProduct>? products)
    {
        if (products is null || products.Count == 0) return Promise.Resolved();
        var hub = GameManager.Instance;
        var skins = new List<Skin>();
        var waiting = new List<Promise>();
        var isAnyAdded = false;
        void Added(ShopProduct product)
        {
            hub?.analyticsManager?.SendUnlock(product);
            isAnyAdded = true;
        }
        void NotAdded(ShopProduct product, Exception error) => EngineLog.Warning("Prize " + product.ProductId + " could not be added: " + error.Message);
        foreach (var product in products)
        {
            // A product whose quantity can change at once is added here, as its promise would have it.
            if (product.CanAddQuantityNow(1))
            {
                try
                {
                    product.AddQuantityNow(1, false);
                    Added(product);
                }
                catch (Exception error)
                {
                    NotAdded(product, error);
                }
            }
            else
            {
                waiting.Add(product.TryAddQuantity(1, false).Then(_ => Added(product)).Catch(error => NotAdded(product, error)));
            }
            if (hub?.shopManager?.GetSkinWithId(product.ProductId) is { } skin) skins.Add(skin);
        }
        // The pop-up waits for the products, so a skin it announces is already owned.
        void Announce()
        {
            if (isAnyAdded) hub?.shopManager?.UpdateShopUI();
            SkinPopupManager.Instance?.ShowUnlocks(skins);
        }
        if (waiting.Count > 0) return Promise.All(waiting).Then(Announce);
        try
        {
            Announce();
            return Promise.Resolved();
        }
        catch (Exception error)
        {
            return Promise.Rejected(error);
        }
    }
}
