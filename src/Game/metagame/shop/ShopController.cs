using System.Globalization;
using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Shop;

// The player's side of the shop: catalogue reads, buying with an in-game currency, activation and use.
// Every operation changes the local state and saves it first, then reports the change to the backend
// without waiting; offline those reports are refused and the local change is the whole effect.
public static partial class ShopController
{
    public const string NoActivatedProduct = "No product is activated in this category : ";
    public const string NotOwned = "Trying to activate a product that is not owned";
    public const string MultiActivationsRefused = "Multi activations are not allowed";
    public const string UncommonMultiActivation = "Your multi activation type is not common : ";
    public const string ConsumeMoreThanOwned = "Trying to consume more products than owned";
    public const string QuantityBelowOne = "Quantity value can not be less than 1";
    public const string NoProduct = "No shop product was given";
    public const string TooExpensive = "The price of this quantity is beyond any wallet: ";

    private const string BuyRoute = "/shop/product/buy";
    private const string ActivateRoute = "/shop/product/activate";
    private const string UseRoute = "/shop/product/use";

    public static Promise<ShopCatalogue> Init() => ShopSDK.Init(false);

    public static Promise<ShopCatalogue> SyncCatalogue() => ShopSDK.GetCatalogue(false, true, false);

    public static Promise<ShopCatalogue> GetCatalogue(bool forceReset = false) => ShopSDK.GetCatalogue(false, forceReset, false);

    public static Promise<List<ShopCategory>> GetCategories() => ShopSDK.GetCategories(false);

    public static Promise<ShopCategory> GetCategory(string categoryId) => ShopSDK.GetCategory(categoryId, false);

    public static Promise<Dictionary<string, ShopProduct>> GetMineCategory(string categoryId) =>
        GetCategory(categoryId).Then(category => Promise<Dictionary<string, ShopProduct>>.Resolved(category.GetOwnedProducts()));

    public static Promise<ShopProduct> GetProduct(string categoryId, string productId) => ShopSDK.GetProduct(categoryId, productId, false);

    public static Promise<M> GetProduct<M>(string categoryId, string productId) where M : ShopProduct, new() =>
        ShopSDK.GetProduct<M>(categoryId, productId, false);

    public static Promise<List<ShopProduct>> GetCategoryAllActivated(string categoryId) =>
        GetCategory(categoryId).Then(category => Promise<List<ShopProduct>>.Resolved(category.GetActiveProdcuts()));

    // The first active product, or else the given default, activated.
    public static Promise<ShopProduct> GetCategoryActivated(string categoryId, string? productId = null)
    {
        return GetCategoryAllActivated(categoryId).Then(active =>
        {
            if (active.Count > 0) return Promise<ShopProduct>.Resolved(active[0]);
            if (productId is null) return Promise<ShopProduct>.Rejected(Failure(NoActivatedProduct + categoryId));
            return GetProduct(categoryId, productId).Then(ActivateProduct);
        });
    }

    // Every category of the catalogue, in its order, an empty list included.
    public static Promise<Dictionary<string, List<ShopProduct>>> GetAllActivated()
    {
        return ShopSDK.GetCatalogue(false, false, false).Then(catalogue =>
        {
            var activated = new Dictionary<string, List<ShopProduct>>();
            foreach (var (id, category) in catalogue.Catalogue) activated[id] = category.GetActiveProdcuts();
            return Promise<Dictionary<string, List<ShopProduct>>>.Resolved(activated);
        });
    }

    public static Promise<Dictionary<string, ShopProduct>> GetActivated()
    {
        return GetAllActivated().Then(all =>
        {
            var first = new Dictionary<string, ShopProduct>();
            foreach (var (id, products) in all)
            {
                if (products.Count > 0) first[id] = products[0];
            }
            return Promise<Dictionary<string, ShopProduct>>.Resolved(first);
        });
    }

    // The product must be able to take the quantity before anything is paid, so a refused buy never
    // costs money; the new quantity is saved at once.
    public static Promise<ShopProduct> Buy(ShopProduct shopProduct, CURRENCY currency, int quantity = 1)
    {
        if (shopProduct is null) return Promise<ShopProduct>.Rejected(Failure(NoProduct));
        ShopEvents.TryBuy(shopProduct.ProductId);
        var buying = Cost(shopProduct, currency, quantity)
            .Then(cost => CanTake(shopProduct, quantity).Then(() => MoneyController.MockPayment(currency, cost)))
            .Then(_ =>
            {
                ShopEvents.Bought(shopProduct.ProductId);
                return shopProduct.AddQuantity(quantity, false);
            })
            .Then(_ => SaveCatalogue())
            .Then(() =>
            {
                DataLoader.GetList<ShopProduct>(BuyRoute, "products", BuyParameters(shopProduct, currency, quantity), null, true, null, false, true, false,
                    true, null, -1, TIME_UNIT.Hours).Then(UpdateProducts).Catch(_ => { });
                return Promise<ShopProduct>.Resolved(shopProduct);
            });
        return WithFailBuy(buying, shopProduct);
    }

    // The backend grants the products. Whatever fails after the payment gives the payment back, so a buy
    // that grants nothing costs nothing.
    public static Promise<List<ShopProduct>> BuyUnique(ShopProduct shopProduct, CURRENCY currency, int quantity = 1)
    {
        if (shopProduct is null) return Promise<List<ShopProduct>>.Rejected(Failure(NoProduct));
        ShopEvents.TryBuy(shopProduct.ProductId);
        var paid = 0;
        var isPaid = false;
        var buying = Cost(shopProduct, currency, quantity)
            .Then(cost => MoneyController.MockPayment(currency, cost).Then(_ =>
            {
                (paid, isPaid) = (cost, true);
                return DataLoader.GetList<ShopProduct>(BuyRoute, "products", BuyParameters(shopProduct, currency, quantity), null, true, null, false, false,
                    false, true, null, -1, TIME_UNIT.Hours);
            }))
            .Then(UpdateProducts)
            .Then(products =>
            {
                ShopEvents.Bought(shopProduct.ProductId);
                return Promise<List<ShopProduct>>.Resolved(products);
            });
        var refunded = new Promise<List<ShopProduct>>();
        buying.Then(refunded.Resolve).Catch(error =>
        {
            if (isPaid) GiveBack(currency, paid);
            refunded.Reject(error);
        });
        return WithFailBuy(refunded, shopProduct);
    }

    // Reported to the backend only once the category's rule has let the activation through locally.
    public static Promise<ShopProduct> ActivateProduct(ShopProduct shopProduct)
    {
        if (shopProduct is null || shopProduct.Quantity <= 0) return Promise<ShopProduct>.Rejected(Failure(NotOwned));
        return shopProduct.GetCategory()
            .Then(category => ApplyActivationRule(category, shopProduct.CategoryId))
            .Then(() =>
            {
                shopProduct.Activated = true;
                return ShopSDK.GetCatalogue(false, false, false);
            })
            .Then(catalogue =>
            {
                catalogue.Save(false);
                ReportProduct(ActivateRoute, shopProduct);
                return Promise<ShopProduct>.Resolved(shopProduct);
            });
    }

    // Lowering a quantity is always allowed, also in a category that holds one copy at most; the
    // consumed quantity is saved at once.
    public static Promise<ShopProduct> UseProduct(ShopProduct shopProduct, int quantity = 1)
    {
        if (shopProduct is null) return Promise<ShopProduct>.Rejected(Failure(NoProduct));
        if (quantity < 1) return Promise<ShopProduct>.Rejected(Failure(QuantityBelowOne));
        if (shopProduct.Quantity < quantity) return Promise<ShopProduct>.Rejected(Failure(ConsumeMoreThanOwned));
        return shopProduct.SetQuantity(shopProduct.Quantity - quantity, false)
            .Then(_ => SaveCatalogue())
            .Then(() =>
            {
                ReportProduct(UseRoute, shopProduct);
                return Promise<ShopProduct>.Resolved(shopProduct);
            });
    }

    // Each product is filed in its category, which saves the catalogue; resolves the catalogue's copies in order.
    public static Promise<List<ShopProduct>> UpdateProducts(List<ShopProduct> newProducts)
    {
        return ShopSDK.GetCatalogue(false, false, false).Then(catalogue =>
        {
            var filing = new List<Promise<ShopProduct>>(newProducts.Count);
            foreach (var product in newProducts) filing.Add(catalogue.AddProduct(product, false));
            return Promise.All(filing).Then(filed => Promise<List<ShopProduct>>.Resolved([.. filed]));
        });
    }

    internal static JSONObject BuyParameters(ShopProduct product, CURRENCY currency, int quantity)
    {
        var parameters = ProductParameters(product);
        parameters.Add("quantity", quantity);
        parameters.Add("currency", currency.ToString().ToLowerInvariant());
        return parameters;
    }

    internal static JSONObject ProductParameters(ShopProduct product)
    {
        var parameters = new JSONObject();
        parameters.Add("category_id", product.CategoryId);
        parameters.Add("product_id", product.ProductId);
        return parameters;
    }

    private static Promise ApplyActivationRule(ShopCategory category, string categoryId)
    {
        var rule = category.MultiActivations;
        if (rule == 1) return Promise.Resolved();
        return GetCategoryAllActivated(categoryId).Then(active =>
        {
            if (active.Count == 0) return Promise.Resolved();
            switch (rule)
            {
                case 2:
                    return Promise.Rejected(Failure(MultiActivationsRefused));
                case 3:
                    foreach (var product in active) product.Activated = false;
                    return Promise.Resolved();
                default:
                    return Promise.Rejected(Failure(UncommonMultiActivation + rule.ToString(CultureInfo.InvariantCulture)));
            }
        });
    }

    // The price of the whole quantity, refused before any payment when the quantity or the sum makes no sense.
    private static Promise<int> Cost(ShopProduct shopProduct, CURRENCY currency, int quantity)
    {
        if (quantity < 1) return Promise<int>.Rejected(Failure(QuantityBelowOne));
        var cost = (long)shopProduct.GetPrice(currency) * quantity;
        if (cost > int.MaxValue) return Promise<int>.Rejected(Failure(TooExpensive + cost.ToString(CultureInfo.InvariantCulture)));
        return Promise<int>.Resolved((int)cost);
    }

    // A product already owned in a category of single copies would take the money and stay as it was.
    private static Promise CanTake(ShopProduct shopProduct, int quantity)
    {
        return shopProduct.CheckAuthorizedToAddQuantity().Then(isAuthorized => isAuthorized
            ? Promise.Resolved()
            : Promise.Rejected(Failure("The product " + shopProduct.CategoryProductId + " cannot take " + quantity + " more")));
    }

    private static void GiveBack(CURRENCY currency, int paid)
    {
        MoneyController.MockEarning(currency, paid)
            .Catch(error => KerrowLog.LogError(KerrowLog.LogSource.Shop, "Cannot give back the payment of " + paid + " " + currency + ":", error.Message));
    }

    private static Promise<T> WithFailBuy<T>(Promise<T> buying, ShopProduct shopProduct)
    {
        var reported = new Promise<T>();
        buying.Then(reported.Resolve).Catch(error =>
        {
            ShopEvents.FailBuy(shopProduct.ProductId, error.Message);
            reported.Reject(error);
        });
        return reported;
    }

    // A product answered by the backend is merged into the catalogue, which may be incomplete.
    private static void ReportProduct(string route, ShopProduct product)
    {
        DataLoader.GetOne<ShopProduct>(route, "product", ProductParameters(product), null, true, null, false, true, false, true, null, -1, TIME_UNIT.Hours)
            .Then(answered => answered is null
                ? Promise<ShopProduct>.Resolved(product)
                : ShopSDK.GetCatalogue(false, false, true).Then(catalogue => catalogue.AddProduct(answered, false)))
            .Catch(_ => { });
    }

    // The local change is kept whether or not the save succeeds; a failed save is said in the log.
    private static Promise SaveCatalogue()
    {
        return ShopSDK.GetCatalogue(false, false, false)
            .Then(catalogue => catalogue.Save(false))
            .Catch(error => KerrowLog.LogError(KerrowLog.LogSource.Shop, "Cannot save the shop catalogue:", error.Message));
    }

    private static TolvarError Failure(string message) => new(ERROR_STATUS.FORBIDDEN_ACTION, message);
}
