namespace Tevo.Engine.Tweening;

/// <summary>A curve of Hermite segments between keys sorted by time.
/// No keys gives 0 everywhere; one key gives its value everywhere.</summary>
public sealed class AnimationCurve
{
    // Copied with the object that holds the curve, or a copy would animate with no keys at all.
    [Tevo.Engine.Scene.SerializeField] Keyframe[] keyframes;

    public CurveWrapMode preWrapMode = CurveWrapMode.Clamp;
    public CurveWrapMode postWrapMode = CurveWrapMode.Clamp;

    public AnimationCurve() => keyframes = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        keyframes = [];
        this.keys = keys;
    }

    /// <summary>A copy of the keys in time order; assigning sorts a copy of the given ones.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyframes.Clone();
        set
        {
            var copy = value is null ? [] : (Keyframe[])value.Clone();
            // Insertion sort is stable, so keys at the same time keep their given order (a jump).
            for (int i = 1; i < copy.Length; i++)
            {
                var key = copy[i];
                int j = i - 1;
                while (j >= 0 && copy[j].time > key.time)
                {
                    copy[j + 1] = copy[j];
                    j--;
                }
                copy[j + 1] = key;
            }
            keyframes = copy;
        }
    }

    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int at = 0;
        while (at < keyframes.Length && keyframes[at].time < key.time) at++;
        if (at < keyframes.Length && keyframes[at].time == key.time) return -1;
        var grown = new Keyframe[keyframes.Length + 1];
        Array.Copy(keyframes, 0, grown, 0, at);
        grown[at] = key;
        Array.Copy(keyframes, at, grown, at + 1, keyframes.Length - at);
        keyframes = grown;
        return at;
    }

    public float Evaluate(float time)
    {
        var k = keyframes;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        float start = k[0].time, end = k[^1].time;
        float span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return k[0].value;
        if (time >= end) return k[^1].value;

        // First key at or after the time; keys 0 and ^1 bracket it here.
        int lo = 1, hi = k.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time < time) lo = mid + 1;
            else hi = mid;
        }
        return Segment(k[lo - 1], k[lo], time);
    }

    static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (mode == CurveWrapMode.Clamp || span <= 0f) return Math.Clamp(time, start, start + span);
        float u = (time - start) / span;
        if (mode == CurveWrapMode.Loop) return start + (u - MathF.Floor(u)) * span;
        float m = u - 2f * MathF.Floor(u / 2f); // in [0, 2)
        return start + (m <= 1f ? m : 2f - m) * span;
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line through two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat at both ends, S-shaped between.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
