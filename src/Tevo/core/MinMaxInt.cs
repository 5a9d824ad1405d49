namespace Tevo.Core;

/// <summary>A whole-number range of scene data; draws exclude the upper bound.</summary>
public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int newmin, int newmax)
    {
        min = newmin;
        max = newmax;
    }

    public readonly float range => max - min;

    /// <summary>A draw in [min, max): max itself never comes.</summary>
    public readonly int random => GameRandom.Range(min, max);

    public override readonly string ToString() => $"{min} - {max}";
}
