/*
 * Moves an object in a straight line between two points, in world or local space as worldSpace
 * chooses. Begin sets up a move from where the object stands now, and OnUpdate writes each step
 * through value.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Tweens the object's local (or world) position.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set { if (worldSpace) transform.position = value; else transform.localPosition = value; }
    }

    /// <summary>
    /// The factor is not clamped here: from 0 to 100, a factor of 1.1 gives 110.
    /// </summary>
    protected override void OnUpdate(float f, bool isFinished) => value = from + (to - from) * f;

    public static TweenPosition Begin(GameObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        var existing = go.GetComponent<TweenPosition>();
        var start = existing != null && existing.worldSpace == worldSpace ? existing.value : worldSpace ? go.transform.position : go.transform.localPosition;
        // The base gets a small positive duration even when the caller passes zero; the caller's
        // own value is stored below.
        var t = Begin<TweenPosition>(go, Math.Max(duration, 0.0001f));
        t.worldSpace = worldSpace;
        t.from = start;
        t.to = pos;
        t.duration = duration;
        // With no time to run, the end position is applied at once and the tween is switched off.
        if (duration <= 0f) { t.Sample(1f, true); t.enabled = false; }
        return t;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
