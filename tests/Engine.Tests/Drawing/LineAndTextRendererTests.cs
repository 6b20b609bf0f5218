/*
 * Checks what line and text renderers hand to the recorder: the points of a strip, and where a
 * text lies in the world or on the screen. Each test adds a renderer to a new object, runs frames
 * on the headless host and reads the last frame's commands. Expected places of world text are
 * worked out from TextMetrics.Approximate, whose own rule the last test pins down.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Drawing;

public sealed class LineAndTextRendererTests : IDisposable
{
    private readonly RecordedWorld world;
    private readonly HeadlessHost host;
    private readonly DrawRecorder recorder;

    public LineAndTextRendererTests()
    {
        world = new RecordedWorld(cameraSize: 10f);
        host = world.Host;
        recorder = world.Recorder;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_line_is_drawn_through_its_points_with_its_width_and_colour()
    {
        var rope = new SceneObject("rope").AddComponent<LineRenderer>();
        rope.width = 0.05f;
        rope.color = new Color(10, 20, 30);
        rope.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 0f), new Vector3(3f, 2f, 0f)]);

        host.RunFrame();
        // Changed after a frame has been drawn, so the next one must show the moved point. A
        // single strip is then found because the recorder holds one frame, not both.
        rope.SetPosition(0, new Vector3(-1f, -1f, 0f));
        host.RunFrame();

        var points = recorder.PointsOf(Assert.Single(recorder.Commands, command => command.Kind == DrawCommandKind.Strip)).ToArray();
        Assert.Equal(new[] { new Vector2(-1f, -1f), new Vector2(1f, 2f), new Vector2(3f, 2f) }, points.Select(point => point.Position));
        Assert.All(points, point => Assert.Equal((0.05f, new Color(10, 20, 30)), (point.Width, point.Color)));
    }

    [Fact]
    public void A_line_in_its_own_space_follows_its_object_and_needs_two_points()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // Points now count from the object: its x of 5 plus the local point (0, 1) gives (5, 1).
        line.useWorldSpace = false;
        line.Transform.Position = new Vector3(5f, 0f, 0f);
        line.SetPositions([Vector3.Zero, Vector3.UnitY]);
        host.RunFrame();
        Assert.Equal(new Vector2(5f, 1f), recorder.PointsOf(recorder.Commands.Single(command => command.Kind == DrawCommandKind.Strip))[1].Position);

        // One point makes no segment, so no strip is drawn, and index 0 is the last one
        // SetPosition still accepts.
        line.PositionCount = 1;
        host.RunFrame();
        Assert.DoesNotContain(recorder.Commands, command => command.Kind == DrawCommandKind.Strip);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector3.Zero));
    }

    /// <summary>
    /// The number is the shift of the left edge as a share of the width. "GO" at size 1 is 1.2 wide
    /// and 1 high, so with the object at (2, 3) the left edge is at 2, 1.4 or 0.8, the top at 3.5
    /// and the bottom at 2.5.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, -0.5f)]
    [InlineData(TextAlignment.Right, -1f)]
    public void World_text_is_aligned_on_its_object_and_centred_on_it_vertically(TextAlignment alignment, float leftOfWidth)
    {
        var label = new SceneObject("label").AddComponent<TextRenderer>();
        label.text = "GO";
        label.fontSize = 1f;
        label.alignment = alignment;
        label.Transform.Position = new Vector3(2f, 3f, 0f);

        host.RunFrame();

        var text = Assert.Single(recorder.Commands, command => command.Kind == DrawCommandKind.Text);
        var size = TextMetrics.Approximate("GO", 1f);
        Assert.True(text.InCamera);
        Assert.Equal(2f + leftOfWidth * size.X, text.Place(Vector2.Zero).X, 4);
        Assert.Equal(3f + size.Y / 2f, text.Place(Vector2.Zero).Y, 4);
        // The text's own y points down, the world's up.
        Assert.Equal(3f - size.Y / 2f, text.Place(new Vector2(0f, size.Y)).Y, 4);
    }

    [Fact]
    public void Screen_text_is_placed_in_design_pixels_after_the_cameras()
    {
        var label = new SceneObject("score").AddComponent<TextRenderer>();
        label.text = "12";
        label.fontSize = 40f;
        label.screenSpace = true;
        label.alignment = TextAlignment.Left;
        label.Transform.Position = new Vector3(100f, 200f, 0f);

        host.RunFrame();

        // The last command of the frame, as screen text follows the cameras.
        var text = recorder.Commands[^1];
        Assert.Equal((DrawCommandKind.Text, "12", 40f, false), (text.Kind, text.Text, text.FontSize, text.InCamera));
        // The text is 40 high and centred on y 200. The screen's y points down, so its top is at
        // 180.
        Assert.Equal(new Vector2(100f, 200f - 20f), text.Position);
    }

    [Fact]
    public void Approximate_text_sizes_grow_with_characters_and_lines()
    {
        Assert.Equal(new Vector2(3 * 0.6f * 10f, 10f), TextMetrics.Approximate("abc", 10f));
        // The longest line sets the width, 4 characters at 6 each or 24; two lines of 10 and a gap
        // of 2 make a height of 22. An empty text has no height either.
        Assert.Equal(new Vector2(4 * 0.6f * 10f, 2 * 10f + 2f), TextMetrics.Approximate("ab\nabcd", 10f));
        Assert.Equal(Vector2.Zero, TextMetrics.Approximate("", 10f));
    }
}
