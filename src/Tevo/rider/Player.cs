namespace Tevo.Rider;

/// <summary>The one rider. Other subsystems read its public state; its movement writes it. The camera frames it by
/// its speed and its height above the slope; the terrain keeps the keypoints it still rides on.</summary>
public sealed class Player : Singleton<Player>
{
    public enum PlayerState
    {
        sitting = 0,
        boarding = 1,
        grinding = 2,
        jumping = 3,
        flipping = 4,
        freefalling = 5,
        falling = 6,
        wingsuit = 7,
        resetting = 8,
    }

    /// <summary>Raised at every landing; raising it with no subscriber does nothing.</summary>
    public static event Action? landingEvent;

    public PlayerState currentPlayerState;
    /// <summary>The speed within the character's speed window, 0 to 1.</summary>
    public float speedScale;
    /// <summary>Speed in metres per second.</summary>
    public float currentMagnitude;
    /// <summary>Metres above the terrain below.</summary>
    public float heightFromTerrain;
    public float currentHoverHeight;
    /// <summary>Degrees below the horizontal in the direction of travel, 0 to 360.</summary>
    public float playerAngle;
    /// <summary>Seconds left of the sonic boom.</summary>
    public float sonicBoomTimer;
    public bool wingsuitAvailable;
    public MovementSnowboard? snowboard;

    public static void RaiseLanding() => landingEvent?.Invoke();

    /// <summary>Forgets every subscriber (between tests).</summary>
    internal static void ClearEvents() => landingEvent = null;
}
