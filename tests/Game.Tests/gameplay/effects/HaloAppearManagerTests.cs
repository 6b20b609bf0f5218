/*
 * Checks how a halo scales up from zero, with frames fixed at 0.05 s so that sizes follow from
 * counting frames. The growth begins when the component becomes active and begins again at each
 * later activation.
 */
using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.Gameplay.Effects;

public sealed class HaloAppearManagerTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public HaloAppearManagerTests() => world.Host.FrameSeconds = 0.05f;

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_halo_grows_from_nothing_over_its_time_in_real_seconds_every_time_it_is_shown()
    {
        // Game time stands still in this test, so the growth can only be driven by unscaled time.
        Time.TimeScale = 0f;
        var halo = new SceneObject("Halo").AddComponent<HaloAppearManager>();
        Assert.Equal(Vector3.Zero, halo.Transform.LocalScale);

        world.RunFrames(3);
        // Three frames are 0.15 s, half of the 0.3 s growth; six frames complete it.
        Assert.Equal(0.5f, halo.Transform.LocalScale.X, precision: 3);
        world.RunFrames(3);
        Assert.Equal(Vector3.One, halo.Transform.LocalScale);

        halo.SceneObject.SetActive(false);
        halo.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, halo.Transform.LocalScale);
        world.RunFrames(6);
        Assert.Equal(Vector3.One, halo.Transform.LocalScale);
    }

    [Fact]
    public void A_halo_destroyed_while_growing_is_left_alone()
    {
        var halo = new SceneObject("Halo").AddComponent<HaloAppearManager>();
        world.RunFrames(2);

        // Only 0.1 s of the 0.3 s has passed, so the halo goes mid-growth and the next ten frames
        // run past its planned end.
        SceneObject.Destroy(halo.SceneObject);
        world.RunFrames(10);

        Assert.True(halo.SceneObject.IsDestroyed);
        Assert.Empty(world.Logged(Engine.Logging.LogLevel.Error));
    }
}
