/*
 * Checks how the save migrations that run on the way to the main menu treat the values of older
 * saves. The constructor leaves the game unstarted, so a test first writes values with Save, then
 * calls RunUntilMainMenu, and last reads levels, achievements, flags and log lines. That order
 * matters, because a value saved after the start comes too late for that run's migrations.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Tools.Cache;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Migrations;

public sealed class PatcherTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Writes straight to the cache, past the level manager, so a test can shape exactly what the
    /// game finds when it starts.
    /// </summary>
    private static void Save(string key, int value) => DataCache.CacheValue(key, value, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);

    private static bool IsSet(string flag) => DataCache.GetValue(flag, false)!.AsBool;

    private int AchievementValue(string id)
    {
        var value = -1;
        AchievementsController.GetOne(id, false).Then(achievement => value = achievement.UserValue).Done();
        world.RunUntil(() => value >= 0, maxFrames: 30);
        return value;
    }

    /// <summary>
    /// Counting these lines shows how often a level was moved, which the final level alone cannot
    /// tell.
    /// </summary>
    private IEnumerable<string> MoveLines => world.Logged(LogLevel.Log).Where(line => line.StartsWith("Patching: old ("));

    [Fact]
    public void An_old_save_reports_the_level_it_had_under_the_new_key_first_then_moves_it()
    {
        Save("CurrentLoadedLevel", 25);

        world.RunUntilMainMenu();

        // The achievements read 1 and not 25 because they are reported from the new key while it
        // is still unset; the move to 25 comes afterwards.
        Assert.Equal(1, AchievementValue("levels"));
        Assert.Equal(1, AchievementValue("challenges"));
        Assert.Equal(25, world.Mode(GameMode.Normal).GetCurrentLevel(true));
        Assert.Equal(["Patching: old (CurrentLoadedLevel: 25) to new (NormalCurrentLevel: 25)"], MoveLines);
        Assert.All(new[] { "ShopAchievementLevelPatchKey3", "ShopChallengeAchievementLevelPatchKey3", "PatchCurrentLevelSaveKey" }, flag => Assert.True(IsSet(flag)));
    }

    [Fact]
    public void Each_migration_runs_once_across_restarts()
    {
        Save("CurrentLoadedLevel", 25);
        world.RunUntilMainMenu();
        // Both values differ from the first run, so a repeated migration would show as Normal
        // level 40 or a challenge value of 6.
        Save("CurrentLoadedLevel", 40);
        Save("ChallengeCurrentLevel", 6);

        world.Restart();
        world.RunUntilMainMenu();

        Assert.Equal(25, world.Mode(GameMode.Normal).GetCurrentLevel(true));
        Assert.Equal(1, AchievementValue("levels"));
        Assert.Equal(1, AchievementValue("challenges"));
        Assert.Single(MoveLines);
        var resolved = false;
        world.Hub.patcher!.StartPatching().Then(done => resolved = done).Done();
        // No frame is run before this check, so with nothing left to patch the promise must
        // resolve within the call.
        Assert.True(resolved);
    }

    // A blind copy of a missing old level would store 0 and send the player back to level 1.
    [Theory]
    [InlineData(null, 7, 7)]
    [InlineData(12, 30, 30)]
    [InlineData(12, 5, 12)]
    [InlineData(null, null, 1)]
    public void The_saved_Normal_level_is_never_moved_backwards(int? old, int? current, int expected)
    {
        // A null leaves the key unwritten, which is a different case from a saved 0.
        if (old is { } oldLevel) Save("CurrentLoadedLevel", oldLevel);
        if (current is { } level) Save("NormalCurrentLevel", level);

        world.RunUntilMainMenu();

        Assert.Equal(expected, world.Mode(GameMode.Normal).GetCurrentLevel(true));
        Assert.True(IsSet("PatchCurrentLevelSaveKey"));
        // The line is logged whenever an old level exists, even if it loses: 12 against 30 logs
        // one line and leaves 30 in place.
        Assert.Equal(old is null ? 0 : 1, MoveLines.Count());
    }

    [Fact]
    public void The_rewarded_skins_migration_waits_for_the_skin_list()
    {
        // The services have not started yet, so the shop has built no skins.
        var shop = world.Hub.shopManager!;
        Assert.Empty(shop.skins);
        // Called too early on purpose. It must leave its flag unset, or the run during startup
        // would take the work as done.
        world.Hub.patcher!.PatchRewardedSkinsUnlock();
        Assert.False(IsSet("PatchRewardedSkinsUnlockKey"));

        world.RunUntilMainMenu();

        Assert.NotEmpty(shop.skins);
        Assert.True(IsSet("PatchRewardedSkinsUnlockKey"));
    }
}
