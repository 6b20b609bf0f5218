using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;

namespace Quillo.Game.Tests.Metagame.Money;

public sealed class MoneyControllerTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    private static int StoredCoins() => DataCache.GetJSONObject(MoneyController.PROFILE_CACHE_KEY + MoneyController.LocalProfile)?["coins"] ?? -1;

    [Fact]
    public void An_earning_is_stored_in_the_own_profile_and_survives_a_restart()
    {
        Assert.Equal(30, world.Resolution(MoneyController.Earn(CURRENCY.COINS, 30)).Amount);
        Assert.Equal(45, world.Resolution(MoneyController.Earn(CURRENCY.COINS, 15, TransactionSource.GIFT)).Amount);

        world.Restart();

        Assert.Equal(45, StoredCoins());
        Assert.Equal(2, world.Resolution(MoneyController.Earn(CURRENCY.SOFT, 2)).Amount);
        Assert.Equal(45, StoredCoins());
    }

    [Fact]
    public void An_earning_that_would_leave_a_negative_balance_is_refused_and_changes_nothing()
    {
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 10));

        Assert.Equal("You don't have enough COINS", world.Rejection(MoneyController.Earn(CURRENCY.COINS, -11)).Message);
        Assert.Equal(10, StoredCoins());
    }

    [Fact]
    public void A_wallet_never_goes_below_zero_by_adding_but_may_be_set_there_and_its_views_do_not_follow_it()
    {
        var wallet = new Wallet(CURRENCY.COINS, 100);
        var before = wallet.GetView();

        Assert.Throws<InvalidOperationException>(() => wallet.AddAmount(-130));
        Assert.Equal(100, wallet.AddAmount(0));
        Assert.Equal(-3, wallet.SetBalance(-3));
        Assert.Throws<InvalidOperationException>(() => wallet.AddAmount(2));
        Assert.Equal(100, before.Amount);
    }
}
