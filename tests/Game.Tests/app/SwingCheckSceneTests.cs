/*
 * Drives the swing check scene without a window, at 0.02 s a frame, through pointer input. The
 * constructor starts the scene and runs one frame, after which its SwingCheck can be found. The
 * tests then step frames and judge the ball by its hooked flag, velocity and distance from the
 * hook.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Game.App;
using Quillo.Game.Tests.App.Startup;

namespace Quillo.Game.Tests.App;

public sealed class SwingCheckSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);
    private readonly SwingCheck swing;

    public SwingCheckSceneTests()
    {
        GameScenes.Start(SwingCheckScene.Name);
        host.RunFrame();
        swing = SceneObject.FindObjectOfType<SwingCheck>()!;
    }

    // Starting a scene of the game fills the SDK's hook, which the next test must not find filled.
    public void Dispose()
    {
        host.Dispose();
        StartedServices.Forget();
    }

    private float DistanceToHook() => Vector2.Distance(new Vector2(swing.Transform.Position.X, swing.Transform.Position.Y), SwingCheckScene.HookPoint);

    [Fact]
    public void The_ball_hangs_from_its_spring_near_the_rope_length()
    {
        // 600 frames, so the distance is read long after the start; a band is accepted, not one
        // exact length.
        host.AdvanceSeconds(12);
        Assert.True(swing.IsHooked);
        Assert.InRange(DistanceToHook(), 2.5f, 3.8f);
    }

    [Fact]
    public void Releasing_lets_the_ball_fly_and_pressing_hooks_it_again()
    {
        host.Input.Press(new Vector2(540, 900));
        host.AdvanceSeconds(1);
        host.Input.Release(new Vector2(540, 900));
        host.RunFrame();
        Assert.False(swing.IsHooked);
        // Read once the ball is free: with no spring pulling sideways, X must match a frame later
        // to one decimal place.
        var velocityAtRelease = swing.GetComponent<Body>()!.Velocity;
        host.RunFrame();
        Assert.Equal(velocityAtRelease.X, swing.GetComponent<Body>()!.Velocity.X, 1);

        host.AdvanceSeconds(1.5);
        Assert.True(DistanceToHook() > 3.8f, "the free ball falls away from the hook");
        host.Input.Press(new Vector2(540, 900));
        host.RunFrame();
        Assert.True(swing.IsHooked);
    }

    [Fact]
    public void A_press_on_the_button_resets_the_ball_instead_of_hooking()
    {
        // Frees the ball first, so being hooked after the second tap must come from the button's
        // reset.
        host.Input.Tap(new Vector2(540, 900));
        host.RunFrame();
        Assert.False(swing.IsHooked);

        host.Input.Tap(new Vector2(540, 1710));
        host.RunFrame();
        Assert.True(swing.IsHooked);
        Assert.Equal(SwingCheckScene.HookPoint.X + 3f, swing.Transform.Position.X, 1);
    }
}
