/*
 * Drives the shop controller through buying, activating, using and updating products, and checks
 * money, ownership, events and stored state together. StartWith packs a catalogue, starts the
 * world and fills the coin wallet; a test then fetches products and settles the controller's
 * answer through the world as a resolution or a rejection. The constructor records the coin
 * wallet's change events, so a test can also tell a payment that was never made from one that was
 * given back. AfterRestart serves the tests that check saving. Calls that need the backend end
 * with the message OFFLINE SELECTED.
 */
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Events;

namespace Quillo.Game.Tests.Metagame.Shop;

public sealed class ShopControllerTests : IDisposable
{
    /// <summary>
    /// The skins are single-copy and follow activation rule 3; the boosts may be owned several
    /// times. Basic is owned and active without a price, ninja costs 30 coins and is not owned,
    /// king is owned and priced in another currency, and potion costs 30 coins with two owned. The
    /// expected numbers below all come from these values.
    /// </summary>
    private const string Catalogue = "{\"skins\":{\"category_id\":\"skins\",\"multiActivations\":3,\"multiOwnership\":false,\"products\":["
        + "{\"category_id\":\"skins\",\"product_id\":\"basic\",\"quantity\":1,\"activated\":true},"
        + "{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"prices\":{\"coins\":30}},"
        + "{\"category_id\":\"skins\",\"product_id\":\"king\",\"prices\":{\"premium_currency\":5},\"quantity\":1}]},"
        + "\"boosts\":{\"category_id\":\"boosts\",\"multiActivations\":1,\"multiOwnership\":true,\"consommable\":true,\"products\":["
        + "{\"category_id\":\"boosts\",\"product_id\":\"potion\",\"prices\":{\"coins\":30},\"quantity\":2}]}}";

    private readonly ShopWorld world = new();
    private readonly ListenerRef listener = new();
    private readonly List<int> coinEvents = [];

    public ShopControllerTests()
    {
        // Has to run before a test acts, since the assertions on AnalyticsEvents compare the
        // complete list of events sent.
        world.ShowAnalytics();
        // Keeps the wallet amount after each change, not the difference, so a payment of 30 from
        // 100 is recorded as 70.
        EventDispatcher.Listen<WalletView>(listener, "COINSWalletChanged", view => coinEvents.Add(view.Amount));
    }

    public void Dispose()
    {
        listener.Dispose();
        world.Dispose();
    }

    private ShopProduct Product(string categoryId, string productId) => world.Resolution(ShopController.GetProduct(categoryId, productId));

    /// <summary>
    /// The catalogue must be packed before the start that loads it. Earning coins raises a wallet
    /// event of its own, so the list is cleared last and holds just what the test causes. With zero
    /// coins nothing is earned.
    /// </summary>
    private void StartWith(string catalogue, int coins)
    {
        world.PackCatalogue(catalogue);
        world.Start();
        if (coins > 0) world.Resolution(MoneyController.Earn(CURRENCY.COINS, coins));
        coinEvents.Clear();
    }

    // After a new start of the process: what the player's storage holds.
    private ShopProduct AfterRestart(string categoryId, string productId)
    {
        // Products fetched before this call keep their in-memory values, which lets a test compare
        // them with what was stored.
        world.Restart();
        world.Start();
        return Product(categoryId, productId);
    }

    private int Coins() => world.Resolution(MoneyController.GetWallet(CURRENCY.COINS)).Amount;

    [Fact]
    public void Buying_pays_once_adds_the_quantity_saves_it_and_sends_the_try_and_buy_events()
    {
        StartWith(Catalogue, 100);
        var potion = Product("boosts", "potion");

        // The answer is the very object held by the catalogue, so the caller's reference already
        // shows the new quantity.
        Assert.Same(potion, world.Resolution(ShopController.Buy(potion, CURRENCY.COINS, 2)));

        // Two potions are added to the two owned, and 2 times 30 is taken from 100, which leaves
        // 40.
        Assert.Equal((4, 40), (potion.Quantity, Coins()));
        Assert.Equal([40], coinEvents);
        Assert.Equal(["try buy item=potion", "buy item=potion"], world.AnalyticsEvents());
        // The quantity reported is the 2 bought, not the 4 now owned.
        Assert.Equal("{\"category_id\":\"boosts\",\"product_id\":\"potion\",\"quantity\":2,\"currency\":\"coins\"}",
            ShopController.BuyParameters(potion, CURRENCY.COINS, 2).ToString());
        // The tuple is evaluated from left to right, so the restart happens before Coins is read
        // and both numbers come from storage.
        Assert.Equal((4, 40), (AfterRestart("boosts", "potion").Quantity, Coins()));
    }

    [Fact]
    public void Buying_without_enough_money_is_refused_keeps_money_and_product_and_sends_the_failed_buy()
    {
        StartWith(Catalogue, 50);
        var potion = Product("boosts", "potion");

        // The price is 60 for a wallet of 50. The try event is still sent, because it precedes the
        // refusal.
        var error = Assert.IsType<TolvarError>(world.Rejection(ShopController.Buy(potion, CURRENCY.COINS, 2)));

        Assert.Equal("You don't have enough COINS", error.Message);
        Assert.Equal((2, 50), (potion.Quantity, Coins()));
        Assert.Empty(coinEvents);
        Assert.Equal(["try buy item=potion", "error buy item=potion reason=You don't have enough COINS"], world.AnalyticsEvents());
    }

    /// <summary>
    /// Basic is refused because its category allows a single copy and one is owned. The last case
    /// multiplies 2147483647 by 30, giving 64424509410; that exceeds an int, so the price must be
    /// computed in a wider type or it would wrap round to a false amount.
    /// </summary>
    [Theory]
    [InlineData("skins", "basic", 1, "The product skins_basic cannot take 1 more")]
    [InlineData("skins", "ninja", 0, "Quantity value can not be less than 1")]
    [InlineData("boosts", "potion", -3, "Quantity value can not be less than 1")]
    [InlineData("boosts", "potion", int.MaxValue, "The price of this quantity is beyond any wallet: 64424509410")]
    public void A_buy_the_product_cannot_take_is_refused_before_any_payment(string categoryId, string productId, int quantity, string message)
    {
        StartWith(Catalogue, 100);
        var product = Product(categoryId, productId);
        var owned = product.Quantity;

        Assert.Equal(message, world.Rejection(ShopController.Buy(product, CURRENCY.COINS, quantity)).Message);

        Assert.Equal((owned, 100), (product.Quantity, Coins()));
        // An empty list rules out a payment that was taken and then returned, which the final
        // balance alone would not show.
        Assert.Empty(coinEvents);
        Assert.Contains("error buy item=" + productId + " reason=" + message, world.AnalyticsEvents());
    }

    [Fact]
    public void A_product_without_a_price_in_the_currency_is_granted_for_nothing()
    {
        StartWith(Catalogue, 0);
        var ninja = Product("skins", "ninja");

        // Ninja is priced in coins alone, so in the SOFT currency the price counts as nothing and
        // an empty wallet is enough.
        world.Resolution(ShopController.Buy(ninja, CURRENCY.SOFT));

        Assert.Equal(1, ninja.Quantity);
        Assert.Equal(0, world.Resolution(MoneyController.GetWallet(CURRENCY.SOFT)).Amount);
    }

    [Fact]
    public void A_unique_buy_that_the_backend_cannot_grant_gives_the_payment_back()
    {
        StartWith(Catalogue, 100);
        var ninja = Product("skins", "ninja");

        // BuyUnique pays before it asks the backend for the product, so the offline refusal
        // arrives when 30 coins are already gone.
        Assert.Equal("OFFLINE SELECTED", world.Rejection(ShopController.BuyUnique(ninja, CURRENCY.COINS)).Message);

        Assert.Equal((0, 100), (ninja.Quantity, Coins()));
        // The first entry is the payment, 100 to 70, and the second is the refund back to 100.
        Assert.Equal([70, 100], coinEvents);
        Assert.Equal(["try buy item=ninja", "error buy item=ninja reason=OFFLINE SELECTED"], world.AnalyticsEvents());
    }

    [Fact]
    public void A_unique_buy_without_enough_money_pays_nothing_and_gives_nothing_back()
    {
        StartWith(Catalogue, 20);

        // Here the payment itself fails, 20 being less than 30. A refund at this point would hand
        // out coins that were never taken, hence the check for no wallet event at all.
        Assert.Equal("You don't have enough COINS", world.Rejection(ShopController.BuyUnique(Product("skins", "ninja"), CURRENCY.COINS)).Message);

        Assert.Equal(20, Coins());
        Assert.Empty(coinEvents);
    }

    /// <summary>
    /// Three owned hats with a active. Rule 0 leaves the member out of the JSON altogether, so that
    /// case covers a category that states no rule.
    /// </summary>
    private static string RuleCatalogue(int rule) => "{\"hats\":{\"category_id\":\"hats\"" + (rule == 0 ? "" : ",\"multiActivations\":" + rule)
        + ",\"products\":[{\"category_id\":\"hats\",\"product_id\":\"a\",\"quantity\":1,\"activated\":true},"
        + "{\"category_id\":\"hats\",\"product_id\":\"b\",\"quantity\":1},{\"category_id\":\"hats\",\"product_id\":\"c\",\"quantity\":1}]}}";

    /// <summary>
    /// With a already active, rule 1 lets both be active, rule 2 refuses b, and rule 3 switches a
    /// off in favour of b. Other numbers are refused by name, and a missing rule reads as 0.
    /// </summary>
    [Theory]
    [InlineData(1, true, null)]
    [InlineData(2, false, "Multi activations are not allowed")]
    [InlineData(3, false, null)]
    [InlineData(5, false, "Your multi activation type is not common : 5")]
    [InlineData(0, false, "Your multi activation type is not common : 0")]
    public void Activating_while_another_product_is_active_follows_the_categorys_rule(int rule, bool isFirstStillActive, string? refusal)
    {
        StartWith(RuleCatalogue(rule), 0);
        var (a, b) = (Product("hats", "a"), Product("hats", "b"));

        var (activated, error) = world.Settle(ShopController.ActivateProduct(b));

        Assert.Equal(refusal, error?.Message);
        Assert.Equal(refusal is null ? b : null, activated);
        // A refusal must leave a active and b inactive, whatever the rule says about the first
        // product.
        Assert.Equal((refusal is null ? isFirstStillActive : true, refusal is null), (a.Activated, b.Activated));
        // The first element restarts the world, so the second can read b with the plain lookup.
        // The objects a and b date from before the restart and still hold the in-memory state.
        var (storedA, storedB) = (AfterRestart("hats", "a").Activated, Product("hats", "b").Activated);
        Assert.Equal((a.Activated, b.Activated), (storedA, storedB));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(0)]
    public void With_no_product_active_any_rule_lets_the_first_activation_through(int rule)
    {
        StartWith(RuleCatalogue(rule), 0);
        var a = Product("hats", "a");
        // Set on the object directly, bypassing the controller, so that no hat is active. Even the
        // rules 5 and 0, refused above, are then not consulted to any effect.
        a.Activated = false;

        Assert.True(world.Resolution(ShopController.ActivateProduct(Product("hats", "c"))).Activated);
    }

    [Fact]
    public void Under_the_single_activation_rule_activating_the_active_product_again_is_refused_too()
    {
        // Product a counts as the active one even when it is itself the product to activate, so
        // rule 2 refuses it and it stays active.
        StartWith(RuleCatalogue(2), 0);

        Assert.Equal("Multi activations are not allowed", world.Rejection(ShopController.ActivateProduct(Product("hats", "a"))).Message);
        Assert.True(Product("hats", "a").Activated);
    }

    [Fact]
    public void Only_an_owned_product_can_be_activated()
    {
        StartWith(Catalogue, 0);

        Assert.Equal("Trying to activate a product that is not owned", world.Rejection(ShopController.ActivateProduct(Product("skins", "ninja"))).Message);
        // A null product gets the same rejection as one with quantity 0, instead of an exception
        // thrown at the caller.
        Assert.Equal("Trying to activate a product that is not owned", world.Rejection(ShopController.ActivateProduct(null!)).Message);
        Assert.False(Product("skins", "ninja").Activated);
    }

    [Fact]
    public void The_active_product_of_a_category_or_else_its_default_activated()
    {
        StartWith(Catalogue, 0);
        Product("skins", "basic").Activated = false;

        // Three outcomes follow while nothing is active: no default is refused, a default that is
        // not owned fails as an activation would, and the owned king gets activated.
        Assert.Equal("No product is activated in this category : skins", world.Rejection(ShopController.GetCategoryActivated("skins")).Message);
        Assert.Equal("Trying to activate a product that is not owned", world.Rejection(ShopController.GetCategoryActivated("skins", "ninja")).Message);
        var king = world.Resolution(ShopController.GetCategoryActivated("skins", "king"));
        // King is active by now, so the default basic is ignored although it is owned.
        Assert.Same(king, world.Resolution(ShopController.GetCategoryActivated("skins", "basic")));
        Assert.True(king.Activated);
    }

    [Fact]
    public void The_active_products_by_category_list_every_category_and_the_first_ones_leave_out_those_without()
    {
        StartWith(Catalogue, 0);

        var all = world.Resolution(ShopController.GetAllActivated());
        var first = world.Resolution(ShopController.GetActivated());

        // The boosts have no active product: the full listing keeps them with an empty entry,
        // while the listing of first ones has no product to give and omits the key.
        Assert.Equal(["skins", "boosts"], all.Keys);
        Assert.Empty(all["boosts"]);
        Assert.Equal(["skins"], first.Keys);
        Assert.Equal("basic", first["skins"].ProductId);
    }

    /// <summary>
    /// Using the last copy is allowed and leaves 0. King shows that quantities also go down in a
    /// category that does not state consommable.
    /// </summary>
    [Theory]
    [InlineData("boosts", "potion", 1, 1)]
    [InlineData("boosts", "potion", 2, 0)]
    [InlineData("skins", "king", 1, 0)]
    public void Using_a_product_lowers_its_quantity_and_saves_it(string categoryId, string productId, int used, int left)
    {
        StartWith(Catalogue, 0);
        var product = Product(categoryId, productId);

        Assert.Same(product, world.Resolution(ShopController.UseProduct(product, used)));

        Assert.Equal(left, product.Quantity);
        Assert.Equal(left, AfterRestart(categoryId, productId).Quantity);
    }

    [Theory]
    [InlineData(3, "Trying to consume more products than owned")]
    [InlineData(0, "Quantity value can not be less than 1")]
    [InlineData(-1, "Quantity value can not be less than 1")]
    public void Using_more_than_owned_or_nothing_is_refused_and_keeps_the_quantity(int used, string message)
    {
        StartWith(Catalogue, 0);
        var potion = Product("boosts", "potion");

        Assert.Equal(message, world.Rejection(ShopController.UseProduct(potion, used)).Message);
        Assert.Equal(2, potion.Quantity);
    }

    [Fact]
    public void Products_answered_by_the_backend_are_filed_into_the_catalogue_in_order()
    {
        StartWith(Catalogue, 0);
        // The stored text is taken beforehand to show that an empty answer leaves the saved
        // catalogue as it was.
        var before = world.Stored(ShopCatalogue.CACHE_KEY);

        Assert.Empty(world.Resolution(ShopController.UpdateProducts([])));
        Assert.Equal(before, world.Stored(ShopCatalogue.CACHE_KEY));

        var answered = world.Resolution(ShopController.UpdateProducts([
            new ShopProduct(ShopWorld.Json("{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"quantity\":1,\"prices\":{\"coins\":30}}")),
            new ShopProduct(ShopWorld.Json("{\"category_id\":\"boosts\",\"product_id\":\"elixir\",\"quantity\":4}"))]));

        Assert.Equal(["ninja", "elixir"], answered.Select(product => product.ProductId));
        // The answered ninja is merged into the object the catalogue already holds, and that
        // object is returned, not the one passed in. Elixir was unknown and is added to its
        // category.
        Assert.Same(Product("skins", "ninja"), answered[0]);
        Assert.Equal((1, 4), (AfterRestart("skins", "ninja").Quantity, Product("boosts", "elixir").Quantity));
    }
}
