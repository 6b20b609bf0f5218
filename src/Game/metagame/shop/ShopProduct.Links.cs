/*
 * Resolves a product's links, mostly through promises: the category comes from ShopSDK,
 * achievement thresholds from AchievementsSDK and the icon from Media. GetCategory keeps what it
 * finds in Category, which the quantity checks also read, so later calls answer at once. Threshold
 * lookups start from AchievementIds and keep the prizes that Names matches.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Json;

namespace Tolvar.Services.MetaGame.Shop;

// What a product reaches outside itself: its category, its icon and assets, the thresholds that give it,
// and the reference that names it.
public partial class ShopProduct
{
    public const string NoIconUrl = "No icon url was found.";
    public const string NotLinkedToAchievement = "This shop product is not linked to any achievement";

    // The linked category, or the one the catalogue service finds, which then becomes the link.
    public Promise<ShopCategory> GetCategory(JSONObject? fallbackJSON = null)
    {
        if (Category is not null) return Promise<ShopCategory>.Resolved(Category);
        // Init passes the "category" object of the product's JSON as the fallback. If the lookup
        // is rejected, Category stays unset and the next call asks again.
        return ShopSDK.GetCategory(CategoryId, false, fallbackJSON, this).Then(category =>
        {
            Category = category;
            return Promise<ShopCategory>.Resolved(category);
        });
    }

    public Promise<Sprite> GetIcon()
    {
        if (IconURL is null) return Promise<Sprite>.Rejected(new TolvarError(ERROR_STATUS.NETWORK_ERROR, NoIconUrl));
        return Media.GetSprite(IconURL, false);
    }

    public bool AddAsset(string key, ShopProductAsset asset)
    {
        Assets ??= [];
        // A key already present keeps its asset and gives false; to replace one, call RemoveAsset
        // first.
        return Assets.TryAdd(key, asset);
    }

    /// <summary>
    /// Removing the last asset leaves an empty dictionary, so ToJSON still writes "assets".
    /// </summary>
    public bool RemoveAsset(string key) => Assets is not null && Assets.Remove(key);

    public ShopProductAsset? GetAsset(string key) => Assets is not null && Assets.TryGetValue(key, out var asset) ? asset : null;

    public Dictionary<CURRENCY, ShopProductPrice> GetPrices() => Prices.Prices;

    public int GetPrice(CURRENCY currency) => Prices.GetPrice(currency);

    // The thresholds of this product's achievements whose prize names this product, in achievement order.
    public Promise<List<AchievementThreshold>> GetAchievementThresholds(bool isAdmin = false)
    {
        return AchievementsSDK.GetAll(isAdmin, false).Then(catalogue =>
        {
            var thresholds = new List<AchievementThreshold>();
            foreach (var id in AchievementIds)
            {
                // Ids the catalogue lacks are skipped: with ids a, b, c and b unknown, the result
                // holds a's matches, then c's.
                if (!catalogue.Achievements.TryGetValue(id, out var achievement)) continue;
                thresholds.AddRange((achievement.Thresholds ?? []).Where(threshold => Names(threshold.Prize)));
            }
            return Promise<List<AchievementThreshold>>.Resolved(thresholds);
        });
    }

    /// <summary>
    /// Takes the first match; an empty list becomes a rejection, not a null.
    /// </summary>
    public Promise<AchievementThreshold> GetAchievementThreshold(bool isAdmin = false)
    {
        return GetAchievementThresholds(isAdmin).Then(thresholds => thresholds.Count > 0
            ? Promise<AchievementThreshold>.Resolved(thresholds[0])
            : Promise<AchievementThreshold>.Rejected(new Exception(NotLinkedToAchievement)));
    }

    public ShopProductRef GetProductRef() => new(ToJSON());

    public ShopProductRef GetReference() => GetProductRef();

    /// <summary>
    /// Compares the same two ids as IsSame, so an equal product id in another category does not
    /// match.
    /// </summary>
    private bool Names(ShopProductRef? prize) => prize is not null && prize.CategoryId == CategoryId && prize.ProductId == ProductId;
}
