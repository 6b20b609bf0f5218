/*
 * Reads pass through ChestSDK with the admin flag set, while the three writes share Send, which
 * fixes the loader options and leaves the route, answer key and parameters to its caller. Creation
 * and removal chain ShopSDK.SyncCatalogue(true) after the backend's answer, so they resolve only
 * once the catalogue has been read again. Creation and update fail when the answer holds no chest;
 * removal ignores what its answer holds.
 */
using Quillo.Engine.Async;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Web;

namespace Tolvar.Services.MetaGame.Chest;

// The back office's chests: read from its own catalogue, created, updated and removed on the backend.
// A creation or a removal changes the category, so the back-office catalogue is read again after it.
public static class ChestAdmin
{
    public const string NoChestAnswered = "The backend answered no chest for ";

    private const string CreateRoute = "/admin/chest/create";
    private const string UpdateRoute = "/admin/chest/update";
    private const string RemoveRoute = "/admin/chest/remove";

    public static Promise<List<ChestProduct>> GetChests() => ChestSDK.GetChests(true);

    public static Promise<ChestProduct> GetChest(string productId) => ChestSDK.GetChest(productId, true);

    public static Promise<ChestProduct> CreateChest(JSONObject chestObject, FormFile? file = null)
    {
        // The null check sits inside the sync's continuation, so the catalogue is read again even
        // when the answer holds no chest.
        return Send<ChestProduct>(CreateRoute, "chest", chestObject, file).Then(created =>
            ShopSDK.SyncCatalogue(true).Then(_ => Promise<ChestProduct>.Resolved(created ?? throw new InvalidOperationException(NoChestAnswered + CreateRoute))));
    }

    public static Promise<ChestProduct> UpdateChest(JSONObject chestObject, FormFile? file = null)
    {
        // The answer is read under "product", not "chest", and no catalogue sync follows.
        return Send<ChestProduct>(UpdateRoute, "product", chestObject, file)
            .Then(updated => Promise<ChestProduct>.Resolved(updated ?? throw new InvalidOperationException(NoChestAnswered + UpdateRoute)));
    }

    public static Promise RemoveChest(ChestProduct chest)
    {
        var parameters = new JSONObject();
        parameters.Add("product_id", chest.ProductId);
        return Send<ChestProduct>(RemoveRoute, "chests", parameters, null).Then(_ => ShopSDK.SyncCatalogue(true)).Then(_ => Promise.Resolved());
    }

    private static Promise<M?> Send<M>(string route, string dataKey, JSONObject parameters, FormFile? file) where M : ChestProduct, new() =>
        DataLoader.GetOne<M>(route, dataKey, parameters, null, true, null, true, false, false, true, file, 3, TIME_UNIT.Hours);
}
