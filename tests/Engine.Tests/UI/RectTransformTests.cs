/*
 * Checks the geometry of UI elements: how anchors, pivot, position and size become a rectangle on
 * the screen, how a canvas scales to the screen, and how hits follow rotation. Tests make their
 * own UIWorld, because they need different screen sizes, then build elements on a canvas, call
 * UpdateLayout and compare corners or sizes. Coordinates start at the top-left corner and y grows
 * downwards.
 */
using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The canvas is 1080x1920. The size is the span between the anchors plus the size delta, and
    /// the pivot lies at the anchor point plus the position. For the bottom strip the width is 1080
    /// - 40 = 1040, centred on x 540, so it starts at 20; its bottom edge is at 1920, so its top is
    /// at 1770.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta -> top-left corner, size (screen pixels at scale 1)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(440, 910), new(200, 100) },
        { "top right, pivot top right, moved in", new(1, 0), new(1, 0), new(1, 0), new(-20, 30), new(200, 100), new(860, 30), new(200, 100) },
        { "bottom strip", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(-40, 150), new(20, 1770), new(1040, 150) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(10, 0), new(-100, -200), new(60, 100), new(980, 1720) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_element_on_the_screen(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Vector2 topLeft, Vector2 size)
    {
        using var world = new UIWorld();
        var canvas = UIWorld.Canvas();
        var rect = RectTransform.Of(new SceneObject(name));
        // Not keeping the world placement lets the anchors and position set below decide where the
        // element goes.
        rect.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        canvas.UpdateLayout();

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);

        AssertNear(topLeft, corners[0]);
        // Corner 0 is the top left and corner 2 the one opposite, so the two together fix the
        // rectangle.
        AssertNear(topLeft + size, corners[2]);
        AssertNear(size, rect.Size);
        // The transform's own position is the pivot point, not a corner.
        AssertNear(topLeft + size * pivot, new Vector2(rect.Transform.Position.X, rect.Transform.Position.Y));
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. At 0.5 the two are blended as a
    /// geometric mean: 1536 / 1080 = 1.422 and 2048 / 1920 = 1.067 give 1.2317, where a plain
    /// average would give 1.244. The canvas size is the screen divided by the scale.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2340, 0f, 1f, 1080f, 2340f)]
    [InlineData(1080, 2340, 1f, 1.21875f, 886.15f, 1920f)]
    [InlineData(1536, 2048, 0.5f, 1.2316806f, 1247.08f, 1662.77f)]
    public void A_canvas_scales_the_design_resolution_to_the_screen(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        using var world = new UIWorld(width, height);
        var canvas = UIWorld.Canvas();
        canvas.matchWidthOrHeight = match;

        // No layout update comes before this: the scale must follow the new match value at once.
        Assert.Equal(scale, canvas.ScaleFactor, precision: 4);
        Assert.Equal(canvasWidth, canvas.Size.X, precision: 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, precision: 1);
    }

    [Fact]
    public void Offsets_move_the_edges_and_stretching_to_the_parent_fills_it()
    {
        using var world = new UIWorld(540, 960);
        var canvas = UIWorld.Canvas();
        var panel = UIWorld.Element("Panel", canvas, new Vector2(100, 100), new Vector2(400, 300));

        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        canvas.UpdateLayout();

        // The offsets move the edges in from the parent's: 1080 - 10 - 30 = 1040 wide and 1920 -
        // 20 - 40 = 1860 high.
        AssertNear(new Vector2(1040, 1860), panel.Size);
        AssertNear(new Vector2(10, 20), panel.OffsetMin);
        AssertNear(new Vector2(-30, -40), panel.OffsetMax);
        var (min, max) = panel.ScreenBounds;
        AssertNear(new Vector2(5, 10), min);
        // The lower right corner is (1050, 1880) on the canvas, halved on this screen.
        AssertNear(new Vector2(525, 940), max);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_with_it()
    {
        using var world = new UIWorld();
        var canvas = UIWorld.Canvas();
        var icon = UIWorld.Element("Icon", canvas, new Vector2(100, 200), new Vector2(50, 50));
        canvas.UpdateLayout();

        icon.Transform.Position += new Vector3(30, -10, 0);
        // The layout must take over the moved transform and not put the element back at its old
        // anchored position.
        canvas.UpdateLayout();

        AssertNear(new Vector2(130, 190), icon.AnchoredPosition);
        AssertNear(new Vector2(130, 190), icon.ScreenBounds.Min);
    }

    [Fact]
    public void An_element_made_before_its_parent_became_a_ui_element_still_follows_the_parent()
    {
        using var world = new UIWorld();
        var canvas = UIWorld.Canvas();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        // The icon becomes a UI element while its parent is still a plain object, so it has no
        // parent rectangle to refer to yet.
        var icon = RectTransform.Of(new SceneObject("Icon"));
        icon.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
        icon.AnchorMin = icon.AnchorMax = Vector2.Zero;
        var rect = RectTransform.Of(panel);
        rect.SizeDelta = new Vector2(200, 200);

        canvas.UpdateLayout();

        AssertNear(new Vector2(200, 200), icon.ParentSize);
        // The 200x200 panel is centred with its corner at (440, 860). The icon's centre pivot sits
        // on that corner, and half of its 100x100 size reaches out to (390, 810).
        AssertNear(new Vector2(390, 810), icon.ScreenBounds.Min);
    }

    [Fact]
    public void A_rotated_element_is_hit_only_inside_its_turned_rectangle()
    {
        using var world = new UIWorld();
        var canvas = UIWorld.Canvas();
        var bar = UIWorld.Element("Bar", canvas, new Vector2(500, 500), new Vector2(200, 20));
        // With the pivot in the middle, (500, 500) becomes the bar's centre. Turned by 90 degrees
        // it covers x 490..510 and y 400..600, so the first point is a hit that the unturned bar
        // would miss, and the second the reverse.
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        canvas.UpdateLayout();

        Assert.True(bar.ContainsScreenPoint(new Vector2(500, 420)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(580, 500)));
    }

    /// <summary>
    /// Scaling and rotation leave small float errors, so points within a hundredth of a unit count
    /// as equal.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
