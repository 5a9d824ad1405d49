namespace Tevo.Core;

/// <summary>A per-component range of 2-vectors.</summary>
public struct MinMaxVector2
{
    public Vector2 min;
    public Vector2 max;

    public MinMaxVector2(Vector2 minNew, Vector2 maxNew)
    {
        min = minNew;
        max = maxNew;
    }

    public readonly Vector2 range => max - min;

    /// <summary>Each component drawn in its range, x first.</summary>
    public readonly Vector2 random
    {
        get
        {
            float x = GameRandom.Range(min.X, max.X);
            float y = GameRandom.Range(min.Y, max.Y);
            return new Vector2(x, y);
        }
    }

    /// <summary>One fraction for all components; not clamped.</summary>
    public readonly Vector2 Lerp(float value) => min + (max - min) * value;
}
