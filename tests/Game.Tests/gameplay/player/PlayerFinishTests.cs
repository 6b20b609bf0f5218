/*
 * Checks how a level ends and what follows. A player finishes by landing on a platform built by
 * AddFinish, by entering a force-finish trigger, or by a direct ForceFinish call, which skips the
 * confetti and the dance. From then on everything runs on real time, at 60 frames a second: game
 * time slows during the first second, the camera zooms, and at two seconds the end screen saves
 * the next level and removes the player. The tests read the static Time.TimeScale and
 * Time.PhysicsStep, which must be back at 1 and 0.02 once the level is left.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Tolvar.Services.GameTools;

namespace Quillo.Game.Tests.Gameplay.Player;

// Landing on the finish from above ends the level: slow motion, a zoom, and the end screen 2 s later.
public sealed class PlayerFinishTests
{
    /// <summary>
    /// Straight above the finish, so the player simply drops onto it and the landing tests need no
    /// input.
    /// </summary>
    private static readonly Vector2 SpawnPoint = new(0f, 3f);
    private static readonly Vector2 FinishAt = new(0f, -2f);

    // A finish object like the patterns' ones: a wide platform; its marker (with the finish line's
    // sprite) is the platform itself unless one of its own is given.
    private static SceneObject AddFinish(Vector2 markerScale = default)
    {
        var finish = new SceneObject(PlayerController.FinishName);
        finish.Transform.Position = new Vector3(FinishAt, 0f);
        finish.Transform.LocalScale = new Vector3(8f, 0.4f, 1f);
        finish.AddComponent<BoxCollider>();
        var marker = finish;
        // The default scale is (0, 0) and means no marker of its own, so a marker of zero size
        // cannot be asked for.
        if (markerScale != default)
        {
            // Not parented to the finish, so the platform's scale of 8 by 0.4 does not multiply
            // the marker's own.
            marker = new SceneObject("FinishLine");
            marker.Transform.LocalScale = new Vector3(markerScale, 1f);
        }
        marker.AddComponent<SpriteRenderer>().sprite = ShapeSprites.Rectangle();
        marker.AddComponent<FinishScript>();
        var effect = new SceneObject(PlayerController.FinishEffectName);
        // The effect hangs under the finish and starts switched off; a landing finds it there by
        // name and switches it on.
        effect.Transform.SetParent(finish.Transform, keepWorldPlacement: false);
        effect.SetActive(false);
        return finish;
    }

    // A level started from the menu has the finish's confetti made ahead, switched off; the finish
    // switches that copy on where the player lands and makes no other.
    [Fact]
    public void The_finish_shows_the_confetti_made_when_the_level_started()
    {
        using var play = new PlayerWorld(SpawnPoint);
        AddFinish();
        // Has to come before the landing, which then uses this copy.
        PlayerController.PrepareConfettis(play.World.Hub.playerTemplate);
        var prepared = Assert.Single(Confettis(includeInactive: true));
        Assert.Empty(Confettis(includeInactive: false));
        var player = play.Spawn();

        play.World.RunUntil(() => player.finished, 120);

        var shown = Assert.Single(Confettis(includeInactive: true));
        Assert.Same(prepared, shown);
        Assert.True(shown.IsActiveAndEnabled);
        Assert.InRange(Vector3.Distance(player.Transform.Position, shown.Transform.Position), 0f, 1f);
    }

    /// <summary>
    /// Picked out by name because the spawn effects are OneShotEffect objects too.
    /// </summary>
    private static IEnumerable<OneShotEffect> Confettis(bool includeInactive) =>
        SceneObject.FindObjectsOfType<OneShotEffect>(includeInactive).Where(effect => effect.Name == "Confettis");

    [Fact]
    public void Landing_on_the_finish_from_above_ends_the_level_once()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var finish = AddFinish();
        var player = play.Spawn();
        var screens = play.World.Hub.uiManager!;

        play.World.RunUntil(() => player.finished, 120);

        Assert.Equal(PlayerController.LevelClearedText, screens.levelClearedText!.text);
        Assert.True(screens.levelClearedText.SceneObject.ActiveSelf);
        Assert.False(screens.pauseButton!.ActiveSelf);
        Assert.False(screens.updateProgressBar);
        Assert.True(finish.Transform.Find(PlayerController.FinishEffectName)!.SceneObject.ActiveSelf);
        Assert.Equal(PlayerState.Finished, player.animationController!.currentState);
        // This test prepares no confetti beforehand, and the landing must still show exactly one.
        Assert.Single(SceneObject.FindObjectsOfType<OneShotEffect>(), effect => effect.Name == "Confettis");
        // Resting on it afterwards changes nothing.
        play.RunFrames(10);
        Assert.Single(SceneObject.FindObjectsOfType<OneShotEffect>(), effect => effect.Name == "Confettis");
    }

    [Fact]
    public void Hitting_the_finish_from_below_does_not_end_the_level()
    {
        using var play = new PlayerWorld(SpawnPoint);
        AddFinish();
        var player = play.Spawn();
        // Starts 3 below the platform and flies up at 14, so it meets the underside; still being
        // below after half a second shows that it was turned back.
        play.Throw(new Vector2(0f, -5f), new Vector2(0f, 14f));

        play.RunFrames(30);

        Assert.False(player.finished);
        Assert.True(play.Position.Y < FinishAt.Y);
    }

    // The width counted from the finish's centre is the marker's y scale times its sprite height plus
    // its x scale times its sprite width: 0.1 + 0.5 = 0.6 here, on a platform 8 wide.
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(2f, false)]
    [InlineData(-3f, false)]
    public void Only_a_landing_within_the_finish_line_width_of_the_finish_centre_counts(float x, bool finishes)
    {
        // The player drops straight down at x. The platform reaches 4 to each side, so even 2 and
        // -3 land on it, and only the 0.6 limit tells them apart from 0.3 and -0.5.
        using var play = new PlayerWorld(new Vector2(x, 1f));
        AddFinish(markerScale: new Vector2(0.5f, 0.1f));
        var player = play.Spawn();

        play.RunFrames(90);

        Assert.Equal(finishes, player.finished);
    }

    [Fact]
    public void Entering_a_force_finish_trigger_ends_the_level()
    {
        using var play = new PlayerWorld(SpawnPoint);
        // The zone has nothing but its name and a trigger collider, so the name is what marks it
        // as a finish.
        var zone = new SceneObject(PlayerController.ForceFinishName);
        zone.Transform.Position = new Vector3(0f, -2f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector2(4f, 1f);
        box.IsTrigger = true;
        var player = play.Spawn();

        play.World.RunUntil(() => player.finished, 120);
    }

    [Fact]
    public void Game_time_slows_from_1_to_0_05_over_a_second_of_real_time_on_a_circular_ease_out()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();

        player.ForceFinish();
        // ForceFinish leaves the scale alone at first; the slowing begins with the next frame.
        Assert.Equal(1f, Time.TimeScale);

        for (var frame = 1; frame <= 60; frame++)
        {
            play.RunFrames(1);
            // At frame 30 the ease-out has reached about 0.866, so the scale is 1 - 0.95 * 0.866,
            // or about 0.18: most of the slowing comes early. From frame 60 it is exactly 0.05.
            var expected = frame >= 60 ? 0.05f : 1f + (0.05f - 1f) * Easings.Interpolate(frame / 60f, Easings.EasingFunctions.CircularEaseOut);
            Assert.Equal(expected, Time.TimeScale, 3);
            // The physics step shrinks with the scale, down to 0.001 at 0.05, so the number of
            // physics steps in a real second stays the same.
            Assert.Equal(0.02f * Time.TimeScale, Time.PhysicsStep, 5);
        }
    }

    [Fact]
    public void The_end_screen_shows_two_seconds_of_real_time_after_the_finish_with_time_back_at_1()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();
        var normal = play.World.Mode(LevelsManager.GameMode.Normal);
        Assert.Equal(1, normal.GetCurrentLevel(false));

        // The end screen saves the next level and takes the level and its player away.
        player.ForceFinish();
        // The two waits stand on either side of the two-second mark, at 1.9 s and 2.1 s. At the
        // first the slow motion is already complete, yet the level is not saved and the player is
        // still there.
        play.RunSeconds(1.9);
        Assert.Equal(1, normal.GetCurrentLevel(false));
        Assert.Same(player, PlayerController.player);
        Assert.Equal(0.05f, Time.TimeScale, 3);

        play.RunSeconds(0.2);
        Assert.Equal(2, normal.GetCurrentLevel(false));
        Assert.Null(PlayerController.player);
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.PhysicsStep));
    }

    // The back key in game toggles the pause page, whose Home button leaves the level.
    [Fact]
    public void Going_home_from_the_pause_page_before_the_end_screen_cancels_it_and_the_level_is_not_counted()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();
        var screens = play.World.Screens;
        var normal = play.World.Mode(LevelsManager.GameMode.Normal);

        player.ForceFinish();
        // Early enough that both the slow motion and the wait for the end screen are still under
        // way.
        play.RunSeconds(0.5);
        screens.TogglePause();
        play.RunFrames(1);
        play.World.Tap("UI/PauseCanvas/Panel/HomeButton");
        // With the half second before, this goes well past the two-second mark, so an end screen
        // that was not cancelled would have shown and saved level 2.
        play.RunSeconds(3);

        Assert.True(screens.mainMenuCanvas!.ActiveSelf);
        Assert.False(screens.endGameCanvas!.ActiveSelf);
        Assert.Equal(1, normal.GetCurrentLevel(false));
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.PhysicsStep));
    }

    [Fact]
    public void A_pause_during_the_slow_motion_holds_the_game_until_the_resume_which_goes_on_with_the_slow_motion()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();
        var screens = play.World.Screens;
        var normal = play.World.Mode(LevelsManager.GameMode.Normal);
        player.ForceFinish();
        play.RunFrames(20);
        var slowed = Time.TimeScale;

        screens.TogglePause();
        // Three seconds of pause, longer than the whole wait for the end screen, so a wait that
        // counted paused time would run out here.
        for (var frame = 0; frame < 180; frame++)
        {
            play.RunFrames(1);
            Assert.Equal((0f, 0f), (Time.TimeScale, Time.PhysicsStep));
        }
        Assert.True(screens.pauseCanvas!.ActiveSelf);
        Assert.Same(player, PlayerController.player);

        screens.TogglePause();
        play.RunFrames(1);
        Assert.InRange(Time.TimeScale, 0.05f, slowed);
        // Twenty frames ran before the pause and one after it, so the curve stands at 21 / 60 =
        // 0.35. The ease-out gives about 0.76 there and the scale is about 0.28.
        Assert.Equal(1f + (0.05f - 1f) * Easings.Interpolate(21f / 60f, Easings.EasingFunctions.CircularEaseOut), Time.TimeScale, 2);
        // 2 s of real time after the finish, the pause left out.
        play.RunSeconds(1.5);
        // The 21 frames are 0.35 s, so this is 1.85 s after the finish, and the next 0.2 s carries
        // it past 2 s.
        Assert.Equal(1, normal.GetCurrentLevel(false));
        Assert.Equal(0.05f, Time.TimeScale, 3);
        play.RunSeconds(0.2);
        Assert.Equal(2, normal.GetCurrentLevel(false));
        Assert.True(screens.endGameCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_camera_zooms_in_with_its_vertical_bounds_widened_so_the_zoom_is_not_clipped()
    {
        using var play = new PlayerWorld(SpawnPoint);
        var player = play.Spawn();
        var camera = play.World.Hub.camera!;
        var setter = play.World.Levels.cameraBoundariesSetter!;
        var bounds = camera.GetComponent<NumericBoundaries>()!;
        var startSize = camera.orthographicSize;

        player.ForceFinish();
        play.RunSeconds(0.6);

        // The static field keeps the size from before the zoom, which the camera itself no longer
        // has.
        Assert.Equal(startSize, PlayerController.initialCameraZoom);
        Assert.Equal(player.cameraZoomOnEndGame, camera.orthographicSize, 4);
        // The bounds are the level's own, taken from the setter and moved 10 outwards at top and
        // bottom.
        Assert.Equal((setter.topBoundary + 10f, setter.botBoundary - 10f), (bounds.topBoundary, bounds.bottomBoundary));
        var focus = camera.GetComponent<ForwardFocus>()!;
        // With both focus offsets at 0 the camera no longer looks ahead to either side of the
        // player.
        Assert.Equal((0f, 0f, 0.25f), (focus.leftFocus, focus.rightFocus, focus.transitionSmoothness));
    }

    [Fact]
    public void A_forced_finish_plays_no_confetti_and_no_dance_but_still_slows_down_and_lets_go()
    {
        using var play = new PlayerWorld(SpawnPoint, new Vector2(0f, 8f));
        var player = play.Spawn();
        // Hooks the player on the target at (0, 8) first, since letting go can only be seen on a
        // player that holds on.
        play.Press();
        play.RunFrames(1);
        Assert.NotNull(player.hookedTarget);

        player.ForceFinish();
        play.RunFrames(5);

        Assert.True(player.finished);
        Assert.Null(player.hookedTarget);
        Assert.False(player.Joint!.Enabled);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<OneShotEffect>(), effect => effect.Name == "Confettis");
        // The finished state and the confetti belong to a real landing; the slow motion is common
        // to both ways of finishing.
        Assert.NotEqual(PlayerState.Finished, player.animationController!.currentState);
        Assert.True(Time.TimeScale < 1f);
    }

    [Fact]
    public void Once_finished_the_player_ignores_presses()
    {
        using var play = new PlayerWorld(SpawnPoint, new Vector2(0f, 8f));
        AddFinish();
        var player = play.Spawn();
        // Finishes by a real landing, with a target in the level for the later press to aim at;
        // hookedTarget must stay null all the same.
        play.World.RunUntil(() => player.finished, 120);
        play.RunFrames(2);

        play.Press();
        play.RunFrames(2);

        Assert.Null(player.hookedTarget);
    }
}
