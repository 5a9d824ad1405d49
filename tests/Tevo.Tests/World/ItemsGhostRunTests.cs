using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemsGhostRunTests
{
    /// <summary>The camera glides 20 km down the shipped slope at the rider's top speed with the shipped items (the
    /// llama horn owned): every copy switched on is checked where it appears, and every power-up comes.</summary>
    [Fact]
    public void A_twenty_kilometre_ghost_run_places_coin_chains_spaced_rocks_and_every_power_up_out_of_the_chasms()
    {
        GameRandom.Seed(11);
        using var f = new WorldFixture(shippedData: true);
        int Kind(string name) => Array.FindIndex(f.items.terrainItems, i => i.itemName == name);
        int coin = Kind("Coin"), rock = Kind("Rock"), fire = Kind("Fire pit"), ice = Kind("Ice patch"), fog = f.items.chasmFog.index;
        string[] powerUps = ["Coin magnet", "Hover board", "Llama horn", "Super coin"];
        var powerUpCount = new int[f.items.terrainItems.Length];
        f.items.terrainItems[f.items.llamaHornItem.index].autoSpawn = true;
        var kindOfPool = new Dictionary<ItemPoolManager.ItemPool, int>();
        var wasOn = new HashSet<GameObject>();
        var coinXs = new List<float>();
        var rockXs = new List<float>();
        int chasmChecks = 0, spawned = 0, poolsAt2km = -1, framesWithTooMany = 0;
        float x = 30f;
        while (x < 20_000f)
        {
            x += 1f;
            int activeBefore = wasOn.Count;
            f.MoveCamera(x);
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
                    if (kind >= 0) powerUpCount[kind]++;
                    if (kind == coin) coinXs.Add(pos.X);
                    if (kind == rock) rockXs.Add(pos.X);
                }
            }
            // Two queued spawns a frame at most (a chasm's fog comes at once, beside the queue).
            if (newThisFrame > f.pools.spawnPerFrame && x > 31f) framesWithTooMany++;
            if (poolsAt2km < 0 && x >= 2000f) poolsAt2km = f.pools.itemPools.Sum(p => p.poolSize);
        }
        Assert.Equal(0, framesWithTooMany);
        foreach (var name in powerUps) Assert.True(powerUpCount[Kind(name)] >= 5, $"{powerUpCount[Kind(name)]} of {name} in 20 km");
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
}
