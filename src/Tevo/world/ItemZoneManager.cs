using Tevo.Core;

namespace Tevo.World;

/// <summary>Switches the item catalogue between zones along the slope; the terrain plans its first switch.</summary>
public sealed class ItemZoneManager : Singleton<ItemZoneManager>
{
    /// <summary>Length of a stretch on the base catalogue.</summary>
    public MinRangeFloat distanceBetweenZones;
    /// <summary>x at which the next zone switch happens.</summary>
    public float nextInsertPoint;
    public ItemZone[] itemZones = [];
    /// <summary>The zone the rider is in.</summary>
    public int playerZoneIndex;
}
