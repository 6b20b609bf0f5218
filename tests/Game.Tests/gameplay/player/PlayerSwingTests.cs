/*
 * Plays the player's rope swing in a PlayerWorld, which sets out a spawn point and targets and
 * shows the in-game screen. Some tests press and release through the input and run frames, so the
 * player's own update does the work. Others call UpdateClosestTarget, then Grab or Ungrab, with no
 * frame between, so that positions and velocities can be compared closely. Spawn itself runs
 * frames until the player may grab, so tests that need an exact place set it again afterwards.
 */
using System.Numerics;
using Quillo.Engine.Physics;
using Quillo.Engine.UI;

namespace Quillo.Game.Tests.Gameplay.Player;

// Pressing hooks the nearest target, releasing lets go with the swing's momentum and a kick.
public sealed class PlayerSwingTests
{
    [Fact]
    public void A_press_hooks_the_nearest_target_on_a_rope_as_long_as_the_distance_less_the_anchor()
    {
        // The second target is the nearer: from (1, 0) it is sqrt(9 + 25) = 5.83 away, the first
        // sqrt(16 + 25) = 6.40. Taking the first in the list would fail.
        using var play = new PlayerWorld(new Vector2(1f, 0f), new Vector2(-3f, 5f), new Vector2(4f, 5f));
        var player = play.Spawn();
        var near = play.Targets[1];

        play.Press();
        play.RunFrames(1);

        Assert.Same(near, player.hookedTarget);
        Assert.Equal(Target.TargetState.Hooked, near.currentState);
        Assert.Equal(Target.TargetState.Normal, play.Targets[0].currentState);
        var joint = player.Joint!;
        Assert.True(joint.Enabled);
        Assert.Same(near.rb, joint.ConnectedBody);
        Assert.False(joint.AutoConfigureDistance);
        // Only the sign is checked, since a frame has run; the next test checks the exact length.
        Assert.True(joint.Distance > 0f);
        Assert.True(player.ropeSprite!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_rope_is_the_press_distance_less_the_anchor_length()
    {
        using var play = new PlayerWorld(new Vector2(0f, 0f), new Vector2(0f, 6f));
        var player = play.Spawn();
        // Read after Spawn, whose frames may have moved the body off the spawn point, and before
        // Grab, which measures from here.
        var before = play.Position;

        player.UpdateClosestTarget();
        player.Grab();

        Assert.Equal(Vector2.Distance(before, new Vector2(0f, 6f)) - player.Joint!.Anchor.Length(), player.Joint.Distance, 4);
    }

    [Fact]
    public void Of_two_targets_at_the_same_distance_the_earlier_one_is_the_nearest()
    {
        using var play = new PlayerWorld(new Vector2(0f, 0f), new Vector2(-3f, 4f), new Vector2(3f, 4f));
        var player = play.Spawn();
        // The tie has to be exact, so the body goes back to the origin, where both targets are
        // sqrt(9 + 16) = 5 away.
        play.Body.Position = Vector2.Zero;

        player.UpdateClosestTarget();

        Assert.Same(play.Targets[0], player.closestTarget);
        Assert.Equal(Target.TargetState.Close, play.Targets[0].currentState);
        Assert.Equal(Target.TargetState.Normal, play.Targets[1].currentState);
    }

    [Fact]
    public void Moving_nearer_another_target_moves_the_halo_there()
    {
        using var play = new PlayerWorld(new Vector2(0f, 0f), new Vector2(-5f, 5f), new Vector2(5f, 5f));
        var player = play.Spawn();
        // From here the left target is sqrt(1 + 25) = 5.10 away and the right one sqrt(81 + 25) =
        // 10.30; the move to (4, 0) swaps the two.
        play.Body.Position = new Vector2(-4f, 0f);
        player.UpdateClosestTarget();
        Assert.Same(play.Targets[0], player.closestTarget);

        play.Body.Position = new Vector2(4f, 0f);
        player.UpdateClosestTarget();

        Assert.Same(play.Targets[1], player.closestTarget);
        Assert.Equal(Target.TargetState.Close, play.Targets[1].currentState);
        // The target left behind must return to Normal, or two targets would be marked as the
        // closest at once.
        Assert.Equal(Target.TargetState.Normal, play.Targets[0].currentState);
    }

    [Fact]
    public void A_level_without_targets_ignores_the_press()
    {
        using var play = new PlayerWorld(new Vector2(0f, 0f));
        var player = play.Spawn();

        play.Press();
        play.RunFrames(2);

        Assert.Null(player.hookedTarget);
        Assert.False(player.Joint!.Enabled);
    }

    [Fact]
    public void A_released_player_keeps_its_swing_and_gets_the_kick_upwards()
    {
        using var play = new PlayerWorld(new Vector2(-4f, 2f), new Vector2(0f, 6f));
        var player = play.Spawn();
        // Gives the player time to grow to its full size; the Throw then undoes whatever way it
        // moved meanwhile.
        play.RunSeconds(1);
        play.Throw(new Vector2(-4f, 2f), Vector2.Zero);
        play.Press();
        play.RunSeconds(0.6);
        var swinging = play.Body.Velocity;
        // Guards the checks below: with hardly any sideways speed, keeping it and losing it would
        // look the same.
        Assert.True(swinging.X > 2f, $"the swing should carry the player forward, not at {swinging}");

        // Called directly, so no physics step comes between the two velocity readings and the kick
        // is the whole difference.
        player.Ungrab();

        // An impulse changes velocity by itself divided by the mass.
        var kick = player.ropeImpulseForce / play.Body.Mass;
        Assert.Equal(swinging.X, play.Body.Velocity.X, 4);
        Assert.Equal(swinging.Y + kick, play.Body.Velocity.Y, 4);
        Assert.False(player.Joint!.Enabled);
        Assert.Null(player.Joint.ConnectedBody);
        Assert.False(player.ropeSprite!.SceneObject.ActiveSelf);
        Assert.Equal(0f, player.ropeSprite.LocalScale.Y);
        // Free now: nothing pulls it sideways any more.
        var flying = play.Body.Velocity.X;
        play.RunFrames(12);
        Assert.Equal(flying, play.Body.Velocity.X, 3);
        // Once free, the player looks for its closest target again, so the one just let go turns
        // from Hooked to Close.
        Assert.Equal(Target.TargetState.Close, play.Targets[0].currentState);
    }

    [Fact]
    public void Two_releases_within_the_cooldown_give_one_kick()
    {
        using var play = new PlayerWorld(new Vector2(0f, 0f), new Vector2(0f, 6f));
        // Catches the player during the waits, which would otherwise let it fall without end.
        play.AddFloor(-1f);
        var player = play.Spawn();
        play.RunSeconds(1);
        var kick = player.ropeImpulseForce / play.Body.Mass;

        // Hooks the player from rest at the origin and returns how much the release alone changes
        // its upward speed; the first reading comes after Grab, so nothing Grab does is counted.
        float KickOf(Action release)
        {
            play.Throw(Vector2.Zero, Vector2.Zero);
            player.UpdateClosestTarget();
            player.Grab();
            var before = play.Body.Velocity.Y;
            release();
            return play.Body.Velocity.Y - before;
        }

        Assert.Equal(kick, KickOf(player.Ungrab), 4);
        play.RunSeconds(0.3);
        // 0.3 s after the first release the cooldown still holds, so the rope lets go without a
        // kick.
        Assert.Equal(0f, KickOf(player.Ungrab), 4);
        play.RunSeconds(0.3);
        // Now 0.6 s after the first release but only 0.3 s after the second. The kick is back, so
        // a release without a kick does not start the cooldown anew.
        Assert.Equal(kick, KickOf(player.Ungrab), 4);
    }

    [Fact]
    public void The_player_turns_to_the_hook_and_the_rope_spans_from_its_anchor_to_the_hook()
    {
        using var play = new PlayerWorld(new Vector2(-3f, 1f), new Vector2(0f, 5f));
        var player = play.Spawn();
        // Grown to its full size first.
        play.RunSeconds(0.3);
        play.Throw(new Vector2(-3f, 1f), Vector2.Zero);

        play.Press();
        play.RunFrames(1);

        var up = player.Transform.Up;
        var toHook = Vector2.Normalize(new Vector2(0f, 5f) - play.Position);
        Assert.Equal(toHook.X, up.X, 3);
        Assert.Equal(toHook.Y, up.Y, 3);
        var rope = player.ropeSprite!;
        // The anchor is in the player's own space, so it is scaled and turned along the player's
        // up direction to find where the rope starts.
        var start = player.Transform.Position + up * player.Joint!.Anchor.Y * player.Transform.LocalScale.Y;
        var span = new Vector3(0f, 5f, 0f) - start;
        // Depth is left out: the rope's length is measured in the plane only.
        span.Z = 0f;
        // The rope's Y scale is three for each unit of length, so a span of 4 gives 12.
        Assert.Equal(3f * span.Length(), rope.LocalScale.Y, 3);
        Assert.Equal(PlayerWorld.Flat(start + span / 2f), PlayerWorld.Flat(rope.Position));
    }

    [Fact]
    public void A_press_and_a_release_over_a_button_neither_hook_nor_let_go()
    {
        using var play = new PlayerWorld(new Vector2(0f, 0f), new Vector2(0f, 6f));
        var player = play.Spawn();
        var (min, max) = play.World.Hub.uiManager!.pauseButton!.GetComponent<RectTransform>()!.ScreenBounds;
        // The middle of the button's screen rectangle, so the touch surely lands on it.
        var onButton = (min + max) / 2f;

        play.World.Host.Input.Press(onButton);
        play.RunFrames(1);
        Assert.Null(player.hookedTarget);
        play.World.Host.Input.Release(onButton);
        play.RunFrames(1);
        // The tap was the button's own: it paused the game; resumed for the rest.
        var screens = play.World.Screens;
        Assert.True(screens.pauseCanvas!.ActiveSelf);
        screens.TogglePause();
        play.RunFrames(1);

        play.Press();
        play.RunFrames(1);
        Assert.NotNull(player.hookedTarget);
        // This press began off the button and hooked; only its release is over the button, and
        // that must leave the rope as it is.
        play.World.Host.Input.Release(onButton);
        play.RunFrames(1);
        Assert.NotNull(player.hookedTarget);
        Assert.True(player.Joint!.Enabled);
    }

    [Fact]
    public void Without_the_in_game_screen_touches_are_ignored()
    {
        using var play = new PlayerWorld(new Vector2(0f, 0f), new Vector2(0f, 6f));
        var player = play.Spawn();
        // Switched off only after Spawn, so the player is already able to grab and the missing
        // screen alone stops the press.
        play.World.Hub.uiManager!.inGameCanvas!.SetActive(false);

        play.Press();
        play.RunFrames(2);

        Assert.Null(player.hookedTarget);
    }

    [Fact]
    public void A_hooked_player_stays_tied_to_the_target_while_the_press_lasts()
    {
        using var play = new PlayerWorld(new Vector2(-3f, 1f), new Vector2(0f, 5f));
        var player = play.Spawn();
        play.Press();
        play.RunFrames(1);
        var rope = player.Joint!.Distance;

        play.RunSeconds(2);

        // Measured from the anchor's place in the world, not the body's centre, because the
        // joint's length leaves the anchor out.
        var fromHook = Vector2.Distance(play.Position + PlayerWorld.Flat(player.Transform.Up) * player.Joint.Anchor.Y * player.Transform.LocalScale.Y, new Vector2(0f, 5f));
        // The joint may give a little under the swing: a rope of 4 may measure from 3.6 to 4.6.
        Assert.InRange(fromHook, rope * 0.9f, rope * 1.15f);
        Assert.Equal(BodyType.Dynamic, play.Body.Type);
    }
}
