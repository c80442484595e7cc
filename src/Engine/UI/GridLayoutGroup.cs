/*
 * Sizes and places a group's children as equal cells, in a horizontal pass followed by a vertical
 * one. The horizontal pass reports width needs and gives each child the cell size; the vertical
 * pass derives the row count from the width already set, then PlaceCells positions the children on
 * both axes. The order matters because a flexible grid reads its current width to count columns.
 * The children's own layout sizes are not consulted, only their number and order in rectChildren.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays its children out in cells of one size, filling rows (or columns) from a start corner; the number of
/// columns or rows follows from the rectangle unless a constraint fixes it. The block of cells sits by the child
/// alignment inside the padding.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numeric values carry meaning: an odd value is a right corner and a value of 2 or more a
    /// lower one. PlaceCells decodes them by remainder and division, so renumbering would mirror
    /// the wrong axis.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Corner startCorner
    {
        get => _startCorner;
        set => Set(ref _startCorner, value);
    }

    /// <summary>Which way the cells fill first: along rows (horizontal) or down columns (vertical).</summary>
    public Axis startAxis
    {
        get => _startAxis;
        set => Set(ref _startAxis, value);
    }

    public Vector2 cellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public Constraint constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int constraintCount
    {
        get => _constraintCount;
        // The check throws before the field is touched, so a rejected value leaves the old count
        // in place and the divisions by it stay valid.
        set => Set(ref _constraintCount, value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A grid's constraint count must be at least 1."));
    }

    protected override void CalculateLayoutInput(RectTransform.Axis axis)
    {
        var count = rectChildren.Count;
        if (axis == RectTransform.Axis.Horizontal)
        {
            // A flexible grid needs one column at least and prefers a roughly square block: 10
            // children give ceil(sqrt(10)) = 4 columns.
            var (minColumns, preferredColumns) = _constraint switch
            {
                Constraint.FixedColumnCount => (_constraintCount, _constraintCount),
                Constraint.FixedRowCount => (CeilDiv(count, _constraintCount), CeilDiv(count, _constraintCount)),
                _ => (1, (int)MathF.Ceiling(MathF.Sqrt(count))),
            };
            SetLayoutInputForAxis(Span(0, minColumns), Span(0, preferredColumns), -1, axis);
            return;
        }
        var rows = _constraint switch
        {
            Constraint.FixedColumnCount => CeilDiv(count, _constraintCount),
            Constraint.FixedRowCount => _constraintCount,
            _ => CeilDiv(count, Math.Max(1, CellsThatFit(0))),
        };
        SetLayoutInputForAxis(Span(1, rows), Span(1, rows), -1, axis);
    }

    /// <summary>Widths set the cells' sizes; heights, once the width is known, place them.</summary>
    protected override void SetLayout(RectTransform.Axis axis)
    {
        if (axis == RectTransform.Axis.Horizontal)
        {
            foreach (var child in rectChildren)
            {
                // Position 0 is provisional. The column of a cell can depend on how many rows fit,
                // so both coordinates wait for the vertical pass.
                SetChildAlongAxis(child, RectTransform.Axis.Horizontal, 0, _cellSize.X);
                SetChildAlongAxis(child, RectTransform.Axis.Vertical, 0, _cellSize.Y);
            }
            return;
        }
        PlaceCells();
    }

    private void PlaceCells()
    {
        var count = rectChildren.Count;
        var (columns, rows) = GridShape(count);
        int perLine, actualColumns, actualRows;
        if (_startAxis == Axis.Horizontal)
        {
            // perLine decides where a line wraps, while the actual counts cover only the cells in
            // use, so alignment moves the occupied block. With 5 columns available and 3 children,
            // the block is 3 by 1.
            perLine = columns;
            actualColumns = Math.Clamp(columns, 1, Math.Max(1, count));
            actualRows = Math.Clamp(rows, 1, Math.Max(1, CeilDiv(count, perLine)));
        }
        else
        {
            perLine = rows;
            actualRows = Math.Clamp(rows, 1, Math.Max(1, count));
            // Filling downwards may use fewer columns than the constraint fixes: 5 children with 4
            // fixed columns make 2 rows, hence ceil(5 / 2) = 3 columns.
            actualColumns = Math.Clamp(columns, 1, Math.Max(1, CeilDiv(count, perLine)));
        }
        // Span includes the padding, which is taken off again because StartOffset is given the
        // size of the cells alone.
        var startX = StartOffset(RectTransform.Axis.Horizontal, Span(0, actualColumns) - padding.horizontal);
        var startY = StartOffset(RectTransform.Axis.Vertical, Span(1, actualRows) - padding.vertical);
        for (var i = 0; i < count; i++)
        {
            var (x, y) = _startAxis == Axis.Horizontal ? (i % perLine, i / perLine) : (i / perLine, i % perLine);
            // Mirrors the index within the used block: with 3 columns and a right-hand corner,
            // child 0 goes to column 2 and child 2 to column 0.
            if ((int)_startCorner % 2 == 1) x = actualColumns - 1 - x;
            if ((int)_startCorner / 2 == 1) y = actualRows - 1 - y;
            SetChildAlongAxis(rectChildren[i], RectTransform.Axis.Horizontal, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(rectChildren[i], RectTransform.Axis.Vertical, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }

    /// <summary>Columns and rows available: fixed by the constraint, or as many as fit the rectangle.</summary>
    private (int columns, int rows) GridShape(int count) => _constraint switch
    {
        Constraint.FixedColumnCount => (_constraintCount, Math.Max(1, CeilDiv(count, _constraintCount))),
        Constraint.FixedRowCount => (Math.Max(1, CeilDiv(count, _constraintCount)), _constraintCount),
        _ => (CellsThatFit(0), CellsThatFit(1)),
    };

    private int CellsThatFit(int axis)
    {
        var step = axis == 0 ? _cellSize.X + _spacing.X : _cellSize.Y + _spacing.Y;
        if (step <= 0) return int.MaxValue;
        // One spacing is added because n cells have only n - 1 gaps. With no padding, width 320,
        // cells of 100 and spacing 10, 330 / 110 gives 3 columns.
        var room = axis == 0 ? Size(RectTransform.Axis.Horizontal) - padding.horizontal + _spacing.X : Size(RectTransform.Axis.Vertical) - padding.vertical + _spacing.Y;
        // The small allowance keeps float rounding from dropping a cell that fits exactly, and a
        // rectangle too small for one cell still counts as holding one.
        return Math.Max(1, (int)MathF.Floor((room + 0.001f) / step));
    }

    /// <summary>Padding plus <paramref name="cells"/> cells and the spacing between them along an axis.</summary>
    private float Span(int axis, int cells) => axis == 0
        ? padding.horizontal + (_cellSize.X + _spacing.X) * cells - _spacing.X
        : padding.vertical + (_cellSize.Y + _spacing.Y) * cells - _spacing.Y;

    /// <summary>
    /// Rounds up in integers: 7 children at 3 per line give (7 + 2) / 3 = 3 lines. No children give
    /// 0, which callers that need a line raise to 1.
    /// </summary>
    private static int CeilDiv(int count, int per) => per <= 0 ? 0 : (count + per - 1) / per;
}
