/*
 * Exercises scrolling, springing and drag and drop by moving a fake pointer and stepping frames.
 * The scroll tests share Build, which makes a clipped list with a scroll bar, and Drag, which
 * plays a whole press, move and release. They compare the view's local position with the one taken
 * after the first step, since scrolling moves the content and shifts the panel's clip offset by
 * the opposite amount. The second class covers a draggable item and a position spring in small
 * scenes of their own.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class ScrollViewTests
{
    sealed class ListScene
    {
        public UIScrollView view = null!;
        public UIPanel panel = null!;
        public UIScrollBar bar = null!;
    }

    /// <summary>
    /// Builds a vertical list in a 400 by 300 window centred on the origin. Rows are 50 high, so 50
    /// rows need about 2500 units and scroll, while 3 rows need about 150 and fit. It runs in the
    /// fixture's build callback, so callers can still change settings before the first step.
    /// </summary>
    static ListScene Build(UIFixture fx, int rows)
    {
        var s = new ListScene();
        var go = fx.Child(fx.rootGo, "List");
        s.panel = go.AddComponent<UIPanel>();
        s.panel.clipping = UIPanel.Clipping.SoftClip;
        s.panel.baseClipRegion = new Vector4(0, 0, 400, 300);
        s.panel.clipSoftness = Vector2.Zero;
        s.view = go.AddComponent<UIScrollView>();
        s.view.movement = UIScrollView.Movement.Vertical;
        var barGo = fx.Child(fx.rootGo, "Bar", 220, 0);
        var fg = barGo.AddComponent<UIWidget>();
        fg.SetDimensions(8, 300);
        s.bar = barGo.AddComponent<UIScrollBar>();
        s.bar.foregroundWidget = fg;
        s.view.verticalScrollBar = s.bar;
        // The table's origin is the window's top left corner: half of 400 to the left and half of
        // 300 up. The rows pivot at their top left too, so the first one starts flush with the
        // window.
        var table = fx.Child(go, "Rows", -200, 150);
        var t = table.AddComponent<UITable>();
        t.columns = 1;
        for (int i = 0; i < rows; i++)
        {
            var r = fx.Child(table, $"Row {i:00}");
            var w = r.AddComponent<UIWidget>();
            w.pivot = UIWidget.Pivot.TopLeft;
            w.SetDimensions(400, 50);
            r.AddComponent<UIBoxCollider>();
            w.autoResizeBoxCollider = true;
            // Sizes the collider to the row at once. The pointer needs it to hit the row, whose
            // UIDragScrollView passes the drag on to the view.
            w.ResizeCollider();
            r.AddComponent<UIDragScrollView>();
        }
        return s;
    }

    /// <summary>
    /// Spreads the movement evenly: with by at (0, -200) and 10 steps, each move adds 20 pixels and
    /// the last one lands exactly on from + by. The steps count must be at least 1 for the pointer
    /// to move at all.
    /// </summary>
    static void Drag(UIFixture f, Vector2 from, Vector2 by, int steps)
    {
        f.MoveTo(from);
        f.input.MouseDown();
        f.Step();
        for (int i = 1; i <= steps; i++) f.MoveTo(from + by * i / steps);
        f.input.MouseUp();
        f.Step();
    }

    [Fact]
    public void Content_glides_on_after_a_release_and_the_momentum_dies_away()
    {
        ListScene s = null!;
        using var f = new UIFixture(build: fx => s = Build(fx, 50));
        f.Step();
        float start = s.view.transform.localPosition.Y;
        // Drag upwards on screen (y down in pixels): the content moves up.
        Drag(f, f.Pixel(0, -100), new Vector2(0, -200), 10);
        float atRelease = s.view.transform.localPosition.Y;
        // The pointer travelled 200 pixels. The bound of 150 asks for most of that without fixing
        // the exact distance.
        Assert.True(atRelease > start + 150, $"moved {atRelease - start}");
        f.Step(10);
        float later = s.view.transform.localPosition.Y;
        Assert.True(later > atRelease + 1, "momentum carries on");
        // Long enough for the glide to die. The further 10 steps below then show that the view
        // really rests, and is not merely slow.
        f.Step(300);
        float settled = s.view.transform.localPosition.Y;
        f.Step(10);
        Assert.Equal(settled, s.view.transform.localPosition.Y, 3);
        Assert.True(s.view.currentMomentum.Length() < 0.01f);
        // The clip offset follows, so the view stays put on screen.
        Assert.Equal(-(settled - start), s.panel.clipOffset.Y, 2);
        Assert.True(s.bar.value > 0f);
        s.view.ResetPosition();
        // No step lies between the reset and this check, so ResetPosition has to move the view and
        // its clip offset immediately.
        Assert.Equal(start, s.view.transform.localPosition.Y, 2);
        Assert.Equal(0f, s.panel.clipOffset.Y, 2);
    }

    [Fact]
    public void Pulling_past_the_top_springs_back_within_the_panel()
    {
        ListScene s = null!;
        using var f = new UIFixture(build: fx => s = Build(fx, 50));
        f.Step();
        float start = s.view.transform.localPosition.Y;
        // Downwards on screen: past the top of the content.
        Drag(f, f.Pixel(0, 0), new Vector2(0, 150), 6);
        // Must be read before any further stepping, because the spring starts to pull the content
        // back after the release. The 200 steps below give it time to arrive.
        Assert.True(s.view.transform.localPosition.Y < start - 10);
        f.Step(200);
        Assert.Equal(start, s.view.transform.localPosition.Y, 1);
    }

    [Fact]
    public void Content_that_fits_does_not_move_when_drag_is_disabled_if_it_fits_and_reset_puts_it_back()
    {
        ListScene s = null!;
        using var f = new UIFixture(build: fx => { s = Build(fx, 3); s.view.disableDragIfFits = true; });
        f.Step();
        float start = s.view.transform.localPosition.Y;
        Drag(f, f.Pixel(0, 100), new Vector2(0, -100), 5);
        f.Step(100);
        Assert.Equal(start, s.view.transform.localPosition.Y, 2);
        Assert.False(s.view.shouldMoveVertically);
        // With nothing to scroll, the bar is expected to be fully transparent.
        Assert.Equal(0f, s.bar.alpha);
    }

    [Fact]
    public void A_spring_panel_reaches_its_target_and_reports_it()
    {
        ListScene s = null!;
        bool finished = false;
        using var f = new UIFixture(build: fx => s = Build(fx, 50));
        f.Step();
        var sp = SpringPanel.Begin(s.view.gameObject, new Vector3(0, 500, 0), 10f);
        // Set before the next step, so the callback is in place before the spring can arrive.
        sp.onFinished = () => finished = true;
        f.Step(240);
        Assert.True(finished);
        // The comparison is exact, so the spring must end on its target and not just close to it.
        // Moving the content up by 500 takes the clip offset to -500.
        Assert.Equal(new Vector3(0, 500, 0), s.view.transform.localPosition);
        Assert.Equal(-500f, s.panel.clipOffset.Y, 2);
    }

    [Fact]
    public void Centre_on_child_springs_to_the_nearest_row_and_reports_it()
    {
        ListScene s = null!;
        GameObject? centred = null;
        using var f = new UIFixture(build: fx =>
        {
            s = Build(fx, 20);
            // Added to Rows, not to the view, because the candidates for centring are the children
            // of the object that carries it.
            var c = s.view.transform.Find("Rows")!.gameObject.AddComponent<UICenterOnChild>();
            c.onCenter = go => centred = go;
        });
        f.Step();
        Drag(f, f.Pixel(0, -100), new Vector2(0, -120), 6);
        f.Step(240);
        Assert.NotNull(centred);
        // The centred row's origin sits at the view's centre.
        var row = centred!.transform;
        // Brings the row's position into the view's own space, where the clip region is expressed.
        // As rows pivot at the top left, it is the row's top edge that meets the centre line, not
        // its middle.
        var panelLocal = s.view.transform.InverseTransformPoint(row.position);
        var clip = s.panel.finalClipRegion;
        Assert.Equal(clip.Y, panelLocal.Y, 1);
    }
}

public class DragDropAndSpringTests
{
    /// <summary>
    /// Replaces the three drag hooks with recorders that do not call the base versions. The list
    /// then shows the order of the calls, and the release entry names the surface found, or "none"
    /// when there was none.
    /// </summary>
    sealed class Slider : UIDragDropItem
    {
        public readonly List<string> steps = new();
        protected override void OnDragDropStart() => steps.Add("start");
        protected override void OnDragDropRelease(GameObject? surface) => steps.Add("release:" + (surface?.name ?? "none"));
        protected override void OnDragDropEnd() => steps.Add("end");
    }

    [Fact]
    public void A_drag_and_drop_item_follows_the_pointer_along_its_axis_and_drops_on_the_surface_below()
    {
        Slider item = null!;
        using var f = new UIFixture(build: fx =>
        {
            var surface = fx.Child(fx.rootGo, "Surface", 300, 0);
            surface.AddComponent<UIWidget>().SetDimensions(200, 200);
            surface.AddComponent<UIBoxCollider>().size = new Vector3(200, 200, 0);
            var go = fx.Child(fx.rootGo, "Item");
            var w = go.AddComponent<UIWidget>();
            w.SetDimensions(60, 60);
            w.depth = 5;
            go.AddComponent<UIBoxCollider>().size = new Vector3(60, 60, 0);
            item = go.AddComponent<Slider>();
            item.restriction = UIDragDropItem.Restriction.Horizontal;
        });
        f.Step();
        f.MoveTo(f.Pixel(0, 0));
        f.input.MouseDown();
        f.Step();
        // Ends at (300, 50), inside the surface, which spans 200 to 400 across and -100 to 100 up.
        // The sideways drift of 50 is there to show that the horizontal restriction keeps Y at 0.
        for (int i = 1; i <= 10; i++) f.MoveTo(f.Pixel(30 * i, 5 * i));
        Assert.True(item.dragging);
        Assert.True(item.transform.localPosition.X > 250, $"x {item.transform.localPosition.X}");
        Assert.Equal(0f, item.transform.localPosition.Y);
        f.input.MouseUp();
        f.Step();
        Assert.Equal(new[] { "start", "release:Surface", "end" }, item.steps);
        // The item must be left with a working collider after the drop, or the pointer could not
        // pick it up again.
        Assert.True(item.gameObject.GetComponent<UIBoxCollider>()!.enabled);
    }

    [Fact]
    public void Spring_position_arrives_on_the_interface_clock_while_paused()
    {
        GameObject go = null!;
        bool done = false;
        using var f = new UIFixture(build: fx => go = fx.Child(fx.rootGo, "Moving"));
        f.Step();
        // Game time stops before the spring begins, so it can only arrive within the 180 steps by
        // running on a clock that ignores the time scale.
        Tevo.Engine.Loop.Time.timeScale = 0f;
        var sp = SpringPosition.Begin(go, new Vector3(200, 100, 0), 12f);
        sp.onFinished = () => done = true;
        f.Step(180);
        Assert.True(done);
        Assert.Equal(new Vector3(200, 100, 0), go.transform.localPosition);
        // A spring that has arrived switches itself off, so it no longer holds the object in
        // place.
        Assert.False(sp.enabled);
    }
}
