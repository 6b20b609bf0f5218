/*
 * Tests how a trail gains points, ages them and draws them as one strip. The constructor attaches
 * a trail lasting half a second that narrows and fades to nothing, and a helper moves its object
 * along x one frame at a time. Points are stored oldest first, and their age follows the host's
 * frame time of a sixtieth of a second, so the trail time equals 30 frames.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Drawing;

public sealed class TrailRendererTests : IDisposable
{
    private readonly RecordedWorld world;
    private readonly HeadlessHost host;
    private readonly DrawRecorder recorder;
    private readonly TrailRenderer trail;
    /// <summary>
    /// Kept between calls of the helper, so a second run goes on from where the first stopped.
    /// </summary>
    private float x;

    public TrailRendererTests()
    {
        world = new RecordedWorld(cameraSize: 50f);
        host = world.Host;
        recorder = world.Recorder;
        trail = new SceneObject("player").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.colorGradient = ColorGradient.Between(Color.White, new Color(255, 255, 255, 0));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Points_expire_after_the_trail_time()
    {
        MoveFor(frames: 10, step: 1f);
        Assert.Equal(10, trail.PointCount);
        // Standing still would keep one fresh point at the object.
        trail.emitting = false;

        // The newest point was added in the last moving frame. After 29 more it is 29/60 of a
        // second old and still there; the 30th brings it to 0.5 and removes it.
        host.RunFrames(29);
        Assert.Equal(1, trail.PointCount);
        host.RunFrame();
        Assert.Equal(0, trail.PointCount);
        Assert.DoesNotContain(recorder.Commands, command => command.Kind == DrawCommandKind.Strip);
    }

    [Fact]
    public void A_point_is_dropped_only_after_moving_the_minimum_distance()
    {
        MoveFor(frames: 10, step: 0.04f);

        // Positions advance by 0.04. At 0.08 the object has not yet gone the minimum of 0.1, so
        // the next point falls at 0.12, and the distance counts from there again.
        Assert.Equal(new[] { 0f, 0.12f, 0.24f, 0.36f }, Enumerable.Range(0, trail.PointCount).Select(i => MathF.Round(trail.GetPoint(i).X, 3)));
    }

    [Fact]
    public void Width_and_colour_go_from_start_at_the_object_to_end_at_the_oldest_point()
    {
        MoveFor(frames: 15, step: 1f);

        var strip = recorder.PointsOf(Assert.Single(recorder.Commands, command => command.Kind == DrawCommandKind.Strip));

        Assert.Equal(15, strip.Length);
        Assert.Equal(new Vector2(14f, 0f), strip[^1].Position);
        Assert.Equal(1f, strip[^1].Width, 4);
        Assert.Equal(255, strip[^1].Color.A);
        // The oldest point was added 14 frames before the last one, so it has used 0.233 of 0.5
        // seconds and its width has dropped from 1 to about 0.533.
        Assert.Equal(1f - 14f / 60f / 0.5f, strip[0].Width, 3);
        Assert.True(strip[0].Color.A < strip[7].Color.A && strip[7].Color.A < strip[^1].Color.A);
    }

    [Fact]
    public void A_trail_that_stops_emitting_fades_out_and_clear_empties_it()
    {
        MoveFor(frames: 5, step: 1f);
        trail.emitting = false;
        MoveFor(frames: 5, step: 1f);
        // The second run adds no points, and the oldest is only nine frames old, so the first five
        // are all still there.
        Assert.Equal(5, trail.PointCount);

        trail.Clear();
        // Emitting is still off, so this frame cannot add a fresh point after the clearing.
        host.RunFrame();
        Assert.Equal(0, trail.PointCount);
    }

    // One frame at each position, the first where the last call left off.
    private void MoveFor(int frames, float step)
    {
        for (var i = 0; i < frames; i++)
        {
            trail.Transform.Position = new Vector3(x, 0f, 0f);
            host.RunFrame();
            x += step;
        }
    }
}
