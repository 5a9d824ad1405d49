using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Tweens the alpha of the widget or panel on its object (or the first one below it).</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;
    UIRect? rect;

    // A panel's object fades the whole panel; otherwise the widget on the object, else the first rect below it.
    UIRect? target => rect.Alive() ? rect : rect = FindTarget(gameObject);

    internal static UIRect? FindTarget(GameObject go) =>
        (UIRect?)go.GetComponent<UIPanel>() ?? go.GetComponent<UIWidget>() ?? go.GetComponentInChildren<UIRect>(true);

    public float value
    {
        get => target?.alpha ?? 1f;
        set { if (target != null) target.alpha = value; }
    }

    protected override void OnUpdate(float f, bool isFinished) => value = from + (to - from) * f;

    public static TweenAlpha Begin(GameObject go, float duration, float alpha, float delay = 0f)
    {
        var t = go.GetComponent<TweenAlpha>();
        float start = t?.value ?? FindTarget(go)?.alpha ?? 1f;
        t = Begin<TweenAlpha>(go, Math.Max(duration, 0.0001f), delay);
        t.from = start;
        t.to = alpha;
        t.duration = duration;
        if (duration <= 0f) { t.Sample(1f, true); t.enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
