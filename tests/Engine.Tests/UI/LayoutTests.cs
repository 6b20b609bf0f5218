/*
 * Checks where the vertical and grid layouts put their children. Tests add elements under a shared
 * canvas, set up a layout component, call UpdateLayout on the canvas and read the children's
 * screen bounds. The expected numbers are canvas units and screen pixels alike, as the default
 * world shows the canvas at scale 1.
 */
using System.Numerics;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the world exists before the canvas is made in
    /// it.
    /// </summary>
    private readonly UIWorld world = new();
    private readonly Canvas canvas = UIWorld.Canvas();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_vertical_layout_stacks_the_active_children_inside_its_padding()
    {
        var list = UIWorld.Element("List", canvas, new Vector2(100, 100), new Vector2(400, 600));
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        layout.padding = new LayoutPadding(10, 10, 20, 0);
        layout.spacing = 5;
        layout.childAlignment = UIAlignment.UpperCenter;
        var first = UIWorld.Element("First", list, Vector2.Zero, new Vector2(200, 100));
        var hidden = UIWorld.Element("Hidden", list, Vector2.Zero, new Vector2(200, 300));
        // The layout has to overwrite this far-off position.
        var second = UIWorld.Element("Second", list, new Vector2(999, 999), new Vector2(100, 50));
        hidden.SceneObject.SetActive(false);

        canvas.UpdateLayout();

        // Padding leaves 380 of the 400 width from x 110, so the centred 200 wide child starts at
        // 110 + 90 = 200, and the top padding puts it at y 120.
        Assert.Equal(new Vector2(200, 120), first.ScreenBounds.Min);
        // The y is 120 + 100 + 5: the hidden child takes up neither its height nor a spacing.
        Assert.Equal(new Vector2(250, 225), second.ScreenBounds.Min);
        Assert.Equal(new Vector2(100, 50), second.Size);

        layout.stretchWidth = true;
        canvas.UpdateLayout();
        // Stretching gives the child the full 380 between the paddings, so it starts at the left
        // padding.
        Assert.Equal(new Vector2(110, 225), second.ScreenBounds.Min);
        Assert.Equal(380f, second.Size.X);
    }

    /// <summary>
    /// Seven cells in two fixed rows need four columns. The flexible grid fits four columns into
    /// 500, since 4 * 100 + 3 * 20 = 460 and a fifth would need 580.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 6, 3, 2)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, 4, 2)]
    public void A_grid_fills_rows_of_cells_under_its_constraint(GridConstraint constraint, int count, int children, int columns, int rows)
    {
        var grid = UIWorld.Element("Grid", canvas, new Vector2(0, 0), new Vector2(500, 1000)).SceneObject.AddComponent<GridLayout>();
        grid.constraint = constraint;
        grid.constraintCount = count;
        grid.cellSize = new Vector2(100, 80);
        grid.spacing = new Vector2(20, 10);
        var cells = Enumerable.Range(0, children).Select(i => UIWorld.Element("Cell" + i, grid, Vector2.Zero, new Vector2(1, 1))).ToList();

        canvas.UpdateLayout();

        Assert.Equal((columns, rows), grid.CellCounts(children));
        // The second cell lies to the right of the first under each constraint, fixed rows
        // included.
        Assert.Equal(new Vector2(120, 0), cells[1].ScreenBounds.Min);
        var last = cells[^1];
        // The pitch is cell plus spacing, 120 by 90. With 7 cells in 4 columns the last has index
        // 6, so column 2 and row 1, at (240, 90).
        Assert.Equal(new Vector2((children - 1) % columns * 120, (children - 1) / columns * 90), last.ScreenBounds.Min);
        Assert.Equal(new Vector2(100, 80), last.Size);
    }

    [Fact]
    public void A_centred_grid_places_its_block_of_cells_in_the_middle()
    {
        var grid = UIWorld.Element("Grid", canvas, new Vector2(0, 0), new Vector2(500, 500)).SceneObject.AddComponent<GridLayout>();
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = UIAlignment.MiddleCenter;
        var first = UIWorld.Element("A", grid, Vector2.Zero, Vector2.One);
        UIWorld.Element("B", grid, Vector2.Zero, Vector2.One);

        canvas.UpdateLayout();

        // The two cells form a block 200 wide and 100 high, which leaves (500 - 200) / 2 = 150 at
        // the side and (500 - 100) / 2 = 200 above.
        Assert.Equal(new Vector2(150, 200), first.ScreenBounds.Min);
    }
}
