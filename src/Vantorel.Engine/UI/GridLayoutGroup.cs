/*
 * Arranges children in a grid of equally sized cells and reports the size that grid needs. The
 * layout passes call its four overrides in a fixed order: the horizontal input gathers
 * rectChildren, and the other three work from that same list. Widths are set in the horizontal
 * pass, but positions wait for the vertical one, because the number of cells per line can depend
 * on both width and height.
 */
using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Chooses where the column and row counts come from: constraintCount fixes one and the child count
/// gives the other, or the available size decides.
/// </summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Children in cells of <see cref="cellSize"/>, filled row by row from the top-left (or column by
/// column with <see cref="startAxis"/> vertical); every child gets the cell's size.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSizeValue = new(100f, 100f);
    private Vector2 spacingValue;
    private Axis startAxisValue = Axis.Horizontal;
    private GridConstraint constraintValue = GridConstraint.Flexible;
    private int constraintCountValue = 2;

    public Vector2 cellSize { get => cellSizeValue; set => Set(ref cellSizeValue, value); }
    public Vector2 spacing { get => spacingValue; set => Set(ref spacingValue, value); }
    public Axis startAxis { get => startAxisValue; set => Set(ref startAxisValue, value); }
    public GridConstraint constraint { get => constraintValue; set => Set(ref constraintValue, value); }
    /// <summary>
    /// Read through Math.Max(1, ...), so zero or a negative number counts as one; Flexible ignores
    /// it.
    /// </summary>
    public int constraintCount { get => constraintCountValue; set => Set(ref constraintCountValue, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: it refills rectChildren, which the count below and the later passes
        // rely on.
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        // With fixed rows, 7 children in 2 rows give 3.5 and so 4 columns. Taking off 0.001 before
        // rounding up keeps a float quotient slightly above a whole number from adding a column.
        if (constraint == GridConstraint.FixedColumnCount)
            minColumns = preferredColumns = Math.Max(1, constraintCount);
        else if (constraint == GridConstraint.FixedRowCount)
            minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else
        {
            // Can shrink to one column but prefers a near-square: 10 children ask for 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // Each column brings one gap, so the last is taken off: 3 columns of 100 with spacing 10
        // and no padding give 330 - 10 = 320.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        if (constraint == GridConstraint.FixedColumnCount)
            rows = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else if (constraint == GridConstraint.FixedRowCount)
            rows = Math.Max(1, constraintCount);
        else
        {
            // The width is already set when this runs. Adding one spacing makes up for the last
            // column having no gap: width 320, cells 100 and spacing 10 give 330 / 110 = 3
            // columns.
            float width = rectTransform.rect.width;
            int columns = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)columns);
        }
        float h = padding.vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    internal override void SetLayoutHorizontal(float width)
    {
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var c = rectChildren[i];
            // Only the width is set here, in time for the children's height inputs; a child that
            // already matches is not marked for redrawing.
            if (c.anchorMinValue.X == 0f && c.anchorMaxValue.X == 0f && c.sizeDeltaValue.X == cellSize.X) continue;
            c.anchorMinValue.X = 0f;
            c.anchorMaxValue.X = 0f;
            c.sizeDeltaValue.X = cellSize.X;
            c.SetDrawDirty();
        }
    }

    internal override void SetLayoutVertical(float width, float height)
    {
        int n = rectChildren.Count;
        // With no children, Math.Clamp below would throw, its upper bound being under 1.
        if (n == 0) return;
        int cellsX, cellsY;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = Math.Max(1, constraintCount);
            cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellsY = Math.Max(1, constraintCount);
            cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
        }
        else
        {
            // A step of zero or less never uses up the room, so int.MaxValue stands for no limit
            // and the division is avoided.
            cellsX = cellSize.X + spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }

        int perLine, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            // perLine is where a line wraps, while actualX and actualY size the block to align: 2
            // children with room for 3 columns are aligned as 2 columns.
            perLine = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perLine));
        }
        else
        {
            perLine = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perLine));
        }
        float requiredX = actualX * cellSize.X + (actualX - 1) * spacing.X;
        float requiredY = actualY * cellSize.Y + (actualY - 1) * spacing.Y;
        // Spare room is shared out by the alignment: width 500, required 320, centred and without
        // padding starts at 90.
        float startX = GetStartOffset(0, width, requiredX);
        float startY = GetStartOffset(1, height, requiredY);
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == Axis.Horizontal) { col = i % perLine; row = i / perLine; }
            else { row = i % perLine; col = i / perLine; }
            // Reversing changes which child takes a cell, not the cells: filling by rows with
            // perLine 3, i = 4 is column 1, row 1 either way.
            var c = ChildInOrder(i);
            SetChildAlongAxis(c, 0, startX + (cellSize.X + spacing.X) * col, cellSize.X);
            SetChildAlongAxis(c, 1, startY + (cellSize.Y + spacing.Y) * row, cellSize.Y);
        }
    }
}
