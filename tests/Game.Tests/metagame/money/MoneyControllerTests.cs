/*
 * Checks that the money service changes a wallet, stores the profile and announces the new
 * balance, in that order. The constructor listens to the wallet event of each currency, and its
 * handler compares the announced amount with the stored one before noting it. A test then runs
 * operations through the world and compares three things: the returned view, the stored balance
 * and the list of announcements. The last test covers the signed transaction report, which is
 * built without touching a wallet.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Events;

namespace Quillo.Game.Tests.Metagame.Money;

public sealed class MoneyControllerTests : IDisposable
{
    private readonly ShopWorld world = new();
    private readonly ListenerRef listener = new();
    /// <summary>
    /// Balances in the order they were announced, kept per currency, so that a missing, repeated or
    /// misdirected event shows up.
    /// </summary>
    private readonly Dictionary<CURRENCY, List<int>> announced = [];

    public MoneyControllerTests()
    {
        // The loop variable and the list are new in each round, so a handler checks and fills only
        // its own currency. The event name is the enum name plus a suffix, such as
        // "COINSWalletChanged".
        foreach (var currency in Enum.GetValues<CURRENCY>())
        {
            var seen = announced[currency] = [];
            EventDispatcher.Listen<WalletView>(listener, currency + "WalletChanged", view =>
            {
                Assert.Equal(currency, view.Currency);
                // Listeners read the stored balance: the store comes before the event.
                Assert.Equal(view.Amount, StoredAmount(currency));
                seen.Add(view.Amount);
            });
        }
    }

    public void Dispose()
    {
        listener.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Reads the local user's record straight from the cache, past the money service. The -1 for a
    /// missing record keeps "never stored" apart from a stored balance of 0.
    /// </summary>
    private static int StoredAmount(CURRENCY currency) =>
        DataCache.GetJSONObject(User.CACHE_KEY + Account.LOCAL_ID)?[Kerrow.TolvarSDK.Services.MetaGame.Shop.Model.CURRENCY_METHODS.GetString(currency)] ?? -1;

    [Fact]
    public void Earning_and_paying_change_the_stored_wallet_announce_each_balance_and_survive_a_restart()
    {
        Assert.Equal(100, world.Resolution(MoneyController.Earn(CURRENCY.COINS, 100)).Amount);
        var paid = world.Resolution(MoneyController.Pay(CURRENCY.COINS, 30));

        Assert.Equal((CURRENCY.COINS, 70), (paid.Currency, paid.Amount));
        Assert.Equal([100, 70], announced[CURRENCY.COINS]);
        Assert.Empty(announced[CURRENCY.PREMIUM]);
        Assert.Empty(world.Logged(LogLevel.Error));

        // The restart makes the next reading come from what was stored, not from a wallet still in
        // memory.
        world.Restart();

        Assert.Equal(70, world.Resolution(MoneyController.GetWallet(CURRENCY.COINS)).Amount);
    }

    [Theory]
    [InlineData(CURRENCY.COINS)]
    [InlineData(CURRENCY.PREMIUM)]
    [InlineData(CURRENCY.SOFT)]
    public void Each_currency_has_its_own_wallet_and_its_own_event(CURRENCY currency)
    {
        world.Resolution(MoneyController.Earn(currency, 5, TransactionSource.GIFT));

        var wallets = world.Resolution(MoneyController.GetWallets());

        // The order of the keys is part of the check, not only their presence.
        Assert.Equal([CURRENCY.COINS, CURRENCY.PREMIUM, CURRENCY.SOFT], wallets.Keys);
        foreach (var (held, view) in wallets)
        {
            Assert.Equal(held == currency ? 5 : 0, view.Amount);
            // The other currencies must have announced nothing at all, not even an unchanged 0.
            Assert.Equal(held == currency ? [5] : [], announced[held]);
        }
    }

    /// <summary>
    /// Paying 130 out of 100 breaks the wallet's floor, while negative amounts are refused for
    /// their sign. int.MinValue has no positive counterpart in an int, so negating it would not
    /// give a usable amount; the message shows it as it was passed.
    /// </summary>
    [Theory]
    [InlineData("pay", 130, "You don't have enough COINS", ERROR_STATUS.NOT_ENOUGH_COINS)]
    [InlineData("pay", -5, "The amount can not be negative: -5", ERROR_STATUS.FORBIDDEN_ACTION)]
    [InlineData("earn", -5, "The amount can not be negative: -5", ERROR_STATUS.FORBIDDEN_ACTION)]
    [InlineData("earn", int.MinValue, "The amount can not be negative: -2147483648", ERROR_STATUS.FORBIDDEN_ACTION)]
    public void A_refused_earning_or_payment_changes_nothing_and_announces_nothing(string operation, int amount, string message, ERROR_STATUS code)
    {
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 100));
        // Drops the 100 announced by the preparation, so the empty list below speaks only of the
        // refused operation.
        announced[CURRENCY.COINS].Clear();

        var refusal = world.Rejection(operation == "pay" ? MoneyController.Pay(CURRENCY.COINS, amount) : MoneyController.Earn(CURRENCY.COINS, amount));

        var error = Assert.IsType<TolvarError>(refusal);
        Assert.Equal((message, code), (error.Message, error.Code));
        Assert.Equal(100, StoredAmount(CURRENCY.COINS));
        Assert.Empty(announced[CURRENCY.COINS]);
    }

    /// <summary>
    /// An amount of 0 is valid and takes the full path. The stored 0, where a missing record would
    /// give -1, proves that the profile was written.
    /// </summary>
    [Fact]
    public void A_payment_of_nothing_stores_the_profile_and_announces_the_unchanged_balance()
    {
        Assert.Equal(0, world.Resolution(MoneyController.Pay(CURRENCY.SOFT, 0)).Amount);

        Assert.Equal([0], announced[CURRENCY.SOFT]);
        Assert.Equal(0, StoredAmount(CURRENCY.SOFT));
    }

    [Fact]
    public void The_mock_operations_keep_their_sign_and_the_wallets_floor()
    {
        // The mock operations accept negative amounts: paying -10 gives 0 + 10 = 10, and earning
        // -6 leaves 4. Earning -5 or paying 5 would then both reach -1, so the floor refuses them
        // and the balance stays at 4.
        Assert.Equal(10, world.Resolution(MoneyController.MockPayment(CURRENCY.COINS, -10)).Amount);
        Assert.Equal(4, world.Resolution(MoneyController.MockEarning(CURRENCY.COINS, -6)).Amount);
        Assert.Equal("You don't have enough COINS", world.Rejection(MoneyController.MockEarning(CURRENCY.COINS, -5)).Message);
        Assert.Equal("You don't have enough COINS", world.Rejection(MoneyController.MockPayment(CURRENCY.COINS, 5)).Message);

        Assert.Equal([10, 4], announced[CURRENCY.COINS]);
        Assert.Equal(4, StoredAmount(CURRENCY.COINS));
    }

    [Fact]
    public void A_balance_set_below_zero_is_stored_and_refuses_every_later_payment()
    {
        // Setting a balance bypasses the floor that payments keep. Paying 0 afterwards still ends
        // at -3, so even that is refused.
        Assert.Equal(-3, world.Resolution(MoneyController.SetWalletBalance(CURRENCY.COINS, -3)).Amount);

        Assert.Equal("You don't have enough COINS", world.Rejection(MoneyController.Pay(CURRENCY.COINS, 0)).Message);
        Assert.Equal([-3], announced[CURRENCY.COINS]);
        Assert.Equal(-3, StoredAmount(CURRENCY.COINS));
    }

    [Theory]
    [InlineData(CURRENCY.COINS, 30, TransactionSource.NONE, "coins")]
    [InlineData(CURRENCY.PREMIUM, 5, TransactionSource.GIFT, "premium_currency")]
    [InlineData(CURRENCY.SOFT, 7, TransactionSource.PAYMENT, "soft_currency")]
    public void A_transaction_report_carries_the_amount_its_cause_its_time_a_signature_and_the_currencys_key(CURRENCY currency, int amount,
        TransactionSource cause, string currencyKey)
    {
        // The settings are one shared instance, so the values found are kept and restored in the
        // finally block even when an assertion fails.
        var settings = RequestSignatureSettings.Instance;
        var (key, letters) = (settings.encryptionKey, settings.digitLetters);
        (settings.encryptionKey, settings.digitLetters) = ("T3stKeyF0rQu1lloS1gnatures0nly32", "KQZMWXRPVB");
        try
        {
            // Too large for an int, so it is held and compared as a double.
            const double timestamp = 1798761600123;

            var parameters = MoneyController.TransactionParameters(currency, amount, cause, timestamp);

            Assert.Equal(["amount", "source", "timestamp", "amountKey", "currency"], parameters.Keys);
            Assert.Equal((amount, (int)cause, timestamp, currencyKey), ((int)parameters["amount"], (int)parameters["source"], (double)parameters["timestamp"],
                (string?)parameters["currency"]));
            // The signature is checked against the same amount and timestamp that the report
            // carries, not against a fixed text.
            Assert.True(Encryption.CheckEncryption(amount, parameters["amountKey"].Value, timestamp));
        }
        finally
        {
            (settings.encryptionKey, settings.digitLetters) = (key, letters);
        }
    }
}
