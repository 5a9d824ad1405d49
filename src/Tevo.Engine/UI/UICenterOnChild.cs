/*
 * Turns the end of a scroll view drag into a spring that centres one child. The view is looked up
 * among the ancestors, and its drag-finished event leads to Recenter, which picks the nearest
 * active child. Both Recenter and the public CenterOn take the centre of the panel's world
 * rectangle and end in the private CenterOn, which starts the spring.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Put on the parent of a scroll view's items (a grid or table): when a drag ends it springs the view so the child
/// nearest the view's centre is centred, and reports that child through <see cref="onCenter"/>.</summary>
public sealed class UICenterOnChild : Component
{
    public float springStrength = 8f;
    public Action<GameObject>? onCenter;
    public Action? onFinished;

    UIScrollView? scrollView;
    GameObject? centered;

    public GameObject? centeredObject => centered.Alive() ? centered : null;

    public override void OnEnable()
    {
        FindScrollView();
    }

    public override void OnDisable()
    {
        if (scrollView.Alive())
        {
            scrollView.onDragFinished -= OnDragFinished;
            // Cleared only if it still points here, so another component's registration survives.
            if (scrollView.centerOnChild == this) scrollView.centerOnChild = null;
        }
    }

    void FindScrollView()
    {
        if (scrollView.Alive()) return;
        // The search starts at the parent, so a scroll view on this same object is not found.
        var p = transform.parent;
        scrollView = p != null ? p.gameObject.GetComponentInParent<UIScrollView>(true) : null;
        if (scrollView == null) return;
        scrollView.centerOnChild = this;
        scrollView.onDragFinished -= OnDragFinished;
        scrollView.onDragFinished += OnDragFinished;
    }

    void OnDragFinished()
    {
        if (enabled) Recenter();
    }

    /// <summary>Centres the child nearest to the view's centre.</summary>
    public void Recenter()
    {
        FindScrollView();
        if (scrollView == null) return;
        var panel = scrollView.panel;
        panel.GetWorldRect(out var min, out var max);
        var centre = new Vector3((min + max) * 0.5f, 0);
        Transform? closest = null;
        float best = float.MaxValue;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeInHierarchy) continue;
            float d = (c.position - centre).LengthSquared();
            // Strictly less, so of two equally near children the one with the lower index wins.
            if (d < best) { best = d; closest = c; }
        }
        if (closest != null) CenterOn(closest, centre);
    }

    public void CenterOn(Transform target)
    {
        FindScrollView();
        if (scrollView == null) return;
        scrollView.panel.GetWorldRect(out var min, out var max);
        CenterOn(target, new Vector3((min + max) * 0.5f, 0));
    }

    void CenterOn(Transform target, Vector3 panelCentre)
    {
        var sv = scrollView!;
        var panelTrans = sv.transform;
        var cp = panelTrans.InverseTransformPoint(target.position);
        var cc = panelTrans.InverseTransformPoint(panelCentre);
        // With the child at x 300 and the centre at 100 the offset is 200, so the panel springs
        // 200 to the left.
        var localOffset = cp - cc;
        if (!sv.canMoveHorizontally) localOffset.X = 0;
        if (!sv.canMoveVertically) localOffset.Y = 0;
        localOffset.Z = 0;
        // Leftover drag momentum would otherwise compete with the spring.
        sv.currentMomentum = Vector3.Zero;
        SpringPanel.Begin(panelTrans.gameObject, panelTrans.localPosition - localOffset, springStrength).onFinished = onFinished;
        centered = target.gameObject;
        // Raised as the spring starts; onFinished is the callback handed to the spring.
        onCenter?.Invoke(target.gameObject);
    }
}
