/*
 * Turns a time fraction into a value between two ends along a chosen easing shape. Evaluate works
 * out the change once and picks the formula, either inline or in a helper that takes start b,
 * change c and time t. The in-out helpers double t and treat each half by itself, and their two
 * branches must agree at t = 0.5 or the motion jumps. Shake stands apart because it needs a random
 * draw from the caller; IsFunctionOfTime tells which types Evaluate can answer. There is no shared
 * state.
 */
namespace Tevo.Engine.Tweening;

/// <summary>The easing equations over a span of length 1: start <c>from</c>, change <c>to - from</c>, time <c>t</c>.
/// Nothing is clamped; callers keep t in [0, 1] (the circular eases have no real value outside it).</summary>
public static class Ease
{
    const float Pi = MathF.PI;
    const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sets how far the back eases pass the ends: BackIn dips to about -0.1 of the change near t =
    /// 0.42.
    /// </summary>
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Larger because BackInOut halves each part; the dip stays at about a tenth of the whole
    /// change.
    /// </summary>
    const float BackInOutOvershoot = 1.70158f * 1.525f;
    /// <summary>
    /// Length of one swing in units of t, so a quarter period is 0.075.
    /// </summary>
    const float ElasticPeriod = 0.3f;

    /// <summary>The ease of <paramref name="type"/> at <paramref name="t"/> between <paramref name="from"/> and <paramref name="to"/>.
    /// Types 1 to 32 only: <see cref="EaseType.None"/>, <see cref="EaseType.Shake"/> and unknown numbers give 0,
    /// because the shake is not a function of t alone.</summary>
    public static float Evaluate(EaseType type, float from, float to, float t)
    {
        // May be negative or zero; the formulas scale by it, so a falling ease is the rising one
        // mirrored.
        float c = to - from;
        return type switch
        {
            EaseType.Linear => from + c * t,
            EaseType.QuadIn => c * t * t + from,
            EaseType.QuadOut => -c * t * (t - 2f) + from,
            EaseType.QuadInOut => QuadInOut(from, c, t),
            EaseType.CubicIn => c * t * t * t + from,
            EaseType.CubicOut => CubicOut(from, c, t),
            EaseType.CubicInOut => CubicInOut(from, c, t),
            EaseType.QuartIn => c * t * t * t * t + from,
            EaseType.QuartOut => QuartOut(from, c, t),
            EaseType.QuartInOut => QuartInOut(from, c, t),
            EaseType.QuintIn => c * t * t * t * t * t + from,
            EaseType.QuintOut => QuintOut(from, c, t),
            EaseType.QuintInOut => QuintInOut(from, c, t),
            EaseType.SineIn => -c * MathF.Cos(t * HalfPi) + c + from,
            EaseType.SineOut => c * MathF.Sin(t * HalfPi) + from,
            EaseType.SineInOut => -c / 2f * (MathF.Cos(Pi * t) - 1f) + from,
            EaseType.ExpoIn => c * MathF.Pow(2f, 10f * (t - 1f)) + from,
            EaseType.ExpoOut => c * (1f - MathF.Pow(2f, -10f * t)) + from,
            EaseType.ExpoInOut => ExpoInOut(from, c, t),
            EaseType.CircIn => -c * (MathF.Sqrt(1f - t * t) - 1f) + from,
            EaseType.CircOut => CircOut(from, c, t),
            EaseType.CircInOut => CircInOut(from, c, t),
            EaseType.BounceIn => BounceIn(from, c, t),
            EaseType.BounceOut => BounceOut(from, c, t),
            EaseType.BounceInOut => t < 0.5f
                ? BounceIn(0f, c, t * 2f) * 0.5f + from
                : BounceOut(0f, c, t * 2f - 1f) * 0.5f + c * 0.5f + from,
            EaseType.BackIn => c * t * t * ((BackOvershoot + 1f) * t - BackOvershoot) + from,
            EaseType.BackOut => BackOut(from, c, t),
            EaseType.BackInOut => BackInOut(from, c, t),
            EaseType.ElasticIn => ElasticIn(from, c, t),
            EaseType.ElasticOut => ElasticOut(from, c, t),
            EaseType.ElasticInOut => ElasticInOut(from, c, t),
            EaseType.Spring => Spring(from, c, t),
            _ => 0f,
        };
    }

    /// <summary>True for the types <see cref="Evaluate"/> knows (1 to 32).</summary>
    public static bool IsFunctionOfTime(EaseType type) => type >= EaseType.Linear && type <= EaseType.Spring;

    /// <summary>The random shake: <paramref name="random"/> is a uniform draw in [-1, 1] made by the caller each step,
    /// so the value strays up to the whole change either side of <paramref name="from"/> and settles on it at t = 1.</summary>
    public static float Shake(float from, float to, float t, float random) => from + (to - from) * random * (1f - t);

    static float QuadInOut(float b, float c, float t)
    {
        t *= 2f;
        if (t < 1f) return c / 2f * t * t + b;
        // The second half runs t from 0 to 1 again. For an input of 0.75 it is 0.5 here, giving
        // 0.875 of the change.
        t -= 1f;
        return -c / 2f * (t * (t - 2f) - 1f) + b;
    }

    static float CubicOut(float b, float c, float t)
    {
        // Moves t to [-1, 0], so the cube rises from -1 to 0 and the added 1 lifts it to 0 to 1.
        // At 0.5 the result is 0.875 of the change.
        t -= 1f;
        return c * (t * t * t + 1f) + b;
    }

    static float CubicInOut(float b, float c, float t)
    {
        t *= 2f;
        if (t < 1f) return c / 2f * t * t * t + b;
        // Subtracts 2, not 1 as in QuadInOut, because this half is written around its end: t runs
        // from -1 to 0. An input of 0.75 gives 0.9375 of the change.
        t -= 2f;
        return c / 2f * (t * t * t + 2f) + b;
    }

    static float QuartOut(float b, float c, float t)
    {
        t -= 1f;
        // An even power loses the sign of t, so the bracket runs from 0 to -1 and the minus turns
        // it round; the cubic and quintic forms need no minus.
        return -c * (t * t * t * t - 1f) + b;
    }

    static float QuartInOut(float b, float c, float t)
    {
        t *= 2f;
        if (t < 1f) return c / 2f * t * t * t * t + b;
        t -= 2f;
        // Negated for the same reason as QuartOut; at the midpoint t is -1, and -c / 2 * (1 - 2)
        // gives half the change.
        return -c / 2f * (t * t * t * t - 2f) + b;
    }

    static float QuintOut(float b, float c, float t)
    {
        t -= 1f;
        return c * (t * t * t * t * t + 1f) + b;
    }

    static float QuintInOut(float b, float c, float t)
    {
        t *= 2f;
        if (t < 1f) return c / 2f * t * t * t * t * t + b;
        t -= 2f;
        // At the midpoint t is -1, so (-1 + 2) / 2 gives half the change, where the first branch
        // leaves off.
        return c / 2f * (t * t * t * t * t + 2f) + b;
    }

    static float ExpoInOut(float b, float c, float t)
    {
        t *= 2f;
        if (t < 1f) return c / 2f * MathF.Pow(2f, 10f * (t - 1f)) + b;
        t -= 1f;
        // The branches meet at half the change, since 2^0 is 1 in both. The outer ends are only
        // approached: t = 0 gives c / 2048 above b.
        return c / 2f * (2f - MathF.Pow(2f, -10f * t)) + b;
    }

    static float CircOut(float b, float c, float t)
    {
        t -= 1f;
        // The root is real while the shifted t stays in [-1, 1]; an input of 0.5 gives about 0.866
        // of the change.
        return c * MathF.Sqrt(1f - t * t) + b;
    }

    static float CircInOut(float b, float c, float t)
    {
        t *= 2f;
        if (t < 1f) return -c / 2f * (MathF.Sqrt(1f - t * t) - 1f) + b;
        // Shifts to [-1, 0], which keeps the root real; at the midpoint it is 0 in both branches,
        // leaving half the change.
        t -= 2f;
        return c / 2f * (MathF.Sqrt(1f - t * t) + 1f) + b;
    }

    static float BounceOut(float b, float c, float t)
    {
        // This is 2.75 squared, so the first arc reaches exactly 1 at t = 1 / 2.75. Each later arc
        // is centred on its own low point, and its added constant makes it touch 1 at both edges:
        // 0.5 * 0.5 + 0.75, then 0.25 * 0.25 + 0.9375, then 0.125 * 0.125 + 0.984375. Change these
        // numbers only together.
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return c * (k * t * t) + b;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return c * (k * t * t + 0.75f) + b;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return c * (k * t * t + 0.9375f) + b;
        }
        t -= 2.625f / 2.75f;
        return c * (k * t * t + 0.984375f) + b;
    }

    /// <summary>
    /// BounceOut played backwards and turned upside down. It is given start 0 so that b is added
    /// only once.
    /// </summary>
    static float BounceIn(float b, float c, float t) => c - BounceOut(0f, c, 1f - t) + b;

    static float BackOut(float b, float c, float t)
    {
        t -= 1f;
        // With t in [-1, 0] the curve passes the target and comes back: an input of 0.5 already
        // gives about 1.088 of the change.
        return c * (t * t * ((BackOvershoot + 1f) * t + BackOvershoot) + 1f) + b;
    }

    static float BackInOut(float b, float c, float t)
    {
        const float s = BackInOutOvershoot;
        t *= 2f;
        // At t = 1 the s terms cancel here, and at t = -1 below, so both halves meet at c / 2
        // whatever the overshoot.
        if (t < 1f) return c / 2f * (t * t * ((s + 1f) * t - s)) + b;
        t -= 2f;
        return c / 2f * (t * t * ((s + 1f) * t + s) + 2f) + b;
    }

    // Amplitude equal to the change makes the phase shift a quarter period whatever the sign of the change.
    static float ElasticIn(float b, float c, float t)
    {
        // The formula would leave -c / 2048 at t = 0, so the ends are returned exactly.
        if (t == 0f) return b;
        if (t == 1f) return b + c;
        const float p = ElasticPeriod;
        const float s = p / 4f;
        t -= 1f;
        return -(c * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * (2f * Pi) / p)) + b;
    }

    static float ElasticOut(float b, float c, float t)
    {
        if (t == 0f) return b;
        // Without this the last swing would end c / 2048 past the target.
        if (t == 1f) return b + c;
        const float p = ElasticPeriod;
        const float s = p / 4f;
        // At t = 0 the quarter-period shift makes the sine -1, which cancels the added c, so the
        // curve starts from b.
        return c * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * Pi) / p) + c + b;
    }

    static float ElasticInOut(float b, float c, float t)
    {
        if (t == 0f) return b;
        if (t == 1f) return b + c;
        const float p = ElasticPeriod;
        const float s = p / 4f;
        t *= 2f;
        if (t < 1f)
        {
            t -= 1f;
            return -0.5f * (c * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * (2f * Pi) / p)) + b;
        }
        // Both halves have t = 0 and a sine of -1 at the midpoint, so each gives half the change
        // there.
        t -= 1f;
        return c * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * Pi) / p) * 0.5f + c + b;
    }

    static float Spring(float b, float c, float t)
    {
        // Unlike the other eases this one clamps its time; beyond 1 the power below would have a
        // negative base and give NaN.
        float v = Math.Clamp(t, 0f, 1f);
        // The swing fades out as v nears 1. At v = 0 the product is 0, and at v = 1 it is (0 + 1)
        // * 1, so both ends are met.
        float w = (MathF.Sin(v * Pi * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return b + c * w;
    }
}
