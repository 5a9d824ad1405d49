namespace Tevo.Rider;

/// <summary>The one rider. The camera frames it by its speed and its height above the slope; the terrain keeps
/// the keypoints it still rides on.</summary>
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

    public PlayerState currentPlayerState;
    /// <summary>The speed within the character's speed window, 0 to 1.</summary>
    public float speedScale;
    /// <summary>Metres above the terrain below.</summary>
    public float heightFromTerrain;
    public float currentHoverHeight;
}
