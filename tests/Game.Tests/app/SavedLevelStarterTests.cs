/*
 * Stores a Normal level in the cache before the game starts, then checks that running past the
 * logo ends inside that level.
 */
using Quillo.Game.App;
using Tolvar.Tools.Cache;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App;

public sealed class SavedLevelStarterTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);

    public void Dispose() => world.Dispose();

    [Fact]
    public void After_the_logo_the_game_goes_straight_into_the_saved_Normal_level()
    {
        DataCache.CacheValue("NormalCurrentLevel", 3, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);

        GameScenes.Start();
        world.RunSeconds(3);

        // Saved levels count from 1 and the definitions from 0, so saved level 3 is index 2.
        var level = world.Spawner(GameMode.Normal).secondLaw!.LevelDefinitions[2];
        Assert.Equal(level.Patterns.Count, world.Spawner(GameMode.Normal).SpawnedPatterns.Count);
        Assert.NotNull(PlayerController.player);
        Assert.Null(TestWorld.Find(nameof(SavedLevelStarter)));
    }
}
