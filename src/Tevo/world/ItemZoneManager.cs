using Tevo.Core;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>Plans the item zones along the slope: base catalogue, a random zone, base again. Supplies the table in
/// force to placement and counts the zones the rider leaves.</summary>
public sealed class ItemZoneManager : Singleton<ItemZoneManager>
{
    const int ZoneDraws = 100;

    public bool zoneSwitchingEnabled;
    public ItemZone[] itemZones = [];
    /// <summary>Length of a stretch on the base catalogue.</summary>
    public MinRangeFloat distanceBetweenZones = new(false, 400f, 0f);
    public float nextInsertPoint;
    public float currentZoneStart;
    public float previousZoneStart;
    public int previousZoneIndex = -1;
    public int currentZoneIndex = -1;
    // The base catalogue, not zone 0: a run started straight in play has ridden no zone yet.
    public int playerZoneIndex = -1;
    public int playerZoneIndexPrevious = -1;

    public Item[] currentZoneItems => TableOf(currentZoneIndex);

    Item[] TableOf(int index)
    {
        if (index >= 0 && index < itemZones.Length) return itemZones[index].zoneItems;
        var items = ItemManager.Instance;
        return items.Alive() ? items.terrainItems : [];
    }

    public void SetUpZones()
    {
        nextInsertPoint = distanceBetweenZones.random;
        var items = ItemManager.Instance;
        var catalogue = items.Alive() ? items.terrainItems : [];
        foreach (var zone in itemZones) zone.SetUpZone(catalogue);
        currentZoneIndex = -1;
    }

    public void InsertRandomZone()
    {
        if (!zoneSwitchingEnabled) return;
        if (currentZoneIndex >= 0)
        {
            InsertItemZone(-1);
            return;
        }
        if (itemZones.Length == 0)
        {
            // No zone to switch to: the slope stays on the base catalogue and the plan moves on.
            nextInsertPoint += distanceBetweenZones.random;
            return;
        }
        int next = currentZoneIndex;
        for (int draw = 0; draw < ZoneDraws && next == currentZoneIndex; draw++) next = GameRandom.Range(0, itemZones.Length);
        InsertItemZone(next);
    }

    public void InsertItemZone(int index)
    {
        if (!zoneSwitchingEnabled || index >= itemZones.Length) return;
        previousZoneIndex = currentZoneIndex;
        currentZoneIndex = index;
        previousZoneStart = currentZoneStart;
        currentZoneStart = nextInsertPoint;
        nextInsertPoint += index < 0 ? distanceBetweenZones.random : itemZones[index].zoneLength.random;
        var items = ItemManager.Instance;
        if (!items.Alive()) return;
        var table = TableOf(index);
        for (int i = 0; i < items.terrainItems.Length; i++)
        {
            var b = items.terrainItems[i];
            if (!b.zonesResetCounters) continue;
            b.chainCounter = 0;
            b.chainSpacingCounter = 0;
            b.spacingCounter = (i < table.Length ? table[i] : b).useSpacing.random;
        }
    }

    public override void FixedUpdate()
    {
        var player = Player.Instance;
        if (!player.Alive()) return;
        UpdatePlayerZone(player.transform.position.X);
    }

    /// <summary>Works out the rider's zone; leaving a zone during play counts it in the run and the profile.</summary>
    public void UpdatePlayerZone(float x)
    {
        playerZoneIndex = x > currentZoneStart ? currentZoneIndex : x > previousZoneStart ? previousZoneIndex : -1;
        if (playerZoneIndex == playerZoneIndexPrevious) return;
        if (playerZoneIndexPrevious != -1 && GameStateManager.currentGameState == GameState.Gameplay)
        {
            var stats = StatsManager.Instance;
            if (stats.Alive())
            {
                var run = stats.currentRun.zoneCount;
                if (playerZoneIndexPrevious < run.Length) run[playerZoneIndexPrevious]++;
                stats.statsProfile.zoneCount++;
            }
        }
        playerZoneIndexPrevious = playerZoneIndex;
    }

    /// <summary>Back to the start of the plan, for a new slope.</summary>
    public void ResetPlan()
    {
        currentZoneIndex = previousZoneIndex = -1;
        currentZoneStart = previousZoneStart = 0f;
        playerZoneIndex = playerZoneIndexPrevious = -1;
    }
}
