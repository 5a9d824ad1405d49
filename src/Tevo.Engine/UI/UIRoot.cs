using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>The top of an interface: scales its object so that the screen is <see cref="activeHeight"/> UI units high.
/// UI world space is window pixels with the origin at the UI camera, y up.</summary>
[ExecutionOrder(-2000)]
public sealed class UIRoot : Component
{
    public enum Scaling { Flexible, Constrained }

    public static readonly List<UIRoot> list = new();

    public Scaling scalingStyle = Scaling.Constrained;
    public int manualWidth = 1280;
    public int manualHeight = 720;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;
    public bool fitWidth;
    public bool fitHeight = true;
    /// <summary>Shrinks the whole interface toward the centre (1 = the full screen, below 1 for displays that cut the edges).</summary>
    public float overscan = 1f;

    /// <summary>The screen height in UI units, a whole number.</summary>
    public int activeHeight
    {
        get
        {
            int h = Math.Max(1, Screen.height), w = Math.Max(1, Screen.width);
            if (scalingStyle == Scaling.Flexible) return Math.Clamp(h, Math.Max(1, minimumHeight), Math.Max(minimumHeight, maximumHeight));
            int mh = Math.Max(1, manualHeight), mw = Math.Max(1, manualWidth);
            if (fitWidth && fitHeight)
            {
                float screenAspect = (float)w / h, designAspect = (float)mw / mh;
                return screenAspect < designAspect ? (int)MathF.Round(mw / screenAspect) : mh;
            }
            if (fitWidth) return (int)MathF.Round((float)mw * h / w);
            return mh;
        }
    }

    /// <summary>UI units per window pixel.</summary>
    public float pixelSizeAdjustment => (float)activeHeight / Math.Max(1, Screen.height);

    /// <summary>Window pixels per UI unit, overscan included.</summary>
    public float pixelsPerUnit => Math.Max(1, Screen.height) / (float)activeHeight * Math.Clamp(overscan, 0.01f, 1f);

    public static UIRoot? first => list.Count > 0 ? list[0] : null;

    public override void Awake()
    {
        UISystem.EnsureInstalled();
        if (!list.Contains(this)) list.Add(this);
        UpdateScale();
    }

    public override void OnDestroy() => list.Remove(this);

    public override void Update() => UpdateScale();

    public void UpdateScale()
    {
        float s = pixelsPerUnit;
        var cur = transform.localScale;
        if (MathF.Abs(cur.X - s) > 1e-6f || MathF.Abs(cur.Y - s) > 1e-6f) transform.localScale = new Vector3(s, s, s);
    }
}
