using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A value from 0 to 1 shown by a foreground widget (a filled sprite's fill amount, or the drawn part of any widget)
/// and an optional thumb. A change runs <see cref="onChange"/> with the value and sends "OnValueChange"(float) to its object.</summary>
public class UIProgressBar : Component
{
    public enum FillDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public static UIProgressBar? current;

    public UIWidget? foregroundWidget;
    public UIWidget? backgroundWidget;
    public Transform? thumb;
    public FillDirection fillDirection = FillDirection.LeftToRight;
    /// <summary>0 or 1 for a smooth value; more snaps it to that many positions.</summary>
    public int numberOfSteps;
    public List<EventDelegate> onChange = new();

    [SerializeField] protected float mValue = 1f;
    [SerializeField] float alphaValue = 1f;

    public float value
    {
        get => numberOfSteps > 1 ? MathF.Round(mValue * (numberOfSteps - 1)) / (numberOfSteps - 1) : mValue;
        set => Set(value, true);
    }

    float fgAlpha = -1f, bgAlpha = -1f, thumbAlpha = -1f;

    /// <summary>Fades the foreground, background and thumb together (scroll bars showing and hiding); each keeps its own
    /// alpha as the alpha of a fully shown bar.</summary>
    public float alpha
    {
        get => alphaValue;
        set
        {
            alphaValue = Math.Clamp(value, 0f, 1f);
            Fade(foregroundWidget, ref fgAlpha);
            Fade(backgroundWidget, ref bgAlpha);
            Fade(thumb != null ? thumb.gameObject.GetComponent<UIWidget>() : null, ref thumbAlpha);
        }
    }

    void Fade(UIWidget? w, ref float full)
    {
        if (w == null) return;
        if (full < 0f) full = w.alpha;
        w.alpha = full * alphaValue;
    }

    protected bool isHorizontal => fillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;
    protected bool isInverted => fillDirection is FillDirection.RightToLeft or FillDirection.TopToBottom;

    public void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        if (v == mValue) { ForceUpdate(); return; }
        float before = value;
        mValue = v;
        ForceUpdate();
        if (notify && before != value)
        {
            var prev = current;
            current = this;
            try
            {
                EventDelegate.Execute(onChange, value);
                UICamera.Notify(gameObject, "OnValueChange", value);
            }
            finally { current = prev; }
        }
    }

    public override void Start() => ForceUpdate();

    /// <summary>Shows the current value on the foreground and thumb.</summary>
    public virtual void ForceUpdate()
    {
        float v = value;
        if (foregroundWidget is UISprite { type: UISprite.Type.Filled } fs)
        {
            fs.fillDirection = isHorizontal ? UISprite.FillDirection.Horizontal : UISprite.FillDirection.Vertical;
            fs.invert = isInverted;
            fs.fillAmount = v;
        }
        else if (foregroundWidget != null)
        {
            foregroundWidget.drawRegion = fillDirection switch
            {
                FillDirection.LeftToRight => new Vector4(0, 0, v, 1),
                FillDirection.RightToLeft => new Vector4(1 - v, 0, 1, 1),
                FillDirection.BottomToTop => new Vector4(0, 0, 1, v),
                _ => new Vector4(0, 1 - v, 1, 1),
            };
        }
        if (thumb != null) PlaceThumb(isInverted ? 1 - v : v);
    }

    protected void PlaceThumb(float t)
    {
        var w = backgroundWidget ?? foregroundWidget;
        if (w == null || thumb == null) return;
        var r = w.localRect;
        var local = isHorizontal
            ? new Vector3(r.X + (r.Z - r.X) * t, (r.Y + r.W) * 0.5f, 0)
            : new Vector3((r.X + r.Z) * 0.5f, r.Y + (r.W - r.Y) * t, 0);
        var world = w.transform.TransformPoint(local);
        var p = thumb.parent != null ? thumb.parent.InverseTransformPoint(world) : world;
        thumb.localPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), thumb.localPosition.Z);
    }

    /// <summary>The value under a world position, measured across the background (or foreground).</summary>
    protected float ValueAt(Vector3 world)
    {
        var w = backgroundWidget ?? foregroundWidget;
        if (w == null) return mValue;
        var p = w.transform.InverseTransformPoint(world);
        var r = w.localRect;
        float t = isHorizontal ? (p.X - r.X) / Math.Max(1e-3f, r.Z - r.X) : (p.Y - r.Y) / Math.Max(1e-3f, r.W - r.Y);
        t = Math.Clamp(t, 0f, 1f);
        return isInverted ? 1 - t : t;
    }
}
