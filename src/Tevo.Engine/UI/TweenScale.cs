/*
 * Scales an object between two local scales. Begin starts from the scale the object has now, and
 * OnUpdate interpolates and writes each step through value.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Tweens the object's local scale.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    protected override void OnUpdate(float f, bool isFinished) => value = from + (to - from) * f;

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        var start = go.transform.localScale;
        // Only the base sees the raised minimum duration; t.duration then takes the caller's
        // value, zero included.
        var t = Begin<TweenScale>(go, Math.Max(duration, 0.0001f));
        t.from = start;
        t.to = scale;
        t.duration = duration;
        // A zero or negative duration samples the end straight away, where the factor 1 gives
        // exactly the target scale.
        if (duration <= 0f) { t.Sample(1f, true); t.enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
