/*
 * Tests the hub object that holds the game together, inside the real game scene: the border
 * triggers around the camera's view, the fixed frame rate, the single instance, pausing, going
 * home, ads, freeing memory and the build notice. Most tests call one hub method and then read
 * global state such as the time scale and the physics step, or the captured log. Effects that are
 * put off to a later frame, such as destroying objects, are given frames to happen before they are
 * checked.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Services.Monetization;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Hub;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Loads the game scene, which brings the hub, the spawners and the camera with its borders.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose()
    {
        // Environment variables belong to the whole process and would outlive the test; setting
        // null removes this one.
        Environment.SetEnvironmentVariable(BuildNoticeSettings.Instance.tokenVariable, null);
        world.Dispose();
    }

    // The scene's camera shows 10 units above and below its centre on the portrait design screen.
    [Theory]
    [InlineData(GameManager.BottomBorderName, 11.25f, 0f, -10.5f, 0f, -0.6f)]
    [InlineData(GameManager.LeftBorderName, 20f, -5.90625f, 0f, -0.6f, 0f)]
    [InlineData(GameManager.RightBorderName, 20f, 5.90625f, 0f, 0.6f, 0f)]
    public void The_borders_span_the_view_just_outside_its_edges(string name, float scale, float x, float y, float offsetX, float offsetY)
    {
        var border = world.Hub.camera!.Transform.Find(name)!;

        // The view is 20 units high and 11.25 wide, the 9:16 shape of a portrait screen.
        Assert.Equal(new Vector2(11.25f, 20f), GameManager.cameraSize);
        Assert.Equal(new Vector3(scale), border.LocalScale);
        // The borders stand beyond the half extents of 10 and 5.625: the bottom one's centre is
        // 0.5 further out, those of the sides 0.28125. The collider offsets point outwards as
        // well.
        Assert.Equal(x, border.Position.X, precision: 4);
        Assert.Equal(y, border.Position.Y, precision: 4);
        var collider = border.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(collider.IsTrigger);
        Assert.Equal(new Vector2(offsetX, offsetY), collider.Offset);
        Assert.StartsWith("CameraLimits", border.Name);
    }

    [Fact]
    public void A_top_border_spans_the_view_just_above_it()
    {
        var border = new SceneObject("CameraLimitsTop");
        // 200 pixels count as 2 units, so a scale of 11.25 / 2 = 5.625 stretches the border over
        // the full width of the view.
        border.AddComponent<SpriteRenderer>().sprite = ShapeSprites.Rectangle(200, 50);
        var collider = border.AddComponent<BoxCollider>();

        world.Hub.PlaceGO(border, GameManager.BorderPosition.Top);

        Assert.Equal(new Vector3(11.25f / 2f), border.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 10.5f, 0f), border.Transform.Position);
        Assert.Equal(new Vector2(0f, 0.6f), collider.Offset);
    }

    [Fact]
    public void The_hub_fixes_the_frame_rate_and_a_second_hub_removes_itself()
    {
        var first = world.Hub;
        // The newcomer gives way and the first hub stays the instance. Only the component goes, so
        // other components on the same object would live on.
        var second = new SceneObject("Second hub").AddComponent<GameManager>();
        world.RunFrames(1);

        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Same(first, GameManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Pause_stops_game_time_and_physics_and_unpause_gives_back_the_usual_step()
    {
        // An unusual step is set first, to show that unpausing sets the fixed 0.02 and does not
        // bring back the value from before the pause.
        Time.PhysicsStep = 0.1f;

        world.Hub.Pause();
        Assert.Equal((0f, 0f), (Time.TimeScale, Time.PhysicsStep));

        world.Hub.UnPause();
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.PhysicsStep));
    }

    [Fact]
    public void Going_home_unloads_the_level_and_stops_the_race_even_without_a_player()
    {
        world.Levels.SubLoadLevel(GameMode.Race);
        // Three frames are too few for a player to have spawned, but patterns are already placed,
        // so there is a level to unload.
        world.RunFrames(3);
        // Set by hand, as the race itself would begin only with its player.
        RaceGhostsManager.Instance!.racing = true;
        world.Hub.Pause();

        world.Hub.GoHome();
        world.RunFrames(1);

        Assert.Empty(world.Spawner(GameMode.Race).SpawnedPatterns);
        Assert.False(RaceGhostsManager.Instance.racing);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Going_home_from_a_level_removes_the_player()
    {
        world.Levels.SubLoadLevel(GameMode.Normal);
        // One second covers both the building of the level and the half-second wait, so the player
        // is there.
        world.RunSeconds(1);
        var player = PlayerController.player!;

        world.Hub.uiManager!.GoToHome();
        world.RunFrames(1);

        Assert.True(player.SceneObject.IsDestroyed);
        Assert.Empty(world.Spawner(GameMode.Normal).SpawnedPatterns);
        Assert.False(world.Hub.uiManager.inGameCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("", 1f)]
    [InlineData("no fill", 0.5f)]
    public void A_closed_interstitial_gives_game_time_back_unless_it_failed(string? error, float timeScale)
    {
        // Half speed stands for the slowed game around an ad. A null or empty error counts as a
        // normal close and gives 1; a text leaves the 0.5 as it was.
        Extensions.SetTimeScale(0.5f);

        MonetizationManager.Instance.RaiseInterstitialClosed(error);

        Assert.Equal(timeScale, Time.TimeScale);
        // The physics step follows the time scale: 0.02 x 0.5 = 0.01 after a failure, the full
        // 0.02 otherwise.
        Assert.Equal(0.02f * timeScale, Time.PhysicsStep, precision: 6);
    }

    // The skip pauses the game, so an ad still loading in game time never comes: missed after 2 s.
    [Fact]
    public void A_skip_whose_ad_does_not_come_gives_game_time_back()
    {
        world.Hub.SkipLevel();
        Assert.Equal(0f, Time.TimeScale);

        // Just past the two seconds. The wait must not run on game time, which the skip has
        // stopped, or it would never end.
        world.RunSeconds(2.1);

        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.PhysicsStep));
    }

    [Fact]
    public void Freeing_memory_logs_the_memory_and_then_runs_the_action()
    {
        var freed = false;

        world.Hub.FreeMemory(() => freed = true);
        // The action is checked a frame after the call, so it need not have run by the time
        // FreeMemory returns.
        world.RunFrames(1);

        Assert.True(freed);
        var lines = world.Logged(LogLevel.Log).ToList();
        Assert.Contains(lines, line => line.StartsWith("Memory System: ", StringComparison.Ordinal) && line.EndsWith("Mb", StringComparison.Ordinal));
        var debugLines = world.Logged(LogLevel.Debug).ToList();
        Assert.Contains("Memory: Starting to free...", debugLines);
        Assert.Contains("Memory: Done freeing...", debugLines);
    }

    [Fact]
    public void A_build_notice_with_nothing_to_test_is_not_posted()
    {
        // With neither build to announce, the method ends with a warning.
        world.Hub.PostOnSlack(apk: false, testflight: false);

        Assert.Contains("No version to test = no post on slack :D", world.Logged(LogLevel.Warning));
    }

    [Fact]
    public void A_build_notice_without_the_chat_token_is_not_posted()
    {
        // Removed first, so that a variable set on the machine running the tests cannot let the
        // notice through.
        Environment.SetEnvironmentVariable(BuildNoticeSettings.Instance.tokenVariable, null);

        world.Hub.PostOnSlack();

        // There has to be exactly one error, and it has to name the variable, so that whoever
        // reads the log knows what to set.
        var error = Assert.Single(world.Logged(LogLevel.Error));
        Assert.Contains(BuildNoticeSettings.Instance.tokenVariable, error);
    }
}
