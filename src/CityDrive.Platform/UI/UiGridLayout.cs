/*
 * Measures and places the laid-out children of a rectangle in equal cells. TotalPreferred and
 * ApplyLayout both take the columns from ColumnsFor and round count over columns up to get the
 * rows, so the measured height matches the placed one. Unless Columns is set, that height depends
 * on the rectangle's current width, which must be settled first.
 */
using System.Numerics;

namespace CityDrive.Platform.UI;

/// <summary>
/// Children in cells of one size, filled row by row from the top-left. The number of columns is fixed
/// by <see cref="Columns"/> when it is above 0, else as many as fit the width.
/// </summary>
public sealed class UiGridLayout : UiLayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    /// <summary>Columns of the grid; 0 fits as many as the width holds.</summary>
    public int Columns { get; set; }

    private static int Count(UiRect rect)
    {
        var n = 0;
        var children = rect.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (UiLayout.IsLaidOut(children[i], out _)) n++;
        return n;
    }

    private int ColumnsFor(UiRect rect, int count)
    {
        if (Columns > 0) return Columns;
        // N columns need only N - 1 gaps, so one gap is added before dividing. A width of 320
        // without padding, cells of 100 and gaps of 10 give 330 / 110 = 3. The small addition
        // keeps rounding from losing a column.
        var width = rect.Size.X - Padding.Horizontal + Spacing.X;
        var fit = (int)MathF.Floor((width + 0.001f) / MathF.Max(CellSize.X + Spacing.X, 1e-3f));
        return Math.Max(1, Math.Min(fit, Math.Max(count, 1)));
    }

    internal override float TotalMin(UiRect rect, int axis) => axis == 0
        ? Padding.Horizontal + CellSize.X * (Columns > 0 ? Columns : 1) + Spacing.X * Math.Max(0, (Columns > 0 ? Columns : 1) - 1)
        : TotalPreferred(rect, 1);

    internal override float TotalPreferred(UiRect rect, int axis)
    {
        var count = Count(rect);
        if (axis == 0)
        {
            // The current width is not consulted here; the grid asks for a roughly square shape,
            // so 7 children want 3 columns.
            var columns = Columns > 0 ? Columns : (int)MathF.Ceiling(MathF.Sqrt(count));
            columns = Math.Max(columns, 1);
            return Padding.Horizontal + CellSize.X * columns + Spacing.X * (columns - 1);
        }
        var rows = (int)MathF.Ceiling(count / (float)ColumnsFor(rect, count));
        return Padding.Vertical + CellSize.Y * rows + Spacing.Y * Math.Max(0, rows - 1);
    }

    internal override float TotalFlexible(UiRect rect, int axis) => 0f;

    internal override void ApplyLayout(UiRect rect)
    {
        var count = Count(rect);
        if (count == 0) return;
        var columns = ColumnsFor(rect, count);
        var rows = (int)MathF.Ceiling(count / (float)columns);
        // Two children in a grid of four columns are aligned as a block two cells wide.
        var usedColumns = Math.Min(columns, count);
        var width = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        var height = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var x0 = StartOffset(rect, 0, width);
        var y0 = StartOffset(rect, 1, height);
        var children = rect.Transform.Children;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!UiLayout.IsLaidOut(children[i], out var child)) continue;
            // n counts only laid-out children, so skipped ones leave no hole. With 3 columns, n =
            // 7 lands in column 1, row 2.
            var column = n % columns;
            var row = n / columns;
            UiLayout.Place(child, 0, x0 + column * (CellSize.X + Spacing.X), CellSize.X);
            UiLayout.Place(child, 1, y0 + row * (CellSize.Y + Spacing.Y), CellSize.Y);
            n++;
        }
    }
}
