using System.Numerics;

namespace Quillo.Engine.UI;

// Lays the children out in cells of one size, row after row from the top left, the block of cells
// placed in the inner area by the child alignment.
public sealed class GridLayout : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint;
    public int constraintCount = 2;

    // Columns and rows the given number of children take.
    public (int Columns, int Rows) CellCounts(int childCount)
    {
        if (childCount <= 0) return (0, 0);
        var count = Math.Max(1, constraintCount);
        var columns = constraint switch
        {
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => (childCount + count - 1) / count,
            _ => FlexibleColumns(),
        };
        columns = Math.Max(1, columns);
        return (columns, (childCount + columns - 1) / columns);
    }

    protected override void Arrange(IReadOnlyList<RectTransform> children)
    {
        var (columns, rows) = CellCounts(children.Count);
        if (columns == 0) return;
        var step = cellSize + spacing;
        var block = new Vector2(columns * cellSize.X + (columns - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var start = BlockStart(block);
        for (var i = 0; i < children.Count; i++)
        {
            Place(children[i], start + new Vector2(i % columns * step.X, i / columns * step.Y), cellSize);
        }
    }

    private int FlexibleColumns()
    {
        var step = cellSize.X + spacing.X;
        return step <= 0f ? 1 : (int)MathF.Floor((InnerSize.X + spacing.X) / step);
    }
}
