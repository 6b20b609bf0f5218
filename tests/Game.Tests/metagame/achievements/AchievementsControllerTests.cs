/*
 * Follows AchievementsController from a changed value to a prize in the shop. A value that crosses
 * thresholds through a claiming call adds their prizes to the player's products and sends one
 * unlock event per threshold; a value set without a claim is merely saved, and ClaimReward then
 * needs a token from the backend. The tests read the outcome through the shop quantity, the stored
 * value and the analytics lines. The controller works on static services over the store of
 * ShopWorld, so the constructor packs the shop and the achievements before the first call, and
 * Restart checks what was really saved.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Services.MetaGame.Shop;
using static Quillo.Game.Tests.Metagame.Achievements.AchievementsData;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Achievements;

public sealed class AchievementsControllerTests : IDisposable
{
    private readonly ShopWorld world = new();

    public AchievementsControllerTests()
    {
        world.PackCatalogue(ShopFile);
        PackAchievements(AchievementsFile);
        world.ShowAnalytics();
    }

    public void Dispose() => world.Dispose();

    private void PackAchievements(string catalogue) => world.WritePackaged(AchievementsCatalogue.FILE_PATH, Packaged(catalogue));

    /// <summary>
    /// Expects the claim to succeed and reduces the reward to product ids, in the order the prizes
    /// were handed out.
    /// </summary>
    private string[] Claim(string id, int value, bool claimFromScratch = false) =>
        ProductIds(world.Resolution(AchievementsController.SetUserValueAndClaim(id, value, claimFromScratch)));

    private static string[] ProductIds(AchievementReward reward) => [.. reward.Products.Select(product => product.ProductId)];

    /// <summary>
    /// Expects the call to be refused and returns the message. The value is saved all the same, so
    /// this also serves to move an achievement to a starting value.
    /// </summary>
    private string NothingToClaim(string id, int value, bool claimFromScratch = false) =>
        world.Rejection(AchievementsController.SetUserValueAndClaim(id, value, claimFromScratch)).Message;

    /// <summary>
    /// The world waits on a promise that carries a value, so a plain promise is first chained to
    /// one that resolves to true.
    /// </summary>
    private void Await(Promise promise) => world.Resolution(promise.Then(() => Promise<bool>.Resolved(true)));

    private int Owned(string productId) => world.Resolution(ShopController.GetProduct("skins", productId)).Quantity;

    private int Value(string id) => world.Resolution(AchievementsController.GetOne(id)).UserValue;

    private string[] Events() => [.. world.AnalyticsEvents().Where(line => line.StartsWith(AchievementsController.UnlockedEvent, StringComparison.Ordinal))];

    private static string Unlocked(string name, int value) => AchievementsController.UnlockedEvent + " name=" + name + " value=" + value;

    // A new start of the process over what was saved, with the start-up load of the services.
    private void Restart()
    {
        // Pending saves are written before the process state is dropped, and analytics is shown
        // again before Init so that later events can still be read.
        world.RunFrames();
        world.Restart();
        world.ShowAnalytics();
        world.Resolution(AchievementsController.Init());
    }

    [Fact]
    public void Reaching_a_threshold_adds_its_prize_to_the_players_products_once_and_announces_it()
    {
        // A value of 4 stays below the first threshold of 5 and is refused; the step from 4 to 5
        // below crosses it.
        Assert.Equal(AchievementsController.NoWaitingReward + "Levels", NothingToClaim("levels", 4));

        var reward = world.Resolution(AchievementsController.SetUserValueAndClaim("levels", 5));

        Assert.Equal(["ninja"], ProductIds(reward));
        Assert.Equal("LOCAL", reward.User!.Id);
        Assert.Equal([Unlocked("Levels", 5)], Events());
        // Setting 5 again moves from 5 to 5 and crosses nothing, so the prize and its event come a
        // single time.
        Assert.Equal(AchievementsController.NoWaitingReward + "Levels", NothingToClaim("levels", 5));
        Assert.Single(Events());
        Restart();
        Assert.Equal((1, 5), (Owned("ninja"), Value("levels")));
    }

    [Fact]
    public void Every_threshold_crossed_at_once_hands_its_prize_in_ascending_order()
    {
        // From 0 to 12 crosses 5 and 10 but not 20, which is why robot stays at 0 while the other
        // two are owned.
        Assert.Equal(["ninja", "pirate"], Claim("levels", 12));

        Assert.Equal([Unlocked("Levels", 5), Unlocked("Levels", 10)], Events());
        Assert.Equal((1, 1, 0), (Owned("ninja"), Owned("pirate"), Owned("robot")));
    }

    [Fact]
    public void A_claim_from_scratch_hands_out_the_reached_prizes_not_yet_owned_and_is_refused_once_all_are()
    {
        Assert.Equal(["ninja"], Claim("levels", 5));
        // Moves the value from 5 to 12 without claiming. The threshold at 10 is now behind the
        // player with its prize not given, and an ordinary claim at 12 would cross nothing.
        Assert.True(world.Resolution(AchievementsController.SetUserValue("levels", 12)));
        Assert.Equal(0, Owned("pirate"));

        // From scratch, the thresholds at 5 and 10 are looked at again; ninja is already owned, so
        // only pirate is left to hand out.
        Assert.Equal(["pirate"], Claim("levels", 12, claimFromScratch: true));

        Assert.Equal(AchievementsController.NoWaitingReward + "Levels", NothingToClaim("levels", 12, claimFromScratch: true));
        Assert.Equal([Unlocked("Levels", 5), Unlocked("Levels", 10)], Events());
    }

    [Fact]
    public void Counting_rewarded_videos_one_by_one_unlocks_the_skin_on_the_third()
    {
        Assert.Equal(AchievementsController.NoWaitingReward + "Panda", world.Rejection(AchievementsController.IncrementUserValueAndClaim("panda", 1)).Message);
        // The refused increments still count: the value goes 1, 2, 3, and the third call reaches
        // the threshold.
        world.Rejection(AchievementsController.IncrementUserValueAndClaim("panda", 1));

        var reward = world.Resolution(AchievementsController.IncrementUserValueAndClaim("panda", 1));

        Assert.Equal(["panda"], ProductIds(reward));
        Restart();
        Assert.Equal((3, 1), (Value("panda"), Owned("panda")));
    }

    [Fact]
    public void A_value_set_without_claim_hands_out_nothing_and_waits_for_a_backend_claim_token()
    {
        // The result tells whether a threshold was crossed: 0 to 6 passes 5 and gives true, while
        // 6 to 7 passes none and gives false.
        Assert.True(world.Resolution(AchievementsController.SetUserValue("levels", 6)));
        Assert.False(world.Resolution(AchievementsController.IncrementUserValue("levels", 1)));

        Assert.Equal(AchievementsController.NoRewardAvailable, world.Rejection(AchievementsController.ClaimReward("levels", false)).Message);
        Assert.Equal((0, 7), (Owned("ninja"), Value("levels")));
    }

    [Fact]
    public void A_claim_token_granted_by_the_backend_gives_its_prize_once()
    {
        world.Resolution(AchievementsController.SetUserValue("levels", 6));
        // The backend's value 7 replaces the local 6. Threshold 0 is an index into the sorted
        // list, so it means the one at 5 with ninja, not the 20 that the file lists first. The
        // stray 3 among the tokens must be passed over without failing the answer.
        Await(AchievementsController.ApplySendAnswer("levels",
            Json("{\"achievements\":{\"levels\":7},\"action_tokens\":[{\"action_id\":\"a5\",\"action_token\":\"t5\",\"data\":{\"threshold\":0}},3]}")));
        Assert.Equal(7, Value("levels"));

        var reward = world.Resolution(AchievementsController.ClaimReward("levels", false));

        Assert.Equal(["ninja"], ProductIds(reward));
        Assert.Equal(AchievementsController.NoRewardAvailable, world.Rejection(AchievementsController.ClaimReward("levels", false)).Message);
        // The used token must also be gone from the store, or a new start would let the same prize
        // be claimed again.
        world.RunFrames();
        world.Restart();
        Assert.Equal(AchievementsController.NoRewardAvailable, world.Rejection(AchievementsController.ClaimReward("levels", false)).Message);
        Assert.Equal(1, Owned("ninja"));
    }

    [Fact]
    public void Several_values_set_without_claim_skip_an_unknown_achievement_and_save_the_others()
    {
        // The unknown id comes first, so this also shows that the loop goes on after it. Levels
        // moves from 0 to 11, which passes two thresholds and makes the result true.
        var hasReward = world.Resolution(AchievementsController.SetMultipleUserValues(new() { ["ghost"] = 4, ["levels"] = 11 }));

        Assert.True(hasReward);
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.EndsWith("Achievement not found with key : ghost", StringComparison.Ordinal));
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.EndsWith(AchievementsController.NotRecommended, StringComparison.Ordinal));
        Restart();
        // The value survived the restart but pirate was not given, since setting without a claim
        // leaves the shop alone.
        Assert.Equal((11, 0), (Value("levels"), Owned("pirate")));
    }

    [Fact]
    public void An_unknown_achievement_is_looked_for_in_a_reload_and_then_refused()
    {
        Assert.Equal("Achievement ghost not found", world.Rejection(AchievementsController.SetUserValueAndClaim("ghost", 1)).Message);
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.EndsWith("Achievement ghost not found", StringComparison.Ordinal));
    }

    [Fact]
    public void Several_values_claimed_together_hand_out_every_prize_and_log_an_achievement_with_none()
    {
        // Challenges at 1 stays below its threshold of 3. Unlike a single claim this does not
        // refuse the call; it is logged and the other two still pay out.
        var reward = world.Resolution(AchievementsController.SetUserValueAndClaimMultiple(new() { ["challenges"] = 1, ["levels"] = 10, ["panda"] = 3 }));

        Assert.Equal(["ninja", "pirate", "panda"], ProductIds(reward));
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.EndsWith("No reward for achievement Challenges", StringComparison.Ordinal));
        Assert.Equal([Unlocked("Levels", 5), Unlocked("Levels", 10), Unlocked("Panda", 3)], Events());
    }

    [Fact]
    public void An_unknown_achievement_among_several_refuses_the_call_after_the_earlier_ones_were_saved()
    {
        // Levels is handled and saved before ghost is met. The refusal comes before the prizes are
        // handed out, so 20 is kept with no robot and no event.
        var error = world.Rejection(AchievementsController.SetUserValueAndClaimMultiple(new() { ["levels"] = 20, ["ghost"] = 1 }));

        Assert.Equal("Achievement ghost not found", error.Message);
        Assert.Empty(Events());
        Restart();
        Assert.Equal((20, 0), (Value("levels"), Owned("robot")));
    }

    [Fact]
    public void The_prizes_of_several_values_are_collected_and_announced_without_being_handed_out()
    {
        var prizes = world.Resolution(AchievementsController.GetAchievementPrizesSequential(new() { ["levels"] = 5, ["panda"] = 3 }, null, 0));

        Assert.Equal(["ninja", "panda"], prizes.Select(prize => prize.ProductId));
        // The value is saved and the events are sent, but the shop is untouched: the caller
        // receives the prizes and the quantity stays 0.
        Assert.Equal((0, 5), (Owned("ninja"), Value("levels")));
        Assert.Equal([Unlocked("Levels", 5), Unlocked("Panda", 3)], Events());
    }

    [Fact]
    public void A_prize_the_shop_fails_to_add_is_not_lost_the_value_goes_back_and_nothing_is_announced()
    {
        // A quantity of -1 makes the shop refuse the prize, which is how the test fails the claim
        // after its threshold was crossed.
        PackAchievements("{\"levels\":{\"name\":\"Levels\",\"thresholds\":[" + Threshold(5, "ninja", quantity: -1) + "]}}");
        // Saves 2 as the value to return to, so the rollback can be told apart from a reset to 0.
        Assert.Equal(AchievementsController.NoWaitingReward + "Levels", NothingToClaim("levels", 2));

        var error = world.Rejection(AchievementsController.SetUserValueAndClaim("levels", 6));

        Assert.Equal(ShopProduct.NegativeQuantity, error.Message);
        Assert.Empty(Events());
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.Contains("its value goes back to 2", StringComparison.Ordinal));
        Assert.Equal(2, Value("levels"));
        // The start-up merge replaces the broken prize and keeps the saved 2. Because the value
        // went back, 6 crosses the threshold at 5 again and the prize can still be won; had 6 been
        // kept, nothing would be left to cross.
        PackAchievements("{\"levels\":{\"name\":\"Levels\",\"thresholds\":[" + Threshold(5, "ninja") + "]}}");
        Restart();
        Assert.Equal(2, Value("levels"));
        Assert.Equal(["ninja"], Claim("levels", 6));
        Assert.Equal([Unlocked("Levels", 5)], Events());
    }

    [Fact]
    public void A_failed_unlock_of_several_values_puts_every_one_back()
    {
        // Only the prize of panda is broken, yet levels must go back to 0 too: the values of one
        // call are restored together, in the store as well.
        PackAchievements("{\"levels\":{\"name\":\"Levels\",\"thresholds\":[" + Threshold(5, "ninja") + "]},"
            + "\"panda\":{\"name\":\"Panda\",\"thresholds\":[" + Threshold(3, "panda", quantity: -1) + "]}}");

        world.Rejection(AchievementsController.SetUserValueAndClaimMultiple(new() { ["levels"] = 5, ["panda"] = 3 }));

        Assert.Equal((0, 0), (Value("levels"), Value("panda")));
        Assert.Empty(Events());
        Restart();
        Assert.Equal((0, 0), (Value("levels"), Value("panda")));
    }

    [Fact]
    public void The_backends_claim_answer_files_its_products_in_the_shop()
    {
        world.Start();

        // No threshold was crossed here, so the robot can only have come from the products in the
        // answer.
        Await(AchievementsController.ApplyClaimAnswer(Json("{\"products\":[{\"category_id\":\"skins\",\"product_id\":\"robot\",\"quantity\":1}],\"profile\":{}}")));

        Assert.Equal(1, Owned("robot"));
    }
}
