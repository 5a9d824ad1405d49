using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemsPlacementTests
{
    static WorldFixture Items(string items, string extra = "") =>
        new(configureItems: f => ItemsFixture.Apply(f, "\"items\": [" + items + "]" + extra));

    /// <summary>Feeds flat points from x = 1000 on (far from the slope's chasms and start clearances) and hands every
    /// one over, returning the x of the points that got each kind.</summary>
    static List<float>[] Run(WorldFixture f, int points, float step = 2f, Func<int, float>? height = null)
    {
        f.items.bufferSize = 0;
        f.items.spawnList.Clear();
        f.items.itemPointList.Clear();
        f.items.previousVert = new Vector2(998f, 0f);
        var batch = new List<Vector3>();
        for (int i = 0; i < points; i++) batch.Add(new Vector3(1000f + step * i, height?.Invoke(i) ?? 0f, 0f));
        f.items.ProcessItemPointList(batch);
        var result = new List<float>[f.items.terrainItems.Length];
        for (int k = 0; k < result.Length; k++) result[k] = [];
        foreach (var e in f.items.spawnList) result[e.itemIndex].Add(e.x);
        foreach (var r in result) r.Sort();
        return result;
    }

    static int[] PointsOf(List<float> xs) => xs.Select(x => (int)MathF.Round((x - 1000f) / 2f) + 1).ToArray();

    [Fact]
    public void Chains_come_at_their_spacing_with_their_length()
    {
        using var f = Items("""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "spacing": 3, "chainLength": 2, "chainSpacing": 0 }""");
        f.items.terrainItems[0].spacingCounter = 3;
        f.items.terrainItems[0].chainCounter = 0;
        var got = Run(f, 12);
        Assert.Equal(new[] { 4, 5, 6, 10, 11, 12 }, PointsOf(got[0]));
    }

    [Theory]
    [InlineData(true, new[] { 1, 2, 3, 4 })]
    [InlineData(false, new[] { 1, 2, 3, 4, 6, 7 })]
    public void An_excluded_point_breaks_a_chain_only_when_asked(bool reset, int[] expected)
    {
        using var f = Items($$"""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "spacing": 50, "chainLength": 5, "resetChainIfBroken": {{(reset ? "true" : "false")}} }""");
        f.items.terrainItems[0].spacingCounter = 0;
        f.items.bufferSize = 0;
        // Point 5 carries the keypoint mask that bars coins.
        f.items.previousVert = new Vector2(998f, 0f);
        var batch = Enumerable.Range(0, 8).Select(i => new Vector3(1000f + 2f * i, 0f, i == 4 ? 1f : 0f)).ToList();
        f.items.spawnList.Clear();
        f.items.itemPointList.Clear();
        f.items.ProcessItemPointList(batch);
        var pts = PointsOf(f.items.spawnList.Where(e => e.itemIndex == 0).Select(e => e.x).OrderBy(x => x).ToList());
        Assert.Equal(expected, pts);
    }

    [Fact]
    public void An_exclusion_rule_keeps_the_named_kind_off_the_points_around_each_copy()
    {
        using var f = Items("""
            { "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "spacing": 0, "chainLength": 0 },
            { "itemName": "Rock", "autoSpawn": true, "templates": ["Rock"], "spacing": 9, "isObstacle": true,
              "itemsToExclude": [{ "items": ["Coin"], "pointsBefore": 2, "pointsAfter": 3 }] }
            """);
        f.items.bufferSize = 10;
        f.items.terrainItems[1].spacingCounter = 5;
        var got = Run(f, 40);
        Assert.NotEmpty(got[1]);
        foreach (float rock in got[1])
            Assert.DoesNotContain(got[0], c => c >= rock - 4f - 0.01f && c <= rock + 6f + 0.01f);
        Assert.Contains(got[0], c => c > got[1][0] + 6.5f);
    }

    [Fact]
    public void Points_are_held_back_for_the_next_batch_and_a_slice_too_large_for_the_window_is_split()
    {
        using var f = Items("""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"] }""");
        var list = f.items.itemPointList;
        list.Clear();
        f.items.bufferSize = 10;
        List<Vector3> Batch(float from, int n) => Enumerable.Range(0, n).Select(i => new Vector3(from + 2f * i, 0f, 0f)).ToList();
        f.items.ProcessItemPointList(Batch(1000f, 5));
        Assert.Equal(5, list.Length);
        f.items.ProcessItemPointList(Batch(1010f, 5));
        Assert.Equal(10, list.Length);
        f.items.ProcessItemPointList(Batch(1020f, 1));
        Assert.Equal(10, list.Length);
        Assert.Equal(1002f, list.list[0].x);

        // 2500 points at once: none is lost off the end of the window.
        f.items.spawnList.Clear();
        f.items.terrainItems[0].spacingCounter = 0;
        f.items.ProcessItemPointList(Batch(2000f, 2500));
        Assert.True(TestWorld.Logged("worked in slices", LogLevel.Warning));
        Assert.Equal(2500, f.items.spawnList.Count);
        Assert.Equal(2000f + 2f * 2489, f.items.spawnList.Max(e => e.x));
    }

    [Fact]
    public void Obstacles_keep_off_the_landing_after_a_steep_hill_and_other_kinds_do_not()
    {
        using var f = Items("""
            { "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "maxInclineAngle": 80 },
            { "itemName": "Rock", "autoSpawn": true, "templates": ["Rock"], "isObstacle": true, "maxInclineAngle": 80 }
            """);
        foreach (var i in f.items.terrainItems) i.spacingCounter = 0;
        float drop = 2f * MathF.Tan(MathHelper.ToRadians(36f));
        // Ten points down at 36 degrees, then flat.
        var got = Run(f, 40, 2f, i => i < 10 ? -drop * i : -drop * 9);
        float close = 1000f + 2f * 10;
        Assert.Contains(f.items.obstacleFreeZones, z => z.min == close && z.max == close + 25f);
        Assert.DoesNotContain(got[1], x => x >= close && x <= close + 25f);
        Assert.Contains(got[0], x => x >= close && x <= close + 25f);
        Assert.Contains(got[1], x => x > close + 25f);
    }

    [Theory]
    [InlineData(10f, 20f, 15f, 30f, 1, 10f, 30f)]
    [InlineData(10f, 20f, 12f, 18f, 1, 10f, 20f)]
    [InlineData(10f, 20f, 40f, 50f, 2, 10f, 20f)]
    public void Obstacle_free_zones_merge_or_append(float a0, float a1, float b0, float b1, int count, float first0, float first1)
    {
        using var f = Items("""{ "itemName": "Coin", "templates": ["Coin"] }""");
        f.items.obstacleFreeZones.Clear();
        f.items.AddObsticleFreeZone(a0, a1);
        f.items.AddObsticleFreeZone(b0, b1);
        Assert.Equal(count, f.items.obstacleFreeZones.Count);
        Assert.Equal(new MinMaxFloat(first0, first1), f.items.obstacleFreeZones[0]);
    }

    [Fact]
    public void Coin_runs_shorter_than_three_points_are_removed_and_longer_ones_stay()
    {
        using var f = Items("""{ "itemName": "Coin", "templates": ["Coin"] }""", ", \"selectors\": { \"coin\": \"Coin\" }");
        var list = new ItemPointList();
        var coin = new Item();
        int[] has = [1, 0, 1, 1, 0, 1, 1, 1, 0, 1, 1];
        for (int i = 0; i < has.Length; i++) list.Set(i, new Vector3(i, 0, 0), has[i] * Item.Bit(0), 0, -1);
        list.CleanUpOrphans(0, coin, 0, 3);
        var left = Enumerable.Range(0, has.Length).Where(i => Item.InMask(list.list[i].include, 0)).ToArray();
        // The run of two at the end waits for the next batch.
        Assert.Equal(new[] { 5, 6, 7, 9, 10 }, left);
        Assert.Equal(2, coin.orphanCounter);
    }

    [Fact]
    public void Bit_31_never_counts_and_masks_name_their_kinds()
    {
        Assert.False(Item.InMask(1 << 31, 31));
        Assert.True(Item.InMask(Item.Bit(3), 3));
        Assert.Equal(Item.Bit(1), Item.Bit(33));
    }

    [Fact]
    public void Kinds_do_not_start_inside_a_chasm_clearance_nor_before_their_start_clearance()
    {
        using var f = Items("""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "chasmClearance": 10 }""");
        f.terrain.InsertKeypoints([WorldFixture.Hill(20f, -2f), WorldFixture.Chasm(20f), WorldFixture.Hill(40f, -2f)], false);
        var chasm = f.buffer.list[f.buffer.lastGeneratedIndex - 1];
        f.items.terrainItems[0].spacingCounter = 0;
        f.items.terrainItems[0].startClearance = chasm.start - 30f;
        f.items.bufferSize = 0;
        f.items.spawnList.Clear();
        f.items.itemPointList.Clear();
        f.items.previousVert = new Vector2(chasm.start - 42f, 0f);
        var batch = Enumerable.Range(0, 50).Select(i => new Vector3(chasm.start - 40f + 2f * i, 0f, 0f)).ToList();
        f.items.ProcessItemPointList(batch);
        var xs = f.items.spawnList.Select(e => e.x).ToArray();
        Assert.NotEmpty(xs);
        Assert.DoesNotContain(xs, x => x > chasm.start - 10f && x < chasm.x + 10f);
        Assert.DoesNotContain(xs, x => x <= chasm.start - 30f);
    }

    [Fact]
    public void The_zone_plan_alternates_base_and_zones_and_resets_counters()
    {
        using var f = Items("""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "spacing": 7 }""",
            """, "itemZones": { "zoneSwitchingEnabled": true, "distanceBetweenZones": 100, "zones": [ { "name": "A", "zoneLength": 50 }, { "name": "B", "zoneLength": 50 } ] }""");
        var z = f.zones;
        z.SetUpZones();
        Assert.Equal(100f, z.nextInsertPoint);
        var starts = new List<(int zone, float start)>();
        for (int i = 0; i < 4; i++)
        {
            z.InsertRandomZone();
            starts.Add((z.currentZoneIndex, z.currentZoneStart));
        }
        Assert.Equal(new[] { 100f, 150f, 250f, 300f }, starts.Select(s => s.start));
        Assert.True(starts[0].zone >= 0 && starts[1].zone == -1 && starts[2].zone >= 0 && starts[3].zone == -1);
        Assert.Equal(7, f.items.terrainItems[0].spacingCounter);
        z.zoneSwitchingEnabled = false;
        float next = z.nextInsertPoint;
        z.InsertItemZone(0);
        Assert.Equal(next, z.nextInsertPoint);
    }

    [Fact]
    public void Leaving_a_zone_in_play_counts_it_and_a_fresh_run_counts_no_zone_zero()
    {
        using var f = Items("""{ "itemName": "Coin", "templates": ["Coin"] }""",
            """, "itemZones": { "zoneSwitchingEnabled": true, "distanceBetweenZones": 100, "zones": [ { "name": "A", "zoneLength": 50 } ] }""");
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        var z = f.zones;
        Assert.Equal(-1, z.playerZoneIndex);
        z.UpdatePlayerZone(10f);
        Assert.Equal(0, stats.statsProfile.zoneCount);
        z.SetUpZones();
        z.InsertRandomZone();
        z.InsertRandomZone();
        z.UpdatePlayerZone(120f);
        Assert.Equal(0, z.playerZoneIndex);
        Assert.Equal(0, stats.statsProfile.zoneCount);
        z.UpdatePlayerZone(160f);
        Assert.Equal(-1, z.playerZoneIndex);
        Assert.Equal(1, stats.statsProfile.zoneCount);
    }

    [Theory]
    [InlineData(500f, 7, 3)]
    [InlineData(2000f, 4, 2)]
    public void Obstacle_spacing_narrows_with_distance(float x, int min, int range)
    {
        using var f = Items("""{ "itemName": "Coin", "templates": ["Coin"] }""",
            """, "difficulty": { "obstacleSpacingStart": { "min": 10, "range": 4 }, "obstacleSpacingEnd": { "min": 4, "range": 2 }, "distanceRange": 1000 }""");
        var s = f.difficulty.SpacingAt(x);
        Assert.Equal((min, range), (s.min, s.range));
    }
}
