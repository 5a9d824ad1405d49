/*
 * Places children in two passes: the first measures them all and collects column widths and row
 * heights, the second sets their local positions. The passes cannot be merged, because a later row
 * may still widen a column. ApplyPivot runs last, on the finished positions.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Lays its children out in rows of <see cref="columns"/> (0 = one row), each cell as wide as the widest child of its
/// column and as high as the highest of its row, with <see cref="padding"/> around every cell; by default from the top down.</summary>
public sealed class UITable : UILayout
{
    public enum Direction { Down, Up }

    public int columns;
    public Direction direction = Direction.Down;
    public UIWidget.Pivot cellAlignment = UIWidget.Pivot.TopLeft;
    public Vector2 padding;

    /// <summary>
    /// Scratch space kept between layouts; entries past the current counts may be stale.
    /// </summary>
    Vector3[] mins = new Vector3[32];
    Vector3[] maxs = new Vector3[32];
    float[] colWidth = new float[8];
    float[] rowHeight = new float[32];

    protected override void Layout(List<Transform> list)
    {
        int n = list.Count;
        if (n == 0) return;
        int cols = columns > 0 ? Math.Min(columns, n) : n;
        // Rounds up: 7 children in 3 columns make 3 rows.
        int rows = (n + cols - 1) / cols;
        if (mins.Length < n) { mins = new Vector3[n * 2]; maxs = new Vector3[n * 2]; }
        if (colWidth.Length < cols) colWidth = new float[cols * 2];
        if (rowHeight.Length < rows) rowHeight = new float[rows * 2];
        // The maxima below would otherwise keep sizes from the previous layout.
        Array.Clear(colWidth, 0, cols);
        Array.Clear(rowHeight, 0, rows);
        for (int i = 0; i < n; i++)
        {
            UIMath.CalculateRelativeWidgetBounds(list[i], list[i], out mins[i], out maxs[i]);
            // The bounds are in the child's own space; its scale brings them into the parent's
            // units.
            var s = list[i].localScale;
            mins[i] = new Vector3(mins[i].X * s.X, mins[i].Y * s.Y, 0);
            maxs[i] = new Vector3(maxs[i].X * s.X, maxs[i].Y * s.Y, 0);
            int c = i % cols, r = i / cols;
            colWidth[c] = MathF.Max(colWidth[c], maxs[i].X - mins[i].X);
            rowHeight[r] = MathF.Max(rowHeight[r], maxs[i].Y - mins[i].Y);
        }
        var po = UIWidget.PivotOffset(cellAlignment);
        float y = 0;
        for (int r = 0; r < rows; r++)
        {
            float x = 0;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= n) break;
                float w = maxs[i].X - mins[i].X, h = maxs[i].Y - mins[i].Y;
                // Subtracting the minimum aligns the child's left edge, not its origin. Centred, a
                // width of 40 in a column of 100 moves 30 further right.
                float px = x + padding.X - mins[i].X + (colWidth[c] - w) * po.X;
                // Down places the top edge and Up the bottom edge; pivot fractions count from the
                // bottom, hence 1 - po.Y.
                float py = direction == Direction.Down
                    ? -(y + padding.Y) - maxs[i].Y - (rowHeight[r] - h) * (1 - po.Y)
                    : y + padding.Y - mins[i].Y + (rowHeight[r] - h) * po.Y;
                var lp = list[i].localPosition;
                list[i].localPosition = new Vector3(px, py, lp.Z);
                x += colWidth[c] + padding.X * 2;
            }
            y += rowHeight[r] + padding.Y * 2;
        }
        ApplyPivot(list);
    }
}
