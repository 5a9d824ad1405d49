using Tevo.Rider;

namespace Tevo.World;

/// <summary>Keeps the timed power-ups that pickups start.</summary>
public sealed class CollectableManager : Singleton<CollectableManager>
{
    /// <summary>The timed power-ups; entry 0 is the coin magnet.</summary>
    public TimedPowerUp[] timedPowerUps = [];
}
