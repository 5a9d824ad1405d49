/*
 * Checks where tables and grids put their children, by building cells of known size under a
 * container, stepping once and comparing local positions. Positions refer to a cell's pivot, with
 * y growing upwards, so rows go to negative y. A centred cell therefore sits half its size in from
 * the corner, while a top left one sits on the corner itself.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class LayoutTests
{
    static GameObject Cell(UIFixture fx, GameObject parent, string name, int w, int h, UIWidget.Pivot pivot = UIWidget.Pivot.Center)
    {
        var go = fx.Child(parent, name);
        var wd = go.AddComponent<UIWidget>();
        wd.pivot = pivot;
        wd.SetDimensions(w, h);
        return go;
    }

    [Fact]
    public void A_table_lays_out_columns_by_the_widest_and_rows_by_the_highest()
    {
        UITable table = null!;
        GameObject a = null!, b = null!, c = null!, d = null!;
        using var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "Table");
            table = go.AddComponent<UITable>();
            table.columns = 2;
            // Padding goes on both sides of a cell, so column 0 takes 5 + 100 + 5 = 110 and row 0
            // takes 10 + 40 + 10 = 60.
            table.padding = new Vector2(5, 10);
            a = Cell(fx, go, "A", 100, 40);
            b = Cell(fx, go, "B", 60, 20);
            c = Cell(fx, go, "C", 80, 30);
            d = Cell(fx, go, "D", 120, 50, UIWidget.Pivot.TopLeft);
        });
        f.Step();
        // Column 0 is 100 wide, column 1 is 120; row 0 is 40 high, row 1 is 50. Top left at the origin.
        Assert.Equal(new Vector3(55, -30, 0), a.transform.localPosition);
        Assert.Equal(new Vector3(100 + 10 + 5 + 30, -20, 0), b.transform.localPosition);
        // C is narrower than its column and stays at the left: x is 5 + 40 = 45. Its y is row 0's
        // 60, then 10 of padding and half of 30, so -85.
        Assert.Equal(new Vector3(45, -(40 + 20 + 10) - 15, 0), c.transform.localPosition);
        Assert.Equal(new Vector3(115, -70, 0), d.transform.localPosition);
    }

    [Fact]
    public void Repositioning_on_the_next_update_picks_up_new_and_hidden_children()
    {
        UITable table = null!;
        GameObject a = null!, b = null!, c = null!;
        using var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "Table");
            table = go.AddComponent<UITable>();
            table.columns = 1;
            a = Cell(fx, go, "A", 100, 40, UIWidget.Pivot.TopLeft);
            b = Cell(fx, go, "B", 100, 40, UIWidget.Pivot.TopLeft);
            c = Cell(fx, go, "C", 100, 40, UIWidget.Pivot.TopLeft);
        });
        f.Step();
        Assert.Equal(-80f, c.transform.localPosition.Y);
        b.SetActive(false);
        table.repositionNow = true;
        // Setting the flag moves nothing yet; the layout waits for the next frame. Then the hidden
        // B takes up no row and C rises from -80 to -40.
        Assert.Equal(-80f, c.transform.localPosition.Y);
        f.Step();
        Assert.Equal(-40f, c.transform.localPosition.Y);
    }

    /// <summary>
    /// With no limit, four cells of 100 end at x 300. With two per line, the fourth is in the
    /// second column and second row, whether lines run across or down. Centred, three cells span
    /// 200 between the first and last, so the whole row shifts by -100.
    /// </summary>
    [Theory]
    [InlineData(UIGrid.Arrangement.Horizontal, 0, UIWidget.Pivot.TopLeft, 4, 0f, 0f, 300f, 0f)]
    [InlineData(UIGrid.Arrangement.Horizontal, 2, UIWidget.Pivot.TopLeft, 4, 0f, 0f, 100f, -50f)]
    [InlineData(UIGrid.Arrangement.Vertical, 2, UIWidget.Pivot.TopLeft, 4, 0f, 0f, 100f, -50f)]
    [InlineData(UIGrid.Arrangement.Horizontal, 0, UIWidget.Pivot.Center, 3, -100f, 0f, 100f, 0f)]
    public void A_grid_places_children_on_cells(UIGrid.Arrangement arrangement, int maxPerLine, UIWidget.Pivot pivot, int count,
        float firstX, float firstY, float lastX, float lastY)
    {
        var cells = new List<GameObject>();
        using var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "Grid");
            var grid = go.AddComponent<UIGrid>();
            grid.arrangement = arrangement;
            grid.cellWidth = 100;
            grid.cellHeight = 50;
            grid.maxPerLine = maxPerLine;
            grid.pivot = pivot;
            grid.sorting = UILayoutSorting.Alphabetic;
            // Created in reverse: alphabetic sorting puts "0" first.
            for (int i = count - 1; i >= 0; i--) cells.Insert(0, Cell(fx, go, i.ToString(), 80, 40));
        });
        f.Step();
        Assert.Equal(new Vector3(firstX, firstY, 0), cells[0].transform.localPosition);
        Assert.Equal(new Vector3(lastX, lastY, 0), cells[^1].transform.localPosition);
    }
}
