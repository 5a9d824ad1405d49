namespace Tevo.World;

/// <summary>The Elder who wakes and chases the rider.</summary>
public sealed class Elder : Component
{
    /// <summary>Metres from the rider.</summary>
    public float distanceFromPlayer;
}
