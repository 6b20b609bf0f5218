/*
 * Checks what the UI sends to the renderer by running one frame and reading the draw commands that
 * the world's recorder kept. The screen is 540x960 while elements are laid out on a 1080x1920
 * canvas, so expected screen positions and sizes are half the canvas numbers. Tests build elements
 * through UIWorld and the Image helper, run the frame, then pick out commands by kind and compare
 * their colour, place and source.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

public sealed class CanvasDrawingTests : IDisposable
{
    private readonly UIWorld world = new(540, 960);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Position and size are in canvas units, with the position measured from the parent's top-left
    /// corner. The image comes back so that it can serve as the parent of further elements.
    /// </summary>
    private static UIImage Image(string name, Component parent, Vector2 position, Vector2 size, Color color)
    {
        var image = UIWorld.Element(name, parent, position, size).SceneObject.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_their_elements_in_tree_order_at_screen_scale()
    {
        var red = new Color(255, 0, 0);
        var green = new Color(0, 255, 0);
        var blue = new Color(0, 0, 255);
        var grey = new Color(50, 50, 50);
        // The canvas that draws last is made first, so creation order alone cannot give the
        // expected result.
        var top = UIWorld.Canvas("Top", sortOrder: 5);
        var bottom = UIWorld.Canvas("Bottom", sortOrder: 0);
        var panel = Image("Panel", top, new Vector2(100, 100), new Vector2(400, 200), red);
        Image("Inside", panel, new Vector2(10, 10), new Vector2(50, 50), green);
        Image("After", top, new Vector2(0, 0), new Vector2(100, 100), blue);
        Image("Hidden", top, new Vector2(0, 0), new Vector2(100, 100), Color.White).SceneObject.SetActive(false);
        Image("Back", bottom, new Vector2(0, 0), new Vector2(1080, 1920), grey);

        world.Host.RunFrame();

        var rectangles = world.Recorder.Commands.Where(command => command.Kind == DrawCommandKind.Rectangle).ToArray();
        // The grey canvas comes first by its lower sort order. Within the other one a parent
        // precedes its child and the child precedes the parent's next sibling: red, green, blue.
        // The inactive white image adds no command.
        Assert.Equal(new[] { grey, red, green, blue }, rectangles.Select(command => command.Color));
        // The 540x960 screen shows the 1080x1920 canvas at half size.
        Assert.Equal(new Vector2(50, 50), rectangles[1].Position);
        Assert.Equal(new Vector2(200, 100), rectangles[1].Size);
        // The child's offset adds to its parent's before scaling: (100 + 10) / 2 = 55.
        Assert.Equal(new Vector2(55, 55), rectangles[2].Position);
    }

    [Fact]
    public void A_filled_image_shows_its_share_and_a_button_tints_it()
    {
        var canvas = UIWorld.Canvas();
        var bar = Image("Progress", canvas, new Vector2(0, 0), new Vector2(1000, 40), Color.White);
        bar.FillAmount = 0.25f;
        // A button that is not interactable tints the image on its own object. The image is white,
        // so the drawn colour is the tint itself.
        bar.SceneObject.AddComponent<Button>().Interactable = false;

        world.Host.RunFrame();

        var drawn = Assert.Single(world.Recorder.Commands, command => command.Kind == DrawCommandKind.Rectangle);
        // The fill cuts the width and leaves the height: 1000 * 0.25 / 2 = 125 and 40 / 2 = 20.
        Assert.Equal(new Vector2(125, 20), drawn.Size);
        Assert.Equal(new Color(200, 200, 200, 128), drawn.Color);
    }

    [Fact]
    public void A_sprite_image_is_stretched_over_its_element_and_cut_by_its_fill()
    {
        var canvas = UIWorld.Canvas();
        var icon = Image("Icon", canvas, new Vector2(200, 400), new Vector2(100, 60), Color.White);
        icon.Sprite = ShapeSprites.Rectangle(20, 10);
        icon.FillAmount = 0.5f;

        world.Host.RunFrame();

        var drawn = Assert.Single(world.Recorder.Commands, command => command.Kind == DrawCommandKind.Texture);
        // Place maps the unit square of the drawn texture to the screen, so zero and one give its
        // top-left and bottom-right corners.
        Assert.Equal(new Vector2(100, 200), drawn.Place(Vector2.Zero));
        // Half of the 100 wide element ends at x 250, and its full height at y 460; halved for the
        // screen that is (125, 230).
        Assert.Equal(new Vector2(125, 230), drawn.Place(Vector2.One));
        // The source is cut by the same share, 10 of the sprite's 20 pixels in width, so the
        // visible half is not squeezed.
        Assert.Equal(new Rect(0, 0, 10, 10), drawn.Source);
    }

    [Theory]
    [InlineData(UIAlignment.UpperLeft, 0f, 0f)]
    [InlineData(UIAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(UIAlignment.LowerRight, 1f, 1f)]
    public void A_text_is_placed_in_its_box_by_its_alignment(UIAlignment alignment, float x, float y)
    {
        var canvas = UIWorld.Canvas();
        var label = UIWorld.Element("Score", canvas, new Vector2(100, 100), new Vector2(600, 200)).SceneObject.AddComponent<UIText>();
        label.text = "12 / 20";
        label.fontSize = 50;
        label.alignment = alignment;

        world.Host.RunFrame();

        var drawn = Assert.Single(world.Recorder.Commands, command => command.Kind == DrawCommandKind.Text);
        var measured = TextMetrics.Approximate("12 / 20", 50);
        // The free space is the box minus the measured text. The alignment's fraction of it is the
        // text's offset: none for upper left, half for the middle, the whole for lower right.
        // Dividing by 2 turns canvas units into screen pixels.
        var expected = (new Vector2(100, 100) + (new Vector2(600, 200) - measured) * new Vector2(x, y)) / 2f;
        Assert.True(Vector2.Distance(expected, drawn.Place(Vector2.Zero)) < 0.01f, $"expected {expected}, got {drawn.Place(Vector2.Zero)}");
        // The command keeps the font size in canvas units, although its place is already scaled to
        // the screen.
        Assert.Equal(50f, drawn.FontSize);
    }

    [Fact]
    public void Pages_beside_a_scroller_are_not_drawn()
    {
        var canvas = UIWorld.Canvas();
        var view = UIWorld.Element("Pages", canvas, new Vector2(0, 0), new Vector2(1080, 1000));
        view.SceneObject.AddComponent<PageScroller>();
        var content = UIWorld.Element("Content", view, Vector2.Zero, Vector2.One);
        for (var i = 0; i < 3; i++)
        {
            var page = UIWorld.Element("Page" + i, content, Vector2.Zero, Vector2.One);
            // The red value is the page index plus one, so a drawn colour tells which page it came
            // from.
            Image("Cell" + i, page, new Vector2(100, 100), new Vector2(200, 200), new Color((byte)(i + 1), 0, 0));
        }

        world.Host.RunFrame();

        // The scroller opens on page 0 and sets the others beside it, so the cell of page 1 would
        // begin at x 1180, past the view's right edge at 1080.
        Assert.Equal(new byte[] { 1 }, world.Recorder.Commands.Where(command => command.Kind == DrawCommandKind.Rectangle).Select(command => command.Color.R));
    }
}
