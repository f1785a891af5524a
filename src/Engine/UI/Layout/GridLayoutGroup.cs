/*
 * Measures and places a grid of equal cells. CalculateLayout reports the size for one axis from
 * the child count, and Arrange works out columns and rows again for the actual rectangle, then
 * sets each child's position and size. Both use Span for the length of a run of cells, and
 * ColumnsForWidth when no constraint is set. The flexible height depends on the rectangle's
 * current width, so the width must be settled before axis 1 is measured.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Places children in a grid of equal cells. Without a constraint, as many columns fit as the width allows
/// (⌊(width − padding + spacing) ÷ (cell + spacing)⌋, at least one); a constraint fixes the column or row
/// count. Cells fill from <see cref="startCorner"/> along <see cref="startAxis"/>; the block of cells is
/// aligned in the rectangle by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    private int count = 2;

    public Corner startCorner { get; set; }
    public Axis startAxis { get; set; }
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; }

    public int constraintCount
    {
        get => count;
        // At least 1, because the count is used as a divisor.
        set => count = Math.Max(1, value);
    }

    /// <summary>Columns that fit a width without a constraint.</summary>
    public int ColumnsForWidth(float width)
    {
        // A step of zero or less cannot be divided by, so the number of columns is unlimited;
        // Arrange later clamps it to the child count.
        if (cellSize.X + spacing.X <= 0) return int.MaxValue;
        // One spacing is added because n cells have only n - 1 gaps: a width of 320 with cells of
        // 100 and spacing 10 gives 330 / 110 = 3. The 0.001 stops a rounding error from losing a
        // column that fits exactly.
        return Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
    }

    private int RowsForHeight(float height)
    {
        if (cellSize.Y + spacing.Y <= 0) return int.MaxValue;
        return Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
    }

    internal override void CalculateLayout(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        int n = Children(rt).Count;
        flexible = 0;
        if (axis == 0)
        {
            int minCols, prefCols;
            if (constraint == Constraint.FixedColumnCount) minCols = prefCols = count;
            else if (constraint == Constraint.FixedRowCount) minCols = prefCols = (int)MathF.Ceiling(n / (float)count - 0.001f);
            else
            {
                minCols = 1;
                // Prefers a roughly square grid: 10 children ask for 4 columns, while the minimum
                // stays at one.
                prefCols = (int)MathF.Ceiling(MathF.Sqrt(n));
            }
            min = padding.horizontal + Span(minCols, cellSize.X, spacing.X);
            preferred = padding.horizontal + Span(prefCols, cellSize.X, spacing.X);
        }
        else
        {
            int rows;
            if (constraint == Constraint.FixedColumnCount) rows = (int)MathF.Ceiling(n / (float)count - 0.001f);
            else if (constraint == Constraint.FixedRowCount) rows = count;
            else rows = (int)MathF.Ceiling(n / (float)ColumnsForWidth(rt.rect.width) - 0.001f);
            min = preferred = padding.vertical + Span(rows, cellSize.Y, spacing.Y);
        }
    }

    private static float Span(int cells, float cell, float space) => cells <= 0 ? 0 : cells * cell + (cells - 1) * space;

    internal override void Arrange(RectTransform rt, in Rect rect)
    {
        groupRect = rect;
        var children = Children(rt);
        int n = children.Count;
        // Leaving here also protects the clamps below, as Math.Clamp throws when its upper limit
        // is less than 1.
        if (n == 0) return;
        int cellCountX, cellCountY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = count;
            cellCountY = (int)MathF.Ceiling(n / (float)cellCountX - 0.001f);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = count;
            cellCountX = (int)MathF.Ceiling(n / (float)cellCountY - 0.001f);
        }
        else
        {
            cellCountX = ColumnsForWidth(rect.width);
            cellCountY = RowsForHeight(rect.height);
        }
        // Splits the corner number into two flags, right and lower: UpperRight (1) gives 1 and 0,
        // LowerLeft (2) gives 0 and 1.
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Limits the block to columns that can be occupied, so alignment ignores empty ones: 5
            // children where 8 columns fit make a block 5 wide.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis));
        }
        var required = new Vector2(Span(actualX, cellSize.X, spacing.X), Span(actualY, cellSize.Y, spacing.Y));
        float startX = StartOffset(0, required.X), startY = StartOffset(1, required.Y);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (startAxis == Axis.Horizontal)
            {
                // Children run along the main axis and then step to the next line: with 3 columns,
                // child 4 gets column 1, row 1.
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }
            // Mirrors the index for a right-hand start, so in 3 columns the first child moves from
            // column 0 to 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}
