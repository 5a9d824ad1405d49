namespace Tevo.World;

/// <summary>The Elders of the slope and the chase.</summary>
public sealed class ElderManager : Singleton<ElderManager>
{
    /// <summary>An Elder is chasing the rider.</summary>
    public bool elderChasing;
    public Elder? activeElder;
}
