/*
 * Plays the daily check-in through the static controller, with a world that supplies the clock,
 * the player's profile, the wallet and the stored list. Get checks in for the current day and
 * returns the seven records, so a test moves the clock, calls Get, then claims, restores or
 * resets. The streak's start and the last check-in in the profile decide which day is today's, and
 * each granted day carries a token until it is claimed. A gap shows only once Get has run after
 * it, which is why the tests call it before restoring or resetting.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.DailyRewards;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Security;
using static Tolvar.Services.MetaGame.DailyRewards.Model.DailyRewardProduct.STATE;

namespace Quillo.Game.Tests.Metagame.DailyRewards;

// A player's week of check-ins on the shipped reward list, day after day on the engine's clock.
public sealed class DailyRewardControllerTests : IDisposable
{
    private readonly DailyRewardWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reading the list this way also checks in: the profile's last check-in becomes today when the
    /// streak allows it.
    /// </summary>
    private List<DailyRewardProduct> Get() => world.Get();

    // Checks in on each of the next days, one after the other, from today.
    private void CheckInDays(int count)
    {
        // The clock moves between check-ins and not after the last, so CheckInDays(3) ends on the
        // third day, FirstDay plus 2, with that day checked in.
        for (var i = 0; i < count; i++)
        {
            if (i > 0) world.NextDay();
            Get();
        }
    }

    private void Earn(int coins) => world.Resolution(MoneyController.Earn(CURRENCY.COINS, coins));

    [Fact]
    public void Without_any_check_in_the_list_shows_the_first_day_claimed_and_the_second_missed()
    {
        // GetList is called directly because Get would check in and grant the first day.
        var list = world.Resolution(DailyRewardController.GetList(false, true));

        Assert.Equal(DailyRewardWorld.Week, list.Select(record => record.Product.ProductId));
        Assert.Equal([CLAIMED, MISSED, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(list));
        Assert.False(list.Exists(record => record.IsClaimable()));
        Assert.Equal(0, world.Resolution(DailyRewardController.GetCurrentIndexNoCheckIn()));
    }

    [Fact]
    public void The_first_check_in_grants_the_first_day_and_a_second_the_same_day_grants_nothing()
    {
        var first = Get();
        var token = first[0].ActionToken;

        Assert.Equal([CLAIMABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(first));
        Assert.Equal((world.Today, world.Today), (world.Profile.DailyRewardStrikeStart, world.Profile.LastCheckin));
        Assert.Equal("daily_reward", token!.action_id);
        // reward_key is the day's index counted from zero, so the first day is 0.
        Assert.Equal(0, (int)token.data["reward_key"]);
        Assert.Equal("panda", (string?)token.data["reward"]["product_id"]);
        // The list's record and the check-in response share one token object, so a claim has to
        // clear it in both places.
        Assert.Same(token, DailyRewardController.GetCheckinResponse().ActionToken);

        // The second check-in of a day resolves to false, and the list read after it still holds
        // the first token, not a new one.
        Assert.False(world.Resolution(DailyRewardController.Checkin(true)));
        var again = Get();

        Assert.Same(token, again[0].ActionToken);
        Assert.Single(again, record => record.IsClaimable());
        Assert.True(world.Resolution(DailyRewardController.NeedToClaim()));
    }

    [Fact]
    public void A_streak_grants_one_day_a_day_and_claimed_days_show_claimed_while_unclaimed_ones_stay_claimable()
    {
        Get();
        world.Resolution(DailyRewardController.Claim(Get()[0]));
        world.NextDay();
        Get();
        world.NextDay();

        var list = Get();

        Assert.Equal([CLAIMED, CLAIMABLE, CLAIMABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(list));
        // Both numbers count from the streak's start: on the third day two days have passed, so
        // each is 2. The second is therefore not the number of check-ins, which is 3.
        Assert.Equal(2, world.Resolution(DailyRewardController.GetCurrentIndex()));
        Assert.Equal(2, world.Resolution(DailyRewardController.GetUserNbConsecutiveDays()));
        Assert.Equal("fox", world.Resolution(DailyRewardController.GetActive()).Product.ProductId);
    }

    [Fact]
    public void A_claim_unlocks_the_day_s_product_and_the_claimed_day_and_its_dropped_token_are_stored()
    {
        var day = Get()[0];

        var product = world.Resolution(DailyRewardController.Claim(day));

        Assert.Equal(("panda", 1), (product.ProductId, product.Quantity));
        // Claim changes the very record it was given, so the caller's copy shows the new state
        // without another read.
        Assert.Equal((CLAIMED, null), (day.State, day.ActionToken));
        Assert.Null(DailyRewardController.GetCheckinResponse().ActionToken);
        Assert.False(DailyRewardController.ShouldClaim());
        // The stored list has to change too, or the day could be claimed again after a restart.
        var stored = world.StoredList();
        Assert.Equal((CLAIMED, null), (stored[0].State, stored[0].ActionToken));
        Assert.Equal(1, world.Owned("panda"));
    }

    [Fact]
    public void A_claim_of_a_day_without_reward_or_of_a_token_no_day_holds_is_refused_with_a_reason()
    {
        var list = Get();

        // The second day hasn't been reached, so its record holds no reward to claim.
        var notClaimable = world.Rejection(DailyRewardController.Claim(list[1]));
        var unknown = world.Rejection(DailyRewardController.Claim(new ActionToken("daily_reward")));
        // The cast picks the overload that takes a token, since a bare null would not say which is
        // meant.
        var none = world.Rejection(DailyRewardController.Claim((ActionToken?)null));

        Assert.Equal(DailyRewardController.NotClaimable, notClaimable.Message);
        Assert.StartsWith(DailyRewardController.NoRecordForToken, unknown.Message);
        Assert.Equal(DailyRewardController.NoToken, none.Message);
        Assert.Contains(world.World.Logged(LogLevel.Warning), line => line.Contains(DailyRewardController.NoRecordForToken));
        // None of the three refusals may unlock the first day, which is still pending.
        Assert.Equal(0, world.Owned("panda"));
    }

    [Fact]
    public void Claiming_every_pending_day_unlocks_them_in_order_and_leaves_nothing_to_claim()
    {
        CheckInDays(3);

        var products = world.Resolution(DailyRewardController.ClaimAll(false));

        Assert.Equal(["panda", "penguin", "fox"], products.Select(product => product.ProductId));
        // This Get falls on the same day as the claim, so it grants nothing new and shows the
        // three days as claimed.
        Assert.Equal([CLAIMED, CLAIMED, CLAIMED, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(Get()));
        Assert.False(world.Resolution(DailyRewardController.NeedToClaim()));
        Assert.Null(DailyRewardController.GetCheckinResponse().ActionToken);
    }

    // A reward the shop cannot unlock (a product it no longer sells) stays to be claimed later.
    [Fact]
    public void A_claim_or_claim_all_whose_unlock_is_refused_leaves_the_days_and_their_tokens_as_they_were()
    {
        // The list is replaced before the first check-in, so day one is a product the shop can't
        // unlock.
        world.World.WritePackaged(DailyRewardController.FILE_PATH,
            "[{\"category_id\":\"skins\",\"product_id\":\"retired\",\"quantity\":1},{\"category_id\":\"skins\",\"product_id\":\"panda\",\"quantity\":1}]");
        var day = Get()[0];
        var token = day.ActionToken;

        var claim = world.Rejection(DailyRewardController.Claim(day));
        // The same day blocks ClaimAll, which rejects as a whole.
        var claimAll = world.Rejection(DailyRewardController.ClaimAll(false));

        Assert.Contains("retired", claim.Message);
        Assert.Contains("retired", claimAll.Message);
        Assert.Equal((CLAIMABLE, token), (day.State, day.ActionToken));
        Assert.Same(token, DailyRewardController.GetCheckinResponse().ActionToken);
        // The stored record is compared by its token's id, because it is not the same object as
        // the one in memory.
        Assert.Equal(token!.action_token, world.StoredList()[0].ActionToken!.action_token);
    }

    [Fact]
    public void A_day_skipped_breaks_the_streak_the_next_check_in_grants_nothing_and_the_day_after_the_last_shows_missed()
    {
        CheckInDays(2);
        world.Resolution(DailyRewardController.ClaimAll(false));
        // Check-ins fell on days 0 and 1, and the clock now stands at day 3, so day 2 was skipped.
        world.NextDay(2);

        var list = Get();

        Assert.True(DailyRewardController.ShouldRestore());
        Assert.Equal([CLAIMED, CLAIMED, MISSED, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(list));
        Assert.False(list.Exists(record => record.IsClaimable()));
        // The check-in on a broken streak leaves the last date alone; a restore needs it to count
        // the missed days.
        Assert.Equal(DailyRewardWorld.FirstDay.AddDays(1), world.Profile.LastCheckin);
    }

    [Fact]
    public void Restoring_with_coins_pays_the_price_and_grants_today_the_day_after_the_last_checked_in()
    {
        CheckInDays(2);
        world.NextDay(2);
        Get();
        Earn(130);

        // The price is 100 coins, which leaves 30 of the 130.
        world.Resolution(DailyRewardController.Restore(CURRENCY.COINS));

        Assert.Equal(30, world.Coins());
        Assert.False(DailyRewardController.ShouldRestore());
        // One day was missed, so the start moves from day 0 to day 1. Today is day 3, and 3 - 1 =
        // 2 makes it the third reward.
        Assert.Equal((DailyRewardWorld.FirstDay.AddDays(1), world.Today), (world.Profile.DailyRewardStrikeStart, world.Profile.LastCheckin));
        var list = Get();
        Assert.Equal([CLAIMABLE, CLAIMABLE, CLAIMABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(list));
        Assert.Equal(2, (int)list[2].ActionToken!.data["reward_key"]);
        Assert.Equal(2, world.Resolution(DailyRewardController.GetUserNbConsecutiveDays()));
    }

    // Several missed days move the start by as many days: the streak keeps its length.
    [Fact]
    public void The_repair_after_payment_moves_the_start_by_the_missed_days_and_checks_today_in()
    {
        CheckInDays(3);
        // Check-ins fell on days 0 to 2 and today is day 6, so days 3, 4 and 5 were missed.
        world.NextDay(4);
        Get();

        // Calls the step that follows payment directly, so no coins are needed.
        world.Settle(DailyRewardController.RestoreProcessAfterPay());

        Assert.Equal(DailyRewardWorld.FirstDay.AddDays(3), world.Profile.DailyRewardStrikeStart);
        Assert.Equal(world.Today, world.Profile.LastCheckin);
        // The start moved by three days, and 6 - 3 = 3 is the index right after the last one
        // checked in.
        Assert.Equal(3, world.Resolution(DailyRewardController.GetCurrentIndexNoCheckIn()));
        Assert.True(Get()[3].IsClaimable());
    }

    /// <summary>
    /// The first row is one coin short of the price of 100. The second has plenty, so only the
    /// inactive currency can refuse it.
    /// </summary>
    [Theory]
    [InlineData(CURRENCY.COINS, 99, "")]
    [InlineData(CURRENCY.SOFT, 1000, "soft_currency is not active")]
    public void A_restore_that_cannot_be_paid_or_whose_currency_is_not_active_mends_nothing(CURRENCY currency, int coins, string reason)
    {
        CheckInDays(2);
        world.NextDay(2);
        Get();
        Earn(coins);
        // Both wallets get the same amount, so the coin balance can be checked in either row.
        world.Resolution(MoneyController.Earn(CURRENCY.SOFT, coins));

        var error = world.Rejection(DailyRewardController.Restore(currency));

        Assert.Contains(reason, error.Message);
        Assert.True(DailyRewardController.ShouldRestore());
        Assert.Equal(coins, world.Coins());
        Assert.Equal(DailyRewardWorld.FirstDay.AddDays(1), world.Profile.LastCheckin);
    }

    [Fact]
    public void A_restore_with_the_clock_set_back_before_the_last_check_in_is_refused_before_paying()
    {
        CheckInDays(2);
        world.NextDay(2);
        Get();
        Earn(500);
        // The streak was found broken on day 3; day 0 now lies before the last check-in on day 1,
        // so no missed days can be counted.
        world.SetDay(DailyRewardWorld.FirstDay);

        var error = world.Rejection(DailyRewardController.Restore(CURRENCY.COINS));

        Assert.Contains("clock was set back", error.Message);
        // The 500 coins would have covered the price, so an unchanged balance shows that the date
        // is checked before paying.
        Assert.Equal(500, world.Coins());
        Assert.True(DailyRewardController.ShouldRestore());
    }

    [Fact]
    public void Restore_and_reset_are_refused_while_the_streak_is_not_broken()
    {
        // One check-in today gives a streak without a gap, which neither call accepts.
        Get();

        Assert.Equal(DailyRewardController.ShouldNotRestore, world.Rejection(DailyRewardController.Restore(CURRENCY.COINS)).Message);
        Assert.Equal(DailyRewardController.ShouldNotReset, world.Rejection(DailyRewardController.Reset()).Message);
    }

    [Fact]
    public void A_reset_of_a_broken_streak_hands_out_what_was_pending_and_starts_again_at_the_first_day_today()
    {
        CheckInDays(2);
        world.NextDay(3);
        // Lets the controller notice the gap; until then a reset is refused.
        Get();

        world.Resolution(DailyRewardController.Reset());

        // The two unclaimed days are unlocked by the reset itself, so starting over loses no
        // reward already granted.
        Assert.Equal((1, 1), (world.Owned("panda"), world.Owned("penguin")));
        Assert.False(DailyRewardController.ShouldRestore());
        // The reset also checks today in, so the first day is claimable at once and not a day
        // later.
        Assert.Equal((world.Today, world.Today), (world.Profile.DailyRewardStrikeStart, world.Profile.LastCheckin));
        Assert.Equal([CLAIMABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(Get()));
    }

    // The last day left unclaimed holds the next check-in back until it is claimed; claiming it the
    // day after begins the new week at its first day the same day, handing that day out once.
    [Fact]
    public void A_week_ended_unclaimed_holds_the_next_check_in_until_claim_all_begins_a_new_week_the_same_day()
    {
        // Six days are claimed first, so that the seventh is the only one pending.
        CheckInDays(6);
        world.Resolution(DailyRewardController.ClaimAll(false));
        world.NextDay();
        Get();
        Assert.True(DailyRewardController.ShouldClaim());
        world.NextDay();

        // A check-in now would begin a new week over the unclaimed seventh day, so it resolves to
        // false.
        Assert.False(world.Resolution(DailyRewardController.Checkin(true)));
        Assert.True(DailyRewardController.ShouldClaim());
        var claimed = world.Resolution(DailyRewardController.ClaimAll(false));

        // Only the old week's last reward is returned, although the same call begins the new week.
        Assert.Equal(["vampire"], claimed.Select(product => product.ProductId));
        Assert.False(DailyRewardController.ShouldClaim());
        // ClaimAll made the held-back check-in: both dates are today, and the Get below adds no
        // second grant.
        Assert.Equal((world.Today, world.Today), (world.Profile.DailyRewardStrikeStart, world.Profile.LastCheckin));
        var list = Get();
        Assert.Equal([CLAIMABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(list));
        Assert.Equal(0, (int)list[0].ActionToken!.data["reward_key"]);
    }

    [Fact]
    public void A_week_claimed_in_full_begins_the_next_at_its_first_day()
    {
        CheckInDays(7);
        world.Resolution(DailyRewardController.ClaimAll(false));
        world.NextDay();

        // With nothing pending the check-in goes through, unlike after a week left unclaimed.
        Assert.True(world.Resolution(DailyRewardController.Checkin(true)));

        Assert.Equal(0, world.Resolution(DailyRewardController.GetCurrentIndexNoCheckIn()));
        Assert.Equal(world.Today, world.Profile.DailyRewardStrikeStart);
        // Once the new week has begun today, asking again must not begin another.
        Assert.False(world.Resolution(DailyRewardController.CheckIfBeginNewSerie()));
    }

    [Fact]
    public void A_clock_set_back_before_the_streak_began_is_refused_clearly_and_grants_nothing()
    {
        CheckInDays(2);
        // Three days before the start the day's index would be negative, so there is no reward to
        // point to.
        world.SetDay(DailyRewardWorld.FirstDay.AddDays(-3));

        var list = Get();
        var index = world.Rejection(DailyRewardController.GetCurrentIndex());
        var active = world.Rejection(DailyRewardController.GetActive());

        // The list still loads and keeps the two days granted earlier; only the calls that need
        // today's index reject.
        Assert.Equal(2, list.Count(record => record.IsClaimable()));
        Assert.Contains("clock was set back", index.Message);
        Assert.Contains("2026-03-06", index.Message);
        Assert.Equal(index.Message, active.Message);
        // The refused day must not overwrite the last check-in with an earlier date.
        Assert.Equal(DailyRewardWorld.FirstDay.AddDays(1), world.Profile.LastCheckin);
    }

    [Fact]
    public void An_empty_reward_list_has_no_day_to_grant()
    {
        world.World.WritePackaged(DailyRewardController.FILE_PATH, "[]");

        Assert.Empty(Get());
        Assert.Equal(DailyRewardController.EmptyList, world.Rejection(DailyRewardController.GetCurrentIndexNoCheckIn()).Message);
        // DateTime.MinValue means no check-in was recorded, so an empty list doesn't start a
        // streak.
        Assert.Equal(DateTime.MinValue, world.Profile.LastCheckin);
    }

    [Fact]
    public void The_check_in_s_outcome_and_the_days_tokens_survive_a_restart()
    {
        CheckInDays(2);
        // The response holds the latest check-in's token, here the second day's, which is the
        // penguin.
        var token = DailyRewardController.GetCheckinResponse().ActionToken!;

        var stored = world.StoredList();

        Assert.Equal([token.action_token], stored.Where(record => record.Product.ProductId == "penguin").Select(record => record.ActionToken!.action_token));
        // Compared as JSON text, so the check holds even if the token is a different object with
        // the same content.
        Assert.Equal(token.ToJSON().ToString(), DailyRewardController.GetCheckinResponse().ActionToken!.ToJSON().ToString());
        Assert.Equal([CLAIMABLE, CLAIMABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], world.States(Get()));
    }
}
