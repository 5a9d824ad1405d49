namespace Tevo.World;

/// <summary>The Elder who wakes and chases the rider.</summary>
public sealed class Elder : Component
{
    public enum State
    {
        sleeping = 0,
        alarmed = 1,
        chasing = 2,
        stopping = 3,
        stopped = 4,
    }

    public State currentState = State.sleeping;
    /// <summary>The moving body; the object itself when none is set.</summary>
    public Transform? body;

    /// <summary>Metres from the rider.</summary>
    public float distanceFromPlayer;
}
