namespace Tevo.Core;

/// <summary>A range of scene data; draws include both bounds.</summary>
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float newmin, float newmax)
    {
        min = newmin;
        max = newmax;
    }

    public readonly float range => max - min;

    public readonly float random => GameRandom.Range(min, max);

    public readonly float Lerp(float value) => min + Math.Clamp(value, 0f, 1f) * (max - min);

    public readonly float LerpUnclamped(float value) => min + (max - min) * value;

    /// <summary>Where the value lies in the range, 0 to 1: the clamped inverse of <see cref="Lerp"/>. A range of no
    /// width gives 0 below it and 1 at or above it.</summary>
    public readonly float Scale(float value)
    {
        if (max == min) return value >= max ? 1f : 0f;
        return Math.Clamp((value - min) / (max - min), 0f, 1f);
    }

    public override readonly string ToString() => $"{min} - {max}";
}
