namespace Tevo.Engine.Scene;

/// <summary>A wait of the caller's own: the routine resumes on the first frame where <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
