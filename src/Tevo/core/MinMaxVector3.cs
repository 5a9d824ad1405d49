namespace Tevo.Core;

/// <summary>A per-component range of 3-vectors.</summary>
public struct MinMaxVector3
{
    public Vector3 min;
    public Vector3 max;

    public MinMaxVector3(Vector3 minNew, Vector3 maxNew)
    {
        min = minNew;
        max = maxNew;
    }

    public readonly Vector3 range => max - min;

    /// <summary>Each component drawn in its range, x, then y, then z.</summary>
    public readonly Vector3 random
    {
        get
        {
            float x = GameRandom.Range(min.X, max.X);
            float y = GameRandom.Range(min.Y, max.Y);
            float z = GameRandom.Range(min.Z, max.Z);
            return new Vector3(x, y, z);
        }
    }

    /// <summary>One fraction for all components; not clamped.</summary>
    public readonly Vector3 Lerp(float value) => min + (max - min) * value;
}
