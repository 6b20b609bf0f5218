/*
 * Checks how the current level of each mode is saved in DataCache, limited when written or read,
 * and used to open modes. The tests write through a mode, through world.Levels or straight into
 * DataCache, then read back with GetCurrentLevel. Where a value has to survive a restart,
 * ForgetMemoryForRestart comes between the write and the read. Passing false to GetCurrentLevel
 * lets a mode answer with a level it already holds, so the tests of saved values pass true.
 */
using Tolvar.Tools.Cache;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Levels;

// Each mode keeps the level to be played next under its own key, counted from 1.
public sealed class SavedLevelTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(GameMode.Normal, "NormalCurrentLevel")]
    [InlineData(GameMode.Challenge, "ChallengeCurrentLevel")]
    [InlineData(GameMode.Race, "RaceCurrentLevel")]
    public void Without_a_saved_level_a_mode_starts_at_1_and_reading_writes_nothing(GameMode mode, string key)
    {
        // Other tests build this key as mode + "CurrentLevel", so the literal pins both the prefix
        // and the ending.
        Assert.Equal(key, world.Mode(mode).currentLevelKey);
        Assert.Equal(1, world.Mode(mode).GetCurrentLevel(true));
        // Checked after the read, so a default of 1 that was saved on the way would show here.
        Assert.False(DataCache.HasDataKey(key));
    }

    // The level asked for and the level saved: below 2 is saved as 1.
    [Theory]
    [InlineData(GameMode.Normal, 0, 1)]
    [InlineData(GameMode.Normal, 1, 1)]
    [InlineData(GameMode.Normal, 7, 7)]
    [InlineData(GameMode.Challenge, -3, 1)]
    [InlineData(GameMode.Challenge, 12, 12)]
    [InlineData(GameMode.Race, 2, 2)]
    public void A_level_set_for_a_mode_is_saved_under_its_key_and_read_back_after_a_restart(GameMode mode, int level, int saved)
    {
        // Gives Normal a level of its own, so the last assertion can show that setting another
        // mode leaves it at 5. In the Normal cases the next call overwrites it.
        world.Mode(GameMode.Normal).SetCurrentLevel(5);

        world.Levels.SetLevel(mode, level);

        // Looks into the cache itself, which proves the limit is applied on saving: -3 is stored
        // as 1 and not just read as 1.
        Assert.Equal(saved, (int)DataCache.GetValue(mode + "CurrentLevel", null)!);
        DataCache.ForgetMemoryForRestart();
        Assert.Equal(saved, world.Mode(mode).GetCurrentLevel(true));
        if (mode != GameMode.Normal) Assert.Equal(5, world.Mode(GameMode.Normal).GetCurrentLevel(true));
    }

    [Fact]
    public void A_level_saved_as_0_is_replaced_by_1_and_saved()
    {
        // Written straight to the cache because setting the level through the mode would already
        // turn 0 into 1.
        DataCache.CacheValue("ChallengeCurrentLevel", 0, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);

        Assert.Equal(1, world.Mode(GameMode.Challenge).GetCurrentLevel(true));
        Assert.Equal(1, (int)DataCache.GetValue("ChallengeCurrentLevel", null)!);
    }

    // Challenge levels end after the last (21 means all 20 finished); the others go on being built
    // from their last definition, up to the most any play reaches.
    [Theory]
    [InlineData(GameMode.Normal, 1e9, ModeEnabler.MaxLevel)]
    [InlineData(GameMode.Race, 1e9, ModeEnabler.MaxLevel)]
    [InlineData(GameMode.Challenge, 1e9, 21)]
    [InlineData(GameMode.Challenge, 22, 21)]
    [InlineData(GameMode.Challenge, 21, 21)]
    [InlineData(GameMode.Normal, 57, 57)]
    public void A_stored_level_beyond_the_levels_there_are_is_read_as_the_last_one_and_logged(GameMode mode, double stored, int read)
    {
        DataCache.CacheValue(mode + "CurrentLevel", stored, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
        DataCache.ForgetMemoryForRestart();

        Assert.Equal(read, world.Mode(mode).GetCurrentLevel(true));

        var isLogged = world.Logged(Quillo.Engine.Logging.LogLevel.Error).Any(line => line.Contains(mode + "CurrentLevel") && line.Contains("beyond"));
        // An error is due just when reading changed the level: 22 read as 21 is logged, 21 read as
        // 21 is not. The cast is exact, since 1e9 fits an int.
        Assert.Equal(read != (int)stored, isLogged);
    }

    [Fact]
    public void Finishing_a_level_saves_the_next_one()
    {
        var normal = world.Mode(GameMode.Normal);
        normal.SetCurrentLevel(3);

        normal.IncrementCurrentLevel();

        DataCache.ForgetMemoryForRestart();
        Assert.Equal(4, normal.GetCurrentLevel(true));
    }

    // Normal levels finished (the saved level is one more) and whether Challenge and Race are open.
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(9, false, false)]
    [InlineData(10, true, false)]
    [InlineData(14, true, false)]
    [InlineData(15, true, true)]
    public void Challenge_opens_after_10_finished_Normal_levels_and_Race_after_15(int finishedNormalLevels, bool challenge, bool race)
    {
        // With 9 levels finished the saved level is 10 and Challenge stays shut; with 10 finished
        // it is 11 and Challenge opens.
        world.Mode(GameMode.Normal).SetCurrentLevel(finishedNormalLevels + 1);

        Assert.Equal(challenge, world.Mode(GameMode.Challenge).unlocked);
        Assert.Equal(race, world.Mode(GameMode.Race).unlocked);
        Assert.True(world.Mode(GameMode.Normal).unlocked);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void Challenge_is_finished_once_its_saved_level_is_past_its_last_level(int saved, bool finished)
    {
        world.Mode(GameMode.Challenge).SetCurrentLevel(saved);

        Assert.Equal(finished, world.Mode(GameMode.Challenge).finished);
    }

    [Fact]
    public void The_mode_table_reloads_every_saved_level()
    {
        // Makes the mode hold a level before the cache changes behind it; the read after the
        // change must still answer 1, and 4 only after Init.
        world.Mode(GameMode.Race).GetCurrentLevel(false);
        DataCache.CacheValue("RaceCurrentLevel", 4, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);

        Assert.Equal(1, world.Mode(GameMode.Race).GetCurrentLevel(false));
        world.Hub.modeManager!.Init();
        Assert.Equal(4, world.Mode(GameMode.Race).GetCurrentLevel(false));
    }
}
