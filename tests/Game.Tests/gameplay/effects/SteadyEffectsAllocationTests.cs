/*
 * Measures that a scene full of running effects allocates no managed memory per frame once it has
 * settled. Everything is built switched off and then activated, run for a second to warm up, and
 * only then measured, all on the test's thread because the allocation counter is per thread.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.Gameplay.Effects;

public sealed class SteadyEffectsAllocationTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Drawn_frames_of_rippling_water_shadows_a_line_and_camera_passes_allocate_nothing()
    {
        world.Host.Surface = new DrawRecorder();
        var shader = new Shader("Effect", "void main() {}");
        var camera = new SceneObject("Camera");
        camera.SetActive(false);
        camera.AddComponent<Quillo.Engine.Cameras.Camera>();
        camera.AddComponent<Dissolve>().shader = shader;
        camera.AddComponent<DirectionalBlur>().shader = shader;
        camera.AddComponent<ShockWave>().shader = shader;
        camera.SetActive(true);
        var water = new SceneObject("Water");
        water.SetActive(false);
        water.AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture(8, 8));
        var ripple = water.AddComponent<RippleEffect>();
        (ripple.shader, ripple.dropInterval) = (shader, 0.1f);
        water.AddComponent<SpriteShadow>().ShadowMaterial = new Material(shader);
        var line = water.AddComponent<DrawLine>();
        (line.lr, line.go) = (water.AddComponent<LineRenderer>(), camera);
        water.SetActive(true);
        // First-time costs such as buffers and compiled methods fall into these frames, outside
        // the measurement.
        world.RunFrames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            // Moving the water each frame gives the line and the shadow something new to follow.
            water.Transform.Position = new Vector3(i * 0.01f, 0f, 0f);
            world.RunFrames(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 360 frames are about 6 s, or some 60 drops at one per 0.1 s, so passing 40 shows that
        // the ripple really ran while nothing was allocated.
        Assert.True(ripple.dropCount > 40);
    }
}
