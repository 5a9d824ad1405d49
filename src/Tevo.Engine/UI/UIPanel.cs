/*
 * Draws the quads of the widgets registered with a panel and answers where that panel's view lies.
 * Widgets enter through AddWidget and leave through RemoveWidget; Fill then sorts them, rebuilds
 * the changed ones, moves their vertices into world space and hands them, cut to the clip
 * rectangle if there is one, to a UIDrawList. The cutting runs through the static buffers scratch
 * and split, which the panels share, so one Fill must end before another begins. Enabled panels
 * stand in a static list that SortList puts into drawing order. The same clip region also serves
 * the methods that test visibility and push content back into view.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Draws the widgets below it (up to the next panel) in depth order. Its alpha multiplies theirs; with clipping it
/// shows only what lies inside its clip region, fading out over the softness at the edges.</summary>
public sealed class UIPanel : UIRect
{
    /// <summary>
    /// SoftClip cuts and fades the drawing at the region. ConstrainButDontClip keeps the region as
    /// the panel's rect and as the bounds for constraining content, but Fill draws past it.
    /// </summary>
    public enum Clipping { None, SoftClip, ConstrainButDontClip }

    public delegate void OnClippingMoved(UIPanel panel);

    /// <summary>
    /// Holds a panel from OnEnable to OnDisable. It is in drawing order only after SortList has
    /// run.
    /// </summary>
    public static readonly List<UIPanel> list = new(32);
    /// <summary>
    /// Cleared when a panel is enabled or changes depth; a removal leaves the rest in order, so it
    /// needs no new sort.
    /// </summary>
    static bool listSorted;
    /// <summary>
    /// One rising counter stamps both panels and widgets; only the relative order of the stamps
    /// matters, to settle equal depths.
    /// </summary>
    static long nextOrder;

    [SerializeField] int depthValue;
    [SerializeField] Clipping clippingValue = Clipping.None;
    [SerializeField] Vector4 clipRegion = new(0, 0, 300, 200);
    [SerializeField] Vector2 clipOffsetValue;
    [SerializeField] Vector2 softness = new(4, 4);

    /// <summary>
    /// Change it only through AddWidget and RemoveWidget, which keep each widget's inPanel flag in
    /// step with its presence here.
    /// </summary>
    internal readonly List<UIWidget> widgets = new(32);
    bool widgetsSorted;
    long panelOrder;

    /// <summary>Raised whenever the clip offset moves (a scroll view dragging its content).</summary>
    public OnClippingMoved? onClipMove;

    /// <summary>Panels draw in order of depth, lowest first.</summary>
    public int depth
    {
        get => depthValue;
        set { if (value == depthValue) return; depthValue = value; listSorted = false; }
    }

    public Clipping clipping
    {
        get => clippingValue;
        set => clippingValue = value;
    }

    /// <summary>
    /// Decides whether drawing is cut; hasConstraint below also holds for ConstrainButDontClip,
    /// where a region exists without cutting.
    /// </summary>
    public bool hasClipping => clippingValue == Clipping.SoftClip;
    public bool hasConstraint => clippingValue != Clipping.None;

    /// <summary>Centre x, centre y, width, height, in the panel's local space, before the clip offset.</summary>
    public Vector4 baseClipRegion
    {
        get => clipRegion;
        set => clipRegion = value;
    }

    public Vector2 clipOffset
    {
        get => clipOffsetValue;
        set
        {
            if (value == clipOffsetValue) return;
            // Stored before the event is raised, so listeners already read the new offset; setting
            // the same offset again raises nothing.
            clipOffsetValue = value;
            onClipMove?.Invoke(this);
        }
    }

    public Vector2 clipSoftness
    {
        get => softness;
        set => softness = new Vector2(MathF.Max(0, value.X), MathF.Max(0, value.Y));
    }

    /// <summary>The clip region with its offset applied (centre x, centre y, width, height), local space.</summary>
    public Vector4 finalClipRegion => new(clipRegion.X + clipOffsetValue.X, clipRegion.Y + clipOffsetValue.Y, clipRegion.Z, clipRegion.W);

    public IReadOnlyList<UIWidget> widgetList => widgets;

    /// <summary>
    /// The search starts at the parent object, since starting here would find this panel itself.
    /// Loops that climb the panels end when it returns null.
    /// </summary>
    public UIPanel? parentPanel
    {
        get
        {
            var tp = transform.parent;
            return tp != null ? tp.gameObject.GetComponentInParent<UIPanel>() : null;
        }
    }

    /// <summary>
    /// Gives the nearest panel at or above the transform. With createIfMissing it adds one where
    /// the climb stops, so a caller passing true may change the scene; passing false only looks.
    /// </summary>
    public static UIPanel? Find(Transform t, bool createIfMissing)
    {
        var p = t.gameObject.GetComponentInParent<UIPanel>(true);
        if (p != null || !createIfMissing) return p;
        // No panel above: the root (or the topmost object) gets one, like a default layer for loose widgets.
        var top = t;
        while (top.parent != null && top.gameObject.GetComponent<UIRoot>() == null) top = top.parent;
        return top.gameObject.AddComponent<UIPanel>();
    }

    /// <summary>
    /// The stamp taken here decides between panels of equal depth: the one that woke first draws
    /// first.
    /// </summary>
    public override void Awake()
    {
        panelOrder = ++nextOrder;
    }

    /// <summary>
    /// Registers the panel for drawing, then takes over the active widgets whose nearest panel is
    /// now this one, including those that a panel higher up held until now.
    /// </summary>
    public override void OnEnable()
    {
        base.OnEnable();
        if (!list.Contains(this)) list.Add(this);
        listSorted = false;
        // Widgets that came up before their panel existed look for it again.
        var found = new List<UIWidget>();
        gameObject.GetComponentsInChildren(false, found);
        foreach (var w in found)
            if (w.isActiveAndEnabled && UIPanel.Find(w.transform, false) == this && w.panelRef != this)
            {
                // Leaving the old panel must come first: AddWidget returns at once while inPanel
                // is set, so the widget would otherwise stay in the old list.
                w.panelRef?.RemoveWidget(w);
                w.panelRef = this;
                AddWidget(w);
            }
    }

    /// <summary>
    /// The widgets stay registered, so enabling the panel again finds them in place; meanwhile Fill
    /// returns early.
    /// </summary>
    public override void OnDisable()
    {
        base.OnDisable();
        list.Remove(this);
    }

    public override void OnDestroy() => list.Remove(this);

    /// <summary>
    /// A second call for a registered widget does nothing. Each real entry takes a new stamp, so a
    /// widget that leaves and returns draws after its neighbours of equal depth.
    /// </summary>
    internal void AddWidget(UIWidget w)
    {
        if (w.inPanel) return;
        w.inPanel = true;
        w.order = ++nextOrder;
        widgets.Add(w);
        widgetsSorted = false;
    }

    internal void RemoveWidget(UIWidget w)
    {
        if (!w.inPanel) return;
        w.inPanel = false;
        widgets.Remove(w);
    }

    /// <summary>
    /// For changes that affect the sort key, such as a widget's depth; the sort itself waits for
    /// the next Fill, so many changes cost one sort.
    /// </summary>
    internal void SortSoon() => widgetsSorted = false;

    /// <summary>Builds every widget's geometry again.</summary>
    public void Refresh()
    {
        for (int i = 0; i < widgets.Count; i++) widgets[i].MarkAsChanged();
        widgetsSorted = false;
    }

    /// <summary>
    /// Transforms two opposite corners and orders them again, so a negative scale still gives min
    /// below max. Without a clip region the view is that of the first camera, and without a camera
    /// it is unbounded, so no point counts as outside.
    /// </summary>
    public override void GetWorldRect(out Vector2 min, out Vector2 max)
    {
        if (clippingValue != Clipping.None)
        {
            var c = finalClipRegion;
            var a = transform.TransformPoint(new Vector3(c.X - c.Z * 0.5f, c.Y - c.W * 0.5f, 0));
            var b = transform.TransformPoint(new Vector3(c.X + c.Z * 0.5f, c.Y + c.W * 0.5f, 0));
            min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
            max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            return;
        }
        if (UICamera.first is { } cam) { cam.GetWorldRect(out min, out max); return; }
        min = new Vector2(-float.MaxValue);
        max = new Vector2(float.MaxValue);
    }

    readonly Vector3[] corners = new Vector3[4];

    /// <summary>The view's corners in world space (bottom left, top left, top right, bottom right), reused on every read.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            GetWorldRect(out var min, out var max);
            corners[0] = new Vector3(min.X, min.Y, 0);
            corners[1] = new Vector3(min.X, max.Y, 0);
            corners[2] = new Vector3(max.X, max.Y, 0);
            corners[3] = new Vector3(max.X, min.Y, 0);
            return corners;
        }
    }

    /// <summary>The panel's view in its local space (left, bottom, right, top): the clip region, or the screen.</summary>
    public Vector4 GetLocalView()
    {
        if (clippingValue != Clipping.None)
        {
            var c = finalClipRegion;
            return new Vector4(c.X - c.Z * 0.5f, c.Y - c.W * 0.5f, c.X + c.Z * 0.5f, c.Y + c.W * 0.5f);
        }
        GetWorldRect(out var min, out var max);
        var a = transform.InverseTransformPoint(new Vector3(min, 0));
        var b = transform.InverseTransformPoint(new Vector3(max, 0));
        return new Vector4(a.X, a.Y, b.X, b.Y);
    }

    /// <summary>Whether a world point is inside the clip regions of this panel and every clipping panel above it.</summary>
    public bool IsVisible(Vector3 world)
    {
        for (var p = this; p != null; p = p.parentPanel)
        {
            if (!p.hasClipping) continue;
            p.GetWorldRect(out var min, out var max);
            // Points exactly on the edge count as inside.
            if (world.X < min.X || world.X > max.X || world.Y < min.Y || world.Y > max.Y) return false;
        }
        return true;
    }

    /// <summary>Whether any part of the widget lies inside the clip region.</summary>
    public bool IsVisible(UIWidget w)
    {
        // Tests this panel's own region only, not those of panels above; a widget that merely
        // touches the edge does not count as visible.
        if (!hasClipping) return true;
        w.GetWorldRect(out var wmin, out var wmax);
        GetWorldRect(out var min, out var max);
        return wmax.X > min.X && wmin.X < max.X && wmax.Y > min.Y && wmin.Y < max.Y;
    }

    /// <summary>How far content spanning <paramref name="min"/>..<paramref name="max"/> (panel local space) must move to sit inside
    /// the view: content larger than the view aligns its top left with the view's, smaller content fits inside.</summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        // With SoftClip the softness narrows the view, so content comes to rest inside the fading
        // bands: a view of 0..100 with softness 4 constrains to 4..96.
        var v = GetLocalView();
        float ox = ConstrainAxis(min.X, max.X, v.X + SoftnessOf(0), v.Z - SoftnessOf(0), true);
        float oy = ConstrainAxis(min.Y, max.Y, v.Y + SoftnessOf(1), v.W - SoftnessOf(1), false);
        return new Vector3(ox, oy, 0);
    }

    float SoftnessOf(int axis) => clippingValue == Clipping.SoftClip ? (axis == 0 ? softness.X : softness.Y) : 0f;

    /// <summary>
    /// Returns the shift along one axis. In a view of 0..100, content at -10..40 moves by 10 and
    /// content at 70..120 by -20. Larger content only has to cover the view: 20..170 moves by -20,
    /// -80..70 by 30, and -30..120 stays.
    /// </summary>
    static float ConstrainAxis(float cmin, float cmax, float vmin, float vmax, bool alignStart)
    {
        float csize = cmax - cmin, vsize = vmax - vmin;
        if (csize > vsize)
        {
            // Larger than the view: may not leave a gap at either side.
            if (cmin > vmin) return vmin - cmin;
            if (cmax < vmax) return vmax - cmax;
            return 0;
        }
        if (cmin < vmin) return vmin - cmin;
        if (cmax > vmax) return vmax - cmax;
        _ = alignStart;
        return 0;
    }

    /// <summary>Moves the target so its widgets sit inside this panel's view; with <paramref name="immediate"/> at once,
    /// otherwise by a spring. Returns whether it had to move.</summary>
    public bool ConstrainTargetToBounds(Transform target, bool immediate)
    {
        UIMath.CalculateRelativeWidgetBounds(transform, target, out var bmin, out var bmax);
        var offset = CalculateConstrainOffset(new Vector2(bmin.X, bmin.Y), new Vector2(bmax.X, bmax.Y));
        if (offset.LengthSquared() <= 0) return false;
        var pos = target.localPosition + offset;
        // Whole units keep the content from resting between pixels; z is left alone.
        pos = new Vector3(MathF.Round(pos.X), MathF.Round(pos.Y), pos.Z);
        if (immediate)
        {
            target.localPosition = pos;
            // A spring still running would pull the target away from the position just set.
            target.gameObject.GetComponent<SpringPosition>()?.Stop();
        }
        else SpringPosition.Begin(target.gameObject, pos, 13f).worldSpace = false;
        return true;
    }

    /// <summary>
    /// Fits the clip region to the anchors. The region is shifted by the local position into parent
    /// space, where anchors are resolved, and back afterwards: at local x 50, edges resolved to 0
    /// and 400 give centre 150 and width 400. The clip offset takes no part.
    /// </summary>
    protected override void OnAnchor()
    {
        if (clippingValue == Clipping.None) return;
        var lp = transform.localPosition;
        var c = clipRegion;
        var curMin = new Vector2(lp.X + c.X - c.Z * 0.5f, lp.Y + c.Y - c.W * 0.5f);
        var curMax = new Vector2(lp.X + c.X + c.Z * 0.5f, lp.Y + c.Y + c.W * 0.5f);
        ResolveAnchors(curMin, curMax, out var min, out var max);
        clipRegion = new Vector4(MathF.Round((min.X + max.X) * 0.5f - lp.X), MathF.Round((min.Y + max.Y) * 0.5f - lp.Y),
            MathF.Round(max.X - min.X), MathF.Round(max.Y - min.Y));
    }

    // ---------------------------------------------------------------- drawing

    static readonly Comparison<UIWidget> widgetOrder = static (a, b) =>
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };

    /// <summary>
    /// List.Sort does not keep equal items in order, so the stamp is needed to stop panels of equal
    /// depth from swapping places.
    /// </summary>
    static readonly Comparison<UIPanel> panelCompare = static (a, b) =>
    {
        int c = a.depthValue.CompareTo(b.depthValue);
        return c != 0 ? c : a.panelOrder.CompareTo(b.panelOrder);
    };

    static readonly UIGeometry scratch = new();
    static readonly UIGeometry split = new();
    /// <summary>
    /// Widgets found under another panel during Fill. They wait here because removing them inside
    /// the loop would shift the indices and skip a neighbour.
    /// </summary>
    static readonly List<UIWidget> moved = new(8);

    internal static void SortList()
    {
        if (listSorted) return;
        list.Sort(panelCompare);
        listSorted = true;
    }

    /// <summary>Builds changed widgets and appends this panel's quads to the draw list.</summary>
    internal void Fill(UIDrawList into)
    {
        if (!isActiveAndEnabled) return;
        if (!widgetsSorted) { widgets.Sort(widgetOrder); widgetsSorted = true; }

        // Cumulative clip rectangle in world space.
        bool clip = false;
        // Starts unbounded and shrinks to the overlap of this panel's region and those of the
        // clipping panels above it.
        var cmin = new Vector2(-float.MaxValue);
        var cmax = new Vector2(float.MaxValue);
        var soft = Vector2.Zero;
        for (var p = this; p != null; p = p.parentPanel)
        {
            if (!p.hasClipping) continue;
            p.GetWorldRect(out var pmin, out var pmax);
            cmin = Vector2.Max(cmin, pmin);
            cmax = Vector2.Min(cmax, pmax);
            clip = true;
            // Only this panel's own softness fades, scaled to world units because the clip
            // rectangle is in world space. Regions above only narrow the rectangle.
            if (p == this)
            {
                var s = transform.lossyScale;
                soft = new Vector2(softness.X * MathF.Abs(s.X), softness.Y * MathF.Abs(s.Y));
            }
        }
        // No overlap means nothing can show. Changed widgets are not rebuilt and keep their flags
        // for a later Fill.
        if (clip && (cmax.X <= cmin.X || cmax.Y <= cmin.Y)) return;

        int layer = gameObject.layer;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.isActiveAndEnabled) continue;
            // The search up the hierarchy runs only for widgets whose transform changed, which is
            // how a new parent is noticed.
            if (w.transform.hasChanged)
            {
                w.transform.hasChanged = false;
                if (UIPanel.Find(w.transform, false) != this) { moved.Add(w); continue; }
            }
            w.CheckChanged();
            if (w.geometryDirty) w.Rebuild();
            float a = w.finalAlpha;
            if (a < 0.001f || w.geometry.count == 0) continue;

            var col = w.color;
            // Tint in 0..256 fixed point: byte * tint >> 8 stays within a byte.
            int tr = w.bakesColor ? 256 : col.R + (col.R >> 7), tg = w.bakesColor ? 256 : col.G + (col.G >> 7), tb = w.bakesColor ? 256 : col.B + (col.B >> 7);
            // Inherited alpha applies to every widget, baked colour or not: 0.5 becomes 128, which
            // turns a vertex alpha of 255 into 128.
            int ta = (int)(a * 256f + 0.5f);
            var m = w.transform.localToWorldMatrix;
            var geo = w.geometry;
            bool axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;
            float snapX = 0, snapY = 0;
            if (w.snapToPixels && axisAligned && geo.count > 0)
            {
                var cam = UICamera.first;
                float hw = cam != null ? cam.screenSize.X * 0.5f : 0f, hh = cam != null ? cam.screenSize.Y * 0.5f : 0f;
                // Shifts the origin so that it plus half the screen is whole. With a width of 961,
                // half is 480.5: an origin at 10.2 gives 490.7, rounds to 491 and moves by 0.3 to
                // 10.5. This matters for odd sizes, where whole coordinates fall between pixels.
                snapX = MathF.Round(m.M41 + hw) - hw - m.M41;
                snapY = MathF.Round(m.M42 + hh) - hh - m.M42;
            }
            // Unclipped geometry goes straight into the draw list; clipped geometry is cut in a scratch buffer first.
            UIVertex[] dst;
            int at;
            if (clip) { scratch.Clear(); scratch.Reserve(geo.count); dst = scratch.vertices; at = 0; }
            else dst = into.Reserve(geo.count, out at);
            float m11 = m.M11, m12 = m.M12, m13 = m.M13, m21 = m.M21, m22 = m.M22, m23 = m.M23;
            float ox = m.M41 + snapX, oy = m.M42 + snapY, oz = m.M43;
            var src = geo.vertices;
            for (int v = 0; v < geo.count; v++)
            {
                ref readonly var sv = ref src[v];
                float x = sv.position.X, y = sv.position.Y;
                var sc = sv.color;
                ref var dv = ref dst[at + v];
                // Vertices are flat: only x and y are read, and z comes from the matrix.
                dv.position = new Vector3(x * m11 + y * m21 + ox, x * m12 + y * m22 + oy, x * m13 + y * m23 + oz);
                dv.uv = sv.uv;
                dv.color = new Color((byte)((sc.R * tr + 128) >> 8), (byte)((sc.G * tg + 128) >> 8), (byte)((sc.B * tb + 128) >> 8), (byte)((sc.A * ta + 128) >> 8));
            }
            if (!clip)
            {
                into.Commit(geo.count, w.mainTexture, layer, depthValue);
                continue;
            }
            // The vertices were written straight into the array, so the count must be set before
            // the clipping methods read it.
            scratch.count = geo.count;

            if (clip)
            {
                // Exact cutting works on upright rectangles only. Rotated or other shapes lose
                // just the quads lying wholly outside; those crossing the edge are drawn whole.
                if (axisAligned && w.hasRectQuads)
                {
                    if (soft.X > 0 || soft.Y > 0) { SoftClip(scratch, cmin, cmax, soft); into.Append(split.vertices, 0, split.count, w.mainTexture, layer, depthValue); continue; }
                    scratch.ClipQuads(0, cmin.X, cmin.Y, cmax.X, cmax.Y);
                }
                else CullOutside(scratch, cmin, cmax);
            }
            into.Append(scratch.vertices, 0, scratch.count, w.mainTexture, layer, depthValue);
        }

        if (moved.Count > 0)
        {
            foreach (var w in moved)
            {
                // Removal clears inPanel, without which the new panel's AddWidget would refuse the
                // widget. This Fill has left it out; the new panel draws it at its next Fill.
                RemoveWidget(w);
                w.panelRef = UIPanel.Find(w.transform, true);
                w.panelRef?.AddWidget(w);
            }
            moved.Clear();
        }
    }

    /// <summary>
    /// Packs the surviving quads to the front in their old order. With three quads and the middle
    /// one outside, the third moves to vertices 4..7 and the count becomes 8.
    /// </summary>
    static void CullOutside(UIGeometry g, Vector2 min, Vector2 max)
    {
        int w = 0;
        for (int r = 0; r + 3 < g.count; r += 4)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = -float.MaxValue, y1 = -float.MaxValue;
            for (int k = 0; k < 4; k++)
            {
                var p = g.vertices[r + k].position;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
            if (x1 <= min.X || x0 >= max.X || y1 <= min.Y || y0 >= max.Y) continue;
            if (w != r) for (int k = 0; k < 4; k++) g.vertices[w + k] = g.vertices[r + k];
            w += 4;
        }
        g.count = w;
    }

    // Splits each quad at the softness bands so the fade is linear across the band, then fades the vertices.
    static void SoftClip(UIGeometry g, Vector2 min, Vector2 max, Vector2 soft)
    {
        split.Clear();
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        // Three bands per axis: 0..100 with softness 20 gives 0, 20, 80, 100. Softness beyond half
        // the size is capped at the centre, so 70 gives 0, 50, 50, 100 and the empty middle band
        // is skipped below.
        xs[0] = min.X; xs[1] = MathF.Min(min.X + soft.X, (min.X + max.X) * 0.5f); xs[2] = MathF.Max(max.X - soft.X, (min.X + max.X) * 0.5f); xs[3] = max.X;
        ys[0] = min.Y; ys[1] = MathF.Min(min.Y + soft.Y, (min.Y + max.Y) * 0.5f); ys[2] = MathF.Max(max.Y - soft.Y, (min.Y + max.Y) * 0.5f); ys[3] = max.Y;
        for (int r = 0; r + 3 < g.count; r += 4)
        {
            // Relies on vertex 0 being the lower left corner and vertex 2 the upper right.
            var a = g.vertices[r]; var c = g.vertices[r + 2];
            float qx0 = a.position.X, qy0 = a.position.Y, qx1 = c.position.X, qy1 = c.position.Y;
            if (qx1 <= min.X || qx0 >= max.X || qy1 <= min.Y || qy0 >= max.Y) continue;
            for (int bx = 0; bx < 3; bx++)
            {
                float bx0 = MathF.Max(qx0, xs[bx]), bx1 = MathF.Min(qx1, xs[bx + 1]);
                if (bx1 <= bx0) continue;
                for (int by = 0; by < 3; by++)
                {
                    float by0 = MathF.Max(qy0, ys[by]), by1 = MathF.Min(qy1, ys[by + 1]);
                    if (by1 <= by0) continue;
                    int start = split.count;
                    split.Reserve(4);
                    // Each cell gets a full copy of the quad, which ClipQuads then trims from
                    // start onwards, leaving earlier pieces untouched. A quad yields at most nine
                    // pieces.
                    for (int k = 0; k < 4; k++) split.vertices[split.count++] = g.vertices[r + k];
                    split.ClipQuads(start, bx0, by0, bx1, by1);
                }
            }
        }
        for (int v = 0; v < split.count; v++)
        {
            ref var vert = ref split.vertices[v];
            // The fade rises from 0 at the edge to 1 at the softness distance: 10 units in with
            // softness 20 gives 0.5, and near a corner the axes multiply to 0.25. Colours blend
            // between vertices, so without the split a quad spanning the whole region would have
            // alpha 0 at all four corners and vanish.
            float fx = soft.X > 0 ? Math.Clamp(MathF.Min(vert.position.X - min.X, max.X - vert.position.X) / soft.X, 0f, 1f) : 1f;
            float fy = soft.Y > 0 ? Math.Clamp(MathF.Min(vert.position.Y - min.Y, max.Y - vert.position.Y) / soft.Y, 0f, 1f) : 1f;
            float f = fx * fy;
            if (f < 1f) { var col = vert.color; col.A = (byte)(col.A * f); vert.color = col; }
        }
    }
}
