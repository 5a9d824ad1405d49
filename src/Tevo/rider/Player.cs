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
    /// <summary>The scarf is long enough for the wingsuit.</summary>
    public bool wingsuitCharged;
    /// <summary>The "wingsuit" trick was scored and no other trick since.</summary>
    public bool wingsuitTrickLock;
    public bool helmetAvailable;
    public bool pickaxeAvailable;
    public MovementSnowboard? snowboard;

    // Until the movement lands these only keep the calls' shape.
    public void TouchDown() { }

    public void Touching(bool touching) { }

    public void TouchUp() { }

    public void ToggleWingsuit() { }

    public void SetUpConsumables(bool enable, bool animate) { }

    public void Pulse(float sizeStart, float sizeEnd, float opacityStart, float opacityEnd, float speed) { }

    public static void RaiseLanding() => landingEvent?.Invoke();

    /// <summary>Forgets every subscriber (between tests).</summary>
    internal static void ClearEvents() => landingEvent = null;
}
