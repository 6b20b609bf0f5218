/*
 * Checks how the daily reward records turn JSON into properties, write it back, and change with
 * their action tokens. The tests build a record from literal text and compare its properties;
 * several also parse the written text into a second record, so reading and writing are checked
 * against each other. The state tests show a held token overriding the state, and the price tests
 * show which JSON key a currency leads to. Records are changed only through their own methods, and
 * the expected texts fix the member order too.
 */
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Security;
using Tolvar.Tools.Json;
using static Tolvar.Services.MetaGame.DailyRewards.Model.DailyRewardProduct.STATE;

namespace Quillo.Game.Tests.Metagame.DailyRewards;

// Tokens are dated by the engine's clock, so a world runs.
public sealed class DailyRewardRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a world is never shared
    /// between two of them.
    /// </summary>
    private readonly CacheTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The null-forgiving marks only quiet the compiler. The text has to be a JSON object, because
    /// nothing here handles another kind.
    /// </summary>
    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;

    [Fact]
    public void A_reward_day_reads_its_product_reference_and_state_and_writes_them_back_as_it_read_them()
    {
        // The members stand in the order the record writes them, because the last assertion
        // compares whole texts.
        const string text = "{\"category_id\":\"skins\",\"product_id\":\"fox\",\"quantity\":1,\"state\":\"missed\"}";

        var day = new DailyRewardProduct(Json(text));

        Assert.Equal(("skins", "fox", 1, MISSED), (day.Product.CategoryId, day.Product.ProductId, day.Product.Quantity, day.State));
        Assert.Null(day.ActionToken);
        // An exact match also proves that a day without a token writes no action_token member.
        Assert.Equal(text, day.ToJSON().ToString());
    }

    /// <summary>
    /// Matching is case-sensitive, so "Claimed" is as unknown as "soon", and both end as CLAIMABLE,
    /// just like a missing state.
    /// </summary>
    [Theory]
    [InlineData("{\"state\":\"Claimed\"}", CLAIMABLE)]
    [InlineData("{\"state\":\"claimed\"}", CLAIMED)]
    [InlineData("{\"state\":\"unavailable\"}", UNAVAILABLE)]
    [InlineData("{\"state\":\"soon\"}", CLAIMABLE)]
    [InlineData("{}", CLAIMABLE)]
    public void A_state_text_is_matched_exactly_and_anything_else_leaves_the_day_claimable(string text, DailyRewardProduct.STATE state)
    {
        Assert.Equal(state, new DailyRewardProduct(Json(text)).State);
    }

    [Fact]
    public void A_held_token_makes_a_day_claimable_whatever_its_state_and_consuming_it_marks_the_day_claimed()
    {
        var day = new DailyRewardProduct(Json("{\"product_id\":\"fox\"}"));
        var token = day.CreateActionToken();
        // The state is set to CLAIMED after the token is made, so the true answer below can come
        // only from the token.
        day.SetState(CLAIMED);

        Assert.True(day.IsClaimable());
        Assert.Equal("daily_reward", token.action_id);
        // Going through text shows that the token is saved with the day and survives a reload.
        var read = new DailyRewardProduct(Json(day.ToJSON().ToString()));
        Assert.Equal(token.action_token, read.ActionToken!.action_token);

        day.ConsumeActionToken();

        // With the token gone the state decides again, and CLAIMED is not claimable.
        Assert.Equal((false, CLAIMED), (day.IsClaimable(), day.State));
        Assert.DoesNotContain("action_token", day.ToJSON().ToString());
    }

    [Fact]
    public void A_check_in_record_read_from_nothing_has_both_flags_down_and_no_token()
    {
        var fresh = new DailyRewardCheckinResponse(new JSONObject());

        Assert.Equal((false, false, null), (fresh.ShouldRestore, fresh.ShouldClaim, fresh.ActionToken));
        // Both flags are written even when false, while the absent token is left out altogether.
        Assert.Equal("{\"should_restore\":false,\"should_claim\":false}", fresh.ToJSON().ToString());

        fresh.SetShouldClaim(true);
        var token = fresh.CreateActionToken(new ActionToken("daily_reward"));
        var read = new DailyRewardCheckinResponse(Json(fresh.ToJSON().ToString()));
        Assert.Equal((true, token.action_token), (read.ShouldClaim, read.ActionToken!.action_token));
        // Consuming does two things here: it lowers should_claim and drops the token.
        read.ConsumeActionToken();
        Assert.Equal((false, null), (read.ShouldClaim, read.ActionToken));
    }

    [Fact]
    public void A_reset_answer_reads_its_products_and_gives_an_empty_token_when_none_came()
    {
        var answer = new DailyRewardResetResponse(Json("{\"products\":[{\"category_id\":\"skins\",\"product_id\":\"fox\"}]}"));

        Assert.Equal(["fox"], answer.Products.Select(product => product.ProductId));
        // The missing token is an object with null members, not null itself, so a caller can read
        // its members without a null check.
        Assert.Equal((null, null), (answer.ActionToken.action_id, answer.ActionToken.action_token));
        answer.SetProducts([]);
        Assert.Empty(answer.Products);
    }

    /// <summary>
    /// The value 9 is no named currency and falls back to the soft currency's key. As the config
    /// holds a single price, a lookup under another key would find nothing.
    /// </summary>
    [Theory]
    [InlineData(CURRENCY.SOFT, "soft_currency")]
    [InlineData((CURRENCY)9, "soft_currency")]
    [InlineData(CURRENCY.PREMIUM, "premium_currency")]
    [InlineData(CURRENCY.COINS, "coins")]
    public void A_restore_price_is_looked_up_under_the_currency_s_key(CURRENCY currency, string key)
    {
        var config = new DailyRewardConfig(Json("{\"restore_price\":{\"" + key + "\":{\"active\":true,\"price\":7,\"currency\":\"" + key + "\"}}}"));

        var price = config.GetRestorePrice(currency);

        Assert.Equal((true, 7, key), (price.Active, price.Price, price.Currency));
    }

    [Fact]
    public void A_module_reads_its_rewards_and_prices_and_a_missing_price_says_which_key_it_lacks()
    {
        // The coins price leaves out active and currency on purpose: the written text below gains
        // "active":false but no currency member.
        var config = new DailyRewardConfig(Json("{\"rewards\":[{\"category_id\":\"skins\",\"product_id\":\"fox\",\"quantity\":1}],\"restore_price\":{\"coins\":{\"price\":3}}}"));

        Assert.Equal(["fox"], config.Rewards.Select(reward => reward.ProductId));
        Assert.Equal("{\"rewards\":[{\"category_id\":\"skins\",\"product_id\":\"fox\",\"quantity\":1}],\"restore_price\":{\"coins\":{\"active\":false,\"price\":3}}}",
            config.ToJSON().ToString());
        Assert.Contains("premium_currency", Assert.Throws<KeyNotFoundException>(() => config.GetRestorePrice(CURRENCY.PREMIUM)).Message);
    }
}
