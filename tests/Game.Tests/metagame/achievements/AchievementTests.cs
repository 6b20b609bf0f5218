/*
 * Covers achievements, their thresholds and the rewards behind them: JSON form, progress, claim
 * tokens, merging, and which thresholds a new value unlocks. Most tests build an achievement from
 * JSON and read its state directly. Those that count a new value go through promises and need
 * world.Start first, because crossed thresholds are checked against the shop's products. The
 * constructor packs that catalogue, so it is in place before any Start.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using static Quillo.Game.Tests.Metagame.Achievements.AchievementsData;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Achievements;

public sealed class AchievementTests : IDisposable
{
    private readonly ShopWorld world = new();

    public AchievementTests() => world.PackCatalogue(ShopFile);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Thresholds 5, 10 and 20 sit at indexes 0, 1 and 2, which is how RegisterActionToken
    /// addresses them in the tests.
    /// </summary>
    private static Achievement Levels(int userValue) =>
        new(Json("{\"name\":\"Levels\",\"user_value\":" + userValue + ",\"thresholds\":[" + Threshold(5, "ninja") + "," + Threshold(10, "pirate") + ","
            + Threshold(20, "robot") + "]}"), "levels", true);

    /// <summary>
    /// Gives the values of the thresholds the update returns, in their order. A rejected update
    /// throws here, so tests that expect a rejection call the achievement themselves.
    /// </summary>
    private int[] Candidates(Achievement achievement, int value, bool isIncrement, bool claimFromScratch) =>
        [.. world.Resolution(achievement.UpdateUserValueAndGetThresholds(value, isIncrement, claimFromScratch)).Select(threshold => threshold.ThresholdValue)];

    [Fact]
    public void An_achievement_is_written_in_its_key_order_without_unset_texts_and_reads_back_the_same()
    {
        // The input has thresholds ahead of user_value and no name, so the expected text shows
        // that the order is fixed by the writer and that an unset name is left out.
        var achievement = new Achievement(Json("{\"thresholds\":[" + Threshold(7, "ninja") + "],\"user_value\":4}"), "levels", true);

        var written = achievement.ToJSON().ToString();

        Assert.Equal("{\"id\":\"levels\",\"user_value\":4,\"thresholds\":[{\"xp\":0,\"description\":\"Reach 7\",\"value\":7,"
            + "\"prize\":{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"quantity\":1}}]}", written);
        Assert.Equal(written, new Achievement(Json(written)).ToJSON().ToString());
        Assert.Equal("{\"id\":\"medals\",\"user_value\":0,\"thresholds\":[]}", new Achievement("medals").ToJSON().ToString());
    }

    /// <summary>
    /// A lone id or a lone token could not be used for a claim, so in those rows the whole
    /// actionToken object is missing from the output.
    /// </summary>
    [Theory]
    [InlineData("\"action_id\":\"a1\",\"action_token\":\"t1\"", ",\"actionToken\":{\"action_id\":\"a1\",\"action_token\":\"t1\"}")]
    [InlineData("\"action_id\":\"a1\"", "")]
    [InlineData("\"action_token\":\"t1\"", "")]
    public void A_threshold_writes_its_claim_token_only_when_both_parts_are_set(string token, string written)
    {
        var threshold = new AchievementThreshold();
        threshold.Init(Json("{\"value\":3,\"actionToken\":{" + token + "}}"));

        Assert.Equal("{\"xp\":0,\"value\":3" + written + "}", threshold.ToJSON().ToString());
    }

    /// <summary>
    /// 30 of 20 would be 1.5 and is capped at 1, and 5 of 20 gives 0.25. A threshold of 0 counts as
    /// full, where a bare division would give NaN.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 1f)]
    [InlineData(20, 5, 0.25f)]
    [InlineData(0, 0, 1f)]
    public void A_thresholds_ratio_is_its_progress_over_its_value_up_to_one(int thresholdValue, int progress, float ratio)
    {
        var achievement = new Achievement(Json("{\"user_value\":" + progress + ",\"thresholds\":[{\"value\":" + thresholdValue + "}]}"), "a", true);
        var threshold = achievement.Thresholds!.Single();

        Assert.Equal((progress, thresholdValue, ratio), (threshold.Progress, threshold.Max, threshold.Ratio));
        // Progress is taken from the owning achievement, so a threshold without an owner reports
        // 0.
        Assert.Equal(0, new AchievementThreshold().Progress);
    }

    [Fact]
    public void A_threshold_is_complete_once_reached_and_holding_a_claim_token()
    {
        var achievement = Levels(12);
        var ten = achievement.Thresholds![1];
        // The value 12 is past 10, but reaching the threshold is not enough while it has no claim
        // token.
        Assert.False(ten.IsComplete);

        achievement.RegisterActionToken("a1", "t1", 1);
        Assert.True(ten.IsComplete);

        ten.ClearActionToken();
        // Clearing removes the token and leaves the id, and the missing token alone makes the
        // threshold incomplete again.
        Assert.Equal(("a1", null, false), (ten.ActionId, ten.ActionToken, ten.IsComplete));
    }

    /// <summary>
    /// With three thresholds, 3 is the first index past the end and -1 lies before the start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_claim_token_for_a_threshold_that_does_not_exist_is_logged_and_changes_nothing(int index)
    {
        var achievement = Levels(0);

        achievement.RegisterActionToken("a1", "t1", index);

        Assert.Contains(world.Logged(LogLevel.Warning), line => line.EndsWith("Got action token for a threshold that does not exist : " + index, StringComparison.Ordinal));
        Assert.All(achievement.Thresholds!, threshold => Assert.Null(threshold.ActionToken));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(7, 10)]
    [InlineData(20, 20)]
    [InlineData(30, 20)]
    public void The_next_threshold_is_the_first_above_the_value_or_else_the_last(int userValue, int next)
    {
        // The comparison is strict: at 20 no threshold lies above, so the last one is returned,
        // just as at 30. An empty list has no last one and gives null.
        Assert.Equal(next, Levels(userValue).GetNextThreshold()!.ThresholdValue);
        Assert.Null(new Achievement(Json("{\"thresholds\":[]}"), "a", true).GetNextThreshold());
    }

    [Fact]
    public void Thresholds_holding_a_claim_token_count_as_next_and_as_unlocked_before_they_are_reached()
    {
        var achievement = Levels(7);
        achievement.RegisterActionToken("a20", "t20", 2);

        // At 7, threshold 5 is unlocked by its value and 20 by its token alone, while 10 has
        // neither. The next threshold is still 10, as it comes before 20 in the list.
        Assert.Equal([5, 20], achievement.GetUnlockedThresholds().Select(threshold => threshold.ThresholdValue));
        Assert.Equal(10, achievement.GetNextThreshold()!.ThresholdValue);
        Assert.Equal(20, Levels(12).GetNextThreshold()!.ThresholdValue);
    }

    [Fact]
    public void A_merge_keeping_user_data_keeps_the_value_and_takes_the_texts_and_thresholds_of_the_incoming_one()
    {
        var held = Levels(12);
        var incoming = new Achievement(Json("{\"name\":\"Finished levels\",\"user_value\":0,\"thresholds\":[" + Threshold(3, "ninja") + "]}"), "levels", true);

        // Passing true keeps the held value of 12; the later call without it takes the incoming 0.
        Assert.True(held.Update(incoming, true));

        Assert.Equal(("Finished levels", 12, 3), (held.Name, held.UserValue, held.Thresholds!.Single().ThresholdValue));
        // The adopted threshold must point to its new owner, or its progress would follow the
        // incoming achievement's value.
        Assert.Same(held, held.Thresholds!.Single().Achievement);
        held.Update(incoming);
        Assert.Equal(0, held.UserValue);
        // An object of another type is refused with false and no exception.
        Assert.False(held.Update(new AchievementThreshold()));
    }

    /// <summary>
    /// A threshold counts when it is above the old value and at most the new one: 4 to 10 crosses 5
    /// and 10, while 10 to 10 crosses nothing. An increment is added first, so 9 + 2 = 11 crosses
    /// 10. Lowering 10 to 3 changes the value without crossing. From scratch the old value is taken
    /// as zero, so 12 to 12 gives 5 and 10.
    /// </summary>
    [Theory]
    [InlineData(4, 10, false, false, new[] { 5, 10 }, 10)]
    [InlineData(10, 10, false, false, new int[0], 10)]
    [InlineData(10, 3, false, false, new int[0], 3)]
    [InlineData(9, 2, true, false, new[] { 10 }, 11)]
    [InlineData(0, 25, false, false, new[] { 5, 10, 20 }, 25)]
    [InlineData(12, 12, false, true, new[] { 5, 10 }, 12)]
    public void A_new_value_crosses_the_thresholds_between_the_old_and_the_new_one(int before, int value, bool isIncrement, bool fromScratch, int[] crossed, int after)
    {
        world.Start();
        var achievement = Levels(before);

        Assert.Equal(crossed, Candidates(achievement, value, isIncrement, fromScratch));
        Assert.Equal(after, achievement.UserValue);
    }

    [Fact]
    public void A_claim_from_scratch_leaves_out_the_prizes_the_shop_would_refuse()
    {
        var catalogue = world.Start();
        // The player now owns the ninja, the prize of threshold 5, so of the reached thresholds 5
        // and 10 only 10 remains.
        catalogue.Catalogue["skins"].Products["ninja"].AddQuantity(1);
        world.RunFrames();

        Assert.Equal([10], Candidates(Levels(12), 12, false, true));
    }

    [Fact]
    public void An_achievement_read_without_thresholds_cannot_be_counted_while_an_empty_list_only_changes_the_value()
    {
        world.Start();
        // A missing list and an empty one are different states: the first rejects the update and
        // keeps 2, the second accepts it and moves to 5.
        var withoutList = new Achievement(Json("{\"user_value\":2}"), "a", true);
        var emptyList = new Achievement(Json("{\"user_value\":2,\"thresholds\":[]}"), "b", true);

        Assert.StartsWith(Achievement.NoThresholds, world.Rejection(withoutList.UpdateUserValueAndGetThresholds(5, false, false)).Message);
        Assert.Equal(2, withoutList.UserValue);
        Assert.Empty(Candidates(emptyList, 5, false, false));
        Assert.Equal(5, emptyList.UserValue);
    }

    /// <summary>
    /// The first row has no prize at all; the second names a product the catalogue does not hold.
    /// </summary>
    [Theory]
    [InlineData("{\"value\":5}")]
    [InlineData("{\"value\":5,\"prize\":{\"category_id\":\"skins\",\"product_id\":\"ghost\",\"quantity\":1}}")]
    public void A_crossed_threshold_without_a_prize_in_the_shop_rejects_the_update_and_keeps_the_value_so_that_it_stays_claimable(string threshold)
    {
        world.Start();
        var achievement = new Achievement(Json("{\"thresholds\":[" + threshold + "]}"), "a", true);

        // Rejection throws if the promise resolves, so the call itself is the assertion.
        world.Rejection(achievement.UpdateUserValueAndGetThresholds(6, false, false));

        // With the value still 0 and nothing stored, a later update to 6 crosses threshold 5
        // again. Saving 6 here would lose that prize.
        Assert.Equal(0, achievement.UserValue);
        Assert.Null(world.Stored(AchievementsCatalogue.CACHE_KEY + "_a"));
    }

    [Fact]
    public void Checking_for_a_reward_tells_whether_a_crossed_threshold_still_has_a_prize_to_give()
    {
        world.Start();
        var achievement = Levels(4);

        Assert.True(world.Resolution(achievement.UpdateUserValueAndCheckReward(5, false)));
        // The first call left the value at 5, so adding 1 gives 6, which crosses nothing.
        Assert.False(world.Resolution(achievement.UpdateUserValueAndCheckReward(1, true)));
    }

    [Fact]
    public void A_reward_is_written_as_its_products_then_the_profile_and_read_back()
    {
        var product = new ShopProduct(Json("{\"category_id\":\"skins\",\"product_id\":\"ninja\",\"quantity\":1}"));
        var reward = new AchievementReward(product, null);

        var written = reward.ToJSON();
        var again = new AchievementReward();
        again.Init(written);

        // The reward has no user, so its key is left out and reading back gives a null User.
        Assert.Equal(["products"], written.Keys);
        Assert.Equal(("ninja", 1), (again.Products.Single().ProductId, again.Products.Single().Quantity));
        Assert.Null(again.User);
    }
}
