/*
 * Tests which animation requests are taken and which state a swinging player gets. The constructor
 * lets a player settle on a floor, with a hook target waiting at (0, 8). Some tests call SetState
 * directly, its second argument forcing the change; others put the player on the rope and let one
 * frame choose the state. The cool-downs compare the game time with hookTime and switchTime, so
 * tests move those two into the past instead of waiting.
 */
using System.Numerics;

namespace Quillo.Game.Tests.Gameplay.Player;

// The swing's animation states, kept from flickering by their cool-downs.
public sealed class PlayerAnimationControllerTests : IDisposable
{
    private readonly PlayerWorld play = new(new Vector2(0f, 2f), new Vector2(0f, 8f));
    private readonly PlayerAnimationController animation;

    public PlayerAnimationControllerTests()
    {
        play.AddFloor(0f);
        play.Spawn();
        animation = play.Player.animationController!;
        // Well past any start-up change, the player resting on the floor.
        play.RunSeconds(1);
    }

    public void Dispose() => play.Dispose();

    /// <summary>
    /// The number given to the animator, read apart from currentState because the two part ways
    /// after the finish.
    /// </summary>
    private int StateParameter => animation.animator!.GetInteger(PlayerAnimationController.StateParameter);

    [Fact]
    public void Two_unforced_requests_a_tenth_of_a_second_apart_keep_the_first_and_a_forced_one_goes_through()
    {
        animation.SetState(PlayerState.Hook, false);
        // The second the constructor ran lets the unforced hook through; a tenth of a second after
        // it is too soon for another unforced change.
        play.RunSeconds(0.1);

        animation.SetState(PlayerState.Roll, false);
        Assert.Equal(PlayerState.Hook, animation.currentState);

        animation.SetState(PlayerState.Roll, true);
        Assert.Equal(PlayerState.Roll, animation.currentState);
        Assert.Equal((int)PlayerState.Roll, StateParameter);
    }

    [Theory]
    [InlineData(0.4f, PlayerState.Hook)]
    [InlineData(0.6f, PlayerState.HookFast)]
    public void A_swing_state_replaces_the_hook_only_when_the_last_hook_to_swing_switch_is_old_enough(float lastSwitchAgo, PlayerState expected)
    {
        animation.SetState(PlayerState.Hook, true);
        // Both rows put the last switch of any kind 0.3 s back, so only hookTime decides: 0.4 s is
        // too recent and 0.6 s is old enough.
        animation.hookTime = play.GameTime - lastSwitchAgo;
        animation.switchTime = play.GameTime - 0.3f;

        animation.SetState(PlayerState.HookFast, false);

        Assert.Equal(expected, animation.currentState);
    }

    [Fact]
    public void An_unforced_fall_does_not_interrupt_a_roll()
    {
        animation.SetState(PlayerState.Roll, true);
        // Longer than the 0.3 s that was enough for a swing switch, so it is the roll itself that
        // refuses the fall.
        play.RunSeconds(0.5);

        animation.SetState(PlayerState.Fall, false);
        Assert.Equal(PlayerState.Roll, animation.currentState);

        animation.SetState(PlayerState.Fall, true);
        Assert.Equal(PlayerState.Fall, animation.currentState);
    }

    [Fact]
    public void The_finish_dance_takes_over_one_frame_after_the_finished_state()
    {
        animation.SetState(PlayerState.Finished, true);
        Assert.Equal((int)PlayerState.Finished, StateParameter);

        play.RunFrames(1);

        // Only the animator's number moves on to the dance; currentState stays at Finished for
        // whatever reads it.
        Assert.Equal(PlayerAnimationController.AfterFinishState, StateParameter);
        Assert.Equal(PlayerState.Finished, animation.currentState);
    }

    // Hooked on the target at (0, 8), the rope set to hang the player at the given point.
    private void HangAt(Vector2 at, Vector2 velocity)
    {
        play.Press();
        play.RunFrames(1);
        // The joint measures from its anchor and not from the player's centre, so the anchor's
        // offset, scaled to world size, comes off the rope. For (3, 4) the centre is 5 from the
        // hook at (0, 8), and the rope is 5 less that offset.
        var anchor = play.Player.Joint!.Anchor.Y * play.Player.Transform.LocalScale.Y;
        play.Player.Joint.Distance = Vector2.Distance(at, new Vector2(0f, 8f)) - anchor;
        play.Throw(at, velocity);
        animation.SetState(PlayerState.Hook, true);
        // Set after SetState so that they replace any time it recorded; a full second back,
        // neither cool-down holds up the next frame's choice.
        animation.hookTime = play.GameTime - 1f;
        animation.switchTime = play.GameTime - 1f;
    }

    [Fact]
    public void A_hanging_player_that_hardly_moves_is_stopped()
    {
        HangAt(new Vector2(0f, 3f), new Vector2(0.05f, 0f));
        // Nothing else moves it: the rope at its rest length and no gravity.
        play.Body.GravityScale = 0f;

        play.RunFrames(1);

        Assert.Equal(PlayerState.HookStopped, animation.currentState);
    }

    // Hanging below the hook: swinging down towards the lowest point is fast, away from it slow.
    [Theory]
    [InlineData(-3f, 4f, PlayerState.HookFast, false)]
    [InlineData(3f, 4f, PlayerState.HookSlow, false)]
    [InlineData(3f, -4f, PlayerState.HookFast, true)]
    [InlineData(-3f, -4f, PlayerState.HookSlow, true)]
    public void A_hanging_player_swings_fast_towards_the_lowest_point_and_slow_away_from_it(float x, float vx, PlayerState expected, bool flipped)
    {
        // The velocity is at right angles to the rope, so the rope does not jerk the player. At x
        // -3 with vx 4 it is (4, -3): the rope runs along (-3, -4), and -12 + 12 = 0.
        HangAt(new Vector2(x, 4f), new Vector2(vx, vx * x / 4f));

        play.RunFrames(1);

        Assert.Equal(expected, animation.currentState);
        // The flip follows the sideways direction alone: leftward motion flips the sprite, whether
        // the swing is fast or slow.
        Assert.Equal(flipped, animation.renderer!.flipX);
    }

    [Fact]
    public void A_grab_asks_for_the_hook_and_a_release_for_the_roll()
    {
        play.Press();
        play.RunFrames(1);
        Assert.Equal(PlayerState.Hook, animation.currentState);
        play.RunSeconds(0.3);
        // Moves the last switch well back so the cool-down cannot hold up the roll. No frame runs
        // after Ungrab, so the release itself must ask for it.
        animation.switchTime = play.GameTime - 1f;

        play.Player.Ungrab();

        Assert.Equal(PlayerState.Roll, animation.currentState);
    }
}
