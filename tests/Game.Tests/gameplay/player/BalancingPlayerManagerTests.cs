/*
 * Checks the menu's dummy by building a small menu in the constructor: a holder with the manager
 * on it and a hook point given in screen pixels. Switching the holder on makes the manager turn
 * that point into a world position and create the dummy there, before any frame runs. The rope
 * holds once two frames have run, and switching the holder off destroys the dummy.
 */
using System.Numerics;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Gameplay.Player;

// The menu's dummy hangs from a point of the screen, hooked one frame after it is made, for good.
public sealed class BalancingPlayerManagerTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly BalancingPlayerManager manager;

    public BalancingPlayerManagerTests()
    {
        var holder = new SceneObject("Menu");
        // Kept inactive while the manager is added and its fields are filled, because it uses
        // hookPoint and balancingTemplate as soon as it is switched on.
        holder.SetActive(false);
        var hookPoint = new SceneObject("HookPoint");
        // Screen pixels: the top middle of the design screen.
        hookPoint.Transform.Position = new Vector3(540f, 300f, 0f);
        manager = holder.AddComponent<BalancingPlayerManager>();
        manager.hookPoint = hookPoint.Transform;
        manager.balancingTemplate = PackagedResources.Load<SceneObject>("Player/BalancingPlayer");
        holder.SetActive(true);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up through manager.balancing at each use, so it works only while the menu is on; a
    /// test that closes the menu must take its references first.
    /// </summary>
    private PlayerController Dummy => manager.balancing!.GetComponentInChildren<PlayerController>()!;

    [Fact]
    public void The_dummy_hangs_where_the_hook_point_is_on_screen_hooked_from_its_second_frame()
    {
        var expected = world.Hub.camera!.ScreenToWorldPoint(new Vector2(540f, 300f));
        Assert.Equal(expected, manager.hookPos);
        Assert.Equal(new Vector3(expected, 0f), manager.balancing!.Transform.Position);
        var dummy = Dummy;
        // The dummy must not register as PlayerController.player, the static reference that stands
        // for the level's own player.
        Assert.False(dummy.isReal);
        Assert.Null(PlayerController.player);

        world.RunFrames(2);

        Assert.True(dummy.Joint!.Enabled);
        Assert.Same(dummy.balancingHook, dummy.Joint.ConnectedBody);
        Assert.True(dummy.ropeSprite!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_dummy_never_lets_go_and_goes_away_with_the_menu()
    {
        world.RunFrames(2);
        var dummy = Dummy;
        var made = manager.balancing!;

        // Three ways of letting go are tried, a press, a release and a direct Ungrab, and the
        // joint must outlast them all.
        world.Host.Input.Press(new Vector2(540f, 1100f));
        world.RunFrames(1);
        world.Host.Input.Release(new Vector2(540f, 1100f));
        world.RunFrames(1);
        dummy.Ungrab();
        Assert.True(dummy.Joint!.Enabled);

        manager.SceneObject.SetActive(false);
        world.RunFrames(1);
        Assert.True(made.IsDestroyed);
        Assert.Null(manager.balancing);
    }
}
