namespace Tevo.Engine.Scene;

/// <summary>Waits seconds of game time (stops while the time scale is 0). Safe to cache and reuse.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; set; } = seconds;
}
