using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Levels;

// A level's garbage is collected once, in the frame that finishes building it, before its player
// spawns: never again while it is played (deaths included), and once more for the next level.
public sealed class BuiltLevelCollectionTests : IDisposable
{
    private const int PlayFrames = 240;

    private readonly TestWorld world = new();

    public BuiltLevelCollectionTests() => world.RunUntilMainMenu();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Each_level_is_collected_once_before_its_player_spawns()
    {
        world.Hub.uiManager!.StartGame(GameMode.Normal);
        var first = FramesThatCollect();
        world.Levels.SubLoadLevel(GameMode.Normal);
        var second = FramesThatCollect();

        foreach (var collected in new[] { first, second })
        {
            // It runs as the level is finished, while no player is there yet.
            var (frame, playerThere) = Assert.Single(collected);
            Assert.False(playerThere, $"the collection ran in frame {frame}, with the player already spawned");
        }
        // The player falls into the sea and comes back in those frames: no collection goes with that.
        Assert.True(PlayerController.player!.deathCount > 0);
    }

    // The frames, from the level's start through some seconds of play, in which the runtime ran a full
    // blocking collection, each with whether the player had spawned by then.
    private List<(int Frame, bool PlayerThere)> FramesThatCollect()
    {
        var collected = new List<(int, bool)>();
        var last = LastFullCollection();
        for (var frame = 0; frame < PlayFrames; frame++)
        {
            world.RunFrames();
            if (LastFullCollection() == last) continue;
            last = LastFullCollection();
            collected.Add((frame, PlayerController.player is { IsDestroyed: false }));
        }
        return collected;
    }

    private static long LastFullCollection() => GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
}
