/*
 * Checks how a transaction record picks its currency and balance out of JSON, and that its amount,
 * source and date survive writing and reading. The currency is not named in the JSON: it follows
 * from which balance member is found.
 */
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Money;

public sealed class TransactionTests
{
    /// <summary>
    /// Coins come before premium, and premium before soft. A coins balance of 0 still counts as
    /// present, and 12.9 is cut to 12, not rounded.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":40,\"soft_currency\":7}", CURRENCY.COINS, 40)]
    [InlineData("{\"soft_currency\":7,\"premium_currency\":3}", CURRENCY.PREMIUM, 3)]
    [InlineData("{\"coins\":0,\"premium_currency\":3}", CURRENCY.COINS, 0)]
    [InlineData("{\"soft_currency\":12.9}", CURRENCY.SOFT, 12)]
    public void The_balance_is_the_first_present_of_coins_premium_and_soft(string json, CURRENCY currency, int balance)
    {
        var transaction = new Transaction(Json(json));

        Assert.Equal((currency, balance), (transaction.Currency, transaction.Balance));
    }

    [Fact]
    public void A_reading_without_any_balance_member_keeps_the_previous_balance()
    {
        var transaction = new Transaction(Json("{\"premium_currency\":9}"));

        // A false under coins is not taken as a balance, so the second Init leaves currency and
        // amount as they were.
        transaction.Init(Json("{\"other\":1,\"coins\":false}"));

        Assert.Equal((CURRENCY.PREMIUM, 9), (transaction.Currency, transaction.Balance));
    }

    [Fact]
    public void A_written_transaction_reads_back_with_its_amount_source_date_and_balance()
    {
        // The date is in seconds since 1970, and 1798761600 is midnight UTC on 1 January 2027.
        var written = new Transaction(Json("{\"coins_transaction\":{\"amount\":-30,\"source\":2,\"date\":1798761600},\"soft_currency\":70}"));

        var again = new Transaction(written.ToJSON());

        Assert.Equal((-30, TransactionSource.PAYMENT, new DateTime(2027, 1, 1), CURRENCY.SOFT, 70),
            (again.Amount, again.TransactionSource, again.Date, again.Currency, again.Balance));
        Assert.Equal("{\"coins_transaction\":{\"amount\":-30,\"source\":2,\"date\":1798761600},\"soft_currency\":70}", again.ToJSON().ToString());
    }
}
