/*
 * Checks the wallet displays from a money operation to the text on screen. A wallet component
 * listens for balance changes of its currency and passes the amount to the display it holds; the
 * display writes the text and, on Init, applies the colours of its settings. The tests build both
 * parts with the helpers, run operations through the money service and read the labels. Wallets
 * and service share no reference here, only the events.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.Tests.Metagame.Money.Views;

// The wallet displays follow the money service's events; the currency display paints itself from
// its settings.
public sealed class WalletViewsTests : IDisposable
{
    /// <summary>
    /// Two clearly different colours, so that a test can tell which setting was applied.
    /// </summary>
    private static readonly Color Gold = new(255, 196, 0);
    private static readonly Color Teal = new(64, 200, 170);

    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The amount, name and logo sit on objects of their own, so one can be switched off without
    /// hiding the others.
    /// </summary>
    private static AmountCurrencyComponent Display(string name)
    {
        var display = new SceneObject(name).AddComponent<AmountCurrencyComponent>();
        display.CurrencyAmount = new SceneObject(name + "Amount").AddComponent<UIText>();
        display.CurrencyName = new SceneObject(name + "Name").AddComponent<UIText>();
        display.CurrencyLogo = new SceneObject(name + "Logo").AddComponent<UIImage>();
        return display;
    }

    // Set up switched off, as the scene editor's values stand before the object is created.
    private static WalletComponent Wallet(CURRENCY currency, AmountCurrencyComponent? display)
    {
        var holder = new SceneObject(currency + "Wallet");
        holder.SetActive(false);
        var wallet = holder.AddComponent<WalletComponent>();
        wallet.Currency = currency;
        wallet.AmountCurrencyComponent = display;
        holder.SetActive(true);
        return wallet;
    }

    [Fact]
    public void A_coin_payment_elsewhere_updates_every_coin_wallet_and_none_of_another_currency()
    {
        // Earned before any wallet exists, so these two events reach no display.
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 90));
        world.Resolution(MoneyController.Earn(CURRENCY.SOFT, 7));
        var first = Display("First");
        var second = Display("Second");
        var soft = Display("Soft");
        Wallet(CURRENCY.COINS, first);
        Wallet(CURRENCY.COINS, second);
        Wallet(CURRENCY.SOFT, soft);
        // Written after the wallet was set up, so any later write to the soft display would
        // replace it.
        soft.CurrencyAmount!.text = "untouched";

        world.Resolution(MoneyController.Pay(CURRENCY.COINS, 25));

        // 90 - 25 = 65 on both coin displays, because one event serves all the wallets of its
        // currency.
        Assert.Equal(["65", "65", "untouched"], new[] { first, second, soft }.Select(display => display.CurrencyAmount!.text));
        Assert.Equal(("COINS", CURRENCY.COINS), (first.CurrencyName!.text, first.Currency));
        Assert.Equal(CURRENCY.SOFT, soft.Currency);
    }

    [Fact]
    public void A_balance_below_zero_shows_its_sign_and_a_destroyed_wallet_stops_following()
    {
        var display = Display("Coins");
        var wallet = Wallet(CURRENCY.COINS, display);
        world.Resolution(MoneyController.SetWalletBalance(CURRENCY.COINS, -40));
        Assert.Equal("-40", display.CurrencyAmount!.text);

        SceneObject.Destroy(wallet.SceneObject);
        // Frames have to run for the destruction to be carried out before the next event is sent.
        world.RunFrames();
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 100));

        // A wallet still listening would have shown -40 + 100 = 60.
        Assert.Equal("-40", display.CurrencyAmount.text);
    }

    [Fact]
    public void A_wallet_without_a_display_writes_nothing_but_still_listens()
    {
        var wallet = Wallet(CURRENCY.PREMIUM, null);
        var display = Display("Late");

        world.Resolution(MoneyController.Earn(CURRENCY.PREMIUM, 3));
        // The event for 3 came while no display was attached, and it is not kept for later.
        Assert.Equal("", display.CurrencyAmount!.text);
        wallet.AmountCurrencyComponent = display;
        world.Resolution(MoneyController.Earn(CURRENCY.PREMIUM, 2));

        // The display was attached after the first event, yet it shows 5 and not 2, because the
        // event carries the whole balance rather than the change.
        Assert.Equal("5", display.CurrencyAmount.text);
    }

    [Fact]
    public void The_display_takes_the_first_setting_of_its_currency_and_its_own_colours_where_asked()
    {
        var display = Display("Coins");
        display.Currency = CURRENCY.COINS;
        display.CurrencySettings.Add(new CurrencySetting { Currency = CURRENCY.SOFT, BaseColor = Teal });
        display.CurrencySettings.Add(new CurrencySetting { Currency = CURRENCY.COINS, BaseColor = Gold });
        // A second entry for coins, there to show that the first match in list order wins.
        display.CurrencySettings.Add(new CurrencySetting { Currency = CURRENCY.COINS, BaseColor = Teal });
        display.NameUseCustomColor = true;
        display.CustomColor = Color.Black;

        display.Init();

        Assert.Same(display.CurrencySettings[1], display.GetActiveSettings());
        // Only the name was told to use the custom colour; the amount and the logo keep the
        // setting's gold.
        Assert.Equal((Gold, Color.Black, Gold), (display.CurrencyAmount!.Color, display.CurrencyName!.Color, display.CurrencyLogo!.Color));
        Assert.False(display.CurrencyName.SceneObject.ActiveSelf);
        display.Currency = CURRENCY.PREMIUM;
        // A currency without a setting gives null, so callers have to allow for that.
        Assert.Null(display.GetActiveSettings());
    }
}
