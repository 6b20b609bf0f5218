using Quillo.Engine.Async;
using Quillo.Engine.Storage;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;
using Tolvar.Tools.Web;

namespace Tolvar.Services.MetaGame.Shop;

// The back office's shop: its own catalogue ("SHOP_ADMIN_CATALOGUE"), and categories, products, packs
// and product assets created or updated on the backend, each answer merged into that catalogue. An
// uploaded asset bundle is placed in the packaged media folder, where the media service finds it, so
// the packaged build carries it.
public static class ShopAdmin
{
    public const string AssetBundleType = "assetbundle";
    public const string NoAnswer = "The backend answered nothing for ";

    private const string CreateCategoryRoute = "/admin/shop/category/create";
    private const string UpdateCategoryRoute = "/admin/shop/category/update";
    private const string CreateProductRoute = "/admin/shop/product/create";
    private const string UpdateProductRoute = "/admin/shop/product/update";
    private const string CreatePackRoute = "/admin/product_packs/create";
    private const string UpdatePackRoute = "/admin/product_packs/update";
    private const string AddAssetRoute = "/admin/shop/product/asset/add";
    private const string UpdateAssetRoute = "/admin/shop/product/asset/update";
    private const string RemoveAssetRoute = "/admin/shop/product/asset/remove";
    private const string BundleExtension = ".assetbundle";

    public static Promise<ShopCatalogue> SyncCatalogue() => ShopSDK.GetCatalogue(true, true, false);

    public static Promise<ShopCatalogue> GetCatalogue(bool forceReset = false) => ShopSDK.GetCatalogue(true, forceReset, false);

    public static Promise<List<ShopCategory>> GetCategories() => ShopSDK.GetCategories(true);

    public static Promise<ShopCategory> GetCategory(string categoryId) => ShopSDK.GetCategory(categoryId, true, null, null);

    public static Promise<ShopProduct> GetProduct(string categoryId, string productId) => ShopSDK.GetProduct(categoryId, productId, true);

    public static Promise<ShopCategory> CreateCategory(JSONObject categoryJSON) => SendCategory(CreateCategoryRoute, categoryJSON);

    public static Promise<ShopCategory> UpdateCategory(JSONObject categoryJSON) => SendCategory(UpdateCategoryRoute, categoryJSON);

    public static Promise<ShopProduct> CreateProduct(JSONObject productJSON, FormFile? file) => Send<ShopProduct>(CreateProductRoute, "product", productJSON, file).Then(Merge);

    public static Promise<ShopProduct> UpdateProduct(JSONObject productJSON, FormFile? file) => Send<ShopProduct>(UpdateProductRoute, "product", productJSON, file).Then(Merge);

    public static Promise<ShopProductPack> CreateProductPack(JSONObject product, FormFile? file) => SendPack(CreatePackRoute, product, file);

    public static Promise<ShopProductPack> UpdateProductPack(JSONObject product, FormFile? file) => SendPack(UpdatePackRoute, product, file);

    public static Promise<ShopProduct> AddAsset(ShopProduct product, string assetId, string assetType, FormFile? file) =>
        SendAsset(AddAssetRoute, product, assetId, assetType, file);

    public static Promise<ShopProduct> UpdateAsset(ShopProduct product, string assetId, string assetType, FormFile? file) =>
        SendAsset(UpdateAssetRoute, product, assetId, assetType, file);

    // The bundle's address is the one the product had before the removal; its packaged file goes
    // once the catalogue holds the answer.
    public static Promise<ShopProduct> RemoveAsset(ShopProduct product, string assetId)
    {
        var bundleURL = AssetOf(product, assetId)?.URLAssetBundle;
        return Send<ShopProduct>(RemoveAssetRoute, "product", AssetParameters(product, assetId, null), null)
            .Then(Merge)
            .Then(merged =>
            {
                RemoveAssetBundle(bundleURL);
                return Promise<ShopProduct>.Resolved(merged);
            });
    }

    // The packaged place of an address's bundle: packaged folder + "/medias/" + asset key + "/" + asset
    // id + ".assetbundle". An address that would lead out of the media folder is refused.
    public static string BundlePath(string url)
    {
        if (Media.GetAssetBundleInfos(url) is not var (key, id)) throw new ArgumentException(Media.WrongUrl + url);
        if (!Media.IsInsideMediaFolder(key + "/" + id, url, out var refusal)) throw refusal;
        return PackagedFolder.Root + "/" + Media.PATH_TO_CACHED_MEDIAS + "/" + key + "/" + id + BundleExtension;
    }

    // Nothing to do without an uploaded file, an asset of that id or a bundle address; a file already
    // at the place is not replaced.
    public static void MoveAssetBundle(FormFile? file, ShopProduct product, string assetId)
    {
        var url = AssetOf(product, assetId)?.URLAssetBundle;
        if (string.IsNullOrEmpty(file?.Path) || string.IsNullOrEmpty(url)) return;
        var target = BundlePath(url);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(file.Path, target, overwrite: false);
    }

    // A missing file is no error: it may never have been packaged.
    public static void RemoveAssetBundle(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        var target = BundlePath(url);
        if (File.Exists(target)) File.Delete(target);
    }

    private static Promise<ShopCategory> SendCategory(string route, JSONObject categoryJSON)
    {
        return Send<ShopCategory>(route, "category", categoryJSON, null).Then(category => ShopSDK.GetCatalogue(true, false, true).Then(catalogue =>
        {
            catalogue.AddCategory(category, true);
            return Promise<ShopCategory>.Resolved(category);
        }));
    }

    // The merge is waited for, so a pack the catalogue could not take is reported to the caller.
    private static Promise<ShopProductPack> SendPack(string route, JSONObject product, FormFile? file)
    {
        return Send<ShopProductPack>(route, "product_packs", product, file)
            .Then(pack => Merge(pack).Then(_ => Promise<ShopProductPack>.Resolved(pack)));
    }

    // The bundle is placed before anything is merged, so a move that fails leaves the catalogue as it was.
    private static Promise<ShopProduct> SendAsset(string route, ShopProduct product, string assetId, string assetType, FormFile? file)
    {
        return Send<ShopProduct>(route, "product", AssetParameters(product, assetId, assetType), file).Then(answered =>
        {
            if (assetType == AssetBundleType) MoveAssetBundle(file, answered.Assets is null ? product : answered, assetId);
            return Merge(answered);
        });
    }

    private static Promise<ShopProduct> Merge(ShopProduct product) =>
        ShopSDK.GetCatalogue(true, false, true).Then(catalogue => catalogue.AddProduct(product, true));

    // The given object is the form as it is.
    private static Promise<M> Send<M>(string route, string dataKey, JSONObject parameters, FormFile? file) where M : JSONBasedClass, new() =>
        DataLoader.GetOne<M>(route, dataKey, parameters, null, true, null, true, false, false, true, file, 3, TIME_UNIT.Hours)
            .Then(answered => Promise<M>.Resolved(answered ?? throw new InvalidOperationException(NoAnswer + route)));

    private static JSONObject AssetParameters(ShopProduct product, string assetId, string? assetType)
    {
        var parameters = new JSONObject();
        parameters.Add("category_id", product.CategoryId);
        parameters.Add("product_id", product.ProductId);
        parameters.Add("asset_id", assetId);
        if (assetType is not null) parameters.Add("source_type", assetType);
        return parameters;
    }

    private static ShopProductAsset? AssetOf(ShopProduct product, string assetId) => product.Assets?.GetValueOrDefault(assetId);
}
