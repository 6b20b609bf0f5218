using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;

namespace Quillo.Bench;

// One headless frame of a scene with 200 bodies: a pile of balls in a box that never sleeps, swept by a
// trigger that moves with its transform, every ball hearing its contacts, all of it drawn as sprites
// through a camera to the recorder. The engine's own part
// allocates nothing once the pile has settled; what the report shows comes from Aether itself, whose
// continuous-collision and trigger-overlap tests make small distance-proxy arrays (about 2 KB per step each here).
[MemoryDiagnoser]
public class SceneFrameBenchmark
{
    public const int BodyCount = 200;

    private HeadlessHost host = null!;
    private Transform sweeper = null!;
    private float sweepDirection = 1f;
    private readonly DrawRecorder surface = new();
    private readonly Sprite ballSprite = ShapeSprites.Circle(90);
    private readonly Sprite wallSprite = ShapeSprites.Rectangle(100, 100);

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameSeconds: GameClock.DefaultPhysicsStep);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = 12f;
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        Wall(new Vector2(0f, -0.5f), new Vector2(24f, 1f));
        Wall(new Vector2(-12.5f, 10f), new Vector2(1f, 20f));
        Wall(new Vector2(12.5f, 10f), new Vector2(1f, 20f));
        for (var i = 0; i < BodyCount; i++)
        {
            var ball = new SceneObject("Ball " + i);
            ball.Transform.Position = new Vector3(-11f + i % 20 * 1.1f, 1f + i / 20 * 1.1f, 0f);
            var body = ball.AddComponent<Body>();
            body.SleepingAllowed = false;
            ball.AddComponent<CircleCollider>().Radius = 0.45f;
            ball.AddComponent<ContactCounter>();
            ball.AddComponent<SpriteRenderer>().sprite = ballSprite;
        }
        var zone = new SceneObject("Sweeper");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, 6f);
        box.IsTrigger = true;
        sweeper = zone.Transform;
        sweeper.Position = new Vector3(-10f, 3f, 0f);
        // Settle the pile and let every list and pool reach its working size.
        for (var i = 0; i < 600; i++) OneFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame()
    {
        if (MathF.Abs(sweeper.Position.X) > 10f) sweepDirection = -MathF.Sign(sweeper.Position.X);
        sweeper.Translate(new Vector3(0.1f * sweepDirection, 0f, 0f));
        host.Runtime.RunFrame(host.FrameSeconds, surface);
    }

    private void Wall(Vector2 center, Vector2 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(center, 0f);
        wall.AddComponent<BoxCollider>().Size = size;
        var sprite = wall.AddComponent<SpriteRenderer>();
        sprite.sprite = wallSprite;
        sprite.drawMode = SpriteDrawMode.Tiled;
        sprite.tileMode = SpriteTileMode.Adaptive;
        sprite.size = size;
    }
}
