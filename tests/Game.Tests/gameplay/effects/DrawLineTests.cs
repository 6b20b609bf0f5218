/*
 * Checks that DrawLine keeps the two ends of a LineRenderer on its own object and on a second one,
 * by moving the objects and running a frame before each look at the points.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.Gameplay.Effects;

public sealed class DrawLineTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_line_runs_from_its_object_to_the_other_every_frame()
    {
        var hook = new SceneObject("Hook");
        var line = hook.AddComponent<DrawLine>();
        line.lr = hook.AddComponent<LineRenderer>();
        line.go = new SceneObject("Target");
        hook.Transform.Position = new Vector3(1f, 2f, 0f);
        line.go.Transform.Position = new Vector3(-3f, 5f, 0f);

        world.RunFrames(1);
        Assert.Equal((new Vector3(1f, 2f, 0f), new Vector3(-3f, 5f, 0f)), (line.lr.GetPosition(0), line.lr.GetPosition(1)));

        // Moving the target after the first frame shows that the end point is refreshed, not set
        // once.
        line.go.Transform.Position = new Vector3(0f, -1f, 0f);
        world.RunFrames(1);
        Assert.Equal(new Vector3(0f, -1f, 0f), line.lr.GetPosition(1));
    }
}
