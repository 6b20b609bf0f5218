/*
 * Checks how a 1080x1920 design frame is fitted into a window of another shape, and how window
 * points are turned back into design pixels. Each test calls Letterbox.Fit with a window size,
 * then reads the box's rectangle or passes points to its ToDesign. The expected scale is the
 * smaller of the two window-to-design ratios, and the space left over is split evenly between two
 * bars.
 */
using System.Numerics;
using Quillo.Engine.Backend.Raylib;

namespace Quillo.Engine.Tests.Backend.Raylib;

public class LetterboxTests
{
    // window size → where the 1080x1920 frame lands (x, y, drawn width, drawn height)
    [Theory]
    [InlineData(540, 960, 0f, 0f, 540f, 960f)]      // the default window: half size, no bars
    [InlineData(1080, 1920, 0f, 0f, 1080f, 1920f)]
    [InlineData(1000, 960, 230f, 0f, 540f, 960f)]   // wider: bars left and right
    [InlineData(540, 1200, 0f, 120f, 540f, 960f)]   // taller: bars above and below
    [InlineData(2160, 1920, 540f, 0f, 1080f, 1920f)]
    public void Frame_fits_whole_and_centred(int windowWidth, int windowHeight, float x, float y, float width, float height)
    {
        // For 1000x960 the ratios are 0.926 and 0.5. The smaller wins, so the frame is 540 wide
        // and starts at (1000 - 540) / 2 = 230.
        var box = Letterbox.Fit(windowWidth, windowHeight, 1080, 1920);

        Assert.Equal(x, box.X, precision: 3);
        Assert.Equal(y, box.Y, precision: 3);
        Assert.Equal(width, box.Width, precision: 3);
        Assert.Equal(height, box.Height, precision: 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 960)]
    [InlineData(540, 1200)]
    [InlineData(777, 333)]
    public void Pointer_on_the_frame_maps_back_to_the_design_pixel_drawn_there(int windowWidth, int windowHeight)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, 1080, 1920);

        AssertNear(new Vector2(0, 0), box.ToDesign(new Vector2(box.X, box.Y)));
        AssertNear(new Vector2(1080, 1920), box.ToDesign(new Vector2(box.X + box.Width, box.Y + box.Height)));
        AssertNear(new Vector2(540, 960), box.ToDesign(new Vector2(windowWidth / 2f, windowHeight / 2f)));
    }

    [Fact]
    public void Pointer_on_a_bar_maps_outside_the_design_area()
    {
        var box = Letterbox.Fit(1000, 960, 1080, 1920);

        // The frame starts at x 230 with scale 0.5, so 10 maps to (10 - 230) / 0.5 = -440 and 990
        // maps to 1520. The result must not be clamped, or a press on a bar would look like one on
        // the frame's edge.
        var onLeftBar = box.ToDesign(new Vector2(10, 480));
        var onRightBar = box.ToDesign(new Vector2(990, 480));

        Assert.True(onLeftBar.X < 0);
        Assert.True(onRightBar.X > 1080);
        Assert.Equal(960f, onLeftBar.Y, precision: 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void A_minimised_window_maps_every_point_to_the_origin(int windowWidth, int windowHeight)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, 1080, 1920);

        // Dividing by a scale of zero would give infinity or NaN, so ToDesign has to answer with
        // the origin instead.
        Assert.Equal(0f, box.Scale);
        Assert.Equal(Vector2.Zero, box.ToDesign(new Vector2(100, 100)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, precision: 2);
        Assert.Equal(expected.Y, actual.Y, precision: 2);
    }
}
