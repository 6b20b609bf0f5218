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
        var added = new List<Promise>(products.Count);
        var isAnyAdded = false;
        foreach (var product in products)
        {
            added.Add(product.TryAddQuantity(1, false).Then(_ =>
            {
                hub?.analyticsManager?.SendUnlock(product);
                isAnyAdded = true;
            }).Catch(error => EngineLog.Warning("Prize " + product.ProductId + " could not be added: " + error.Message)));
            if (hub?.shopManager?.GetSkinWithId(product.ProductId) is { } skin) skins.Add(skin);
        }
        // The pop-up waits for the products, so a skin it announces is already owned.
        return Promise.All(added).Then(() =>
        {
            if (isAnyAdded) hub?.shopManager?.UpdateShopUI();
            SkinPopupManager.Instance?.ShowUnlocks(skins);
        });
    }
}
