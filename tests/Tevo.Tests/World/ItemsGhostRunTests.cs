using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemsGhostRunTests
{
    /// <summary>The camera glides 20 km down the shipped slope at the rider's top speed with the shipped items (the
    /// llama horn owned), a rider riding with it and the clock turning once round: every copy switched on is checked
    /// where it appears, every kind the catalogue, its zones, presets and chasms may place comes, the obstacles close
    /// up as the ridden distance hardens the spacing.</summary>
    [Fact]
    public void A_twenty_kilometre_ghost_run_places_coin_chains_spaced_rocks_and_every_kind_out_of_the_chasms()
    {
        const int seed = 11;
        const float length = 20_000f;
        // Seeded once the process is reset and before the slope is built: a seed drawn earlier is thrown away.
        using var f = new WorldFixture(shippedData: true, configureItems: fx =>
        {
            GameRandom.Seed(seed);
            ItemData.Load(fx.items, fx.zones, fx.difficulty, fx.pools, fx.collectables);
        });
        Assert.Equal(seed, GameRandom.seed);
        int Kind(string name) => Array.FindIndex(f.items.terrainItems, i => i.itemName == name);
        int coin = Kind("Coin"), rock = Kind("Rock"), fire = Kind("Fire pit"), ice = Kind("Ice patch"), fog = f.items.chasmFog.index;
        var kindCount = new int[f.items.terrainItems.Length];
        f.items.terrainItems[f.items.llamaHornItem.index].autoSpawn = true;
        var mayAppear = KindsThatMayAppear(f);
        // The difficulty and the zones follow the rider, not the camera.
        var rider = new GameObject("Rider").AddComponent<Player>();
        // Fire pits burn at night only: the clock runs once round over the ride, from noon.
        var clock = new GameObject("Lighting").AddComponent<LightingManager>();
        clock.enabled = false;
        var kindOfPool = new Dictionary<ItemPoolManager.ItemPool, int>();
        var wasOn = new HashSet<GameObject>();
        var coinXs = new List<float>();
        var rockXs = new List<float>();
        // The zone plan as it is drawn: where each stretch starts and which table it uses (-1 the base catalogue).
        var plan = new List<(float start, int zone)> { (0f, -1) };
        int chasmChecks = 0, spawned = 0, poolsAt2km = -1, framesWithTooMany = 0;
        float x = 30f;
        while (x < length)
        {
            x += 1f;
            clock.currentTime = 360f * x / length;
            rider.transform.position = new Vector3(x, TerrainManager.TryGetTerrainHeight(x, out float snow, out _) ? snow : 0f, 0f);
            f.MoveCamera(x);
            if (f.zones.currentZoneStart != plan[^1].start) plan.Add((f.zones.currentZoneStart, f.zones.currentZoneIndex));
            if (kindOfPool.Count == 0)
                for (int k = 0; k < f.items.terrainItems.Length; k++)
                    foreach (var p in f.items.terrainItems[k].pools)
                        if (p != null) kindOfPool.TryAdd(p, k);
            int newThisFrame = 0;
            foreach (var pool in f.pools.itemPools)
            {
                int kind = kindOfPool.TryGetValue(pool, out int kk) ? kk : -1;
                foreach (var copy in pool.instances)
                {
                    if (!copy.activeSelf) { wasOn.Remove(copy); continue; }
                    var pos = copy.transform.position;
                    Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z), $"{copy.name} at {pos}");
                    if (!wasOn.Add(copy)) continue;
                    spawned++;
                    if (kind != fog) newThisFrame++;
                    if (kind == rock || kind == fire || kind == ice)
                    {
                        float clearance = f.items.terrainItems[kind].chasmClearance;
                        Assert.False(TerrainManager.InChasm(pos.X, clearance * 0.9f), $"{copy.name} at {pos.X} within {clearance} of a chasm");
                        chasmChecks++;
                    }
                    if (kind >= 0) kindCount[kind]++;
                    if (kind == coin) coinXs.Add(pos.X);
                    if (kind == rock) rockXs.Add(pos.X);
                }
            }
            // Two queued spawns a frame at most (a chasm's fog comes at once, beside the queue).
            if (newThisFrame > f.pools.spawnPerFrame && x > 31f) framesWithTooMany++;
            if (poolsAt2km < 0 && x >= 2000f) poolsAt2km = f.pools.itemPools.Sum(p => p.poolSize);
        }
        Assert.Equal(0, framesWithTooMany);
        var missing = mayAppear.Where(k => kindCount[k] == 0).Select(k => f.items.terrainItems[k].itemName);
        Assert.Empty(missing);
        foreach (var name in new[] { "Coin magnet", "Hover board", "Llama horn", "Super coin" })
            Assert.True(kindCount[Kind(name)] >= 5, $"{kindCount[Kind(name)]} of {name} in 20 km");
        // The curve follows the distance ridden: on the base catalogue's stretches the rocks of the last kilometres,
        // ridden at the curve's end, stand closer than those of the first ones.
        Assert.Equal(f.difficulty.obstacleSpacingEnd.min, f.difficulty.currentObstacleSpacing.min);
        float BaseRocksPerKm(float from, float to)
        {
            float ridden = 0f;
            int rocks = 0;
            for (int i = 0; i < plan.Count; i++)
            {
                if (plan[i].zone != -1) continue;
                float a = Math.Max(plan[i].start, from), b = Math.Min(i + 1 < plan.Count ? plan[i + 1].start : length, to);
                if (b <= a) continue;
                ridden += b - a;
                rocks += rockXs.Count(r => r >= a && r < b);
            }
            return rocks * 1000f / ridden;
        }
        float early = BaseRocksPerKm(0f, 4000f), late = BaseRocksPerKm(12_000f, length);
        Assert.True(late > 1.3f * early, $"{early:0.0} rocks a km early, {late:0.0} late");
        Assert.True(spawned > 2000, $"{spawned} copies");
        Assert.True(chasmChecks > 100);

        coinXs.Sort();
        int chains = 0, run = 1;
        for (int i = 1; i < coinXs.Count; i++)
        {
            if (coinXs[i] - coinXs[i - 1] <= 2.01f) run++;
            else
            {
                if (run >= 5) chains++;
                run = 1;
            }
        }
        Assert.True(chains > 100, $"{chains} coin chains");

        rockXs.Sort();
        Assert.True(rockXs.Count > 200, $"{rockXs.Count} rocks");
        for (int i = 1; i < rockXs.Count; i++) Assert.True(rockXs[i] - rockXs[i - 1] >= 6f, $"rocks at {rockXs[i - 1]} and {rockXs[i]}");

        // The copies made up front carry the busiest stretch: nothing is made after the start, nothing leaks.
        int poolsAt20km = f.pools.itemPools.Sum(p => p.poolSize);
        Assert.Equal(poolsAt2km, poolsAt20km);
        Assert.All(f.pools.itemPools, p => Assert.True(p.highWaterMark <= p.poolSize));
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info);
    }

    /// <summary>The kinds the shipped data may put on the slope: those that spawn by themselves in the base
    /// catalogue or in a zone, the chasm pieces and every kind a preset places.</summary>
    static HashSet<int> KindsThatMayAppear(WorldFixture f)
    {
        var kinds = new HashSet<int>();
        for (int i = 0; i < f.items.terrainItems.Length; i++)
        {
            var b = f.items.terrainItems[i];
            if (b.enabled && b.autoSpawn) kinds.Add(i);
            foreach (var z in f.zones.itemZones)
                if (i < z.zoneItems.Length && z.zoneItems[i].enabled && z.zoneItems[i].autoSpawn) kinds.Add(i);
        }
        foreach (var s in new[] { f.items.coin, f.items.ramp, f.items.warningSign, f.items.chasmLeft, f.items.chasmRight, f.items.chasmFog })
            kinds.Add(s.index);
        foreach (var preset in f.items.itemPatternPresets)
            foreach (var p in preset.patterns)
                kinds.Add(p.item.index);
        return kinds;
    }
}
