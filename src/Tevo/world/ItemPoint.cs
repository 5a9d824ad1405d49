namespace Tevo.World;

/// <summary>One sample point of the slope at which item kinds may start.</summary>
public struct ItemPoint
{
    public float x;
    public float y;
    /// <summary>Kinds that start here.</summary>
    public int include;
    /// <summary>Kinds barred here.</summary>
    public int exclude;
    /// <summary>The item zone in force when the point was made; -1 the base catalogue.</summary>
    public int zoneIndex;

    public readonly Vector2 position => new(x, y);
}
