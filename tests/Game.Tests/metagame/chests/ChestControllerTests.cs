/*
 * Covers ChestController in three ways: the public calls while offline, the payment around a buy,
 * and the upkeep of the cached list of owned chests. Since the public calls send nothing offline,
 * the buy is tested through PayThenSend with a sender that posts to the scripted backend, and the
 * claim through StoreClaimed with a ready answer. CacheMine prepares the same three chests for
 * most tests, fresh or expired. Coin changes are collected by a listener, so a test can see each
 * step of a payment and not just the final balance.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Backend;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Chest;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Events;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Chests;

// The player's chest calls against the tests' backend. Offline, as this game runs, no player route
// leaves the device: the owned list answers from the cache, and every call that asks for a change is
// refused without touching the cache or the wallet, fresh cache or not.
public sealed class ChestControllerTests : IDisposable
{
    /// <summary>
    /// In milliseconds, 10,800,000; CacheMine goes one second past it to make the list count as
    /// expired.
    /// </summary>
    private const long ThreeHours = 3 * 3600 * 1000;
    private const string BuyPath = "/quillo/chest/buy";

    private readonly BackendWorld world = new();
    private readonly ListenerRef listener = new();
    private readonly List<int> coinEvents = [];

    public ChestControllerTests()
    {
        world.WritePackaged(ShopCatalogue.FILE_PATH, ShopWorld.Shipped(ShopCatalogue.FILE_PATH));
        // Records the balance after each change of the coin wallet. Earning coins also raises the
        // event, so tests clear the list after funding the wallet.
        EventDispatcher.Listen<WalletView>(listener, MoneyController.WalletChangedEvent(CURRENCY.COINS), view => coinEvents.Add(view.Amount));
    }

    public void Dispose()
    {
        // The listener is released before the world, so that it is not left registered in the
        // static dispatcher for the next test.
        listener.Dispose();
        world.Dispose();
    }

    private static JSONArray Owned(params (string Ownership, string Product, bool IsActivated)[] chests)
    {
        var array = new JSONArray();
        foreach (var (ownership, product, isActivated) in chests)
        {
            array.Add(JSON.Parse("{\"category_id\":\"chests\",\"product_id\":\"" + product + "\",\"user_category_product_ownership_id\":\"" + ownership
                + "\",\"activated\":" + (isActivated ? "true" : "false") + "}"));
        }
        return array;
    }

    // Two chests of the same product and one other, cached as the backend's last answer.
    private List<UserChest> CacheMine(bool isFresh)
    {
        // Own-1 and own-2 share a product, so code that matched chests by product id instead of
        // ownership id would be caught. Own-2 starts as activated, which lets a later replacement
        // show.
        var mine = ChestController.StoreList(Owned(("own-1", "wooden", false), ("own-2", "wooden", true), ("own-3", "golden", false)));
        if (!isFresh) world.AdvanceWallClock(ThreeHours + 1000);
        return mine;
    }

    private int Coins() => world.Resolution(MoneyController.GetWallet(CURRENCY.COINS)).Amount;

    private ChestProduct Chest(string id) => world.Resolution(ChestController.GetChest(id));

    /// <summary>
    /// Reads the ids from the stored text and not through the controller, so it shows what was
    /// written and not what is held in memory.
    /// </summary>
    private IEnumerable<string> CachedOwnerships() =>
        JSON.Parse(world.Stored(ChestController.CACHE_KEY)!)!["data"].AsArray!.Children.Select(chest => (string)chest["user_category_product_ownership_id"]!);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_owned_chests_answer_from_the_cache_fresh_or_expired_and_nothing_is_sent(bool isFresh)
    {
        CacheMine(isFresh);

        var mine = world.Resolution(ChestController.GetMine());

        Assert.Equal(["own-1", "own-2", "own-3"], mine.Select(chest => chest.UserCategoryProductOwnerShipId));
        Assert.Equal([false, true, false], mine.Select(chest => chest.IsActivated));
        Assert.Empty(world.Backend.Received);
        // An expired list is still served, with a warning that it could not be refreshed; a fresh
        // one must give no such warning.
        Assert.Equal(!isFresh, world.Logged(LogLevel.Warning).Any(line => line.Contains("Cannot refresh the expired entry " + ChestController.CACHE_KEY)));
    }

    [Fact]
    public void Without_a_cached_list_the_owned_chests_are_refused_offline()
    {
        Assert.Equal(DataLoader.OfflineSelected, world.Rejection(ChestController.GetMine()).Message);
        Assert.Empty(world.Backend.Received);
    }

    public static TheoryData<string, bool> Calls()
    {
        var calls = new TheoryData<string, bool>();
        // Six calls, each with a fresh and an expired cache, make twelve cases. A name added here
        // also needs its own arm in Call, or it falls through to the buy.
        foreach (var call in new[] { "activate", "accelerate", "open", "claim", "claim free", "buy" })
        {
            calls.Add(call, true);
            calls.Add(call, false);
        }
        return calls;
    }

    private Promise<bool> Call(string call, UserChest chest)
    {
        // The calls resolve to different types, so their results are dropped and turned into true
        // to fit a single return type.
        static Promise<bool> Done<T>(Promise<T> promise) => promise.Then(_ => Promise<bool>.Resolved(true));
        return call switch
        {
            "activate" => Done(ChestController.ActivateOne(chest)),
            "accelerate" => Done(ChestController.AccelerateOne(chest, "token-1")),
            "open" => Done(ChestController.OpenOne(chest)),
            "claim" => Done(ChestController.ClaimOne(chest)),
            "claim free" => Done(ChestController.ClaimFreeOne()),
            _ => Done(ChestController.Buy(Chest("wooden"), CURRENCY.COINS, 2)),
        };
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_that_asks_for_a_change_is_refused_offline_and_leaves_cache_and_wallet_as_they_were(string call, bool isFresh)
    {
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 500));
        var mine = CacheMine(isFresh);
        // The stored text is kept whole, so the comparison afterwards also catches an entry
        // rewritten with the same chests but a new date.
        var cached = world.Stored(ChestController.CACHE_KEY);
        coinEvents.Clear();

        var error = world.Rejection(Call(call, mine[0]));

        Assert.Equal(DataLoader.OfflineSelected, error.Message);
        Assert.Empty(world.Backend.Received);
        Assert.Equal(cached, world.Stored(ChestController.CACHE_KEY));
        Assert.Equal(500, Coins());
        // A payment taken and then given back would also end at 500; the empty list shows that the
        // wallet was not touched in between.
        Assert.Empty(coinEvents);
    }

    // The buy's own request, posted to the tests' backend as the loader would post it online.
    private Promise<List<UserChest>> BuyOnline(ChestProduct chest, CURRENCY currency, int quantity) =>
        ChestController.PayThenSend(chest, currency, quantity, parameters =>
            RequestHandler.Post("/chest/buy", parameters).Then(response => Promise<JSONArray>.Resolved(response.Data!["chests"].AsArray!)));

    [Fact]
    public void A_buy_of_two_pays_the_price_of_two_once_sends_the_lower_case_currency_and_caches_the_answered_chests()
    {
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 500));
        CacheMine(true);
        coinEvents.Clear();
        world.Backend.Answer(BuyPath, "{\"status\":1,\"data\":{\"chests\":[{\"category_id\":\"chests\",\"product_id\":\"wooden\",\"user_category_product_ownership_id\":\"own-9\"},"
            + "{\"category_id\":\"chests\",\"product_id\":\"wooden\",\"user_category_product_ownership_id\":\"own-10\"}]}}");

        var bought = world.Resolution(BuyOnline(Chest("wooden"), CURRENCY.COINS, 2));

        var sent = world.Backend.At(BuyPath).Single();
        Assert.Equal(("wooden", "coins", "2"), (sent.Field("product_id").Trim('"'), sent.Field("currency").Trim('"'), sent.Field("quantity")));
        // Two chests at 60 each take 500 down to 380, and the single event shows that the total
        // was paid in one step.
        Assert.Equal([380], coinEvents);
        Assert.Equal(["own-9", "own-10"], bought.Select(chest => chest.UserCategoryProductOwnerShipId));
        // The answered chests replace the cached list: own-1 to own-3 are gone and nothing is
        // merged.
        Assert.Equal(["own-9", "own-10"], CachedOwnerships());
    }

    [Fact]
    public void A_buy_whose_request_fails_gives_the_payment_back_and_one_without_the_money_sends_nothing()
    {
        world.Resolution(MoneyController.Earn(CURRENCY.COINS, 100));
        coinEvents.Clear();
        world.Backend.Answer(BuyPath, "{\"status\":0,\"errors\":[{\"code\":700,\"message\":\"Out of stock\"}]}");

        Assert.Equal("Out of stock", world.Rejection(BuyOnline(Chest("wooden"), CURRENCY.COINS, 1)).Message);
        // The payment comes before the request, so the balance first falls from 100 to 40 and
        // returns to 100 when the backend refuses.
        Assert.Equal([40, 100], coinEvents);

        // Two chests cost 120 against a balance of 100, so the payment fails and the sender is not
        // reached; the one request counted below is from the first attempt.
        var poor = world.Rejection(BuyOnline(Chest("wooden"), CURRENCY.COINS, 2));

        Assert.StartsWith(Wallet.NotEnough, poor.Message);
        Assert.Single(world.Backend.At(BuyPath));
        Assert.Equal(100, Coins());
        // A quantity of 0 is refused with its own message, although the wallet could cover a price
        // of nothing.
        Assert.Equal(ChestController.QuantityBelowOne, world.Rejection(BuyOnline(Chest("wooden"), CURRENCY.COINS, 0)).Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claimed_chest_takes_its_own_place_in_the_cached_list_and_the_others_stay(bool isFresh)
    {
        CacheMine(isFresh);

        // Own-2 is matched by ownership id and replaced in its second place, where its activated
        // flag turns from true to false. Own-4 is unknown to the list and goes to the end.
        var claimed = ChestController.StoreClaimed(Owned(("own-2", "wooden", false)));
        ChestController.StoreClaimed(Owned(("own-4", "silver", false)));

        Assert.Equal("own-2", claimed.UserCategoryProductOwnerShipId);
        Assert.Equal(["own-1", "own-2", "own-3", "own-4"], CachedOwnerships());
        var mine = world.Resolution(ChestController.GetMine());
        Assert.Equal([false, false, false, false], mine.Select(chest => chest.IsActivated));
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void A_claim_answered_without_a_chest_fails_and_keeps_the_cached_list()
    {
        CacheMine(true);

        // The error is thrown directly and not through a promise, and it must come before the list
        // is written, so that an empty answer cannot spoil the cache.
        Assert.Throws<FormatException>(() => ChestController.StoreClaimed(new JSONArray()));

        Assert.Equal(["own-1", "own-2", "own-3"], CachedOwnerships());
    }
}
