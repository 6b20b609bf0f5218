using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Bench;

// One headless frame of a scene of 200 sprites on three layers (each turning a little every
// frame), a followed camera, a rope line, a trail and a looping particle emitter, drawn to the
// recorder. The bar is no managed allocation in a steady frame.
[MemoryDiagnoser]
public class DrawingFrameBenchmark
{
    private const int SpriteCount = 200;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        host = new HeadlessHost(surface: new DrawRecorder());
        SortingLayers.Define("Background", "Default", "Foreground");
        var rig = new SceneObject("camera");
        rig.AddComponent<Camera>().orthographicSize = 8f;
        var follow = rig.AddComponent<CameraFollow>();
        rig.AddComponent<ForwardFocus>();
        rig.AddComponent<NumericBoundaries>();
        var square = ShapeSprites.Rectangle(32, 32);
        var circle = ShapeSprites.Circle(32);
        for (var i = 0; i < SpriteCount; i++)
        {
            var sprite = new SceneObject("sprite " + i).AddComponent<SpriteRenderer>();
            sprite.sprite = i % 2 == 0 ? square : circle;
            sprite.sortingLayer = SortingLayers.Names[i % 3];
            sprite.sortingOrder = i % 7;
            sprite.color = new Color((byte)i, 128, 200);
            sprite.Transform.Position = new Vector3(i % 20 - 10f, i / 20 - 5f, 0f);
            sprite.AddComponent<Turner>();
        }
        var player = new SceneObject("player");
        player.AddComponent<Circler>();
        player.AddComponent<TrailRenderer>();
        follow.AddTarget(player.Transform);
        var rope = new SceneObject("rope").AddComponent<LineRenderer>();
        rope.SetPositions([Vector3.Zero, new Vector3(2f, 3f, 0f)]);
        var emitter = new SceneObject("sparks").AddComponent<ParticleEmitter>();
        emitter.looping = true;
        emitter.rateOverTime = 50f;
        // Past the first second every pool and buffer has reached its size.
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void TearDown() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame();

    private sealed class Turner : Component
    {
        protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, 0f, 1f));
    }

    private sealed class Circler : Component
    {
        private float angle;

        protected override void OnUpdate()
        {
            angle += 0.05f;
            Transform.Position = new Vector3(MathF.Cos(angle) * 4f, MathF.Sin(angle) * 4f, 0f);
        }
    }
}
