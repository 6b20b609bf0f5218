using System.Text;
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// The whole shop as one record: every category by id, with the player's quantities and activations inside
// the products. The catalogue service keeps one live record per cache key; changes last only through Save.
public class ShopCatalogue : JSONBasedClass
{
    public const string CACHE_KEY = "SHOP_CATALOGUE";
    public const string ADMIN_CACHE_KEY = "SHOP_ADMIN_CATALOGUE";
    public const string FILE_PATH = "shop_catalogue.json";
    public const string MisformattedCatalogue = "Catalogue data is misformatted";

    public ShopCatalogue()
    {
    }

    public ShopCatalogue(JSONObject? json)
    {
        Init(json);
    }

    // Iterated in insertion order.
    public Dictionary<string, ShopCategory> Catalogue { get; } = [];

    public bool IsComplete { get; private set; }

    public bool SkippedEmptyCategories { get; private set; }

    // Refreshes the categories the object names and keeps the others; an empty array names a category
    // whose products were not sent.
    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        SkippedEmptyCategories = false;
        foreach (var (key, value) in json!)
        {
            if (value is JSONArray { Count: 0 })
            {
                SkippedEmptyCategories = true;
                continue;
            }
            if (!Catalogue.TryGetValue(key, out var category)) Catalogue[key] = category = new ShopCategory();
            if (value is JSONArray products) category.InitWithProducts(products);
            else if (value is JSONObject categoryJSON) category.Init(categoryJSON);
            else EngineLog.Error(MisformattedCatalogue);
            // A category read without an id would be left out of the written catalogue: it takes its key.
            if (string.IsNullOrEmpty(category.CategoryId) && category.IsComplete) category.CategoryId = key;
        }
        IsComplete = Catalogue.Values.All(category => category.IsComplete);
    }

    // Each category under its own id; one without an id cannot be filed and goes to the log instead.
    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        foreach (var category in Catalogue.Values)
        {
            var categoryJSON = category.ToJSON();
            if (string.IsNullOrEmpty(category.CategoryId)) EngineLog.Error("A shop category without id is not saved: " + categoryJSON);
            else json.Add(category.CategoryId, categoryJSON);
        }
        return json;
    }

    public override void WriteToStringBuilder(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode) =>
        WriteNested(aSB, aIndent, aIndentInc, aMode, 1);

    // The compact text, which the store takes after every change, is written without the ToJSON tree.
    internal override void WriteNested(StringBuilder aSB, int aIndent, int aIndentInc, JSON_TEXTMODE aMode, int depth)
    {
        if (aMode == JSON_TEXTMODE.Compact && ShopCatalogueWriter.CanWrite(this)) ShopCatalogueWriter.Write(this, aSB, depth);
        else base.WriteNested(aSB, aIndent, aIndentInc, aMode, depth);
    }

    public override bool IsSame(JSONBasedClass other) => true;

    public override bool Update(JSONBasedClass other) => Update(other, false);

    // With keepUserData the other catalogue gives every definition while the player's quantities and
    // activations of the products both hold stay; what only the other holds comes in as it is.
    public bool Update(JSONBasedClass other, bool keepUserData)
    {
        if (other is not ShopCatalogue catalogue) return false;
        foreach (var (id, category) in catalogue.Catalogue)
        {
            if (Catalogue.TryGetValue(id, out var held)) held.Update(category, keepUserData);
            else Catalogue[id] = category;
        }
        return true;
    }

    public void SetToComplete(bool isComplete = true, bool skippedEmptyCategories = false)
    {
        IsComplete = isComplete;
        SkippedEmptyCategories = skippedEmptyCategories;
    }

    // The cache's memory entry then holds this very record, so the next load answers it; the store
    // gets it once, in the cache's next pass, however many saves come before it (a claim files each of
    // its prizes again, and every filing saves). The packaged file is never written by the game.
    public void Save(bool isAdmin = false)
    {
        DataCache.CacheOneLater(isAdmin ? ADMIN_CACHE_KEY : CACHE_KEY, this, -1, TIME_UNIT.Milliseconds);
    }

    public void AddCategory(ShopCategory shopCategory, bool isAdmin = false)
    {
        var id = shopCategory.CategoryId ?? "";
        if (!Catalogue.TryGetValue(id, out var held))
        {
            IsComplete = false;
            Catalogue[id] = shopCategory;
            Save(isAdmin);
            return;
        }
        if (held.Update(shopCategory)) Save(isAdmin);
    }

    // Resolves the product the catalogue now holds: the given object when it was new, the merged one otherwise.
    public Promise<ShopProduct> AddProduct(ShopProduct shopProduct, bool isAdmin = false)
    {
        return ShopSDK.GetCategory(shopProduct.CategoryId, isAdmin).Then(category =>
        {
            if (category.AddProduct(shopProduct, false)) Save(isAdmin);
            return Promise<ShopProduct>.Resolved(category.Products[shopProduct.ProductId]);
        });
    }

    public Promise<ShopProduct> SetProductQuantity(ShopProductRef productRef, bool useCompensation = false)
    {
        return productRef.GetShopProduct(false).Then(product => product.SetQuantity(productRef.Quantity, useCompensation).Then(_ =>
        {
            Save(false);
            return Promise<ShopProduct>.Resolved(product);
        }));
    }

    public Promise<bool> TrySetProductQuantity(ShopProductRef productRef, bool useCompensation = false) =>
        productRef.GetShopProduct(false).Then(product => TrySetProductQuantity(product, productRef.Quantity, useCompensation));

    public Promise<bool> TrySetProductQuantity(ShopProduct product, int quantity, bool useCompensation = false) =>
        SavedWhateverTheAnswer(product.TrySetQuantity(quantity, useCompensation));

    // Callers adding several references in a row pass doSave false and save once at the end.
    public Promise<ShopProduct?> AddProductQuantity(ShopProductRef productRef, bool doSave = true, bool useCompensation = false,
        bool returnNullForNoUpdate = false)
    {
        if (HeldProductToAddNow(productRef) is { } held)
        {
            try
            {
                return Promise<ShopProduct?>.Resolved(AddHeldProductQuantity(productRef, held, doSave, useCompensation, returnNullForNoUpdate));
            }
            catch (Exception error)
            {
                return Promise<ShopProduct?>.Rejected(error);
            }
        }
        return productRef.GetShopProduct(false).Then(product => product.TryAddQuantity(productRef.Quantity, useCompensation).Then(isAdded =>
        {
            if (doSave) Save(false);
            return Promise<ShopProduct?>.Resolved(!isAdded && returnNullForNoUpdate ? null : product);
        }));
    }

    // The product AddProductQuantity finds and changes without waiting, or none.
    internal static ShopProduct? HeldProductToAddNow(ShopProductRef productRef) =>
        productRef.FindHeldShopProduct(false) is { } product && product.CanAddQuantityNow(productRef.Quantity) ? product : null;

    // AddProductQuantity done at once, step for step, for the product HeldProductToAddNow found; what
    // goes wrong is thrown. Without isLookupSaved the lookup's save is left to the caller.
    internal ShopProduct? AddHeldProductQuantity(ShopProductRef productRef, ShopProduct product, bool doSave, bool useCompensation, bool returnNullForNoUpdate,
        bool isLookupSaved = true)
    {
        if (isLookupSaved) productRef.TakeHeldShopProduct(false);
        var isAdded = product.AddQuantityNow(productRef.Quantity, useCompensation);
        if (doSave) Save(false);
        return !isAdded && returnNullForNoUpdate ? null : product;
    }

    public Promise<bool> TryAddProductQuantity(ShopProductRef productRef, bool useCompensation = false) =>
        productRef.GetShopProduct(false).Then(product => TryAddProductQuantity(product, productRef.Quantity, useCompensation));

    public Promise<bool> TryAddProductQuantity(ShopProduct product, int quantity, bool useCompensation = false) =>
        SavedWhateverTheAnswer(product.TryAddQuantity(quantity, useCompensation));

    // A refused change still saves; a rejected one saves nothing.
    private Promise<bool> SavedWhateverTheAnswer(Promise<bool> change) => change.Then(answer =>
    {
        Save(false);
        return Promise<bool>.Resolved(answer);
    });
}
