/*
 * Drives the wallet editors and chest shelf through simulated taps and reads the outcome back from
 * the scene's texts, the profile and the log. The constructor registers and loads the scene and
 * runs a few frames, so each test starts with empty wallets and no chests. TapAdd and TapBuy turn
 * an editor or shelf index into screen coordinates for Tap, while Wallets, Entries and Shown
 * collect what is displayed. Those coordinates mix the scene's layout constants with fixed
 * numbers, so a change of layout has to be matched here.
 */
using System.Numerics;
using Quillo.Engine.Input;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Quillo.Game.App;
using Tolvar.Services.MetaGame;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.Tests.App.ShopViews;

// The shop views scene with the shipped catalogue, played by taps: the wallet editors fill the
// wallets, the shelf's buttons buy chests, and every wallet and entry shows the result.
public sealed class ShopViewsSceneTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);

    /// <summary>
    /// The scene has to be registered under its name before LoadScene can ask for it, and the
    /// frames run afterwards let it settle before the first tap or read.
    /// </summary>
    public ShopViewsSceneTests()
    {
        SceneManager.Register(ShopViewsScene.Name, ShopViewsScene.BuildIndex, ShopViewsScene.Build);
        SceneManager.LoadScene(ShopViewsScene.Name);
        world.RunFrames(5);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Runs three frames after the tap, so callers can read the resulting texts or tap again at
    /// once.
    /// </summary>
    private void Tap(float x, float y)
    {
        world.Host.Input.Tap(new Vector2(x, y));
        world.RunFrames(3);
    }

    // The editors' Add buttons stand one under the other: coins, soft, premium.
    private void TapAdd(int editor) => Tap(845, ShopViewsScene.EditorsTop + ShopViewsScene.EditorHeight / 2 + editor * (ShopViewsScene.EditorHeight + 20));

    // The shelf's entries stand one under the other, their buy buttons side by side.
    private void TapBuy(int entry, int button) =>
        Tap(210 + button * 330, ShopViewsScene.ShelfTop + entry * (ShopViewsScene.EntryHeight + ShopViewsScene.EntrySpacing) + 205);

    /// <summary>
    /// A wrong path, or an object without a UIText, ends the test with a null reference instead of
    /// returning an empty text.
    /// </summary>
    private static string Text(string path) => SceneObject.Find(path)!.GetComponent<UIText>()!.text;

    /// <summary>
    /// Amounts come in the order of ShopViewsScene.Currencies, which is coins, soft, premium, the
    /// same order as TapAdd's editor index.
    /// </summary>
    private static string[] Wallets() => [.. ShopViewsScene.Currencies.Select(currency => Text("Canvas/" + currency + "Wallet/Amount"))];

    /// <summary>
    /// Follows the child order under Canvas/Products, so an index here means the same shelf entry
    /// as TapBuy's first argument.
    /// </summary>
    private static List<ShopViewsEntry> Entries() =>
        [.. SceneObject.Find("Canvas/Products")!.Transform.Children.Select(child => child.SceneObject.GetComponent<ShopViewsEntry>()!)];

    /// <summary>
    /// Inactive price buttons are skipped, so the length of the result also tells how many prices
    /// are offered: the silver chest gives four strings, the golden one three.
    /// </summary>
    private static string[] Shown(ShopViewsEntry entry) =>
    [
        entry.ProductName!.text, entry.Owned!.text,
        .. entry.PriceButtons.Where(button => button.SceneObject.ActiveSelf)
            .Select(button => button.GetComponent<AmountCurrencyComponent>()!)
            .Select(display => display.CurrencyAmount!.text + " " + display.CurrencyName!.text),
    ];

    [Fact]
    public void The_shelf_shows_each_priced_product_with_its_prices_in_their_currencies_and_the_wallets_start_empty()
    {
        Assert.Equal(["0", "0", "0"], Wallets());
        Assert.Equal(["COINS", "SOFT", "PREMIUM"], ShopViewsScene.Currencies.Select(currency => Text("Canvas/" + currency + "Wallet/Name")));
        var entries = Entries();
        Assert.Equal(["Wooden chest", "0 owned", "60 COINS"], Shown(entries[0]));
        Assert.Equal(["Silver chest", "0 owned", "150 COINS", "40 SOFT"], Shown(entries[1]));
        Assert.Equal(["Golden chest", "0 owned", "12 PREMIUM"], Shown(entries[2]));
        Assert.Equal(3, entries.Count);
        // Each price is painted in its currency's colour.
        Assert.Equal([ShopViewsScene.CurrencyColors[CURRENCY.COINS], ShopViewsScene.CurrencyColors[CURRENCY.SOFT]],
            entries[1].PriceButtons.Take(2).Select(button => button.GetComponent<AmountCurrencyComponent>()!.CurrencyAmount!.Color));
    }

    [Fact]
    public void A_chest_bought_by_taps_is_paid_from_its_wallet_and_owned_and_every_wallet_follows()
    {
        TapAdd(0);
        TapAdd(1);
        Assert.Equal(["500", "100", "0"], Wallets());

        // Button 0 of entry 0 pays 60 coins (500 - 60 = 440); button 1 of entry 1 pays the silver
        // chest's second price, 40 soft (100 - 40 = 60).
        TapBuy(0, 0);
        TapBuy(1, 1);

        Assert.Equal(["440", "60", "0"], Wallets());
        Assert.Equal(["1 owned", "1 owned", "0 owned"], Entries().Select(entry => entry.Owned!.text));
        // Reads the profile itself, so the displayed 440 is checked against the stored amount and
        // not only against another text.
        Assert.Equal(440, Account.GetMyLocalProfile().GetWallet(CURRENCY.COINS).Amount);
        Assert.Contains(world.Logged(LogLevel.Log), line => line == ShopViewsLog.Prefix + "COINSWallet Amount shows 440");
    }

    [Fact]
    public void A_chest_the_wallet_cannot_pay_is_refused_in_the_log_and_nothing_changes()
    {
        // No editor was tapped before this, so the premium wallet holds 0 against a price of 12.
        TapBuy(2, 0);

        Assert.Equal(["0", "0", "0"], Wallets());
        Assert.Equal("0 owned", Entries()[2].Owned!.text);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.StartsWith("The purchase of chests_golden in PREMIUM failed: " + Wallet.NotEnough, StringComparison.Ordinal));
    }

    [Fact]
    public void With_its_three_slots_taken_no_chest_can_be_bought_not_even_one_more_of_an_owned_one()
    {
        TapAdd(0);
        TapAdd(1);
        TapAdd(2);
        TapBuy(0, 0);
        TapBuy(0, 0);
        TapBuy(1, 1);
        TapBuy(2, 0);
        // The fifth purchase is the refused one. The 380 coins left would cover its price of 60,
        // so money cannot be the reason.
        TapBuy(0, 0);

        Assert.Equal(["2 owned", "1 owned", "1 owned"], Entries().Select(entry => entry.Owned!.text));
        // Coins: 500 - 2 x 60 = 380. Soft: 100 - 40 = 60. Premium: the editor's 20 less 12 leaves
        // 8.
        Assert.Equal(["380", "60", "8"], Wallets());
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.EndsWith(Tolvar.Services.MetaGame.Chest.ChestProduct.SlotsFull, StringComparison.Ordinal));
    }

    [Fact]
    public void A_typed_negative_amount_is_paid_and_zero_or_a_word_change_nothing()
    {
        TapAdd(0);
        var field = SceneObject.Find("Canvas/COINSEditor/Amount")!.GetComponent<TextField>()!;

        // Three Backspaces clear the three digits of the 500 that the first tap added; the keys
        // after them leave exactly -25.
        Type(Key.Backspace, Key.Backspace, Key.Backspace, Key.Minus, Key.Digit2, Key.Digit5, Key.Enter);
        Assert.Equal("-25", field.Text);
        TapAdd(0);
        Assert.Equal("475", Wallets()[0]);

        // Set directly instead of typed, because only the handling of the Add button matters from
        // here on. The wallet has to stay at 500 - 25 = 475 through both taps.
        field.Text = "0";
        TapAdd(0);
        field.Text = "lots";
        TapAdd(0);

        Assert.Equal("475", Wallets()[0]);
        Assert.Contains(world.Logged(LogLevel.Warning), line => line == WalletModifierComponent.NotAWholeNumber + "lots");
    }

    /// <summary>
    /// Taps the coins editor's text field first so that it receives the keys, then gives each key a
    /// frame of its own, which keeps repeated keys such as the three Backspaces apart.
    /// </summary>
    private void Type(params Key[] keys)
    {
        Tap(460, ShopViewsScene.EditorsTop + ShopViewsScene.EditorHeight / 2);
        foreach (var key in keys)
        {
            world.Host.Input.PressKey(key);
            world.RunFrames(1);
        }
    }
}
