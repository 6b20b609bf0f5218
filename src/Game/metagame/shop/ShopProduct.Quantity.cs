using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Money;

namespace Tolvar.Services.MetaGame.Shop;

// Whether a quantity may be added or set, the change itself, and the coins paid for a refused duplicate.
public partial class ShopProduct
{
    public const string NegativeQuantity = "Quantity value can not be less than 0";

    // A quantity above the limit is always authorised; below it the category decides.
    public virtual Promise<bool> CheckAuthorizedToAddQuantity(int quantity = int.MaxValue)
    {
        if (Quantity > quantity) return Promise<bool>.Resolved(true);
        if (Category is { } linked) return Promise<bool>.Resolved(IsAuthorizedIn(linked));
        return GetCategory().Then(category => Promise<bool>.Resolved(IsAuthorizedIn(category)));
    }

    // What CheckAuthorizedToAddQuantity() answers, when it is known without waiting: for the kinds of
    // product that keep the category's rule, once the category is linked.
    internal bool? IsAuthorizedToAddNow()
    {
        var isCategoryRule = GetType() == typeof(ShopProduct) || GetType() == typeof(ShopProductPack);
        return isCategoryRule && Category is { } linked ? IsAuthorizedIn(linked) : null;
    }

    public Promise<int> AddQuantity(int quantity, bool useCompensation = false) =>
        TryAddQuantity(quantity, useCompensation).Then(_ => Promise<int>.Resolved(Quantity));

    public Promise<bool> TryAddQuantity(int quantity, bool useCompensation)
    {
        if ((long)Quantity + quantity < 0) return Promise<bool>.Rejected(new Exception(NegativeQuantity));
        if (CanAddQuantityNow(quantity))
        {
            try
            {
                return Promise<bool>.Resolved(AddQuantityNow(quantity, useCompensation));
            }
            catch (Exception error)
            {
                return Promise<bool>.Rejected(error);
            }
        }
        return CheckAuthorizedToAddQuantity().Then(isAuthorized => Promise<bool>.Resolved(AddIfAuthorized(isAuthorized, quantity, useCompensation)));
    }

    // Whether TryAddQuantity can answer without waiting.
    internal bool CanAddQuantityNow(int quantity) => (long)Quantity + quantity >= 0 && IsAuthorizedToAddNow() is not null;

    // TryAddQuantity's answer, for a product that CanAddQuantityNow.
    internal bool AddQuantityNow(int quantity, bool useCompensation) => AddIfAuthorized(IsAuthorizedToAddNow()!.Value, quantity, useCompensation);

    public Promise<int> SetQuantity(int quantity, bool useCompensation) =>
        TrySetQuantity(quantity, useCompensation).Then(_ => Promise<int>.Resolved(Quantity));

    // Lowering the quantity is always authorised; without several copies a product holds at most 1.
    public Promise<bool> TrySetQuantity(int quantity, bool useCompensation)
    {
        if (quantity < 0) return Promise<bool>.Rejected(new Exception(NegativeQuantity));
        return CheckAuthorizedToAddQuantity(quantity).Then(isAuthorized => GetCategory().Then(category =>
        {
            if (!isAuthorized)
            {
                Refuse(quantity, useCompensation);
                return Promise<bool>.Resolved(false);
            }
            Quantity = category.MultiOwnership || quantity is 0 or 1 ? quantity : 1;
            return Promise<bool>.Resolved(true);
        }));
    }

    public Promise<int> OfferCompensation(int quantity)
    {
        var amount = quantity * CompensationRate(Level);
        return MoneyController.Earn(CURRENCY.COINS, amount, TransactionSource.NONE).Then(_ =>
        {
            EngineLog.Warning("Offer financial compensation of " + amount + " coins for shopProduct : " + Name);
            return Promise<int>.Resolved(amount);
        });
    }

    public static int CompensationRate(LEVELS level) => level switch
    {
        LEVELS.SILVER => 10,
        LEVELS.GOLD => 50,
        LEVELS.EPIC => 300,
        LEVELS.LEGENDARY => 1000,
        _ => 0,
    };

    private bool IsAuthorizedIn(ShopCategory category) => category.MultiOwnership || Quantity == 0;

    private bool AddIfAuthorized(bool isAuthorized, int quantity, bool useCompensation)
    {
        if (!isAuthorized)
        {
            Refuse(quantity, useCompensation);
            return false;
        }
        // Counted in 64 bits so a huge addition stops at the largest quantity instead of turning negative.
        Quantity = (int)Math.Min(int.MaxValue, (long)Quantity + quantity);
        return true;
    }

    // The compensation is not waited for, and its failure does not reach the quantity operation.
    private void Refuse(int quantity, bool useCompensation)
    {
        if (useCompensation) OfferCompensation(quantity).Catch(error => EngineLog.Warning("Compensation for " + CategoryProductId + " failed: " + error.Message));
    }
}
