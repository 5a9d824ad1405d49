namespace Tevo.World;

/// <summary>The item zones and the one the rider is in.</summary>
public sealed class ItemZoneManager : Singleton<ItemZoneManager>
{
    public ItemZone[] itemZones = [];
    /// <summary>The zone the rider is in.</summary>
    public int playerZoneIndex;
}
