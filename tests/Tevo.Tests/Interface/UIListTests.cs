/*
 * Pins down how UIList pools the rows it clones from a template, and when a delayed reposition
 * lays a table out. A list test builds a ListWorld, fills its list and reads back the rows,
 * including those left hidden in the pool. The world points Application.urlOpener at its opened
 * list, so link tests check the exact addresses in order. The delayed layout test needs only a
 * bare UIFixture and counts layouts through the table's onReposition.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Tests.UI;

namespace Tevo.Tests.Interface;

public class UIListTests
{
    sealed class ListWorld : IDisposable
    {
        public readonly UIFixture ui;
        /// <summary>
        /// Assigned inside the fixture's build callback, so it can be used only once the
        /// constructor has run.
        /// </summary>
        public UIList list = null!;
        public readonly List<string> opened = new();

        public ListWorld(int containerWidth = 600)
        {
            ui = new UIFixture(build: f =>
            {
                var container = f.Child(f.rootGo, "Container");
                var widget = container.AddComponent<UIWidget>();
                widget.SetDimensions(containerWidth, 400);
                var tableGo = f.Child(container, "Table");
                var table = tableGo.AddComponent<UITable>();
                table.columns = 1;
                var template = f.Child(f.rootGo, "Row Template");
                var row = template.AddComponent<UIRow>();
                var labelGo = f.Child(template, "Label");
                row.label = labelGo.AddComponent<UILabel>();
                var bg = f.Child(template, "Background").AddComponent<UISprite>();
                bg.color = new Color(1f, 1f, 1f, 1f);
                row.background = bg;
                row.linkSprite = f.Child(template, "Link");
                row.strikethrough = f.Child(template, "Strike");
                // The template hangs under the root, not the table, so it is never one of the
                // table's children; being inactive, it relies on InsertRow to switch its copies
                // on.
                template.SetActive(false);
                list = new UIList { rowName = "Goal", listTrans = tableGo.transform, listObj = tableGo, rowTemplate = template, table = table, containerWidget = container.transform };
            });
            Application.urlOpener = opened.Add;
        }

        /// <summary>
        /// The order matters: Reset makes the inserts start again at the first pooled row, and
        /// DisableUnused must follow the last insert because it hides the rows beyond it. Five
        /// labels and then three leave rows 3 and 4 hidden.
        /// </summary>
        public void Fill(params string[] labels)
        {
            list.Reset();
            foreach (var l in labels) list.InsertRow(l, false);
            list.DisableUnused();
            list.RepositionTable();
        }

        public void Dispose() => ui.Dispose();
    }

    [Fact]
    public void A_refill_with_fewer_rows_reuses_the_pool_and_hides_the_rest_with_their_old_texts()
    {
        using var w = new ListWorld();
        w.Fill("a", "b", "c", "d", "e");
        w.Fill("x", "y", "z");
        Assert.Equal(5, w.list.rows.Count);
        Assert.Equal(new[] { true, true, true, false, false }, w.list.rows.Select(r => r.gameObject.activeSelf));
        Assert.Equal(new[] { "x", "y", "z", "d", "e" }, w.list.rows.Select(r => r.labelText));
        // The name is built from rowName, the row's index counted from zero and its label; a
        // hidden row keeps the name of its last use.
        Assert.Equal("Goal 3: d", w.list.rows[3].gameObject.name);
    }

    [Fact]
    public void Every_second_row_gets_the_faint_background()
    {
        using var w = new ListWorld();
        w.Fill("a", "b", "c", "d");
        // Alpha is read as a byte, so 0.01 cannot come back exactly: 2 or 3 out of 255 rounds to
        // 0.01, while 1 would give 0 and 4 would give 0.02.
        Assert.Equal(new[] { 1f, 0.01f, 1f, 0.01f }, w.list.rows.Select(r => r.background!.color.A / 255f).Select(a => MathF.Round(a, 2)));
    }

    [Fact]
    public void A_label_wider_than_the_container_less_padding_wraps_at_that_width()
    {
        using var w = new ListWorld(containerWidth: 400);
        w.Fill("short", new string('w', 200));
        // A container of 400 leaves 240 for the label, so 160 goes to padding. The short text
        // stays below that and keeps growing freely; the long one is pinned to 240 and grows in
        // height instead.
        Assert.True(w.list.rows[0].label!.width < 240);
        Assert.Equal(UILabel.Overflow.ResizeFreely, w.list.rows[0].label!.overflowMethod);
        Assert.Equal(240, w.list.rows[1].label!.width);
        Assert.Equal(UILabel.Overflow.ResizeHeight, w.list.rows[1].label!.overflowMethod);
    }

    [Fact]
    public void A_disabled_row_is_dimmed_and_struck_through()
    {
        using var w = new ListWorld();
        w.list.InsertRow("done", true);
        var row = w.list.rows[0];
        Assert.Equal(row.disabledColor, row.label!.color);
        Assert.True(row.strikethrough!.activeSelf);
    }

    [Fact]
    public void A_row_reused_without_a_link_hides_its_icon_and_keeps_its_old_address()
    {
        using var w = new ListWorld();
        w.list.InsertRow("site", "", false, "https://example.org/", false);
        Assert.True(w.list.rows[0].linkSprite!.activeSelf);
        w.list.Reset();
        w.list.InsertRow("plain", false);
        Assert.False(w.list.rows[0].linkSprite!.activeSelf);
        // The old address survives the reuse, so a row's url alone does not tell whether it is a
        // link now; the icon does.
        Assert.Equal("https://example.org/", w.list.rows[0].url);
    }

    [Fact]
    public void A_handle_opens_the_app_link_and_then_the_web_page_and_a_plain_link_opens_once()
    {
        using var w = new ListWorld();
        // The last argument marks the text as a handle, from which both addresses are built,
        // rather than an address to open as it stands.
        var handle = w.list.InsertRow("credit", "", false, "tevo_team", true)!;
        handle.OpenUrl();
        Assert.Equal(new[] { "twitter:///user?screen_name=tevo_team", "https://twitter.com/tevo_team" }, w.opened);
        w.opened.Clear();
        var site = w.list.InsertRow("site", "", false, "https://example.org/page", false)!;
        site.OpenUrl();
        Assert.Equal(new[] { "https://example.org/page" }, w.opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_web_and_app_links_are_ever_opened(string url)
    {
        using var w = new ListWorld();
        Assert.False(Application.OpenURL(url));
        Assert.Empty(w.opened);
    }

    [Fact]
    public void A_handle_with_odd_characters_stays_one_escaped_name()
    {
        using var w = new ListWorld();
        // Unescaped, the ampersand would end the screen_name value and start another query
        // parameter.
        UIRow.OpenTwitterURLScheme("a&b c");
        Assert.Equal("twitter:///user?screen_name=a%26b%20c", w.opened[0]);
    }

    [Fact]
    public void Deleting_rows_empties_the_pool_and_the_next_insert_makes_a_new_row()
    {
        using var w = new ListWorld();
        w.Fill("a", "b");
        // Kept to compare by reference: equal texts would not show whether the row was made anew.
        var old = w.list.rows[0];
        w.list.DeleteRows();
        Assert.Empty(w.list.rows);
        // No frame is stepped after DeleteRows, so the rows must have left the table by the time
        // it returns.
        Assert.Equal(0, w.list.listTrans!.childCount);
        w.Fill("c");
        Assert.NotSame(old, w.list.rows[0]);
    }

    [Fact]
    public void Rows_land_on_whole_units_after_a_layout()
    {
        using var w = new ListWorld();
        w.Fill("a", "b", "c");
        w.list.rows[1].transform.localPosition = new Vector3(3.4f, -20.6f, 0);
        w.list.RepositionTable();
        // Each position is compared with its own rounded copy, so the check holds for any row
        // spacing; z must be 0.
        foreach (var r in w.list.rows)
            Assert.Equal(r.transform.localPosition, new Vector3(MathF.Round(r.transform.localPosition.X), MathF.Round(r.transform.localPosition.Y), 0));
    }
}

public class DelayedTableRepositionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_table_lays_out_again_once_its_delay_has_passed_and_not_before(int delayFrames)
    {
        using var ui = new UIFixture();
        var go = ui.Child(ui.rootGo, "Table");
        var table = go.AddComponent<UITable>();
        int layouts = 0;
        table.onReposition = () => layouts++;
        var delayed = go.AddComponent<FerrowDelayedTableReposition>();
        delayed.DelayFrames = delayFrames;
        ui.Step();
        // Layouts made during the first step belong to the baseline, so only later ones count as
        // the delayed one.
        int atStart = layouts;
        // Together with the first step this makes delayFrames steps: a delay of 4 runs three more
        // here, a delay of 1 none.
        ui.Step(delayFrames - 1);
        Assert.Equal(atStart, layouts);
        // Three steps leave some slack: with a delay of 4 the layout may come in step 5, 6 or 7.
        ui.Step(3);
        Assert.True(layouts > atStart, "the delayed layout never came");
    }
}
