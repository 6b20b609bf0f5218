using Kerrow.TolvarSDK.Services.MetaGame.Shop.Model;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame.Shop;

// A product's price table, at most one price per currency, read from and written to the "prices" member.
public sealed class ShopProductPrices : JSONBasedClass
{
    // The order in which the keys are read and written.
    private static readonly CURRENCY[] keyOrder = [CURRENCY.COINS, CURRENCY.PREMIUM, CURRENCY.SOFT];

    internal static ReadOnlySpan<CURRENCY> KeyOrder => keyOrder;

    public ShopProductPrices()
    {
    }

    public ShopProductPrices(JSONObject? json)
    {
        Init(json);
    }

    public Dictionary<CURRENCY, ShopProductPrice> Prices { get; } = [];

    // A member counts as a price when it reads as true: any number, 0 included, but not false or an empty text.
    public override void Init(JSONObject? json)
    {
        if (json == null) return;
        Prices.Clear();
        foreach (var currency in keyOrder)
        {
            var member = json![CURRENCY_METHODS.GetString(currency)];
            if (!(bool)member) continue;
            Prices[currency] = new ShopProductPrice((int)member, currency);
        }
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        foreach (var currency in keyOrder)
        {
            if (Prices.TryGetValue(currency, out var price)) json.Add(CURRENCY_METHODS.GetString(currency), price.Amount);
        }
        return json;
    }

    public int GetPrice(CURRENCY currency) => Prices.TryGetValue(currency, out var price) ? price.Amount : 0;
}
