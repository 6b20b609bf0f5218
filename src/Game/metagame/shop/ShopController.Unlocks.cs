using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Tolvar.Services.Applications;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// Products granted without payment: one product, a list of them in order, and the starting pack that the
// application's "shop" module names, applied at every start. Each grant is saved, then reported on the
// signed unlock routes without waiting.
public static partial class ShopController
{
    public const string ShopModule = "shop";
    public const string StartingInventoryMember = "starting_inventory";

    private const string UnlockRoute = "/signed/shop/product/unlock";
    private const string UnlockMultipleRoute = "/signed/shop/product/unlock/multiple";

    // Raises what the pack names and never lowers a quantity the player already owns, so starting again
    // leaves bought or earned copies alone.
    public static Promise<ShopCatalogue> LoadStartingInventory()
    {
        return ApplicationController.GetSelectedApplication(false).Then(application => ShopSDK.GetCatalogue(false, false, true).Then(catalogue =>
        {
            if (!application.ModulesConfig.TryGetValue(ShopModule, out var module)) return Promise<ShopCatalogue>.Resolved(catalogue);
            var packId = (string?)module?[StartingInventoryMember] ?? "";
            return GetProduct<ShopProductPack>(ShopCategory.PRODUCT_PACKS, packId).Then(pack =>
            {
                var applying = new List<Promise<ShopProduct>>();
                foreach (var productRef in pack.Content ?? []) applying.Add(ApplyStartingQuantity(catalogue, productRef));
                return Promise.All(applying).Then(_ => Promise<ShopCatalogue>.Resolved(catalogue));
            });
        }));
    }

    // Resolves with the product whether or not its rule let the quantity grow.
    public static Promise<ShopProduct> UnlockShopProduct(string categoryId, string productId, int quantity = 1, bool useCompensation = true)
    {
        if (quantity < 1) return Promise<ShopProduct>.Rejected(Failure(QuantityBelowOne));
        var productRef = new ShopProductRef(UnlockParameters(categoryId, productId, quantity));
        return ShopSDK.GetCatalogue(false, false, false).Then(catalogue => productRef.GetShopProduct(false).Then(product =>
            catalogue.TryAddProductQuantity(product, productRef.Quantity, useCompensation).Then(_ =>
            {
                DataLoader.GetOne<ShopProduct>(UnlockRoute, "product", UnlockParameters(categoryId, productId, quantity), null, true, null, false, true,
                    false, true, null, -1, TIME_UNIT.Hours).Catch(_ => { });
                return Promise<ShopProduct>.Resolved(product);
            })));
    }

    // The products whose quantity grew, in the order of the list; the catalogue is saved once at the end.
    public static Promise<List<ShopProduct>> UnlockMultipleShopProducts(List<ShopProductRef> listShopProductRefs, bool useCompensation = true)
    {
        return ShopSDK.GetCatalogue(false, false, false)
            .Then(catalogue => UnlockMultipleShopProductSequential(catalogue, listShopProductRefs, useCompensation))
            .Then(products =>
            {
                var parameters = new JSONObject();
                parameters.Add("products", JSONExtensions.ConvertIntoJSONArray(listShopProductRefs));
                DataLoader.GetList<ShopProduct>(UnlockMultipleRoute, "products", parameters, null, true, null, false, false, false, true, null, -1,
                    TIME_UNIT.Hours).Catch(_ => { });
                return Promise<List<ShopProduct>>.Resolved(products);
            });
    }

    // One reference after the other, each finished before the next starts; a rejection stops the rest.
    public static Promise<List<ShopProduct>> UnlockMultipleShopProductSequential(ShopCatalogue catalogue, List<ShopProductRef> listShopProductRefs,
        bool useCompensation, List<ShopProduct>? shopProducts = null, int index = 0)
    {
        shopProducts ??= [];
        // The references whose products take their quantity at once go one after the other here, as
        // they would through the promises; from the first that has to wait, the promises take over,
        // in a continuation as before, so that whatever it throws rejects the unlock. While the game
        // plays, the catalogue a lookup saves is stored in the cache's next pass, as it then stands,
        // so the first lookup's save stands for those of the references after it.
        var first = index;
        var isEveryLookupSaved = Runtime.Current is not { IsPlaying: true };
        while (index < listShopProductRefs.Count && listShopProductRefs[index] is { } productRef && ShopCatalogue.HeldProductToAddNow(productRef) is { } held)
        {
            try
            {
                var isLookupSaved = index == first || isEveryLookupSaved;
                if (catalogue.AddHeldProductQuantity(productRef, held, false, useCompensation, true, isLookupSaved) is { } added) shopProducts.Add(added);
            }
            catch (Exception error)
            {
                return Promise<List<ShopProduct>>.Rejected(error);
            }
            index++;
        }
        if (index > first && index < listShopProductRefs.Count)
        {
            var next = index;
            return Promise<List<ShopProduct>>.Resolved(shopProducts)
                .Then(products => UnlockMultipleShopProductSequential(catalogue, listShopProductRefs, useCompensation, products, next));
        }
        if (index >= listShopProductRefs.Count)
        {
            catalogue.Save(false);
            return Promise<List<ShopProduct>>.Resolved(shopProducts);
        }
        var collected = shopProducts;
        return catalogue.AddProductQuantity(listShopProductRefs[index], false, useCompensation, true).Then(product =>
        {
            if (product is not null) collected.Add(product);
            return UnlockMultipleShopProductSequential(catalogue, listShopProductRefs, useCompensation, collected, index + 1);
        });
    }

    private static Promise<ShopProduct> ApplyStartingQuantity(ShopCatalogue catalogue, ShopProductRef productRef)
    {
        return productRef.GetShopProduct(false).Then(product => product.Quantity >= productRef.Quantity
            ? Promise<ShopProduct>.Resolved(product)
            : catalogue.SetProductQuantity(productRef, false));
    }

    private static JSONObject UnlockParameters(string categoryId, string productId, int quantity)
    {
        var parameters = new JSONObject();
        parameters.Add("category_id", categoryId);
        parameters.Add("product_id", productId);
        parameters.Add("quantity", quantity);
        return parameters;
    }
}
