namespace Tevo.Core;

/// <summary>A lower bound and a width; with the range switched off draws give the lower bound.</summary>
public struct MinRangeFloat
{
    public bool useRange;
    public float min;
    public float range;

    public MinRangeFloat(float newmin, float newrange)
    {
        useRange = true;
        min = newmin;
        range = newrange;
    }

    public MinRangeFloat(bool useRangeNew, float newmin, float newrange)
    {
        useRange = useRangeNew;
        min = newmin;
        range = newrange;
    }

    public readonly float random => useRange ? GameRandom.Range(min, min + range) : min;

    /// <summary>Clamped; the switch is not consulted. The width is taken as (min + range) - min in single precision.</summary>
    public readonly float Lerp(float value)
    {
        float top = min + range;
        return min + Math.Clamp(value, 0f, 1f) * (top - min);
    }

    public override readonly string ToString() => $"{min} - {range}";
}
