using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Places its children on a grid of fixed cells: along a row (or column) up to <see cref="maxPerLine"/> (0 = no limit),
/// then on to the next. With <see cref="animateSmoothly"/> children spring to their cells.</summary>
public sealed class UIGrid : UILayout
{
    public enum Arrangement { Horizontal, Vertical }

    public Arrangement arrangement = Arrangement.Horizontal;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public int maxPerLine;
    public bool animateSmoothly;

    protected override void Layout(List<Transform> list)
    {
        int x = 0, y = 0;
        int n = list.Count;
        // Cells run right and down from the origin; the pivot then places the block.
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            var lp = t.localPosition;
            var pos = arrangement == Arrangement.Horizontal
                ? new Vector3(cellWidth * x, -cellHeight * y, lp.Z)
                : new Vector3(cellWidth * y, -cellHeight * x, lp.Z);
            if (animateSmoothly) SpringPosition.Begin(t.gameObject, pos, 15f).worldSpace = false;
            else t.localPosition = pos;
            if (++x >= maxPerLine && maxPerLine > 0) { x = 0; ++y; }
        }
        if (n == 0) return;
        // Pivot by cell centres, so an empty cell counts like a full one.
        int lines = maxPerLine > 0 ? (n + maxPerLine - 1) / maxPerLine : 1;
        int perLine = maxPerLine > 0 ? Math.Min(maxPerLine, n) : n;
        float spanX = arrangement == Arrangement.Horizontal ? (perLine - 1) * cellWidth : (lines - 1) * cellWidth;
        float spanY = arrangement == Arrangement.Horizontal ? (lines - 1) * cellHeight : (perLine - 1) * cellHeight;
        var po = UIWidget.PivotOffset(pivot);
        float dx = -spanX * po.X, dy = spanY * (1 - po.Y);
        if (dx == 0 && dy == 0) return;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            var sp = animateSmoothly ? t.gameObject.GetComponent<SpringPosition>() : null;
            if (sp != null) sp.target += new Vector3(dx, dy, 0);
            else t.localPosition += new Vector3(dx, dy, 0);
        }
    }
}
