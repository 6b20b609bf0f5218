/*
 * Covers where AchievementsCatalogue.Get finds its data: the live instance, one cached entry per
 * achievement with a list of their keys, the older single entry, or the packaged file. Tests
 * prepare these sources through ShopWorld, load, and look at the catalogue, the store and the log.
 * Saves reach the store when frames run, so RunFrames comes before a look at the store or a
 * Restart. Restart stands for a new process over the same store, and the static Instance is the
 * state that a plain Get shares between calls.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Cache;
using static Quillo.Game.Tests.Metagame.Achievements.AchievementsData;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Achievements;

public sealed class AchievementsCatalogueTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The optional parameters stand in another order here than in AchievementsCatalogue.Get, which
    /// takes forceReset second and isInit third, so pass them by name.
    /// </summary>
    private AchievementsCatalogue Get(bool isInit = false, bool forceReset = false) => world.Resolution(AchievementsCatalogue.Get(false, forceReset, isInit));

    private void PackAchievements(string catalogue) => world.WritePackaged(AchievementsCatalogue.FILE_PATH, Packaged(catalogue));

    // A first start from the packaged file, the value changed and saved, then a new start of the process.
    private void PlayedBefore(string achievementId, int userValue)
    {
        PackAchievements(AchievementsFile);
        var achievement = Get().Achievements[achievementId];
        achievement.UserValue = userValue;
        achievement.Save();
        // The save is still pending until a frame runs; restarting first would start the next
        // process from the old value.
        world.RunFrames();
        world.Restart();
    }

    /// <summary>
    /// Builds a raw cache entry, with data placed inside a one-element array. The date is fixed at
    /// 0, so the lifetime decides the outcome: the tests see -1 as still valid and 1 as long
    /// expired.
    /// </summary>
    private static string Entry(string data, long lifetime) => "{\"data\":[" + data + "],\"lifetime\":" + lifetime + ",\"date\":0}";

    [Fact]
    public void A_first_start_reads_the_packaged_catalogue_and_saves_each_achievement_under_its_own_key()
    {
        PackAchievements(AchievementsFile);

        var catalogue = Get();
        world.RunFrames();

        Assert.Same(AchievementsCatalogue.Instance, catalogue);
        Assert.Equal(["levels", "challenges", "panda"], catalogue.Achievements.Keys);
        // The packaged file lists 20, 5, 10, so this order comes from sorting while reading.
        Assert.Equal([5, 10, 20], catalogue.Achievements["levels"].Thresholds!.Select(threshold => threshold.ThresholdValue));
        Assert.Contains("[\"levels\",\"challenges\",\"panda\"]", world.Stored(AchievementsCatalogue.KEYS_CACHE_KEY));
        Assert.Contains("\"name\":\"Levels\"", world.Stored("ACHIEVEMENTS_levels"));
        // Without forceReset a second Get answers with the live instance and does not build a new
        // one.
        Assert.Same(catalogue, Get());
    }

    [Fact]
    public void A_saved_value_is_read_back_after_a_restart_without_the_packaged_file()
    {
        PlayedBefore("levels", 7);
        // The packaged file is made unreadable, so a successful load can only have come from the
        // saved entries.
        PackAchievements("not json");

        var catalogue = Get();

        Assert.Equal(7, catalogue.Achievements["levels"].UserValue);
        Assert.False(catalogue.IsOutDated);
        // A threshold points back to its achievement; the link has to lead to the loaded instance
        // and not to a copy.
        Assert.Same(catalogue.Achievements["levels"], catalogue.Achievements["levels"].Thresholds![0].Achievement);
    }

    [Fact]
    public void The_start_up_load_merges_the_packaged_catalogue_into_the_cached_one_keeping_the_players_values()
    {
        PlayedBefore("levels", 12);
        PackAchievements("{\"levels\":{\"name\":\"Finished levels\",\"user_value\":0,\"thresholds\":[" + Threshold(3, "ninja") + "]},"
            + "\"medals\":{\"name\":\"Medals\",\"user_value\":2,\"thresholds\":[]}}");

        // A plain Get answers from the cache and still shows the old name. Only the start-up load
        // after the next restart brings in the packaged changes.
        Assert.Equal("Levels", Get().Achievements["levels"].Name);
        world.Restart();
        var merged = world.Resolution(AchievementsSDK.Init(false));

        Assert.Equal(["levels", "challenges", "panda", "medals"], merged.Achievements.Keys);
        var levels = merged.Achievements["levels"];
        // The name and thresholds come from the package, so 5, 10, 20 give way to the single 3,
        // while the player's 12 wins over the packaged user_value of 0. Medals had no cached value
        // and therefore keeps the packaged 2.
        Assert.Equal(("Finished levels", 12, 3), (levels.Name, levels.UserValue, levels.Thresholds!.Single().ThresholdValue));
        Assert.Equal(2, merged.Achievements["medals"].UserValue);
        Assert.Same(merged, AchievementsCatalogue.Instance);
    }

    [Fact]
    public void An_achievement_whose_entry_is_gone_is_missing_and_the_catalogue_is_out_of_date()
    {
        PlayedBefore("levels", 4);
        // Only the entry of panda goes; the saved key list still names it, and that mismatch is
        // what marks the catalogue as out of date.
        DataCache.RemoveOne("ACHIEVEMENTS_panda");
        world.RunFrames();
        world.Restart();

        var catalogue = Get();

        Assert.Equal(["levels", "challenges"], catalogue.Achievements.Keys);
        Assert.True(catalogue.IsOutDated);
    }

    [Fact]
    public void An_expired_achievement_still_answers_and_marks_the_catalogue_out_of_date()
    {
        world.Store(AchievementsCatalogue.KEYS_CACHE_KEY, Entry("\"levels\"", -1));
        // The key list is valid and just this entry has expired, so one stale achievement is
        // enough to mark the whole catalogue, yet its value 9 is still served.
        world.Store("ACHIEVEMENTS_levels", Entry("{\"id\":\"levels\",\"user_value\":9,\"thresholds\":[{\"value\":5}]}", 1));

        var catalogue = Get();

        Assert.Equal(9, catalogue.Achievements["levels"].UserValue);
        Assert.True(catalogue.IsOutDated);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void The_older_one_entry_layout_is_moved_to_one_entry_per_achievement_and_left_in_place(long lifetime, bool isOutDated)
    {
        // Both achievements sit in one object under the old key. The lifetime of that entry
        // carries over to the result: -1 gives an up-to-date catalogue and 1 an outdated one.
        var old = Entry("{\"levels\":{\"user_value\":6,\"thresholds\":[{\"value\":5}]},\"medals\":{\"user_value\":3,\"thresholds\":[]}}", lifetime);
        world.Store(AchievementsCatalogue.CACHE_KEY, old);

        var catalogue = Get();
        world.RunFrames();

        Assert.Equal((6, 3), (catalogue.Achievements["levels"].UserValue, catalogue.Achievements["medals"].UserValue));
        Assert.Equal(isOutDated, catalogue.IsOutDated);
        Assert.Contains("[\"levels\",\"medals\"]", world.Stored(AchievementsCatalogue.KEYS_CACHE_KEY));
        Assert.Contains("\"user_value\":6", world.Stored("ACHIEVEMENTS_levels"));
        // The old entry must stay exactly as it was written; moving the data copies it to the new
        // keys and removes nothing.
        Assert.Equal(old, world.Stored(AchievementsCatalogue.CACHE_KEY));
    }

    [Fact]
    public void An_older_entry_holding_no_catalogue_is_warned_about_and_the_packaged_catalogue_is_used()
    {
        // The entry itself is well formed but its data is the number 5, so reading gets past the
        // cache layer and fails at the catalogue.
        world.Store(AchievementsCatalogue.CACHE_KEY, Entry("5", -1));
        PackAchievements(AchievementsFile);

        var catalogue = Get();

        Assert.Contains(world.Logged(LogLevel.Warning), line => line.EndsWith("Could not load old achievement data format", StringComparison.Ordinal));
        Assert.Equal(["levels", "challenges", "panda"], catalogue.Achievements.Keys);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    public void With_nothing_cached_and_no_readable_packaged_file_the_load_fails_with_the_offline_refresh(string? file)
    {
        // Null leaves the packaged file out altogether, while the other case writes one that does
        // not parse; both must end in the same error.
        if (file is not null) world.WritePackaged(AchievementsCatalogue.FILE_PATH, file);

        var error = world.Rejection(AchievementsCatalogue.Get(false, false, false));

        Assert.Equal("OFFLINE SELECTED", error.Message);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("Cannot read the packaged achievements.json", StringComparison.Ordinal));
        Assert.Null(AchievementsCatalogue.Instance);
    }

    [Fact]
    public void A_forced_load_makes_a_new_catalogue_holding_the_same_cached_achievements()
    {
        PackAchievements(AchievementsFile);
        var first = Get();

        var forced = Get(forceReset: true);

        Assert.NotSame(first, forced);
        Assert.Same(forced, AchievementsCatalogue.Instance);
        // The catalogue object is new but the achievement objects are shared, so values changed
        // through the first catalogue are visible in the forced one.
        Assert.Same(first.Achievements["levels"], forced.Achievements["levels"]);
    }

    [Fact]
    public void Reading_a_catalogue_keys_each_achievement_by_its_member_and_leaves_out_what_is_not_an_achievement()
    {
        // Four members, two survivors: count is a number and is skipped, broken has thresholds
        // that are not a list and is logged, and levels takes its member name as its id although
        // it carries the id other.
        var catalogue = new AchievementsCatalogue(Json("{\"levels\":{\"id\":\"other\",\"thresholds\":[]},\"count\":4,"
            + "\"broken\":{\"thresholds\":5},\"medals\":{\"thresholds\":[]}}"));

        Assert.Equal(["levels", "medals"], catalogue.Achievements.Keys);
        Assert.Equal("levels", catalogue.Achievements["levels"].Id);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("Cannot read the achievement broken", StringComparison.Ordinal));
        Assert.False(catalogue.IsEmpty);
        Assert.True(new AchievementsCatalogue().IsEmpty);
    }

    [Fact]
    public void A_claim_token_for_an_unknown_achievement_is_logged()
    {
        var catalogue = new AchievementsCatalogue(Json("{\"levels\":{\"thresholds\":[{\"value\":5}]}}"));

        // The unknown id must only be logged and not throw, since the next call still has to
        // register its token on threshold index 0 of levels.
        catalogue.RegisterActionToken("ghost", "a1", "t1", 0);
        catalogue.RegisterActionToken("levels", "a1", "t1", 0);

        Assert.Contains(world.Logged(LogLevel.Warning), line => line.EndsWith("Achievement not found with id : ghost", StringComparison.Ordinal));
        Assert.Equal("t1", catalogue.Achievements["levels"].Thresholds!.Single().ActionToken);
    }

    [Fact]
    public void The_back_office_catalogue_is_saved_under_its_own_keys()
    {
        var catalogue = new AchievementsCatalogue(Json("{\"levels\":{\"thresholds\":[]}}"));

        // True selects the back-office keys, so saving that catalogue cannot overwrite the
        // player's own entry for the same achievement.
        catalogue.Save(true);
        world.RunFrames();

        Assert.NotNull(world.Stored("ACHIEVEMENTS_ADMIN_levels"));
        Assert.Null(world.Stored("ACHIEVEMENTS_levels"));
    }
}
