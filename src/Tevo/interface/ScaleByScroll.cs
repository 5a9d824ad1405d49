using Tevo.Engine.Tweening;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Shrinks the cards of a scroll view with their distance from its middle.</summary>
public sealed class ScaleByScroll : Component
{
    public UIScrollView? scrollView;
    /// <summary>From the centre (0) to the edge of the view (1): how far toward <see cref="downscale"/> a card shrinks.</summary>
    public AnimationCurve downscaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float downscale = 0.8f;
    public Vector3[] originalScales = [];
    public Transform[] widgets = [];

    public override void Start()
    {
        var list = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++) list.Add(transform.GetChild(i));
        widgets = list.ToArray();
        originalScales = new Vector3[widgets.Length];
        for (int i = 0; i < widgets.Length; i++) originalScales[i] = widgets[i].localScale;
    }

    public override void Update()
    {
        if (!scrollView.Alive()) return;
        float half = scrollView!.panel.finalClipRegion.Z * 0.5f;
        if (half <= 0f) return;
        float scrollX = scrollView.transform.localPosition.X;
        for (int i = 0; i < widgets.Length; i++)
        {
            var w = widgets[i];
            if (!w.Alive()) continue;
            float t = MathF.Abs(w.localPosition.X + scrollX) / half;
            float f = Math.Clamp(downscaleCurve.Evaluate(t), 0f, 1f);
            var o = originalScales[i];
            w.localScale = new Vector3(o.X + (downscale - o.X) * f, o.Y + (downscale - o.Y) * f, o.Z + (1f - o.Z) * f);
        }
    }
}
