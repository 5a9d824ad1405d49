namespace Tevo.Engine.Scene;

/// <summary>Waits seconds of real time since launch, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float waitTime { get; set; } = seconds;
}
