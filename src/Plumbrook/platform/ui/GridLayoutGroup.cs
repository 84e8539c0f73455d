/*
 * Lays out equal cells in two steps per axis: CalculateLayoutInput reports the size the grid
 * wants, and SetLayout applies the result. The horizontal axis must be settled before the vertical
 * one, because the flexible row count depends on the final width. The horizontal SetLayout only
 * sizes the children; the vertical one positions them on both axes.
 */
using System.Numerics;

namespace Plumbrook.Platform;

/// <summary>
/// Places children in cells of <see cref="cellSize"/>, row by row from the top left, with spacing. The number
/// of columns is fixed, follows from a fixed number of rows, or is as many as fit the width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    Vector2 cellSizeValue = new(100, 100), spacingValue;
    Constraint constraintValue;
    int constraintCountValue = 2;

    public Vector2 cellSize { get => cellSizeValue; set => Set(ref cellSizeValue, value); }
    public Vector2 spacing { get => spacingValue; set => Set(ref spacingValue, value); }
    public Constraint constraint { get => constraintValue; set => Set(ref constraintValue, value); }

    public int constraintCount
    {
        get => constraintCountValue;
        // Values below 1 become 1, so the count can be used as a divisor.
        set => Set(ref constraintCountValue, Math.Max(1, value));
    }

    internal override void CalculateLayoutInput(int axis, out float min, out float preferred, out float flexible)
    {
        int count = rectChildren.Count;
        flexible = 0;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (constraintValue)
            {
                case Constraint.FixedColumnCount: minColumns = preferredColumns = constraintCountValue; break;
                // Seven children in three rows need three columns.
                case Constraint.FixedRowCount: minColumns = preferredColumns = CeilDiv(count, constraintCountValue); break;
                // Prefers a roughly square grid: ten children give a root of about 3.16, hence
                // four columns.
                default: minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count)); break;
            }
            // Each column is counted with its spacing, then one spacing is taken off because n
            // cells have n - 1 gaps: three 100-wide cells with spacing 10 need 320 plus padding.
            min = padding.horizontal + (cellSizeValue.X + spacingValue.X) * minColumns - spacingValue.X;
            preferred = padding.horizontal + (cellSizeValue.X + spacingValue.X) * preferredColumns - spacingValue.X;
            return;
        }
        int rows;
        switch (constraintValue)
        {
            case Constraint.FixedColumnCount: rows = CeilDiv(count, constraintCountValue); break;
            case Constraint.FixedRowCount: rows = constraintCountValue; break;
            // Reads the current width. Capping the columns at the child count also tames the
            // int.MaxValue from FittingColumns, which would overflow inside CeilDiv.
            default: rows = CeilDiv(count, Math.Min(FittingColumns(rectTransform.rect.width), Math.Max(1, count))); break;
        }
        min = preferred = padding.vertical + (cellSizeValue.Y + spacingValue.Y) * rows - spacingValue.Y;
    }

    static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;

    /// <summary>How many cells fit side by side in a width; without a cell pitch, any number.</summary>
    int FittingColumns(float width) =>
        cellSizeValue.X + spacingValue.X <= 0
            ? int.MaxValue
            : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacingValue.X + 0.001f) /
                                           (cellSizeValue.X + spacingValue.X)));

    internal override void SetLayout(int axis)
    {
        var children = rectChildren;
        if (axis == 0)
        {
            // Sizes first, so content that depends on its width (wrapped text) measures correctly.
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                // With both anchors on one point the child does not stretch with its parent, so
                // sizeDelta is its actual size.
                child.anchorMin = Vector2.Zero;
                child.anchorMax = Vector2.Zero;
                child.sizeDelta = cellSizeValue;
            }
            return;
        }
        int count = children.Count;
        var size = rectTransform.rect.size;
        int columns;
        switch (constraintValue)
        {
            case Constraint.FixedColumnCount: columns = constraintCountValue; break;
            // Without children the division gives 0, so at least one column is kept.
            case Constraint.FixedRowCount: columns = Math.Max(1, CeilDiv(count, constraintCountValue)); break;
            // A width of 320 without padding, with 100-wide cells and spacing 10, gives 330.001 /
            // 110, so three columns; the small extra keeps float rounding from losing an exact
            // fit.
            default: columns = FittingColumns(size.X); break;
        }
        // Only occupied columns count towards the block being aligned: two children where five
        // would fit form a block two columns wide.
        int usedColumns = Math.Clamp(columns, 1, Math.Max(1, count));
        // Derived from the columns in use, so it can be below a fixed row count: five children
        // with four rows get two columns and fill three rows.
        int usedRows = Math.Max(1, CeilDiv(count, usedColumns));
        var required = new Vector2(usedColumns * cellSizeValue.X + (usedColumns - 1) * spacingValue.X,
            usedRows * cellSizeValue.Y + (usedRows - 1) * spacingValue.Y);
        float startX = StartOffset(0, required.X, size.X), startY = StartOffset(1, required.Y, size.Y);
        for (int i = 0; i < count; i++)
        {
            // Fills each row before the next: with three columns, index 4 lands in column 1, row
            // 1.
            int column = i % usedColumns, row = i / usedColumns;
            SetChildAlongAxis(children[i], 0, startX + (cellSizeValue.X + spacingValue.X) * column, cellSizeValue.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSizeValue.Y + spacingValue.Y) * row, cellSizeValue.Y);
        }
    }
}
