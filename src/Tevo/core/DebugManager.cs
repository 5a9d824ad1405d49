namespace Tevo.Core;

/// <summary>Developer switches the game reads.</summary>
public sealed class DebugManager : Singleton<DebugManager>
{
    /// <summary>While set, requests for the game-over state are ignored.</summary>
    public bool disableGameOver;
}
