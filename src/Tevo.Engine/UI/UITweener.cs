/*
 * Moves a factor between 0 and 1 on each Update, eases it in Sample and gives the result to the
 * subclass through OnUpdate. The sign of amountPerDeltaValue holds the direction, and begun tells
 * whether the delay has started counting. Play, Toggle and Begin set these and enable the
 * component; Update does the rest, including the end of a single play.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Base of the toolkit's tweens: a factor runs from 0 to 1 (forward) or back (reverse) over <see cref="duration"/>
/// after <see cref="delay"/>, on the interface clock unless <see cref="ignoreTimeScale"/> is off. It runs while the component
/// is enabled and switches itself off at the end of a single play, then runs <see cref="onFinished"/>.</summary>
public abstract class UITweener : Component
{
    public enum Method { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }
    public enum Style { Once, Loop, PingPong }
    public enum Direction { Reverse = -1, Toggle = 0, Forward = 1 }

    public static UITweener? current;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public List<EventDelegate> onFinished = new();

    bool begun;
    float startTime;
    /// <summary>
    /// Factor change per second, negative in reverse; positive at first, so a new tween runs
    /// forward.
    /// </summary>
    float amountPerDeltaValue = 1000f;
    float durationUsed;
    float factor;

    public float amountPerDelta
    {
        get
        {
            if (duration == 0f) return 1000f;
            // Worked out again only when duration changes, keeping the sign: 0.5 seconds gives 2,
            // or -2 in reverse.
            if (durationUsed != duration)
            {
                durationUsed = duration;
                amountPerDeltaValue = MathF.Abs(1f / duration) * MathF.Sign(amountPerDeltaValue);
            }
            return amountPerDeltaValue;
        }
    }

    public float tweenFactor
    {
        get => factor;
        // Only stores the factor; nothing is shown until the next Sample.
        set => factor = Math.Clamp(value, 0f, 1f);
    }

    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    public override void Start() => Update();

    public override void Update()
    {
        float delta = ignoreTimeScale ? UIClock.deltaTime : Time.deltaTime;
        float time = ignoreTimeScale ? UIClock.time : Time.time;
        if (!begun)
        {
            // The first update only starts the clock, so time that passed before it does not
            // advance the factor.
            delta = 0;
            begun = true;
            startTime = time + delay;
        }
        // During the delay nothing is sampled, so the object keeps its present look.
        if (time < startTime) return;
        factor += duration == 0f ? (amountPerDelta > 0 ? 1f : -1f) : amountPerDelta * delta;
        if (style == Style.Loop)
        {
            // Keeps the overshoot: 1.25 goes on from 0.25.
            if (factor > 1f) factor -= MathF.Floor(factor);
        }
        else if (style == Style.PingPong)
        {
            // Reflects the overshoot and turns round: 1.2 becomes 0.8 in reverse, and -0.3 becomes
            // 0.3 forward.
            if (factor > 1f) { factor = 1f - (factor - MathF.Floor(factor)); amountPerDeltaValue = -amountPerDeltaValue; }
            else if (factor < 0f) { factor = -factor; factor -= MathF.Floor(factor); amountPerDeltaValue = -amountPerDeltaValue; }
        }
        // The comparisons are strict because a play starts at exactly 0 or 1 with a zero step and
        // must not end there.
        if (style == Style.Once && (duration == 0f || factor > 1f || factor < 0f))
        {
            factor = Math.Clamp(factor, 0f, 1f);
            Sample(factor, true);
            // Switched off before the callbacks, so one that plays this tween again is not undone
            // afterwards.
            enabled = false;
            // A tween that ends again directly inside its own callbacks does not run them a second
            // time.
            if (current != this)
            {
                var prev = current;
                current = this;
                try { EventDelegate.Execute(onFinished); }
                finally { current = prev; }
            }
        }
        else Sample(factor, false);
    }

    /// <summary>Applies the eased value of a factor.</summary>
    public void Sample(float f, bool isFinished)
    {
        float val = Math.Clamp(f, 0f, 1f);
        // Both halves of EaseInOut meet at 0.5, steeper or not; at 0.25 the plain curve gives
        // 0.125 and the steeper one 0.0625.
        val = method switch
        {
            Method.EaseIn => steeperCurves ? val * val * val : val * val,
            Method.EaseOut => steeperCurves ? 1f - MathF.Pow(1f - val, 3) : 1f - (1f - val) * (1f - val),
            Method.EaseInOut => val < 0.5f ? (steeperCurves ? 4f * val * val * val : 2f * val * val) : 1f - MathF.Pow(-2f * val + 2f, steeperCurves ? 3 : 2) / 2f,
            Method.BounceIn => 1f - BounceOut(1f - val),
            Method.BounceOut => BounceOut(val),
            _ => val,
        };
        OnUpdate(val, isFinished);
    }

    static float BounceOut(float x)
    {
        // n1 is d1 squared, so each arc reaches exactly 1 where the next begins, and the last one
        // ends at 1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (x < 1f / d1) return n1 * x * x;
        if (x < 2f / d1) { x -= 1.5f / d1; return n1 * x * x + 0.75f; }
        if (x < 2.5f / d1) { x -= 2.25f / d1; return n1 * x * x + 0.9375f; }
        x -= 2.625f / d1;
        return n1 * x * x + 0.984375f;
    }

    protected abstract void OnUpdate(float value, bool isFinished);

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        // Direction changes but factor stays, so a running tween turns round where it is.
        amountPerDeltaValue = MathF.Abs(amountPerDelta);
        if (!forward) amountPerDeltaValue = -amountPerDeltaValue;
        if (!enabled)
        {
            enabled = true;
            // Only a tween that was off waits for its delay again.
            begun = false;
        }
        Update();
    }

    public void Toggle()
    {
        // Turns round from anywhere above 0; at 0 it goes forward. begun is left alone, so a delay
        // already served is not repeated.
        if (factor > 0f) amountPerDeltaValue = -amountPerDelta;
        else amountPerDeltaValue = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    /// <summary>Back to the start of the current direction (0 forward, 1 reverse), shown at once; the delay counts again.</summary>
    public void ResetToBeginning()
    {
        // Does not enable the component; a finished tween still needs Play or Toggle to run.
        begun = false;
        factor = amountPerDelta < 0f ? 1f : 0f;
        Sample(factor, false);
    }

    public virtual void SetStartToCurrentValue() { }
    public virtual void SetEndToCurrentValue() { }

    /// <summary>Starts a tween of type <typeparamref name="T"/> on the object (reusing the one there), running forward from 0.</summary>
    public static T Begin<T>(GameObject go, float duration, float delay = 0f) where T : UITweener, new()
    {
        T? comp = null;
        // Straight over the object's components: a fade started on every coin must not make garbage.
        var all = go.components;
        // Only tweens of group 0 are reused, and a reused one keeps its method, steeperCurves and
        // ignoreTimeScale.
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && !t.destroyed && t.tweenGroup == 0) { comp = t; break; }
        comp ??= go.AddComponent<T>();
        comp.begun = false;
        comp.duration = duration;
        comp.delay = delay;
        comp.factor = 0f;
        comp.amountPerDeltaValue = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        // Earlier callbacks are dropped, so add new ones after Begin returns.
        comp.onFinished.Clear();
        if (duration <= 0f)
        {
            // With no duration the end value is applied at once, and no callbacks run.
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        else comp.enabled = true;
        return comp;
    }
}
