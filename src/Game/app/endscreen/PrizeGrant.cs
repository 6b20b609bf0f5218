using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Shop;

// Hands out the prizes an achievement report returned: each product gets one more unit, its unlock
// is sent and the shop refreshed; once every product is added, the skins among them are announced
// one after the other. A product without a skin is granted but not announced.
internal static class PrizeGrant
{
    public static Promise Grant(List<ShopProduct>? products)
    {
        if (products is null || products.Count == 0) return Promise.Resolved();
        var hub = GameManager.Instance;
        var skins = new List<Skin>();
        var added = new List<Promise>(products.Count);
        foreach (var product in products)
        {
            added.Add(product.AddQuantity(1, false).Then(_ =>
            {
                hub?.analyticsManager?.SendUnlock(product);
                hub?.shopManager?.UpdateShopUI();
            }).Catch(error => EngineLog.Warning("Prize " + product.ProductId + " could not be added: " + error.Message)));
            if (hub?.shopManager?.GetSkinWithId(product.ProductId) is { } skin) skins.Add(skin);
        }
        // The pop-up waits for the products, so a skin it announces is already owned.
        return Promise.All(added).Then(() => SkinPopupManager.Instance?.ShowUnlocks(skins));
    }
}
