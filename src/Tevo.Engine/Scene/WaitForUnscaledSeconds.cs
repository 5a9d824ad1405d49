namespace Tevo.Engine.Scene;

/// <summary>Waits seconds of unscaled frame time (capped per frame like game time, but not scaled).</summary>
public sealed class WaitForUnscaledSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; set; } = seconds;
}
