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
        Assert.Equal(new System.Numerics.Vector4(place.X, place.Y, 0f, 0f) * clouds.PerspectiveFactor, pass.Material!.GetVector("_Offset"));
    }

    [Fact]
    public void The_sea_under_the_view_ripples_on_its_own()
    {
        var sea = SceneObject.Find("Sea")!.GetComponent<RippleEffect>()!;

        world.RunSeconds(3);

        Assert.Equal("Ripple", sea.shader?.Name);
        Assert.Same(sea.material, sea.sr!.sharedMaterial);
        Assert.InRange(sea.dropCount, 3, 5);
        Assert.NotNull(sea.SplashEnterTemplate);
        Assert.Empty(world.Logged(LogLevel.Error));
    }
}
