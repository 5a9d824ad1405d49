using Microsoft.Xna.Framework;

namespace Tevo.Engine.Tweening;

/// <summary>Colour and opacity over [0, 1], each from its own keys. Before the first key and after the last
/// the end keys hold. No colour keys reads as white, no alpha keys as opaque.</summary>
public sealed class Gradient
{
    // Copied with the object that holds the gradient, or a copy would fade with no keys at all.
    [Tevo.Engine.Scene.SerializeField] GradientColorKey[] colorKeyList = [];
    [Tevo.Engine.Scene.SerializeField] GradientAlphaKey[] alphaKeyList = [];

    public GradientMode mode = GradientMode.Blend;

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>A copy of the colour keys in time order; assigning sorts a copy.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colorKeyList.Clone();
        set => colorKeyList = SortedCopy(value);
    }

    /// <summary>A copy of the alpha keys in time order; assigning sorts a copy.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphaKeyList.Clone();
        set => alphaKeyList = SortedCopy(value);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        return new Color(rgb.X, rgb.Y, rgb.Z, EvaluateAlpha(time));
    }

    /// <summary>The colour without the alpha keys, as floats in [0, 1].</summary>
    public Vector3 EvaluateColor(float time)
    {
        var k = colorKeyList;
        if (k.Length == 0) return Vector3.One;
        if (time <= k[0].time) return k[0].color.ToVector3();
        if (time >= k[^1].time) return k[^1].color.ToVector3();
        int i = 1;
        while (k[i].time < time) i++;
        if (mode == GradientMode.Fixed) return k[i].color.ToVector3();
        float f = Fraction(k[i - 1].time, k[i].time, time);
        return Vector3.Lerp(k[i - 1].color.ToVector3(), k[i].color.ToVector3(), f);
    }

    public float EvaluateAlpha(float time)
    {
        var k = alphaKeyList;
        if (k.Length == 0) return 1f;
        if (time <= k[0].time) return k[0].alpha;
        if (time >= k[^1].time) return k[^1].alpha;
        int i = 1;
        while (k[i].time < time) i++;
        if (mode == GradientMode.Fixed) return k[i].alpha;
        float f = Fraction(k[i - 1].time, k[i].time, time);
        return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
    }

    static float Fraction(float a, float b, float t) => b > a ? (t - a) / (b - a) : 1f;

    static GradientColorKey[] SortedCopy(GradientColorKey[]? keys) => SortedByTime(keys, static k => k.time);

    static GradientAlphaKey[] SortedCopy(GradientAlphaKey[]? keys) => SortedByTime(keys, static k => k.time);

    /// <summary>A stable insertion sort: keys at the same time keep their order.</summary>
    static T[] SortedByTime<T>(T[]? keys, Func<T, float> time)
    {
        var copy = keys is null ? [] : (T[])keys.Clone();
        for (int i = 1; i < copy.Length; i++)
        {
            var key = copy[i];
            int j = i - 1;
            while (j >= 0 && time(copy[j]) > time(key)) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = key;
        }
        return copy;
    }
}
