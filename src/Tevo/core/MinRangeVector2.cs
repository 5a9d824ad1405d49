namespace Tevo.Core;

/// <summary>A lower bound and a width per component; with the range switched off draws give the lower bound.</summary>
public struct MinRangeVector2
{
    public bool useRange;
    public Vector2 min;
    public Vector2 range;

    public MinRangeVector2(Vector2 minNew, Vector2 rangeNew)
    {
        useRange = true;
        min = minNew;
        range = rangeNew;
    }

    public MinRangeVector2(bool useRangeNew, Vector2 minNew, Vector2 rangeNew)
    {
        useRange = useRangeNew;
        min = minNew;
        range = rangeNew;
    }

    public readonly Vector2 random
    {
        get
        {
            if (!useRange) return min;
            var top = min + range;
            float x = GameRandom.Range(min.X, top.X);
            float y = GameRandom.Range(min.Y, top.Y);
            return new Vector2(x, y);
        }
    }
}
