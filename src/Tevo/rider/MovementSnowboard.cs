namespace Tevo.Rider;

/// <summary>The rider's movement on the board: ground, air, flips, grinds and boost.</summary>
public sealed class MovementSnowboard : Component
{
    /// <summary>Boost level, 0 to 12.</summary>
    public int currentBoostLevel;
    /// <summary>A grind rail lies below the rider.</summary>
    public bool aboveGrindRail;
    /// <summary>Seconds during which jump input is ignored.</summary>
    public float preventJump;
    /// <summary>The double jump of this airtime is used.</summary>
    public bool doubleJumped;
}
