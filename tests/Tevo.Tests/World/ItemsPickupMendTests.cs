/*
 * Checks item pickups and placement on a live WorldFixture: what a coin pays, whether a reused
 * chasm fog works again, which points get an item and whether each preset's coins hang over the
 * snow. The placement tests set the placer's state by hand (spacing counter, both lists,
 * previousVert), feed points to ProcessItemPointList and read what it queued in spawnList. The
 * preset test inserts the shipped custom sequences into the terrain instead and reads the same
 * list. Both clear spawnList just before the call under test, so that only its items are judged.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Services;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemsPickupMendTests
{
    static WorldFixture Chasms() => new(configureItems: f => ItemsFixture.Apply(f, ItemsFixture.ChasmKinds));

    [Theory]
    [InlineData(2015, 2)]
    [InlineData(2016, 4)]
    public void A_coin_counts_double_while_the_promotion_runs(int year, int worth)
    {
        using var f = Chasms();
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        f.world.Step();
        FerrowDoubleCoinsPromo.localNow = () => new DateTime(year, 6, 12, 12, 0, 0, DateTimeKind.Local);
        // Kind 0 is the coin, the first entry of the ChasmKinds catalogue.
        var coin = f.pools.SpawnItem(0, new Vector3(200f, 0f, 0f))!;
        coin.GetComponent<Collectable>()!.Collect();
        Assert.Equal(worth, stats.currentRun.coinsCollected);
        Assert.Equal(worth, stats.statsProfile.coins);
    }

    [Fact]
    public void A_reused_chasm_fog_catches_the_next_fall()
    {
        using var f = Chasms();
        f.world.Step();
        // The Fog template has a pool size of 1, so both placements draw on one copy and the
        // second meets whatever state the first left on it.
        var fogs = f.items.terrainItems[f.items.chasmFog.index].pools[0].instances;
        var chasm = WorldFixture.Chasm(20f);
        chasm.x = 300f;
        f.items.PlaceChasmItems(chasm);
        var first = fogs.Single(o => o.activeSelf);
        // A fall switches the trigger off, and the fog later leaves behind the camera.
        first.GetComponent<BoxCollider2D>()!.enabled = false;
        // A copy that is switched off is free for the pool to hand out again.
        first.SetActive(false);
        chasm.x = 600f;
        f.items.PlaceChasmItems(chasm);
        var second = fogs.Single(o => o.activeSelf);
        Assert.Same(first, second);
        Assert.True(second.GetComponent<BoxCollider2D>()!.enabled);
    }

    [Fact]
    public void Batches_of_one_point_with_nothing_held_back_hand_each_point_over_once()
    {
        using var f = new WorldFixture(configureItems: fx => ItemsFixture.Apply(fx,
            """ "items": [ { "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "spacing": 0, "chainLength": 0 } ] """));
        f.items.bufferSize = 0;
        f.items.terrainItems[0].spacingCounter = 0;
        f.items.spawnList.Clear();
        f.items.itemPointList.Clear();
        // One step of 2 units before the first point and at the same height, so the ground reads
        // as flat there.
        f.items.previousVert = new Vector2(998f, 0f);
        for (int i = 0; i < 4; i++) f.items.ProcessItemPointList([new Vector3(1000f + 2f * i, 0f, 0f)]);
        // A point handed over twice would show up as a repeated x; sorting keeps the queue's own
        // order out of the check.
        Assert.Equal(new[] { 1000f, 1002f, 1004f, 1006f }, f.items.spawnList.Select(e => e.x).OrderBy(x => x));
        Assert.Equal(0, f.items.itemPointList.Length);
    }

    /// <summary>The camp-fire zone's own fire pits keep the fire pits' hours: none by day, some at night.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(180f, true)]
    public void Camp_fires_burn_only_at_night(float clock, bool burning)
    {
        using var f = new WorldFixture(shippedData: true);
        var light = new GameObject("Lighting").AddComponent<LightingManager>();
        light.enabled = false;
        light.currentTime = clock;
        int fire = Array.FindIndex(f.items.terrainItems, i => i.itemName == "Fire pit");
        // Switching goes off before the index is set by hand, so that the zone plan does not move
        // on while the points go through.
        f.zones.zoneSwitchingEnabled = false;
        f.zones.currentZoneIndex = Array.FindIndex(f.zones.itemZones, z => z.name == "Camp fires");
        f.items.terrainItems[fire].spacingCounter = 0;
        f.items.spawnList.Clear();
        f.items.itemPointList.Clear();
        f.items.previousVert = new Vector2(5998f, 0f);
        // The 300 points run from x = 6000 to 6598, a stretch long enough for a fire to come due
        // at night.
        f.items.ProcessItemPointList(Enumerable.Range(0, 300).Select(i => new Vector3(6000f + 2f * i, 0f, 0f)).ToList());
        Assert.Equal(burning, f.items.spawnList.Any(e => e.itemIndex == fire));
    }
}

public class ItemsPresetPlacementTests
{
    /// <summary>Every preset rides on a hand-made stretch that suits it: each one is carried by some sequence, its
    /// coins hang over the snow, and away from the chasms within a jump's reach, the lowest at riding height.</summary>
    [Fact]
    public void Every_preset_is_placed_on_the_slope_and_its_coins_sit_over_the_snow()
    {
        using var f = new WorldFixture(shippedData: true);
        f.world.Step();
        var presets = f.items.itemPatternPresets;
        var placed = new HashSet<int>();
        int coin = f.items.coin.index;
        float x = 30f;
        foreach (var sequence in f.terrain.customSequences)
        {
            var hosts = sequence.keypoints.Where(k => k.hasPatterns && k.itemPatterns is { type: ItemPatternEmbed.Type.Preset }).ToArray();
            if (hosts.Length == 0) continue;
            foreach (var k in hosts) placed.Add(k.itemPatterns!.preset);
            // Room in the keypoint buffer: ride on until the slope behind is dropped.
            for (int tries = 0; tries < 200 && f.buffer.freeSlots < sequence.keypoints.Length; tries++) f.MoveCamera(x += 20f);
            // Only what this sequence queues is measured; entries left from the slope ridden so
            // far would mix in.
            f.items.spawnList.Clear();
            Assert.True(f.terrain.InsertCustomSequence(sequence), sequence.sequenceName);
            var heights = new List<float>();
            foreach (var e in f.items.spawnList)
            {
                // Over a chasm there is no snow to measure from, so those coins are left out.
                if (e.itemIndex != coin || TerrainManager.InChasm(e.x, 0f)) continue;
                Assert.True(TerrainManager.TryGetTerrainHeight(e.x, out float snow, out _), $"{sequence.sequenceName}: no snow under the coin at {e.x}");
                heights.Add(e.y - snow);
            }
            // Comes before the height checks because Assert.All passes on an empty list and Min
            // throws on one.
            Assert.NotEmpty(heights);
            // A chasm's arc is flown over, its far end high above the lower side; elsewhere a jump reaches the top.
            Assert.All(heights, h => Assert.InRange(h, 1f, sequence.hasChasm ? 20f : 9f));
            if (!sequence.hasChasm) Assert.True(heights.Min() <= 2f, $"{sequence.sequenceName}: the lowest coin {heights.Min():0.00} over the snow ({string.Join(", ", heights.Select(h => h.ToString("0.0")))})");
            // Riding to the end of the slope built so far makes room for the next sequence, and x
            // carries on from there.
            f.MoveCamera(x = f.buffer.lastUsedPosition.X);
        }
        var missing = Enumerable.Range(0, presets.Length).Where(i => !placed.Contains(i)).Select(i => presets[i].presetName);
        Assert.Empty(missing);
    }
}
