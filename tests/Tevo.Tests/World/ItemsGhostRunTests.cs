using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemsGhostRunTests
{
    /// <summary>The camera glides 20 km down the shipped slope at the rider's top speed with the shipped items (the
    /// llama horn owned), a rider with it and the day passing: every copy switched on is checked where it appears,
    /// every kind the tables switch on comes, and the obstacles close up as the distance grows.</summary>
    [Fact]
    public void A_twenty_kilometre_ghost_run_places_every_kind_switched_on_coin_chains_and_rocks_closing_up_out_of_the_chasms()
    {
        GameRandom.Seed(11);
        using var f = new WorldFixture(shippedData: true);
        int Kind(string name) => Array.FindIndex(f.items.terrainItems, i => i.itemName == name);
        int coin = Kind("Coin"), rock = Kind("Rock"), fire = Kind("Fire pit"), ice = Kind("Ice patch"), fog = f.items.chasmFog.index;
        string[] powerUps = ["Coin magnet", "Hover board", "Llama horn", "Super coin"];
        var seen = new int[f.items.terrainItems.Length];
        f.items.terrainItems[f.items.llamaHornItem.index].autoSpawn = true;
        // The difficulty follows the rider's distance, so a rider rides along under the camera.
        var rider = new GameObject("Rider").AddComponent<Player>();
        // Some kinds come only at certain hours: the day turns over every 5 km.
        var light = new GameObject("Lighting").AddComponent<Tevo.Presentation.LightingManager>();
        light.enabled = false;
        // Every kind that the catalogue or a zone's table switches on, and the parts of a chasm.
        var tables = new List<Item[]> { f.items.terrainItems };
        tables.AddRange(f.zones.itemZones.Select(z => z.zoneItems));
        var mayAppear = Enumerable.Range(0, f.items.terrainItems.Length).Where(k => tables.Any(t => t[k].autoSpawn)).ToHashSet();
        foreach (var part in new[] { f.items.ramp, f.items.warningSign, f.items.chasmLeft, f.items.chasmRight, f.items.chasmFog })
            mayAppear.Add(part.index);
        var kindOfPool = new Dictionary<ItemPoolManager.ItemPool, int>();
        var wasOn = new HashSet<GameObject>();
        var coinXs = new List<float>();
        var rockXs = new List<float>();
        // Where each item zone begins and which it is (-1 the catalogue's own stretch).
        var zoneStarts = new List<(float start, int index)>();
        int chasmChecks = 0, spawned = 0, poolsAt2km = -1, framesWithTooMany = 0;
        float x = 30f;
        while (x < 20_000f)
        {
            x += 1f;
            int activeBefore = wasOn.Count;
            rider.transform.position = new Vector3(x, 0f, 0f);
            light.currentTime = x / 5000f * 360f % 360f;
            f.MoveCamera(x);
            if (zoneStarts.Count == 0 || zoneStarts[^1].start != f.zones.currentZoneStart)
                zoneStarts.Add((f.zones.currentZoneStart, f.zones.currentZoneIndex));
            if (kindOfPool.Count == 0)
                foreach (var table in tables)
                    for (int k = 0; k < table.Length; k++)
                        foreach (var p in table[k].pools)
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
                    if (kind >= 0) seen[kind]++;
                    if (kind == coin) coinXs.Add(pos.X);
                    if (kind == rock) rockXs.Add(pos.X);
                }
            }
            // Two queued spawns a frame at most (a chasm's fog comes at once, beside the queue).
            if (newThisFrame > f.pools.spawnPerFrame && x > 31f) framesWithTooMany++;
            if (poolsAt2km < 0 && x >= 2000f) poolsAt2km = f.pools.itemPools.Sum(p => p.poolSize);
        }
        Assert.Equal(0, framesWithTooMany);
        foreach (var name in powerUps) Assert.True(seen[Kind(name)] >= 5, $"{seen[Kind(name)]} of {name} in 20 km");
        Assert.Empty(mayAppear.Where(k => seen[k] == 0).Select(k => f.items.terrainItems[k].itemName));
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
        // On the catalogue's own stretches (zones change the rocks their own way), the rocks come closer
        // together past the difficulty's distance than over the first kilometres.
        float RocksPerKm(float from, float to)
        {
            float length = 0f;
            for (int i = 0; i < zoneStarts.Count; i++)
            {
                float end = i + 1 < zoneStarts.Count ? zoneStarts[i + 1].start : 20_000f;
                if (zoneStarts[i].index < 0) length += MathF.Max(0f, MathF.Min(end, to) - MathF.Max(zoneStarts[i].start, from));
            }
            int count = rockXs.Count(r => r >= from && r < to && zoneStarts.Last(z => z.start <= r).index < 0);
            return count / length * 1000f;
        }
        float early = RocksPerKm(0f, 4000f), late = RocksPerKm(12_000f, 20_000f);
        Assert.True(late > early * 1.2f, $"{early:0.#} rocks a km at the start, {late:0.#} at the end");

        // The copies made up front carry the busiest stretch: nothing is made after the start, nothing leaks.
        int poolsAt20km = f.pools.itemPools.Sum(p => p.poolSize);
        Assert.Equal(poolsAt2km, poolsAt20km);
        Assert.All(f.pools.itemPools, p => Assert.True(p.highWaterMark <= p.poolSize));
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info);
    }
}
