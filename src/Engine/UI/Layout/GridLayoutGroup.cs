/*
 * Gives each child the same cell size and places it by its index: column i % cols, row i / cols.
 * Shape turns the child count and current width into columns and rows, and both Total and Arrange
 * use it, so the reported size matches the placement. Arrange expects ApplyLayout to have filled
 * Children first.
 */
using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>Children in cells of one size, filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum ConstraintMode
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public ConstraintMode Constraint { get; set; } = ConstraintMode.Flexible;
    public int ConstraintCount { get; set; } = 2;

    private protected override void WriteSettings(LayoutInputs into)
    {
        into.Add(CellSize);
        into.Add(Spacing);
        into.Add((int)Constraint);
        into.Add(ConstraintCount);
    }

    private (int Columns, int Rows) Shape(int count, float width)
    {
        // An empty grid must leave here: Math.Clamp would throw on an upper bound of 0, and the
        // row count would divide by 0.
        if (count == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case ConstraintMode.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case ConstraintMode.FixedRowCount:
                int rowsFixed = Math.Max(1, ConstraintCount);
                // Rounds up so the row limit holds: 7 children in 3 rows give 9 / 3 = 3 columns.
                // Fewer rows may result, as 4 children give 2 columns and 2 rows.
                cols = (count + rowsFixed - 1) / rowsFixed;
                break;
            default:
                float step = CellSize.X + Spacing.X;
                // N columns have N - 1 gaps, so one spacing is added first: inner width 320, cells
                // of 100 and spacing 10 give 330.001 / 110, so 3. The 0.001 absorbs float error at
                // an exact fit.
                cols = step <= 0f ? count : (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / step);
                cols = Math.Clamp(cols, 1, count);
                break;
        }
        cols = Math.Min(cols, count);
        int rows = (count + cols - 1) / cols;
        return (cols, rows);
    }

    protected override float Total(int axis, Kind kind)
    {
        if (kind == Kind.Flexible || Transform is not UI.RectTransform) return 0f;
        CollectChildren();
        var (cols, rows) = Shape(Children.Count, RectTransform.Rect.Width);
        return axis == 0
            ? Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    protected override void Arrange(int axis)
    {
        var (cols, rows) = Shape(Children.Count, RectTransform.Rect.Width);
        if (cols == 0) return;
        float requiredX = cols * CellSize.X + (cols - 1) * Spacing.X;
        float requiredY = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float start = axis == 0 ? StartOffset(0, requiredX) : StartOffset(1, requiredY);
        for (int i = 0; i < Children.Count; i++)
        {
            if (axis == 0) SetChildAlongAxis(Children[i], 0, start + (CellSize.X + Spacing.X) * (i % cols), CellSize.X);
            else SetChildAlongAxis(Children[i], 1, start + (CellSize.Y + Spacing.Y) * (i / cols), CellSize.Y);
        }
    }
}
