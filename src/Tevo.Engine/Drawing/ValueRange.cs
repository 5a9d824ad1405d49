using Tevo.Engine.Loop;

namespace Tevo.Engine.Drawing;

/// <summary>A value drawn uniformly between two bounds for each new particle; a single number is both bounds.</summary>
public struct ValueRange
{
    public float min;
    public float max;

    public ValueRange(float value) { min = value; max = value; }
    public ValueRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator ValueRange(float value) => new(value);

    public readonly float Draw() => min == max ? min : min + (max - min) * GameRandom.value;

    /// <summary>The larger bound (used for bounds and lifetimes).</summary>
    public readonly float Largest => MathF.Max(min, max);
}
