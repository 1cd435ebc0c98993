/*
 * Places children in equal cells, in passes that depend on each other. The two input methods
 * report the size the grid needs; the vertical one may read the rectangle's current width, so the
 * width must be settled before it runs. The horizontal layout pass then only gives children their
 * anchors and size, and the vertical pass works out rows and columns and sets the position on both
 * axes. All passes walk rectChildren in order, and that order decides which cell a child gets.
 */
using System.Numerics;

namespace Kobalen.Engine.UI;

/// <summary>
/// Lays children out in cells of <see cref="cellSize"/> with <see cref="spacing"/>, filling rows (or columns)
/// from <see cref="startCorner"/>; as many per row as fit, or a fixed count of columns or rows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers are taken apart arithmetically: value % 2 is 1 for the right side and value / 2
    /// is 1 for the lower side, so LowerLeft = 2 gives 0 and 1. Renumbering would flip the wrong
    /// axis.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set => SetProperty(ref _startCorner, value); }

    /// <summary>Fill rows first (horizontal) or columns first (vertical).</summary>
    public Axis startAxis { get => _startAxis; set => SetProperty(ref _startAxis, value); }

    public Vector2 cellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }

    public Vector2 spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    public Constraint constraint { get => _constraint; set => SetProperty(ref _constraint, value); }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int constraintCount { get => _constraintCount; set => SetProperty(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        // A fixed row count derives its columns by rounding up: 7 children in 3 rows give 2.33, so
        // 3 columns. The small subtraction keeps an exact quotient with float error, such as 6 /
        // 3, from gaining a column.
        if (_constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minColumns = preferredColumns = Mathf.CeilToInt(count / (float)_constraintCount - 0.001f);
        else
        {
            // With no fixed count one column is enough as a minimum, and the preferred width aims
            // at a roughly square grid: 10 children have a root of 3.16, so 4 columns.
            minColumns = 1;
            preferredColumns = Mathf.CeilToInt(MathF.Sqrt(count));
        }
        // Each column is counted with a gap, and the gap after the last one is taken off: 3
        // columns of 100 with spacing 10 give 330 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        if (_constraint == Constraint.FixedColumnCount) minRows = Mathf.CeilToInt(count / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            float width = rectTransform.rect.width;
            // One spacing is added because the last cell has no gap after it: 320 inner width with
            // cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.001 stops float error
            // from losing a column that fits exactly.
            int columns = Math.Max(1, Mathf.FloorToInt((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = Mathf.CeilToInt(count / (float)columns);
        }
        // Minimum and preferred height are the same, since the row count is already decided here.
        float space = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int count = rectChildren.Count;
        if (axis == 0)
        {
            // Cells are anchored to the upper-left corner with the cell's size; the vertical pass places them.
            foreach (var child in rectChildren)
            {
                child.anchorMin = new Vector2(0f, 1f);
                child.anchorMax = new Vector2(0f, 1f);
                child.sizeDelta = _cellSize;
            }
            return;
        }
        var r = rectTransform.rect;
        // How many cells each axis may hold. A fixed count sets one axis, and the other is the
        // rounded-up quotient: 7 children in 3 columns make 2 full rows plus 1.
        int cellsX = 1, cellsY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            if (count > cellsX) cellsY = count / cellsX + (count % cellsX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            if (count > cellsY) cellsX = count / cellsY + (count % cellsY > 0 ? 1 : 0);
        }
        else
        {
            // A cell step of zero or less cannot be divided by, so the axis counts as unlimited;
            // the clamps below bring it back to the number of children.
            cellsX = _cellSize.X + _spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((r.width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((r.height - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            // perMainAxis keeps the full capacity for finding cells, while actualX and actualY
            // count only what the children use: 2 children in a 5-column grid occupy 2 by 1, so
            // alignment works on those two cells and not on five.
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, Mathf.CeilToInt(count / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, Mathf.CeilToInt(count / (float)perMainAxis)));
        }
        // The extent of the used cells with the gaps between them, without padding; the start
        // offsets are derived from it.
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                // Filling rows first with 3 per row, child 4 lands in column 1, row 1. Filling
                // columns first swaps the two results.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Starting from the right or the bottom mirrors the index within the used cells: of 3
            // columns, column 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
