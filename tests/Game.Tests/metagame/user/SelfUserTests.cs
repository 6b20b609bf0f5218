/*
 * Checks how a SelfUser is read from JSON, written back, merged with another profile and changed
 * through its wallets. Dates get the closest look, because they have to survive a change of the
 * device's culture between writing and reading. Update and AddToWallet also store the profile in
 * DataCache under "UserAccount_" followed by its id, and the tests read that entry back to see
 * whether a change was saved or held off.
 */
using System.Globalization;
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Users;

public sealed class SelfUserTests : IDisposable
{
    /// <summary>
    /// Compared as text, so the order of the members counts as well as their values. Members
    /// without a value, such as names and language, are not written, and the dates are
    /// DateTime.MinValue.
    /// </summary>
    private const string NewLocalProfile = "{\"id\":\"LOCAL\",\"isFacebook\":false,\"updated_username\":false,\"photo\":{},\"friendship_friends\":0,"
        + "\"isAnonymous\":false,\"coins\":0,\"premium_currency\":0,\"soft_currency\":0,\"hard_language\":false,\"not_seen\":0,"
        + "\"daily_reward_strike_start\":\"0001-01-01T00:00:00\",\"last_checkin\":\"0001-01-01T00:00:00\",\"max_strike\":0}";

    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_new_profile_has_three_empty_wallets_the_smallest_dates_and_reads_back_the_same()
    {
        var profile = new SelfUser("LOCAL");

        Assert.Equal([CURRENCY.COINS, CURRENCY.PREMIUM, CURRENCY.SOFT], profile.Wallets.Keys);
        Assert.Equal(NewLocalProfile, profile.ToJSON().ToString());
        Assert.Equal(NewLocalProfile, new SelfUser(Json(NewLocalProfile)).ToJSON().ToString());
    }

    /// <summary>
    /// The pairs differ in day and month order and in calendar. Under th-TH, for example, the
    /// default calendar is Buddhist and would write 2026 as 2569, so a date formatted with the
    /// current culture would not read back the same.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "en-US")]
    [InlineData("en-US", "ar-SA")]
    [InlineData("th-TH", "de-DE")]
    [InlineData("ja-JP", "fa-IR")]
    public void A_profile_written_in_one_language_reads_back_whole_in_another(string writtenIn, string readIn)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writtenIn);
        var profile = new SelfUser("LOCAL") { Language = "fr", MaxStrike = 4 };
        // Days above 12 can't be mistaken for months, so a swap of the two shows up as an error or
        // a wrong date.
        profile.SetDailyRewardStrikeStart(new DateTime(2026, 12, 24, 7, 5, 9));
        profile.SetLastCheckIn(new DateTime(2026, 12, 27, 23, 59, 58));
        profile.Wallets[CURRENCY.COINS].SetBalance(250);
        profile.Wallets[CURRENCY.SOFT].SetBalance(12);
        var text = profile.ToJSON().ToString();

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(readIn);
        var again = new SelfUser(Json(text));

        Assert.Equal((new DateTime(2026, 12, 24, 7, 5, 9), new DateTime(2026, 12, 27, 23, 59, 58)), (again.DailyRewardStrikeStart, again.LastCheckin));
        Assert.Equal((250, 0, 12, 4, "fr"), (again.Wallets[CURRENCY.COINS].Amount, again.Wallets[CURRENCY.PREMIUM].Amount,
            again.Wallets[CURRENCY.SOFT].Amount, again.MaxStrike, again.Language));
        Assert.Equal(text, again.ToJSON().ToString());
    }

    [Fact]
    public void A_date_stored_in_the_devices_language_of_the_time_is_still_read_in_that_language()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");

        // Read month first, this date would need a month 27, so it can be understood only through
        // the current French culture.
        var profile = new SelfUser(Json("{\"id\":\"LOCAL\",\"last_checkin\":\"27/12/2026 23:59:58\"}"));

        Assert.Equal(new DateTime(2026, 12, 27, 23, 59, 58), profile.LastCheckin);
    }

    /// <summary>
    /// One unreadable date must not cost the rest of the record: it falls back to
    /// DateTime.MinValue, while the coins and the other date are still read.
    /// </summary>
    [Fact]
    public void A_date_that_cannot_be_read_restarts_the_streak_with_a_logged_error_and_keeps_the_wallets()
    {
        var profile = new SelfUser(Json("{\"id\":\"LOCAL\",\"coins\":80,\"daily_reward_strike_start\":\"not a date\",\"last_checkin\":\"2026-12-27T10:00:00\"}"));

        Assert.Equal(80, profile.Wallets[CURRENCY.COINS].Amount);
        Assert.Equal((DateTime.MinValue, new DateTime(2026, 12, 27, 10, 0, 0)), (profile.DailyRewardStrikeStart, profile.LastCheckin));
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("daily_reward_strike_start", StringComparison.Ordinal)
            && line.Contains("not a date", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing key counts as 0, and a negative stored amount is taken as it is rather than raised
    /// to zero.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":0}", 0)]
    [InlineData("{}", 0)]
    [InlineData("{\"coins\":17}", 17)]
    [InlineData("{\"coins\":-4}", -4)]
    public void A_wallet_amount_is_read_from_its_currencys_key(string json, int coins)
    {
        Assert.Equal(coins, new SelfUser(Json(json)).GetWallet(CURRENCY.COINS).Amount);
    }

    [Fact]
    public void A_merge_copies_the_other_profiles_members_and_wallets_keeps_ids_and_streaks_and_saves()
    {
        var profile = new SelfUser(Json("{\"id\":\"LOCAL\",\"language\":\"fr\",\"isAnonymous\":true,\"max_strike\":6,\"firstname\":\"Ann\","
            + "\"last_checkin\":\"2026-12-27T10:00:00\",\"coins\":5}"));
        // The empty first name is set on purpose: it is a value and replaces "Ann", whereas the
        // language, which is missing here, leaves "fr" standing.
        var other = new SelfUser(Json("{\"id\":\"u-9\",\"lastname\":\"Lee\",\"friendship_friends\":3,\"max_strike\":1,"
            + "\"coins\":40,\"soft_currency\":2}")) { FirstName = "" };

        Assert.True(profile.Update(other));

        // The merge overwrites isAnonymous with false although the other record doesn't mention
        // it, and keeps the streak of 6 against the other's 1.
        Assert.Equal(("LOCAL", "fr", false, 6, "", "Lee", 3), (profile.Id, profile.Language, profile.IsAnonymous, profile.MaxStrike, profile.FirstName,
            profile.LastName, profile.NbFriends));
        Assert.Equal(new DateTime(2026, 12, 27, 10, 0, 0), profile.LastCheckin);
        // Balances are replaced, not added: 5 coins and 40 coins give 40.
        Assert.Equal((40, 0, 2), (profile.GetWallet(CURRENCY.COINS).Amount, profile.GetWallet(CURRENCY.PREMIUM).Amount, profile.GetWallet(CURRENCY.SOFT).Amount));
        Assert.Equal(40, (int)DataCache.GetJSONObject("UserAccount_LOCAL")!["coins"]);
    }

    [Fact]
    public void A_merge_of_a_record_that_is_not_an_own_profile_changes_nothing()
    {
        var profile = new SelfUser("LOCAL") { Language = "fr" };

        // A plain User is refused with false, and nothing is written to the cache either.
        Assert.False(profile.Update(new Tolvar.Services.MetaGame.User(Json("{\"id\":\"u-9\",\"firstname\":\"Bob\"}"))));

        Assert.Null(profile.FirstName);
        Assert.Null(DataCache.GetJSONObject("UserAccount_LOCAL"));
    }

    [Fact]
    public void Adding_below_zero_leaves_the_wallet_and_the_stored_profile_as_they_were()
    {
        var profile = new SelfUser("LOCAL");
        Assert.Equal(3, profile.AddToWallet(CURRENCY.COINS, 3));

        // 3 - 5 would give -2, so the call throws before it changes the balance or stores the
        // profile; both still say 3.
        Assert.Equal("You don't have enough COINS", Assert.ThrowsAny<Exception>(() => profile.AddToWallet(CURRENCY.COINS, -5)).Message);

        Assert.Equal(3, profile.GetWallet(CURRENCY.COINS).Amount);
        Assert.Equal(3, (int)DataCache.GetJSONObject("UserAccount_LOCAL")!["coins"]);
        // A currency without a wallet throws instead of getting a new one.
        Assert.Throws<KeyNotFoundException>(() => profile.AddToWallet((CURRENCY)7, 1));
    }

    [Fact]
    public void The_wallet_views_are_copies_in_wallet_order()
    {
        var profile = new SelfUser("LOCAL");
        // Taken before the balance changes, so the copy still shows 0 premium while the profile
        // shows 9.
        var views = profile.GetWallets();

        profile.SetWalletBalance(CURRENCY.PREMIUM, 9);

        Assert.Equal([CURRENCY.COINS, CURRENCY.PREMIUM, CURRENCY.SOFT], views.Keys);
        Assert.Equal((0, 9), (views[CURRENCY.PREMIUM].Amount, profile.GetWallet(CURRENCY.PREMIUM).Amount));
    }
}
