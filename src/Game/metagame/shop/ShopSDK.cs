using Quillo.Engine.Async;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.MetaGame.Shop;

// The only way into the shop data. The live catalogues are the records the cache's memory entries hold
// under "SHOP_CATALOGUE" (player) and "SHOP_ADMIN_CATALOGUE" (back office), so every caller sees every
// change. Player routes never reach a backend: the player's shop comes from the cache or the packaged file.
public static class ShopSDK
{
    public const string CACHE_KEY = ShopCatalogue.CACHE_KEY;
    public const string ADMIN_CACHE_KEY = ShopCatalogue.ADMIN_CACHE_KEY;
    public const string FILE_PATH = ShopCatalogue.FILE_PATH;
    public const string NoCatalogue = "No shop catalogue could be loaded";
    public const string EmptyPackagedCatalogue = "The packaged shop catalogue holds no catalogue";

    private const string AdminPrefix = "/admin";
    private const string CatalogueRoute = "/shop/product/get/all/ownership";
    private const string AdminCatalogueRoute = "/admin/shop/product/get/all";
    private const string CategoriesRoute = "/shop/category/get/all";
    private const string CategoryRoute = "/shop/product/get/category";
    private const string AdminCategoryRoute = "/admin/shop/category/get/one";
    private const string CategoryLevelRoute = "/shop/product/get/category/level";
    private const string ProductRoute = "/shop/product/get/one";

    // Loads the live catalogue, then takes every definition from the packaged file while keeping the
    // player's quantities and activations, and saves the result.
    public static Promise<ShopCatalogue> Init(bool isAdmin)
    {
        return GetCatalogue(isAdmin).Then(live => PackagedFiles.GetArray(FILE_PATH).Then(array =>
        {
            if (array is null || array.Count == 0 || array[0] is not JSONObject json) throw new FormatException(EmptyPackagedCatalogue);
            live.Update(new ShopCatalogue(json), true);
            live.Save(isAdmin);
            return Promise<ShopCatalogue>.Resolved(live);
        }));
    }

    // The live record answers at once when it needs nothing fetched: the loader would answer the same
    // record from the cache's memory, only through a longer way.
    public static Promise<ShopCatalogue> GetCatalogue(bool isAdmin, bool forceReset = false, bool allowIncomplete = false)
    {
        if (!(isAdmin && forceReset))
        {
            var live = ReadLiveCatalogue(isAdmin);
            if (!forceReset && live is not null && IsAnsweredAsItIs(live, allowIncomplete)) return Promise<ShopCatalogue>.Resolved(live);
        }
        return Load(isAdmin, forceReset).Then(catalogue =>
        {
            if (!catalogue.IsComplete && !allowIncomplete) return GetCatalogue(isAdmin, true, true);
            if (IsAnsweredAsItIs(catalogue, allowIncomplete)) return Promise<ShopCatalogue>.Resolved(catalogue);
            return GetCategories(isAdmin).Then(_ =>
            {
                catalogue.SetToComplete();
                return Promise<ShopCatalogue>.Resolved(catalogue);
            });
        });
    }

    public static Promise<ShopCatalogue> SyncCatalogue(bool isAdmin) => GetCatalogue(isAdmin, true, false);

    public static Promise<List<ShopCategory>> GetCategories(bool isAdmin)
    {
        return GetCatalogue(isAdmin, false, true).Then(catalogue =>
        {
            if (catalogue.IsComplete && !catalogue.SkippedEmptyCategories) return Promise<List<ShopCategory>>.Resolved([.. catalogue.Catalogue.Values]);
            var route = isAdmin ? AdminPrefix + CategoriesRoute : CategoriesRoute;
            return DataLoader.GetList<ShopCategory>(route, "categories", null, null, true, null, isAdmin, false, false, true, null, -1, TIME_UNIT.Hours)
                .Then(categories =>
                {
                    foreach (var category in categories) catalogue.AddCategory(category, isAdmin);
                    return Promise<List<ShopCategory>>.Resolved(categories);
                });
        });
    }

    // The category of the live catalogue, or null; a fallback object makes a missing one locally.
    public static Promise<ShopCategory?> GetLocalCategory(string categoryId, bool isAdmin, JSONObject? fallbackJSON = null,
        ShopProduct? requestingProduct = null)
    {
        return GetCatalogue(isAdmin).Then(catalogue =>
        {
            var isChanged = false;
            if (!catalogue.Catalogue.TryGetValue(categoryId, out var category))
            {
                if (fallbackJSON is null) return Promise<ShopCategory?>.Resolved(null);
                category = new ShopCategory(fallbackJSON);
                // Without an id of its own the category could not be saved under its key.
                if (string.IsNullOrEmpty(category.CategoryId)) category.CategoryId = categoryId;
                catalogue.Catalogue[categoryId] = category;
                isChanged = true;
            }
            if (requestingProduct is not null && category.Products.TryAdd(requestingProduct.ProductId, requestingProduct)) isChanged = true;
            if (isChanged) catalogue.Save(isAdmin);
            return Promise<ShopCategory?>.Resolved(category);
        });
    }

    // Fetched when missing or incomplete; the player's fetch is refused, so only a complete local category answers.
    public static Promise<ShopCategory> GetCategory(string categoryId, bool isAdmin, JSONObject? fallbackJSON = null,
        ShopProduct? requestingProduct = null)
    {
        if (HeldCompleteCategory(categoryId, isAdmin) is { } held && (requestingProduct is null || held.Products.ContainsKey(requestingProduct.ProductId)))
        {
            return Promise<ShopCategory>.Resolved(held);
        }
        return GetLocalCategory(categoryId, isAdmin, fallbackJSON, requestingProduct).Then(local =>
        {
            if (local is { IsComplete: true }) return Promise<ShopCategory>.Resolved(local);
            var parameters = Parameters(("category_id", categoryId));
            return DataLoader.GetOne<ShopCategory>(isAdmin ? AdminCategoryRoute : CategoryRoute, isAdmin ? "category" : null, parameters,
                    null, true, null, isAdmin, false, false, true, null, -1, TIME_UNIT.Hours)
                .Then(fetched => AddFetchedCategory(fetched, categoryId, isAdmin))
                .Then(held => Promise<ShopCategory>.Resolved(held));
        });
    }

    public static Promise<Dictionary<string, ShopProduct>> GetCategoryLevel(string categoryId, ShopProduct.LEVELS level, bool isAdmin,
        JSONObject? fallbackJSON = null, ShopProduct? requestingProduct = null)
    {
        return GetLocalCategory(categoryId, isAdmin, fallbackJSON, requestingProduct).Then(local =>
        {
            if (local is not null && local.IsLevelComplete(level)) return Promise<Dictionary<string, ShopProduct>>.Resolved(local.ExtractLevel(level));
            var route = isAdmin ? AdminPrefix + CategoryLevelRoute : CategoryLevelRoute;
            var parameters = Parameters(("category_id", categoryId), ("level", (int)level));
            return DataLoader.GetOne<ShopCategory>(route, null, parameters, null, true, null, isAdmin, false, false, true, null, -1, TIME_UNIT.Hours)
                .Then(fetched => AddFetchedCategory(fetched, categoryId, isAdmin))
                .Then(held =>
                {
                    held.AddCompletedLevel(level);
                    return Promise<Dictionary<string, ShopProduct>>.Resolved(held.ExtractLevel(level));
                });
        });
    }

    public static Promise<Dictionary<string, ShopProduct>> GetCategoryTag(string categoryId, string tag, bool isAdmin,
        JSONObject? fallbackJSON = null, ShopProduct? requestingProduct = null)
    {
        return HeldCategory(categoryId, isAdmin, fallbackJSON, requestingProduct)
            .Then(category => Promise<Dictionary<string, ShopProduct>>.Resolved(category.ExtractTag(tag)));
    }

    public static Promise<Dictionary<string, Dictionary<string, ShopProduct>>> GetCategoryByTag(string categoryId, bool isAdmin,
        JSONObject? fallbackJSON = null, ShopProduct? requestingProduct = null)
    {
        return HeldCategory(categoryId, isAdmin, fallbackJSON, requestingProduct)
            .Then(category => Promise<Dictionary<string, Dictionary<string, ShopProduct>>>.Resolved(category.GroupByTag()));
    }

    public static Promise<ShopProduct> GetProduct(string categoryId, string productId, bool isAdmin) =>
        GetProduct<ShopProduct>(categoryId, productId, isAdmin);

    // A product the category lacks is fetched; once found, the category is marked incomplete, so that
    // filing the product fetches it again, and what the catalogue then holds answers. A lookup that
    // finds nothing leaves the category as it was, so one missing product does not fail every later
    // lookup in it.
    public static Promise<T> GetProduct<T>(string categoryId, string productId, bool isAdmin) where T : ShopProduct, new()
    {
        if (TakeHeldProduct<T>(categoryId, productId, isAdmin) is { } product) return Promise<T>.Resolved(product);
        return GetCategory(categoryId, isAdmin).Then(category =>
        {
            if (category.Products.TryGetValue(productId, out var held)) return Promise<(ShopProduct, bool)>.Resolved((held, false));
            var parameters = Parameters(("category_id", categoryId), ("product_id", productId));
            var route = isAdmin ? AdminPrefix + ProductRoute : ProductRoute;
            return DataLoader.GetOne<T>(route, "product", parameters, null, true, null, isAdmin, false, false, true, null, -1, TIME_UNIT.Hours)
                .Then(fetched =>
                {
                    if (fetched is null) throw new KeyNotFoundException(NotHeld(categoryId, productId));
                    category.SetToIncomplete();
                    return Promise<(ShopProduct, bool)>.Resolved((fetched, true));
                });
        }).Then(taken => GetCatalogue(isAdmin).Then(catalogue =>
        {
            var (product, isFetched) = taken;
            var filing = catalogue.AddProduct(product, isAdmin);
            // A held product merges with itself and is answered at once; a fetched one is held only once
            // its category has been fetched again, so that filing is waited for.
            if (isFetched) return filing.Then(_ => Promise<T>.Resolved(HeldProduct<T>(catalogue, categoryId, productId)));
            filing.Catch(error => KerrowLog.LogWarning(KerrowLog.LogSource.Shop, "Cannot file the shop product " + product.CategoryProductId + ":", error.Message));
            return Promise<T>.Resolved(HeldProduct<T>(catalogue, categoryId, productId));
        }));
    }

    // The stored copies go; the packaged files never delete the installed game's catalogue, so the next
    // load starts again from it.
    public static void Reset()
    {
        DataCache.RemoveOne(CACHE_KEY);
        DataCache.RemoveOne(ADMIN_CACHE_KEY);
        PackagedFiles.RemoveFile(FILE_PATH);
    }

    private static Promise<ShopCatalogue> Load(bool isAdmin, bool forceReset)
    {
        var key = isAdmin ? ADMIN_CACHE_KEY : CACHE_KEY;
        return DataLoader.GetOne<ShopCatalogue>(isAdmin ? AdminCatalogueRoute : CatalogueRoute, "products", null,
                key, true, FILE_PATH, isAdmin, false, forceReset, true, null, -1, TIME_UNIT.Hours)
            .Then(catalogue =>
            {
                if (catalogue is not null) return Promise<ShopCatalogue>.Resolved(catalogue);
                // The loader kept the empty answer for good; dropped, so a later load tries the packaged file again.
                DataCache.RemoveOne(key);
                return Promise<ShopCatalogue>.Rejected(new InvalidOperationException(NoCatalogue));
            });
    }

    // The product GetProduct answers at once, without waiting, or none; the lookup does what GetProduct
    // does for it: filing a held product again merges it with itself, which changes nothing but saves
    // the catalogue.
    internal static T? TakeHeldProduct<T>(string categoryId, string productId, bool isAdmin) where T : ShopProduct
    {
        if (LiveCatalogue(isAdmin) is not { } catalogue || FindHeldProduct<T>(catalogue, categoryId, productId) is not { } product) return null;
        catalogue.Save(isAdmin);
        return product;
    }

    // The same product in the live catalogue without the lookup's save, to know beforehand whether
    // every lookup of a list answers at once.
    internal static T? FindHeldProduct<T>(ShopCatalogue catalogue, string categoryId, string productId) where T : ShopProduct =>
        HeldCompleteCategory(catalogue, categoryId) is { } category && category.Products.TryGetValue(productId, out var known)
            && known is T product && known.ProductId == productId && known.CategoryId == categoryId ? product : null;

    // The live catalogue as GetCatalogue answers it at once, or none.
    internal static ShopCatalogue? LiveCatalogue(bool isAdmin) => ReadLiveCatalogue(isAdmin) is { } live && IsAnsweredAsItIs(live, false) ? live : null;

    // The category GetCategory answers at once, without a fetch or a change of the catalogue.
    private static ShopCategory? HeldCompleteCategory(string categoryId, bool isAdmin) =>
        LiveCatalogue(isAdmin) is { } catalogue ? HeldCompleteCategory(catalogue, categoryId) : null;

    private static ShopCategory? HeldCompleteCategory(ShopCatalogue catalogue, string categoryId) =>
        catalogue.Catalogue.TryGetValue(categoryId, out var category) && category.IsComplete ? category : null;

    private static bool IsAnsweredAsItIs(ShopCatalogue catalogue, bool allowIncomplete) =>
        allowIncomplete || (catalogue.IsComplete && !catalogue.SkippedEmptyCategories);

    // The record the cache's memory entry holds itself, which is what the loader answers from it; none
    // while the entry is still the stored copy's plain JSON. A stored catalogue that cannot be read is
    // replaced by the packaged one: say so, once, before it happens.
    private static ShopCatalogue? ReadLiveCatalogue(bool isAdmin)
    {
        var key = isAdmin ? ADMIN_CACHE_KEY : CACHE_KEY;
        var held = DataCache.GetOne<ShopCatalogue>(key, out var entry);
        if (held is not null) return entry is { FromCache: false, Data: JSONArray { Count: > 0 } records } && ReferenceEquals(records[0], held) ? held : null;
        if (!DataCache.HasDataKey(key)) return null;
        KerrowLog.LogError(KerrowLog.LogSource.Shop, "The stored shop catalogue " + key + " cannot be read; the packaged catalogue is used instead");
        DataCache.RemoveOne(key);
        return null;
    }

    private static Promise<ShopCategory> AddFetchedCategory(ShopCategory? fetched, string categoryId, bool isAdmin)
    {
        if (fetched is null) return Promise<ShopCategory>.Rejected(new KeyNotFoundException("No shop category " + categoryId + " was found"));
        return GetCatalogue(isAdmin).Then(catalogue =>
        {
            catalogue.AddCategory(fetched, isAdmin);
            return catalogue.Catalogue.TryGetValue(categoryId, out var held)
                ? Promise<ShopCategory>.Resolved(held)
                : Promise<ShopCategory>.Rejected(new KeyNotFoundException("The shop category " + categoryId + " was filed under another id"));
        });
    }

    private static Promise<ShopCategory> HeldCategory(string categoryId, bool isAdmin, JSONObject? fallbackJSON, ShopProduct? requestingProduct)
    {
        return GetCategory(categoryId, isAdmin, fallbackJSON, requestingProduct).Then(_ => GetCatalogue(isAdmin)).Then(catalogue =>
            catalogue.Catalogue.TryGetValue(categoryId, out var held)
                ? Promise<ShopCategory>.Resolved(held)
                : Promise<ShopCategory>.Rejected(new KeyNotFoundException("No shop category " + categoryId + " is held")));
    }

    private static T HeldProduct<T>(ShopCatalogue catalogue, string categoryId, string productId) where T : ShopProduct
    {
        if (!catalogue.Catalogue.TryGetValue(categoryId, out var category) || !category.Products.TryGetValue(productId, out var product))
        {
            throw new KeyNotFoundException(NotHeld(categoryId, productId));
        }
        return product as T ?? throw new InvalidCastException("The shop product " + categoryId + "_" + productId + " is a " + product.GetType().Name + ", not a " + typeof(T).Name);
    }

    private static string NotHeld(string categoryId, string productId) => "No shop product " + productId + " is held in the category " + categoryId;

    private static JSONObject Parameters(params (string Key, JSONNode Value)[] members)
    {
        var json = new JSONObject();
        foreach (var (key, value) in members) json.Add(key, value);
        return json;
    }
}
