using System.Numerics;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Tools.UI;

// Fits a grid's cells to its rectangle: along the constrained axis only, keeping the cells'
// proportions, or on both axes so that every child's cell fits.
public sealed class AdjustGridLayoutCellSize : Component
{
    public bool adjustBothAxis;
    public int maxConstraintCount;
    public RectTransform? layoutRect;

    private GridLayout? grid;

    protected override void OnStart() => UpdateCellSize();

    public void UpdateCellSize()
    {
        grid ??= GetComponent<GridLayout>();
        if (grid is null || grid.constraint == GridConstraint.Flexible) return;
        maxConstraintCount = grid.constraintCount;
        layoutRect = RectTransform.Of(grid.SceneObject);
        // No count of cells to share the rectangle between.
        if (maxConstraintCount < 1) return;
        var fitted = adjustBothAxis ? FitBothAxes(grid, layoutRect.Size) : FitOneAxis(grid, layoutRect.Size);
        if (fitted is { } cellSize) grid.cellSize = cellSize;
    }

    // Null when the cell has no proportions to keep.
    private Vector2? FitOneAxis(GridLayout layout, Vector2 rect)
    {
        var n = maxConstraintCount;
        var cell = layout.cellSize;
        if (layout.constraint == GridConstraint.FixedColumnCount)
        {
            if (cell.X == 0f) return null;
            var width = (rect.X - layout.spacing.X * (n - 1)) / n;
            return new Vector2(width, width / cell.X * cell.Y);
        }
        if (cell.Y == 0f) return null;
        var height = (rect.Y - layout.spacing.Y * (n - 1)) / n;
        return new Vector2(height / cell.Y * cell.X, height);
    }

    private Vector2? FitBothAxes(GridLayout layout, Vector2 rect)
    {
        // Every child of this object takes a cell, the last line possibly part-filled.
        var n = maxConstraintCount;
        var children = Transform.ChildCount;
        var lines = Math.Max(children / n + (children % n != 0 ? 1 : 0), 1);
        var (columns, rows) = layout.constraint == GridConstraint.FixedColumnCount ? (n, lines) : (lines, n);
        var cell = layout.cellSize;
        if (cell == Vector2.Zero) return null;
        var available = new Vector2(rect.X - layout.spacing.X * (columns - 1), rect.Y - layout.spacing.Y * (rows - 1));
        var needed = new Vector2(columns * cell.X, rows * cell.Y);
        return cell * MathF.Min(available.X / needed.X, available.Y / needed.Y);
    }
}
