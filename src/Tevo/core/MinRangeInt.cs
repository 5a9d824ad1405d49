namespace Tevo.Core;

/// <summary>A lower bound and a width; with the range switched off the value is the lower bound.</summary>
public struct MinRangeInt
{
    public bool useRange;
    public int min;
    public int range;

    public MinRangeInt(int newmin, int newrange)
    {
        useRange = true;
        min = newmin;
        range = newrange;
    }

    public MinRangeInt(bool useRangeNew, int minNew, int rangeNew)
    {
        useRange = useRangeNew;
        min = minNew;
        range = rangeNew;
    }

    /// <summary>The upper bound; writing it changes the width and keeps min.</summary>
    public int max
    {
        readonly get => min + range;
        set => range = value - min;
    }

    /// <summary>A draw in [min, min + range), or min with the range off.</summary>
    public readonly int random => useRange ? GameRandom.Range(min, min + range) : min;

    /// <summary>Shows min and the width, not the upper bound.</summary>
    public override readonly string ToString() => $"{min} - {range}";
}
