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
        return GetCategory().Then(category => Promise<bool>.Resolved(category.MultiOwnership || Quantity == 0));
    }

    public Promise<int> AddQuantity(int quantity, bool useCompensation = false) =>
        TryAddQuantity(quantity, useCompensation).Then(_ => Promise<int>.Resolved(Quantity));

    public Promise<bool> TryAddQuantity(int quantity, bool useCompensation)
    {
        if ((long)Quantity + quantity < 0) return Promise<bool>.Rejected(new Exception(NegativeQuantity));
        return CheckAuthorizedToAddQuantity().Then(isAuthorized =>
        {
            if (!isAuthorized) return Refused(quantity, useCompensation);
            // Counted in 64 bits so a huge addition stops at the largest quantity instead of turning negative.
            Quantity = (int)Math.Min(int.MaxValue, (long)Quantity + quantity);
            return Promise<bool>.Resolved(true);
        });
    }

    public Promise<int> SetQuantity(int quantity, bool useCompensation) =>
        TrySetQuantity(quantity, useCompensation).Then(_ => Promise<int>.Resolved(Quantity));

    // Lowering the quantity is always authorised; without several copies a product holds at most 1.
    public Promise<bool> TrySetQuantity(int quantity, bool useCompensation)
    {
        if (quantity < 0) return Promise<bool>.Rejected(new Exception(NegativeQuantity));
        return CheckAuthorizedToAddQuantity(quantity).Then(isAuthorized => GetCategory().Then(category =>
        {
            if (!isAuthorized) return Refused(quantity, useCompensation);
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

    // The compensation is not waited for, and its failure does not reach the quantity operation.
    private Promise<bool> Refused(int quantity, bool useCompensation)
    {
        if (useCompensation) OfferCompensation(quantity).Catch(error => EngineLog.Warning("Compensation for " + CategoryProductId + " failed: " + error.Message));
        return Promise<bool>.Resolved(false);
    }
}
