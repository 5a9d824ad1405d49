using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>What tables and grids share: the children they lay out, sorted, and repositioning now or on the next update.</summary>
public abstract class UILayout : Component
{
    public UILayoutSorting sorting = UILayoutSorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Comparison<Transform>? onCustomSort;
    public Action? onReposition;

    protected bool repositionPending = true;
    protected readonly List<Transform> children = new(32);

    static readonly Comparison<Transform> byName = static (a, b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name);
    static readonly Comparison<Transform> byX = static (a, b) => a.localPosition.X.CompareTo(b.localPosition.X);
    static readonly Comparison<Transform> byY = static (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y);

    /// <summary>Set to lay the children out at the next update.</summary>
    public bool repositionNow
    {
        get => repositionPending;
        set { if (value) { repositionPending = true; enabled = true; } }
    }

    /// <summary>The children laid out, in order.</summary>
    public List<Transform> GetChildList()
    {
        children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.IsDestroyed) continue;
            if (hideInactive && !c.gameObject.activeSelf) continue;
            children.Add(c);
        }
        switch (sorting)
        {
            case UILayoutSorting.Alphabetic: StableSort(children, byName); break;
            case UILayoutSorting.Horizontal: StableSort(children, byX); break;
            case UILayoutSorting.Vertical: StableSort(children, byY); break;
            case UILayoutSorting.Custom when onCustomSort != null: StableSort(children, onCustomSort); break;
        }
        return children;
    }

    static void StableSort(List<Transform> list, Comparison<Transform> cmp)
    {
        // Insertion sort: stable and allocation-free for the short lists layouts hold.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && cmp(list[j], x) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    public override void Start() => Reposition();

    public override void LateUpdate()
    {
        if (repositionPending) Reposition();
    }

    /// <summary>Lays the children out at once.</summary>
    public void Reposition()
    {
        repositionPending = false;
        Layout(GetChildList());
        if (keepWithinPanel && UIPanel.Find(transform, false) is { } panel) panel.ConstrainTargetToBounds(transform, true);
        // The content of a scroll view changed size: its bars must show the new proportions.
        var view = gameObject.GetComponentInParent<UIScrollView>();
        if (view != null) view.UpdateScrollbars(true);
        onReposition?.Invoke();
    }

    protected abstract void Layout(List<Transform> list);

    /// <summary>The block is laid out from the origin to the right and down; the pivot moves it by fractions of its size
    /// (top left stays, centre moves it left and up by half).</summary>
    protected void ApplyPivot(List<Transform> list)
    {
        if (list.Count == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(-float.MaxValue);
        var me = transform;
        foreach (var c in list)
        {
            UIMath.CalculateRelativeWidgetBounds(me, c, out var bmin, out var bmax);
            min = Vector2.Min(min, new Vector2(bmin.X, bmin.Y));
            max = Vector2.Max(max, new Vector2(bmax.X, bmax.Y));
        }
        var po = UIWidget.PivotOffset(pivot);
        var size = max - min;
        var shift = new Vector3(-size.X * po.X, size.Y * (1 - po.Y), 0);
        if (shift.LengthSquared() < 1e-8f) return;
        foreach (var c in list) c.localPosition += shift;
    }
}
