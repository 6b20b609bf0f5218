/*
 * Checks how ShopProductPrices reads a JSON object of prices, answers amounts per currency and
 * writes itself back. Each test builds the prices from a literal through the Json helper, then
 * compares GetPrice, the Prices dictionary and the exact text of ToJSON. The last two tests cover
 * the naming around it: CURRENCY_METHODS.GetString gives the JSON key of a currency, while
 * ShopProductPrice falls back to the enum name.
 */
using Kerrow.TolvarSDK.Services.MetaGame.Shop.Model;
using Tolvar.Services.MetaGame.Shop;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Shop;

public sealed class ShopProductPricesTests
{
    /// <summary>
    /// Presence and amount are judged separately. The text "many" and the value true both count as
    /// a price yet read as 0, 3.9 is cut to 3, and "FALSE" or an empty text means no price at all.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":0}", CURRENCY.COINS, true, 0, "{\"coins\":0}")]
    [InlineData("{\"coins\":false}", CURRENCY.COINS, false, 0, "{}")]
    [InlineData("{\"coins\":\"\"}", CURRENCY.COINS, false, 0, "{}")]
    [InlineData("{\"coins\":\"FALSE\"}", CURRENCY.COINS, false, 0, "{}")]
    [InlineData("{\"soft_currency\":\"25\"}", CURRENCY.SOFT, true, 25, "{\"soft_currency\":25}")]
    [InlineData("{\"premium_currency\":3.9}", CURRENCY.PREMIUM, true, 3, "{\"premium_currency\":3}")]
    [InlineData("{\"coins\":\"many\"}", CURRENCY.COINS, true, 0, "{\"coins\":0}")]
    [InlineData("{\"coins\":true}", CURRENCY.COINS, true, 0, "{\"coins\":0}")]
    [InlineData("{}", CURRENCY.COINS, false, 0, "{}")]
    public void A_member_is_a_price_when_it_reads_as_true(string json, CURRENCY currency, bool hasPrice, int amount, string written)
    {
        var prices = new ShopProductPrices(Json(json));

        // GetPrice answers 0 for a missing currency too, so only the dictionary tells a price of
        // zero from no price.
        Assert.Equal(hasPrice, prices.Prices.ContainsKey(currency));
        Assert.Equal(amount, prices.GetPrice(currency));
        Assert.Equal(written, prices.ToJSON().ToString());
    }

    [Fact]
    public void Prices_are_written_coins_first_then_premium_then_soft()
    {
        var prices = new ShopProductPrices(Json("{\"soft_currency\":3,\"premium_currency\":2,\"coins\":1}"));

        Assert.Equal("{\"coins\":1,\"premium_currency\":2,\"soft_currency\":3}", prices.ToJSON().ToString());
        // Sorting the names keeps this check independent of the dictionary's own order; only the
        // written text has a fixed one.
        Assert.Equal(["COINS", "PREMIUM", "SOFT"], prices.Prices.Values.Select(price => price.CurrencyName).Order());
    }

    [Fact]
    public void Reading_again_replaces_the_prices_and_reading_nothing_keeps_them()
    {
        var prices = new ShopProductPrices(Json("{\"coins\":5,\"soft_currency\":7}"));

        prices.Init(Json("{\"premium_currency\":9}"));
        Assert.Equal([CURRENCY.PREMIUM], prices.Prices.Keys);

        // Null leaves the 9 read just before in place, whereas an object drops the prices it
        // doesn't mention.
        prices.Init(null);
        Assert.Equal(9, prices.GetPrice(CURRENCY.PREMIUM));
    }

    [Theory]
    [InlineData(CURRENCY.PREMIUM, "premium_currency")]
    [InlineData(CURRENCY.SOFT, "soft_currency")]
    [InlineData(CURRENCY.COINS, "coins")]
    [InlineData((CURRENCY)7, "coins")]
    [InlineData((CURRENCY)(-1), "coins")]
    public void A_currency_is_named_by_its_key_and_anything_unknown_by_coins(CURRENCY currency, string text)
    {
        Assert.Equal(text, CURRENCY_METHODS.GetString(currency));
    }

    [Fact]
    public void A_price_without_a_name_is_named_after_its_currency()
    {
        Assert.Equal("SOFT", new ShopProductPrice(4, CURRENCY.SOFT).CurrencyName);
        Assert.Equal("gems", new ShopProductPrice(4, CURRENCY.PREMIUM, "gems").CurrencyName);
    }
}
