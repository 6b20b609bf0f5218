/*
 * Reads the effects of the scene that TestWorld sets up, finding their objects by name and
 * comparing shaders, materials and tints. xUnit makes a new instance of the class for each test
 * and disposes it afterwards, so no world is shared between tests. The drawing test also swaps the
 * host's surface for a recorder, which has to happen before the frames it inspects.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Game.Tests.Gameplay.Effects;

// The effects the game scene is dressed with, as authored.
public sealed class GameSceneEffectsTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_camera_draws_clouds_through_their_mask_shifted_by_its_place()
    {
        var camera = SceneObject.Find("Main Camera")!;
        var clouds = camera.GetComponent<Dissolve>()!;
        var recorder = new DrawRecorder();
        world.Host.Surface = recorder;

        world.RunSeconds(2);

        Assert.Equal("Clouds", clouds.shader?.Name);
        Assert.Equal("Clouds", clouds.DissolveMask?.Name);
        var pass = Assert.Single(recorder.Commands, command => command.Kind == DrawCommandKind.ScreenPass);
        Assert.Same(clouds.material, pass.Material);
        var place = camera.Transform.Position;
        // A camera at (2, 3) with a factor of 0.5 would give (1, 1.5, 0, 0); its depth plays no
        // part.
        Assert.Equal(new System.Numerics.Vector4(place.X, place.Y, 0f, 0f) * clouds.PerspectiveFactor, pass.Material!.GetVector("_Offset"));
    }

    [Fact]
    public void The_sea_under_the_view_ripples_on_its_own()
    {
        var sea = SceneObject.Find("Sea")!.GetComponent<RippleEffect>()!;

        world.RunSeconds(3);

        Assert.Equal("Ripple", sea.shader?.Name);
        Assert.Same(sea.material, sea.sr!.sharedMaterial);
        // Three to five drops in three seconds is one every 0.6 to 1 second.
        Assert.InRange(sea.dropCount, 3, 5);
        Assert.NotNull(sea.SplashEnterTemplate);
        Assert.Empty(world.Logged(LogLevel.Error));
    }

    [Fact]
    public void The_level_colours_tint_the_one_shadow_material_every_shadow_draws_with()
    {
        var colours = world.Hub.colorChanger!;
        var shared = Quillo.Engine.Resources.Resources.Load<Material>("Materials/Shadow")!;

        colours.SetLevelColor(0, true);
        Assert.Same(shared, colours.shadowsMaterial);
        // The last byte is alpha: 0x59 is 89 of 255, about 35 percent, against 40 percent for the
        // challenge tint.
        Assert.Equal(new Color(0x1B, 0x3A, 0x5A, 0x59), shared.Color);
        colours.SetChallengeColor();
        Assert.Equal(new Color(0x0E, 0x0F, 0x1A, 0x66), shared.Color);
        var player = Quillo.Engine.Resources.Resources.Load<SceneObject>("Player/BasicPlayer")!;
        // The player template holds the same material instance, so a recolouring reaches its
        // shadow without touching the player.
        Assert.Same(shared, player.GetComponent<SpriteShadow>()!.ShadowMaterial);
    }
}
