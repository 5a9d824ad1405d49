using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Base of everything with an on-screen rectangle (widgets and panels): anchors, inherited alpha and corners.</summary>
public abstract class UIRect : Component
{
    public enum AnchorUpdate { OnEnable, OnUpdate, OnStart }

    public UIAnchorPoint leftAnchor = new(0f);
    public UIAnchorPoint rightAnchor = new(1f);
    public UIAnchorPoint bottomAnchor = new(0f);
    public UIAnchorPoint topAnchor = new(1f);
    public AnchorUpdate updateAnchors = AnchorUpdate.OnEnable;

    internal static int alphaVersion = 1;
    float cachedFinalAlpha = 1f;
    int cachedAlphaVersion;
    Transform? cachedParentTransform;
    UIRect? parentRect;
    bool parentLooked;
    bool begun;

    public bool isAnchoredHorizontally => leftAnchor.target != null || rightAnchor.target != null;
    public bool isAnchoredVertically => bottomAnchor.target != null || topAnchor.target != null;
    public bool isAnchored => isAnchoredHorizontally || isAnchoredVertically;

    [SerializeField] protected float alphaValue = 1f;

    /// <summary>This rect's own alpha, 0 to 1.</summary>
    public float alpha
    {
        get => alphaValue;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (value == alphaValue) return;
            alphaValue = value;
            InvalidateAlpha();
        }
    }

    /// <summary>Alpha times the alpha of every rect above it.</summary>
    public float finalAlpha
    {
        get
        {
            var p = parent;
            if (cachedAlphaVersion == alphaVersion) return cachedFinalAlpha;
            cachedFinalAlpha = alpha * (p != null ? p.finalAlpha : 1f);
            cachedAlphaVersion = alphaVersion;
            return cachedFinalAlpha;
        }
    }

    protected static void InvalidateAlpha() => alphaVersion++;

    /// <summary>The nearest rect among the ancestors.</summary>
    public UIRect? parent
    {
        get
        {
            var tp = transform.parent;
            if (!parentLooked || tp != cachedParentTransform || (parentRect != null && parentRect.IsDestroyed))
            {
                parentLooked = true;
                cachedParentTransform = tp;
                // A widget on a panel's own object belongs to that panel.
                var own = this is UIWidget ? gameObject.GetComponent<UIPanel>() : null;
                parentRect = own ?? FindParentRect(tp);
                alphaVersion++;
            }
            return parentRect;
        }
    }

    // Where an object holds a panel and a widget, its children follow the widget (which follows the panel).
    static UIRect? FindParentRect(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var w = go.GetComponent<UIWidget>();
            if (w != null) return w;
            var p = go.GetComponent<UIPanel>();
            if (p != null) return p;
        }
        return null;
    }

    public UIRoot? root => gameObject.GetComponentInParent<UIRoot>(true);

    /// <summary>The rect in world space: minimum and maximum corners.</summary>
    public abstract void GetWorldRect(out Vector2 min, out Vector2 max);

    /// <summary>Lays the rect out against its anchor targets. Also answers the "UpdateAnchors" message.</summary>
    public void UpdateAnchors()
    {
        if (!isAnchored) return;
        try { OnAnchor(); }
        catch (Exception e) { Log.Error($"Exception while anchoring '{name}': {e}", this); }
    }

    protected abstract void OnAnchor();

    /// <summary>Anchors all four sides to the target's edges with the given offsets.</summary>
    public void SetAnchor(Transform? t, int left, int bottom, int right, int top)
    {
        leftAnchor.Set(t, 0f, left);
        rightAnchor.Set(t, 1f, right);
        bottomAnchor.Set(t, 0f, bottom);
        topAnchor.Set(t, 1f, top);
        UpdateAnchors();
    }

    public override void OnEnable()
    {
        UISystem.EnsureInstalled();
        InvalidateAlpha();
        if (updateAnchors == AnchorUpdate.OnUpdate) UISystem.everyFrameAnchors.Add(this);
        if (updateAnchors == AnchorUpdate.OnEnable && begun) UpdateAnchors();
    }

    public override void Start()
    {
        begun = true;
        if (updateAnchors != AnchorUpdate.OnUpdate) UpdateAnchors();
    }

    public override void OnDisable()
    {
        UISystem.everyFrameAnchors.Remove(this);
        InvalidateAlpha();
    }

    /// <summary>The side values of an anchor target in this rect's parent space: left, bottom, right, top.</summary>
    protected bool GetTargetRect(Transform target, out Vector2 min, out Vector2 max)
    {
        var rect = target.gameObject.GetComponent<UIRect>();
        if (rect != null) rect.GetWorldRect(out min, out max);
        else if (target.gameObject.GetComponent<UICamera>() is { } cam) cam.GetWorldRect(out min, out max);
        else if (target.gameObject.GetComponent<UIRoot>() != null && UICamera.first is { } c2) c2.GetWorldRect(out min, out max);
        else { var p = target.position; min = max = new Vector2(p.X, p.Y); }
        var tp = transform.parent;
        if (tp != null)
        {
            var a = tp.InverseTransformPoint(new Vector3(min, 0));
            var b = tp.InverseTransformPoint(new Vector3(max, 0));
            min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
            max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        return true;
    }

    /// <summary>The anchored edges in parent space; an axis without anchors keeps <paramref name="curMin"/> and <paramref name="curMax"/>,
    /// an axis with one anchor keeps its size and follows that side.</summary>
    protected void ResolveAnchors(Vector2 curMin, Vector2 curMax, out Vector2 min, out Vector2 max)
    {
        min = curMin;
        max = curMax;
        ResolveAxis(leftAnchor, rightAnchor, 0, ref min, ref max);
        ResolveAxis(bottomAnchor, topAnchor, 1, ref min, ref max);
    }

    void ResolveAxis(UIAnchorPoint lo, UIAnchorPoint hi, int axis, ref Vector2 min, ref Vector2 max)
    {
        float size = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float? a = Side(lo, axis), b = Side(hi, axis);
        float newMin = axis == 0 ? min.X : min.Y, newMax = axis == 0 ? max.X : max.Y;
        if (a.HasValue && b.HasValue) { newMin = a.Value; newMax = b.Value; }
        else if (a.HasValue) { newMin = a.Value; newMax = a.Value + size; }
        else if (b.HasValue) { newMax = b.Value; newMin = b.Value - size; }
        if (axis == 0) { min.X = newMin; max.X = newMax; }
        else { min.Y = newMin; max.Y = newMax; }
    }

    float? Side(UIAnchorPoint p, int axis)
    {
        if (p.target == null || p.target.IsDestroyed) return null;
        GetTargetRect(p.target, out var tmin, out var tmax);
        float lo = axis == 0 ? tmin.X : tmin.Y, hi = axis == 0 ? tmax.X : tmax.Y;
        return lo + (hi - lo) * p.relative + p.absolute;
    }
}
