using System.Globalization;
using Quillo.Engine.Logging;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.App;

// One product on the shop views shelf: its name, how many the player owns, and a buy button for
// each of its prices, which shows the price in its currency.
public sealed class ShopViewsEntry : ShopProductComponent
{
    public UIText? ProductName;
    public UIText? Owned;
    public List<PurchaseButtonComponent> PriceButtons = [];

    private int shownQuantity = -1;

    public override void Init(ShopProduct product)
    {
        base.Init(product);
        if (ProductName is not null) ProductName.text = product.Name ?? product.ProductId;
        var prices = product.GetPrices().Values.ToList();
        for (var i = 0; i < PriceButtons.Count; i++)
        {
            var button = PriceButtons[i];
            var hasPrice = i < prices.Count;
            button.SceneObject.SetActive(hasPrice);
            if (!hasPrice) continue;
            button.Init(SceneObject, prices[i].Currency);
            if (button.GetComponent<AmountCurrencyComponent>() is not { } display) continue;
            display.Currency = prices[i].Currency;
            if (display.CurrencyAmount is not null) display.CurrencyAmount.text = prices[i].Amount.ToString(CultureInfo.InvariantCulture);
            if (display.CurrencyName is not null) display.CurrencyName.text = prices[i].Currency.ToString();
        }
        ShowOwned();
    }

    protected override void OnUpdate() => ShowOwned();

    // The text is written only when the quantity changed.
    private void ShowOwned()
    {
        if (Owned is null || Product is null || Product.Quantity == shownQuantity) return;
        shownQuantity = Product.Quantity;
        Owned.text = shownQuantity.ToString(CultureInfo.InvariantCulture) + " owned";
        EngineLog.Log(ShopViewsLog.Prefix + Product.CategoryProductId + " " + Owned.text);
    }
}
