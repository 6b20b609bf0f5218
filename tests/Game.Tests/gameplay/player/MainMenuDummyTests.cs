using Quillo.Engine.Drawing;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Game.Tests.Gameplay.Player;

// The game scene's main menu hangs its dummy in the selected skin, swinging on its rope, and takes it
// away when play starts, so the level plays with its player alone.
public sealed class MainMenuDummyTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private BalancingPlayerManager Menu => world.Screens.mainMenuCanvas!.GetComponent<BalancingPlayerManager>()!;

    [Fact]
    public void The_menu_dummy_swings_on_its_hook_in_the_selected_skin_and_is_gone_once_the_level_plays()
    {
        world.RunUntilMainMenu();
        world.RunFrames(2);
        var dummy = Menu.balancing!.GetComponentInChildren<PlayerController>()!;
        var hookX = dummy.balancingHook!.Transform.Position.X;
        Assert.Equal(Menu.hookPos.X, hookX, precision: 3);
        Assert.True(dummy.Joint!.Enabled);
        Assert.Equal("basic", dummy.GetComponent<SpriteRenderer>()!.sprite?.Name);

        // Two seconds of the menu: the dummy passes under its hook to both sides, hooked throughout.
        var (left, right) = (float.PositiveInfinity, float.NegativeInfinity);
        for (var frame = 0; frame < 120; frame++)
        {
            world.RunFrames(1);
            var x = dummy.Transform.Position.X - hookX;
            (left, right) = (MathF.Min(left, x), MathF.Max(right, x));
        }
        Assert.True(left < -0.5f && right > 0.5f, $"the dummy swung only from {left} to {right} about its hook");
        Assert.True(dummy.Joint.Enabled);

        var dummyBodies = Menu.balancing.GetComponentsInChildren<Body>();
        world.Screens.StartGame(LevelsManager.GameMode.Normal);
        world.RunUntil(() => PlayerController.player is not null);

        Assert.Null(Menu.balancing);
        Assert.All(dummyBodies, body => Assert.True(body.IsDestroyed));
        Assert.Same(PlayerController.player, Assert.Single(SceneObject.FindObjectsOfType<PlayerController>()));
    }
}
