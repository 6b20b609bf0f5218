/*
 * Checks the arithmetic of a single wallet: its floor at zero, its cap at the largest int, and the
 * views it hands out.
 */
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.Tests.Metagame.Money;

public sealed class WalletTests
{
    /// <summary>
    /// The first case would give 100 - 130 = -30. Coins have an error code of their own, while
    /// premium and soft share NOT_ENOUGH_X.
    /// </summary>
    [Theory]
    [InlineData(CURRENCY.COINS, 100, -130, ERROR_STATUS.NOT_ENOUGH_COINS)]
    [InlineData(CURRENCY.PREMIUM, 0, -1, ERROR_STATUS.NOT_ENOUGH_X)]
    [InlineData(CURRENCY.SOFT, 5, int.MinValue, ERROR_STATUS.NOT_ENOUGH_X)]
    public void Adding_below_zero_is_refused_with_the_currencys_name_and_keeps_the_balance(CURRENCY currency, int balance, int amount, ERROR_STATUS code)
    {
        var wallet = new Wallet(currency, balance);

        var error = Assert.Throws<TolvarError>(() => wallet.AddAmount(amount));

        Assert.Equal(("You don't have enough " + currency, code), (error.Message, error.Code));
        Assert.Equal(balance, wallet.Amount);
    }

    [Fact]
    public void A_balance_set_below_zero_refuses_small_additions_and_views_do_not_follow_later_changes()
    {
        var wallet = new Wallet(CURRENCY.COINS, 100);
        var before = wallet.GetView();

        Assert.Equal(100, wallet.AddAmount(0));
        // SetBalance ignores the floor, but AddAmount judges the result: -3 + 2 = -1 is refused,
        // -3 + 3 = 0 is accepted.
        Assert.Equal(-3, wallet.SetBalance(-3));
        Assert.Throws<TolvarError>(() => wallet.AddAmount(2));
        Assert.Equal(0, wallet.AddAmount(3));
        Assert.Equal((CURRENCY.COINS, 100), (before.Currency, before.Amount));
    }

    [Fact]
    public void A_huge_addition_stops_at_the_largest_balance()
    {
        // Adding 10 would pass int.MaxValue by 9 and wrap to a negative number in plain int
        // arithmetic.
        var wallet = new Wallet(CURRENCY.COINS, int.MaxValue - 1);

        Assert.Equal(int.MaxValue, wallet.AddAmount(10));
    }
}
