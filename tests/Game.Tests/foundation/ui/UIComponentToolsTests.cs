/*
 * Exercises UI helper components on scene objects in a headless world: a progress bar, a rotator,
 * a drag threshold that depends on screen density, and a fitter that sizes grid cells. A test
 * attaches the component, then either calls it directly or runs frames so that the world drives
 * it, and reads the result from the neighbouring component. Grid builds the layout for the fitter
 * tests, and AssertNear compares the sizes. The screen settings are static, so Dispose restores
 * them besides releasing the world.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.UI;

namespace Quillo.Game.Tests.Foundation.UI;

public sealed class UIComponentToolsTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        // The density test changes these static values, and without the reset its screen would
        // leak into whichever test runs next.
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
    }

    [Theory]
    [InlineData(3, 10, 0.3f, "3 / 10")]
    [InlineData(0, 5, 0f, "0 / 5")]
    [InlineData(12, 12, 1f, "12 / 12")]
    public void The_progress_bar_fills_by_the_ratio_and_reads_progress_over_max(int progress, int max, float ratio, string text)
    {
        var bar = new SceneObject("LevelsBar").AddComponent<ProgressBarComponent>();
        bar.ProgressContent = new SceneObject("Fill").AddComponent<UIImage>();
        bar.ProgressText = new SceneObject("Count").AddComponent<UIText>();
        var progressor = new Progressor(progress, max, ratio);

        bar.Init(progressor);

        Assert.Equal(ratio, bar.ProgressContent.FillAmount);
        Assert.Equal(text, bar.ProgressText.text);
        Assert.Same(progressor, bar.Progressor);
    }

    [Fact]
    public void A_progress_bar_without_image_or_text_keeps_the_progressor()
    {
        // ProgressContent and ProgressText stay null here, so Init has to skip them and still
        // store the progressor.
        var bar = new SceneObject("LevelsBar").AddComponent<ProgressBarComponent>();
        var progressor = new Progressor(1, 2, 0.5f);

        bar.Init(progressor);

        Assert.Same(progressor, bar.Progressor);
    }

    [Fact]
    public void The_rotator_turns_its_element_by_its_speed_each_frame()
    {
        var spinner = new SceneObject("Loading").AddComponent<UIRotator>();

        world.RunFrames(30);

        // A quarter turn in 30 frames is 3 degrees per frame, at the rotator's default speed and
        // the world's default frame length.
        Assert.Equal(90f, spinner.Transform.EulerAngles.Z, precision: 2);
    }

    /// <summary>
    /// The rows fit dpi / 12.5, rounded: 440 gives 35.2 and so 35, and 100 gives 8. The halves show
    /// the rounding mode, as 31.25 gives 2.5 and goes down to 2, while 43.75 gives 3.5 and goes up
    /// to 4.
    /// </summary>
    [Theory]
    [InlineData(440f, 35)]
    [InlineData(100f, 8)]
    [InlineData(0f, 0)]
    [InlineData(31.25f, 2)]
    [InlineData(43.75f, 4)]
    public void The_drag_threshold_follows_the_screen_density_with_halves_to_even(float dpi, int threshold)
    {
        // The density has to be set before the component is added, because no frame runs between
        // adding it and reading the threshold.
        DeviceInfo.SetScreen(1080, 1920, dpi);
        var eventSystem = new SceneObject("EventSystem");
        var pointer = eventSystem.AddComponent<UIPointer>();

        eventSystem.AddComponent<AdaptDpiDragThreshold>();

        Assert.Equal(threshold, pointer.dragThreshold);
    }

    /// <summary>
    /// Three columns in 300 with two gaps of 10 leave 280 / 3 for the width, and the 50:100 shape
    /// doubles that for the height. Two rows in 400 with one gap of 20 leave 190 for the height,
    /// and the 100:50 shape makes the width 380. A flexible grid has no count to divide by and
    /// keeps its cell size.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 300f, 400f, 10f, 20f, 50f, 100f, 280f / 3f, 560f / 3f)]
    [InlineData(GridConstraint.FixedRowCount, 2, 300f, 400f, 10f, 20f, 100f, 50f, 380f, 190f)]
    [InlineData(GridConstraint.Flexible, 3, 300f, 400f, 10f, 20f, 50f, 100f, 50f, 100f)]
    public void One_axis_fits_the_constrained_cells_keeping_their_proportions(
        GridConstraint constraint, int count, float rectWidth, float rectHeight, float spacingX, float spacingY, float cellWidth, float cellHeight, float expectedWidth, float expectedHeight)
    {
        var (grid, fitter) = Grid(constraint, count, new Vector2(rectWidth, rectHeight), new Vector2(cellWidth, cellHeight), children: 4);
        grid.spacing = new Vector2(spacingX, spacingY);

        fitter.UpdateCellSize();

        AssertNear(new Vector2(expectedWidth, expectedHeight), grid.cellSize);
    }

    /// <summary>
    /// The tighter axis decides the side of the square cell. With 7 children the limits are 200
    /// wide and 100 high, so 100; with 6 they are 200 and 150, so 150; with none they are 200 and
    /// 300, so 200.
    /// </summary>
    [Theory]
    [InlineData(7, 100f)]
    [InlineData(6, 150f)]
    [InlineData(0, 200f)]
    public void Both_axes_fit_every_childs_cell_into_the_rectangle(int children, float expectedSide)
    {
        // Three columns in 600 × 300: 3 × 3 cells for 7 children, 3 × 2 for 6, and one row at least.
        var (grid, fitter) = Grid(GridConstraint.FixedColumnCount, 3, new Vector2(600, 300), new Vector2(100, 100), children);
        fitter.adjustBothAxis = true;

        fitter.UpdateCellSize();

        AssertNear(new Vector2(expectedSide, expectedSide), grid.cellSize);
        // The test sets neither of these two members; the fitter takes them from the grid on its
        // own object.
        Assert.Equal(3, fitter.maxConstraintCount);
        Assert.Same(grid.RectTransform, fitter.layoutRect);
    }

    [Fact]
    public void Both_axes_keep_an_empty_cell_size_and_a_fixed_row_grid_counts_columns()
    {
        // A zero cell has no proportions to scale by, so it must come back as exactly zero; a NaN
        // from dividing by it would fail the comparison.
        var (empty, emptyFitter) = Grid(GridConstraint.FixedColumnCount, 3, new Vector2(600, 300), Vector2.Zero, children: 7);
        emptyFitter.adjustBothAxis = true;
        var (rows, rowsFitter) = Grid(GridConstraint.FixedRowCount, 2, new Vector2(300, 400), new Vector2(100, 100), children: 5);
        rowsFitter.adjustBothAxis = true;

        emptyFitter.UpdateCellSize();
        rowsFitter.UpdateCellSize();

        Assert.Equal(Vector2.Zero, empty.cellSize);
        // Five children in two rows take three columns: 300 wide fits cells of 100.
        AssertNear(new Vector2(100, 100), rows.cellSize);
    }

    [Fact]
    public void The_grid_is_fitted_at_start()
    {
        var (grid, _) = Grid(GridConstraint.FixedColumnCount, 2, new Vector2(200, 200), new Vector2(50, 25), children: 2);

        // UpdateCellSize is not called here; the first frame does the fitting. Two columns in 200
        // make the cells 100 wide, and the 2:1 shape makes them 50 high.
        world.RunFrames(1);

        AssertNear(new Vector2(100, 50), grid.cellSize);
    }

    /// <summary>
    /// Adds the fitter last, when the rectangle, the grid settings and the children it counts are
    /// already in place.
    /// </summary>
    private static (GridLayout Grid, AdjustGridLayoutCellSize Fitter) Grid(GridConstraint constraint, int count, Vector2 rect, Vector2 cellSize, int children)
    {
        var holder = new SceneObject("Cells");
        RectTransform.Of(holder).SizeDelta = rect;
        var grid = holder.AddComponent<GridLayout>();
        (grid.constraint, grid.constraintCount, grid.cellSize) = (constraint, count, cellSize);
        for (var i = 0; i < children; i++) RectTransform.CreateTopLeft("Cell" + i, holder.Transform, Vector2.Zero, cellSize);
        return (grid, holder.AddComponent<AdjustGridLayoutCellSize>());
    }

    /// <summary>
    /// Allows a small distance because sizes such as 280 / 3 have no exact float value.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Ratio is passed in, not computed, so a test row has to keep it in step with Progress and
    /// Max.
    /// </summary>
    private sealed record Progressor(int Progress, int Max, float Ratio) : IProgressor
    {
        public bool IsComplete => Progress >= Max;
    }
}
