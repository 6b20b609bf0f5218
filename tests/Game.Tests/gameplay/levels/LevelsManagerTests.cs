/*
 * Follows a level from the moment it is chosen to its end: the patterns are built over several
 * frames, the camera looks at the spawn point, a switched-off copy of the player waits, and that
 * copy is spawned and followed. Races draw their level and starting place at random and spawn the
 * player at the end of a countdown. The tests step through this by frames or seconds, so their
 * waits depend on one pattern being placed per frame and on the half-second delay. Other tests
 * cover unloading, saved levels and the labels.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Tolvar.Tools.Cache;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Levels;

// The road of one level: build, camera on the spawn point, the player half a second later.
public sealed class LevelsManagerTests : IDisposable
{
    private readonly TestWorld world = new();

    // Levels are started from the main menu, once the splash has gone: its leaving puts the game
    // back in Normal.
    public LevelsManagerTests() => world.RunUntilMainMenu();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Read anew at each use, because the instance belongs to the scene that is loaded.
    /// </summary>
    private RaceGhostsManager Race => RaceGhostsManager.Instance!;

    [Fact]
    public void The_player_spawns_at_the_spawn_point_half_a_second_after_the_level_is_built()
    {
        world.Hub.uiManager!.StartGame(GameMode.Normal);
        var slots = world.Spawner(GameMode.Normal).secondLaw!.LevelDefinitions[0].Patterns.Count;
        // The first pattern comes with StartGame itself and the last after slots - 1 frames, so
        // this leaves one frame more for the camera to turn to the spawn point.
        world.RunFrames(slots);
        var spawn = TestWorld.Find("Spawn")!;
        var follow = world.Hub.camera!.GetComponent<CameraFollow>()!;
        Assert.Same(spawn.Transform, Assert.Single(follow.targets).target);

        // 0.45 s falls short of the half second and 0.55 s is past it, so the two checks close in
        // on the moment of the spawn.
        world.RunSeconds(0.45);
        Assert.Null(PlayerController.player);
        world.RunSeconds(0.1);

        var player = PlayerController.player!;
        // The player comes back there after every death; it falls from there once it may grab.
        Assert.Equal(new System.Numerics.Vector2(spawn.Transform.Position.X, spawn.Transform.Position.Y), player.startingPos);
        Assert.Equal("Spawn", LevelsManager.currentSpawnName);
        // The spawn point is no longer followed: the player is.
        Assert.Same(player.Transform, Assert.Single(follow.targets).target);
        Assert.True(world.Hub.uiManager.updateProgressBar);
        // The progress bar measures between these two, so both have to be the objects of the level
        // just built.
        Assert.Same(player.Transform, world.Hub.uiManager.playerTransform);
        Assert.Same(TestWorld.Find("Finish")!.Transform, world.Hub.uiManager.finishTransform);
        Assert.True(world.Hub.uiManager.inGameCanvas!.ActiveSelf);
    }

    [Fact]
    public void Loading_again_replaces_the_level_and_its_player()
    {
        world.Levels.SubLoadLevel(GameMode.Normal);
        world.RunSeconds(1);
        var firstPlayer = PlayerController.player!;
        // The saved level is moved on by hand, so that the next load has to build the second
        // definition, index 1, in place of the first.
        world.Mode(GameMode.Normal).SetCurrentLevel(2);

        world.Levels.LoadNextLevel();
        world.RunSeconds(1);

        var slots = world.Spawner(GameMode.Normal).secondLaw!.LevelDefinitions[1].Patterns.Count;
        Assert.Equal(slots, world.Spawner(GameMode.Normal).SpawnedPatterns.Count);
        // The old player has to be gone and not just replaced in the static field, or two would be
        // playing at once.
        Assert.True(firstPlayer.SceneObject.IsDestroyed);
        Assert.NotSame(firstPlayer, PlayerController.player);
        // The main menu stays shown in this bench, its dummy with it: only the real players count here.
        Assert.Single(SceneObject.FindObjectsOfType<PlayerController>(), controller => controller.isReal);
    }

    // The player is copied, switched off, while the built level waits the half second; that copy is
    // the one that spawns. A level taken down in the wait leaves no copy behind.
    [Fact]
    public void The_player_copied_while_the_level_waits_is_the_one_that_spawns()
    {
        // Finds the copies that are switched off themselves; the search has to include inactive
        // objects or it would miss all of them.
        static List<PlayerController> Waiting() =>
            SceneObject.FindObjectsOfType<PlayerController>(includeInactive: true).Where(controller => !controller.SceneObject.ActiveSelf).ToList();
        world.Hub.uiManager!.StartGame(GameMode.Normal);
        var slots = world.Spawner(GameMode.Normal).secondLaw!.LevelDefinitions[0].Patterns.Count;
        // One frame after the last step of the build the copy is there, while the half second has
        // only begun.
        world.RunFrames(slots + 1);
        var waiting = Assert.Single(Waiting());
        Assert.Null(PlayerController.player);

        world.RunSeconds(0.6);

        Assert.Same(waiting, PlayerController.player);
        Assert.True(waiting.SceneObject.ActiveInHierarchy);
        var spawn = TestWorld.Find("Spawn")!.Transform.Position;
        // The copy is made before the spawn, so its starting point has to match the place it
        // finally spawns at, not the one where it was copied.
        Assert.Equal(new System.Numerics.Vector2(spawn.X, spawn.Y), waiting.startingPos);
        Assert.Empty(Waiting());

        world.Levels.LoadNextLevel();
        // Long enough for the next level to be built and its copy made, but short of the spawn, so
        // that unloading falls within the wait.
        world.RunFrames(slots + 4);
        Assert.Single(Waiting());
        world.Levels.UnloadLevel();
        world.RunFrames(2);
        Assert.Empty(Waiting());
    }

    // The level's targets and finish are found once it is built; the player copied ahead takes them
    // at its spawn, and they are what a search of the scene then finds. A target gone in the wait has
    // it search again.
    [Theory]
    [InlineData(GameMode.Normal, false)]
    [InlineData(GameMode.Challenge, false)]
    [InlineData(GameMode.Race, false)]
    [InlineData(GameMode.Normal, true)]
    public void The_player_takes_the_targets_and_finish_found_when_the_level_was_built(GameMode mode, bool targetGone)
    {
        world.Hub.uiManager!.StartGame(mode);
        // Stops in the first frame that has either a waiting copy or a real player. The menu's
        // dummy is active and not real, so it does not end the wait.
        world.RunUntil(() => SceneObject.FindObjectsOfType<PlayerController>(includeInactive: true).Any(controller => controller.isReal || !controller.SceneObject.ActiveSelf), maxFrames: 120);
        var built = SceneObject.FindObjectsOfType<Target>();
        Assert.NotEmpty(built);
        // Destroyed at once and not at the end of the frame, so the list found at build time holds
        // a dead target from here on. The level needs at least two targets for this case.
        if (targetGone) SceneObject.DestroyImmediate(built[1].SceneObject);

        // 600 frames are 10 seconds, room enough for the race countdown as well as the half
        // second.
        world.RunUntil(() => PlayerController.player is not null, maxFrames: 600);

        var player = PlayerController.player!;
        // Compares the order too: the player's list has to be just what a fresh search gives.
        Assert.Equal(SceneObject.FindObjectsOfType<Target>(), player.targets);
        // Guards against both lists agreeing by being wrong together: the count has to be that of
        // the build, less the one destroyed.
        Assert.Equal(built.Count - (targetGone ? 1 : 0), player.targets.Count);
        Assert.Same(SceneObject.FindObjectOfType<FinishScript>()!.GetComponent<SpriteRenderer>(), player.finishLine);
        Assert.NotNull(player.finishLine);
    }

    [Fact]
    public void A_spawn_point_gone_before_the_half_second_ends_spawns_no_player()
    {
        world.Levels.SubLoadLevel(GameMode.Normal);
        // 8 frames are about 0.13 s, so the spawn point goes while the half second is still
        // running.
        world.RunFrames(8);

        SceneObject.Destroy(TestWorld.Find("Spawn")!);
        world.RunSeconds(1);

        Assert.Null(PlayerController.player);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void Challenge_past_its_last_level_goes_home_without_building(int saved, bool builds)
    {
        // Challenge has 20 levels, so a saved 20 is the last one, definition index 19, and 21 is
        // past the end.
        world.Mode(GameMode.Challenge).SetCurrentLevel(saved);

        world.Hub.uiManager!.StartGame(GameMode.Challenge);
        world.RunSeconds(1);

        var spawned = world.Spawner(GameMode.Challenge).SpawnedPatterns.Count;
        // Past the end there are no patterns, no in-game canvas and no player: the start is given
        // up before anything is built.
        Assert.Equal(builds ? world.Spawner(GameMode.Challenge).secondLaw!.LevelDefinitions[19].Patterns.Count : 0, spawned);
        Assert.Equal(builds, world.Hub.uiManager.inGameCanvas!.ActiveSelf);
        Assert.Equal(builds, PlayerController.player is not null);
    }

    [Fact]
    public void A_race_plays_a_level_drawn_from_1_to_5_whatever_the_saved_race_level()
    {
        // A saved 9 lies beyond the five race levels, so using it for the draw would show up in
        // the result.
        DataCache.CacheValue("RaceCurrentLevel", 9, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
        var drawn = new HashSet<int>();

        // With five equally likely levels, the chance that 60 draws miss one is below 1 in
        // 100,000, so the test does not fail by bad luck.
        for (var i = 0; i < 60; i++)
        {
            world.Levels.SubLoadLevel(GameMode.Race);
            // The draw is made during the load and can be read at once. It counts from 0, so 0 to
            // 4 stand for levels 1 to 5.
            drawn.Add(Race.level);
            world.RunFrames(1);
        }

        // Sorted first, since a set promises no order.
        Assert.Equal([0, 1, 2, 3, 4], drawn.Order());
    }

    [Fact]
    public void A_forced_race_level_is_always_the_one_after_the_level_to_save()
    {
        Race.saver!.forceLevelRace = true;
        // An index from 0: 2 forces the third level, which has the number 3.
        Race.saver.levelToSave = 2;

        world.Levels.SubLoadLevel(GameMode.Race);
        world.RunFrames(12);

        Assert.Equal(2, Race.level);
        Assert.Equal(world.Spawner(GameMode.Race).secondLaw!.LevelDefinitions[2].Patterns.Count, world.Spawner(GameMode.Race).SpawnedPatterns.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_racer_starts_on_the_drawn_spawn_point_and_the_others_show_the_ghosts(int seed)
    {
        // A fixed seed makes the draw of level and starting place repeatable, so a failing case
        // can be run again as it was.
        Quillo.Engine.Device.EngineRandom.InitState(seed);
        world.Levels.SubLoadLevel(GameMode.Race);
        // The player comes at the countdown's "GO".
        world.RunUntil(() => PlayerController.player is not null, maxFrames: 300);

        var point = Race.playerSpawnPoint;
        // The first point has no number: 0 is "Spawn", 3 is "Spawn3".
        var name = point == 0 ? "Spawn" : "Spawn" + point;
        Assert.Equal(name, LevelsManager.currentSpawnName);
        var at = TestWorld.Find(name)!.Transform.Position;
        Assert.Equal(new System.Numerics.Vector2(at.X, at.Y), PlayerController.player!.startingPos);
        // Goes over all five points: the drawn one shows only its player marker, the other four
        // only their ghost marker.
        for (var other = 0; other <= 4; other++)
        {
            var spawn = TestWorld.Find(other == 0 ? "Spawn" : "Spawn" + other)!;
            Assert.Equal(other == point, spawn.Transform.Find("PlayerSpawn")!.SceneObject.ActiveSelf);
            Assert.Equal(other != point, spawn.Transform.Find("GhostSpawn")!.SceneObject.ActiveSelf);
        }
        // The countdown has to be written on the text of the drawn point, the only one whose
        // player marker is shown.
        Assert.Same(TestWorld.Find(name)!.Transform.Find("PlayerSpawn/Canvas/CountText")!.SceneObject.GetComponent<TextRenderer>(), Race.countText);
        Assert.True(Race.racing);

        world.Levels.HideSpawnPoints();
        // Hidden points are no longer found by name; the first and the last stand for the row.
        Assert.Null(TestWorld.Find("Spawn"));
        Assert.Null(TestWorld.Find("Spawn4"));
    }

    [Fact]
    public void Spawn_points_are_left_alone_outside_a_race()
    {
        world.Levels.SubLoadLevel(GameMode.Normal);
        world.RunFrames(10);
        var spawn = TestWorld.Find("Spawn")!;

        // Outside a race there is no countdown text to hand back, so the result is null.
        Assert.Null(world.Levels.SetupSpawnPoints(0, true));
        world.Levels.HideSpawnPoints();

        // The point itself stays on, as the player still spawns there, while both of its markers
        // remain off.
        Assert.True(spawn.ActiveSelf);
        Assert.False(spawn.Transform.Find("PlayerSpawn")!.SceneObject.ActiveSelf);
        Assert.False(spawn.Transform.Find("GhostSpawn")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(7, "Level 7 / 10")]
    [InlineData(9, "Level 9 / 10")]
    [InlineData(10, "Level 10 / 20")]
    public void A_changed_saved_level_rewrites_the_level_labels(int level, string expected)
    {
        // In these cases the total is the next multiple of ten above the level: 7 and 9 give 10,
        // while 10 itself already gives 20.
        world.Levels.SetLevel(GameMode.Normal, level);

        Assert.Equal(expected, TestWorld.Find("UI")!.Transform.Find("InGameCanvas/LevelText")!.SceneObject.GetComponent<UIText>()!.text);
    }

    [Fact]
    public void The_end_of_a_level_saves_the_next_one_and_unloads_the_level()
    {
        world.Hub.uiManager!.StartGame(GameMode.Normal);
        // The level has to be built and its player spawned first, so that the end has something to
        // remove.
        world.RunSeconds(1);

        world.Hub.uiManager.ShowEndGame();
        world.RunFrames(1);

        // Level 1 was played, so 2 is now saved. This is stored at the end of the level and does
        // not wait for the next load.
        Assert.Equal(2, world.Mode(GameMode.Normal).GetCurrentLevel(true));
        Assert.Empty(world.Spawner(GameMode.Normal).SpawnedPatterns);
        Assert.Null(PlayerController.player);
        Assert.False(world.Hub.uiManager.inGameCanvas!.ActiveSelf);
    }

    [Fact]
    public void Loading_a_level_gives_game_time_back_and_puts_the_camera_at_the_origin()
    {
        // Starts from a stopped game and a camera far off, as after leaving a level half played.
        world.Hub.Pause();
        world.Hub.camera!.Transform.Position = new Vector3(40f, 3f, -10f);

        world.Levels.SubLoadLevel(GameMode.Normal);

        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.PhysicsStep));
        // Only x and y go back to 0; the camera keeps its z of -10, its distance from the scene.
        // This happens in the load itself, before a frame has run.
        Assert.Equal(new Vector3(0f, 0f, -10f), world.Hub.camera.Transform.Position);
    }
}
