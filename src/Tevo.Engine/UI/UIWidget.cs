using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Anything the interface draws: a rectangle of <see cref="width"/> by <see cref="height"/> UI units around its
/// <see cref="pivot"/>, with a colour, an alpha and a depth that orders it inside its panel.</summary>
public class UIWidget : UIRect
{
    public enum Pivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

    [SerializeField] Color colorRgb = Color.White;
    [SerializeField] int widthValue = 100;
    [SerializeField] int heightValue = 100;
    [SerializeField] int depthValue;
    [SerializeField] Pivot pivotValue = Pivot.Center;
    [SerializeField] Vector4 drawRegionValue = new(0, 0, 1, 1);
    /// <summary>Keep the box collider on this object the size of the widget.</summary>
    public bool autoResizeBoxCollider;

    internal UIPanel? panelRef;
    internal bool geometryDirty = true;
    internal long order;
    /// <summary>Local geometry, rebuilt only when the widget changes. Colours here multiply the widget colour.</summary>
    internal readonly UIGeometry geometry = new();
    internal bool inPanel;

    public Color color
    {
        get { var c = colorRgb; c.A = (byte)MathF.Round(Math.Clamp(alphaValue, 0f, 1f) * 255f); return c; }
        set
        {
            var rgb = new Color(value.R, value.G, value.B, (byte)255);
            if (rgb != colorRgb) { colorRgb = rgb; OnColorChanged(); }
            float a = value.A / 255f;
            if (MathF.Abs(a - alphaValue) > 1e-6f) { alphaValue = a; InvalidateAlpha(); }
        }
    }

    /// <summary>The colour without touching the alpha, which fades and animations own.</summary>
    public Color tint
    {
        get => colorRgb;
        set
        {
            var rgb = new Color(value.R, value.G, value.B, (byte)255);
            if (rgb != colorRgb) { colorRgb = rgb; OnColorChanged(); }
        }
    }

    public int width
    {
        get => widthValue;
        set { value = Math.Max(value, minWidth); if (value == widthValue) return; widthValue = value; OnDimensionsChanged(); }
    }

    public int height
    {
        get => heightValue;
        set { value = Math.Max(value, minHeight); if (value == heightValue) return; heightValue = value; OnDimensionsChanged(); }
    }

    public virtual int minWidth => 2;
    public virtual int minHeight => 2;

    public int depth
    {
        get => depthValue;
        set { if (value == depthValue) return; depthValue = value; panelRef?.SortSoon(); }
    }

    public Pivot pivot
    {
        get => pivotValue;
        set { if (value == pivotValue) return; pivotValue = value; OnDimensionsChanged(); }
    }

    /// <summary>The part of the widget drawn, as fractions (left, bottom, right, top); a progress bar shrinks it.</summary>
    public Vector4 drawRegion
    {
        get => drawRegionValue;
        set { if (value == drawRegionValue) return; drawRegionValue = value; MarkAsChanged(); }
    }

    /// <summary>The pivot as fractions of the size: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 pivotOffset => PivotOffset(pivotValue);

    public static Vector2 PivotOffset(Pivot p) => p switch
    {
        Pivot.TopLeft => new Vector2(0, 1),
        Pivot.Top => new Vector2(0.5f, 1),
        Pivot.TopRight => new Vector2(1, 1),
        Pivot.Left => new Vector2(0, 0.5f),
        Pivot.Center => new Vector2(0.5f, 0.5f),
        Pivot.Right => new Vector2(1, 0.5f),
        Pivot.BottomLeft => new Vector2(0, 0),
        Pivot.Bottom => new Vector2(0.5f, 0),
        _ => new Vector2(1, 0),
    };

    public Vector2 localSize => new(widthValue, heightValue);

    /// <summary>The widget rectangle in its local space: left, bottom, right, top.</summary>
    public Vector4 localRect
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * widthValue, y0 = -po.Y * heightValue;
            return new Vector4(x0, y0, x0 + widthValue, y0 + heightValue);
        }
    }

    /// <summary>The drawn rectangle (the local rect narrowed by <see cref="drawRegion"/>).</summary>
    public Vector4 drawingDimensions
    {
        get
        {
            var r = localRect;
            var d = drawRegionValue;
            float w = r.Z - r.X, h = r.W - r.Y;
            return new Vector4(r.X + w * d.X, r.Y + h * d.Y, r.X + w * d.Z, r.Y + h * d.W);
        }
    }

    public virtual Texture? mainTexture => null;

    public UIPanel? panel
    {
        get
        {
            if (panelRef == null || panelRef.IsDestroyed) panelRef = UIPanel.Find(transform, true);
            return panelRef;
        }
    }

    /// <summary>The order the UI camera gives this widget's hit area: panel depth first, then widget depth.</summary>
    /// <summary>How far one panel depth lifts its widgets above the widget depths within a lower panel.</summary>
    public const int PanelDepthFactor = 1000;

    public int raycastDepth => (panel?.depth ?? 0) * PanelDepthFactor + depthValue;

    public void SetDimensions(int w, int h)
    {
        w = Math.Max(w, minWidth);
        h = Math.Max(h, minHeight);
        if (w == widthValue && h == heightValue) return;
        widthValue = w;
        heightValue = h;
        OnDimensionsChanged();
    }

    protected virtual void OnDimensionsChanged()
    {
        MarkAsChanged();
        if (autoResizeBoxCollider) ResizeCollider();
    }

    /// <summary>Asks for the geometry to be built again before the next draw.</summary>
    public virtual void MarkAsChanged() => geometryDirty = true;

    /// <summary>Sizes the box collider on this object to the widget.</summary>
    public void ResizeCollider()
    {
        var box = gameObject.GetComponent<UIBoxCollider>();
        if (box == null) return;
        var r = localRect;
        box.center = new Vector3((r.X + r.Z) * 0.5f, (r.Y + r.W) * 0.5f, 0);
        box.size = new Vector3(r.Z - r.X, r.W - r.Y, 0);
    }

    public override void GetWorldRect(out Vector2 min, out Vector2 max)
    {
        var r = localRect;
        var a = transform.TransformPoint(new Vector3(r.X, r.Y, 0));
        var b = transform.TransformPoint(new Vector3(r.Z, r.W, 0));
        min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    readonly Vector3[] corners = new Vector3[4];

    /// <summary>Corners in world space (bottom left, top left, top right, bottom right), in an array reused on every read.</summary>
    public Vector3[] worldCorners
    {
        get { GetWorldCorners(corners); return corners; }
    }

    /// <summary>Corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] into)
    {
        var r = localRect;
        into[0] = transform.TransformPoint(new Vector3(r.X, r.Y, 0));
        into[1] = transform.TransformPoint(new Vector3(r.X, r.W, 0));
        into[2] = transform.TransformPoint(new Vector3(r.Z, r.W, 0));
        into[3] = transform.TransformPoint(new Vector3(r.Z, r.Y, 0));
    }

    protected override void OnAnchor()
    {
        var tp = transform.parent;
        var lp = transform.localPosition;
        var r = localRect;
        var scale = transform.localScale;
        var curMin = new Vector2(lp.X + r.X * scale.X, lp.Y + r.Y * scale.Y);
        var curMax = new Vector2(lp.X + r.Z * scale.X, lp.Y + r.W * scale.Y);
        ResolveAnchors(curMin, curMax, out var min, out var max);
        float sx = scale.X != 0 ? scale.X : 1, sy = scale.Y != 0 ? scale.Y : 1;
        int w = (int)MathF.Round((max.X - min.X) / sx), h = (int)MathF.Round((max.Y - min.Y) / sy);
        SetDimensions(w, h);
        var po = pivotOffset;
        float x = min.X + (max.X - min.X) * po.X, y = min.Y + (max.Y - min.Y) * po.Y;
        var np = new Vector3(MathF.Round(x), MathF.Round(y), lp.Z);
        if (np != lp) transform.localPosition = np;
        _ = tp;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        geometryDirty = true;
        var p = panel;
        p?.AddWidget(this);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        panelRef?.RemoveWidget(this);
    }

    public override void OnDestroy() => panelRef?.RemoveWidget(this);

    /// <summary>Called before each draw: a widget that depends on something outside itself marks itself changed here.</summary>
    internal virtual void CheckChanged() { }

    /// <summary>Builds the local geometry (quads) of the widget.</summary>
    protected virtual void OnFill(UIGeometry geo) { }

    internal void Rebuild()
    {
        geometry.Clear();
        OnFill(geometry);
        var d = drawRegionValue;
        if (d != new Vector4(0, 0, 1, 1) && this is not UISprite { type: UISprite.Type.Filled })
        {
            var dd = drawingDimensions;
            geometry.ClipQuads(0, dd.X, dd.Y, dd.Z, dd.W);
        }
        geometryDirty = false;
    }

    protected virtual void OnColorChanged() { }

    /// <summary>Whether every quad of the geometry is an axis-aligned rectangle (clipping can cut it exactly).</summary>
    internal virtual bool hasRectQuads => true;

    /// <summary>Whether the geometry already carries the widget colour (only alpha is applied when drawing).</summary>
    internal virtual bool bakesColor => false;

    /// <summary>Whether the panel moves text to whole pixels (sharp glyphs).</summary>
    internal virtual bool snapToPixels => false;
}
