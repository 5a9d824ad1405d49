/*
 * Checks which points of the slope get which kind of item, given spacing, chains, exclusion rules,
 * steep hills, chasms, zones, difficulty and Zen rides. Most tests build a small catalogue with
 * Items, set the placer's counters and lists by hand, feed points to ProcessItemPointList
 * (directly or through Run) and compare the x positions queued in spawnList. Others call one step
 * alone, such as GetItemIncludes, CleanUpOrphans or AddObsticleFreeZone. The zone tests first lay
 * out a plan with SetUpZones and InsertRandomZone, then move the rider through it with
 * UpdatePlayerZone. A kind's index is its place in the JSON list, so the coin is 0 and a rock
 * listed after it is 1.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemsPlacementTests
{
    /// <summary>
    /// The extra text lands right after the closing bracket of the items array, so it has to begin
    /// with a comma.
    /// </summary>
    static WorldFixture Items(string items, string extra = "") =>
        new(configureItems: f => ItemsFixture.Apply(f, "\"items\": [" + items + "]" + extra));

    /// <summary>Feeds flat points from x = 1000 on (far from the slope's chasms and start clearances) and hands every
    /// one over, returning the x of the points that got each kind.</summary>
    static List<float>[] Run(WorldFixture f, int points, float step = 2f, Func<int, float>? height = null)
    {
        // With nothing held back, one call hands over the whole batch. The spacing and chain
        // counters are left alone here, so a test sets those before it calls Run.
        f.items.bufferSize = 0;
        f.items.spawnList.Clear();
        f.items.itemPointList.Clear();
        // The slope at a point is measured from the vertex before it; 998 at height 0 makes the
        // first step flat and 2 units long.
        f.items.previousVert = new Vector2(998f, 0f);
        var batch = new List<Vector3>();
        for (int i = 0; i < points; i++) batch.Add(new Vector3(1000f + step * i, height?.Invoke(i) ?? 0f, 0f));
        f.items.ProcessItemPointList(batch);
        // One list per kind, indexed as the catalogue is; a kind that got no point has an empty
        // list, not null.
        var result = new List<float>[f.items.terrainItems.Length];
        for (int k = 0; k < result.Length; k++) result[k] = [];
        foreach (var e in f.items.spawnList) result[e.itemIndex].Add(e.x);
        foreach (var r in result) r.Sort();
        return result;
    }

    /// <summary>
    /// Turns x back into a point number counted from 1, so 1000 gives 1 and 1006 gives 4. It holds
    /// only for points 2 units apart.
    /// </summary>
    static int[] PointsOf(List<float> xs) => xs.Select(x => (int)MathF.Round((x - 1000f) / 2f) + 1).ToArray();

    [Fact]
    public void Chains_come_at_their_spacing_with_their_length()
    {
        using var f = Items("""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "spacing": 3, "chainLength": 2, "chainSpacing": 0 }""");
        f.items.terrainItems[0].spacingCounter = 3;
        f.items.terrainItems[0].chainCounter = 0;
        var got = Run(f, 12);
        // The counter of 3 skips points 1 to 3, then point 4 starts a chain. A chainLength of 2
        // means two more after the first, hence 4, 5, 6; the spacing of 3 skips 7 to 9 and the
        // next chain takes 10, 11, 12.
        Assert.Equal(new[] { 4, 5, 6, 10, 11, 12 }, PointsOf(got[0]));
    }

    /// <summary>
    /// A chainLength of 5 gives six coins in all. Point 5 is barred: with the reset the chain ends
    /// there, and the spacing of 50 outlasts the 8 points. Without it the barred point uses up none
    /// of the chain, so the two coins still owed fall on 6 and 7 and point 8 stays empty.
    /// </summary>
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
        // The z of a point is its mask of barred kinds, not a depth: 1 has bit 0 set, which is the
        // coin.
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
        // A coin spacing of 0 puts a coin on every free point, so a gap in the coins can be laid
        // to the rock's rule.
        using var f = Items("""
            { "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "spacing": 0, "chainLength": 0 },
            { "itemName": "Rock", "autoSpawn": true, "templates": ["Rock"], "spacing": 9, "isObstacle": true,
              "itemsToExclude": [{ "items": ["Coin"], "pointsBefore": 2, "pointsAfter": 3 }] }
            """);
        f.items.bufferSize = 10;
        // Lets some points take coins before the first rock comes, so that the rule also has to
        // clear points behind the rock.
        f.items.terrainItems[1].spacingCounter = 5;
        var got = Run(f, 40);
        Assert.NotEmpty(got[1]);
        // At 2 units a point, 2 points before and 3 after are 4 and 6 units: a rock at 1010 keeps
        // coins off 1006 to 1016. The 0.01 takes in the ends despite rounding.
        foreach (float rock in got[1])
            Assert.DoesNotContain(got[0], c => c >= rock - 4f - 0.01f && c <= rock + 6f + 0.01f);
        // Coins have to come back past the barred stretch; without this the test would also pass
        // if no coin were placed at all.
        Assert.Contains(got[0], c => c > got[1][0] + 6.5f);
    }

    [Fact]
    public void Points_are_held_back_for_the_next_batch_and_a_slice_too_large_for_the_window_is_split()
    {
        using var f = Items("""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"] }""");
        var list = f.items.itemPointList;
        list.Clear();
        // Up to 10 points stay in the window, since a later point may still bar a kind from them;
        // a point is handed over once 10 newer ones have come.
        f.items.bufferSize = 10;
        List<Vector3> Batch(float from, int n) => Enumerable.Range(0, n).Select(i => new Vector3(from + 2f * i, 0f, 0f)).ToList();
        f.items.ProcessItemPointList(Batch(1000f, 5));
        Assert.Equal(5, list.Length);
        f.items.ProcessItemPointList(Batch(1010f, 5));
        Assert.Equal(10, list.Length);
        f.items.ProcessItemPointList(Batch(1020f, 1));
        Assert.Equal(10, list.Length);
        // The eleventh point pushed out the oldest, x = 1000, and the rest moved up to the front.
        Assert.Equal(1002f, list.list[0].x);

        // 2500 points at once: none is lost off the end of the window.
        f.items.spawnList.Clear();
        f.items.terrainItems[0].spacingCounter = 0;
        f.items.ProcessItemPointList(Batch(2000f, 2500));
        Assert.True(TestWorld.Logged("worked in slices", LogLevel.Warning));
        // The 10 points held from before and the 2500 new ones make 2510; the last 10 are held
        // back again, which leaves 2500 handed over, each with a coin.
        Assert.Equal(2500, f.items.spawnList.Count);
        // Of the new points 2490 are handed over, so the last has index 2489 and lies at x = 6978.
        Assert.Equal(2000f + 2f * 2489, f.items.spawnList.Max(e => e.x));
    }

    [Fact]
    public void Obstacles_keep_off_the_landing_after_a_steep_hill_and_other_kinds_do_not()
    {
        // Both kinds accept slopes up to 80 degrees, so the 36 degree hill itself bars neither and
        // only the landing rule can tell them apart.
        using var f = Items("""
            { "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "maxInclineAngle": 80 },
            { "itemName": "Rock", "autoSpawn": true, "templates": ["Rock"], "isObstacle": true, "maxInclineAngle": 80 }
            """);
        foreach (var i in f.items.terrainItems) i.spacingCounter = 0;
        float drop = 2f * MathF.Tan(MathHelper.ToRadians(36f));
        // Ten points down at 36 degrees, then flat.
        var got = Run(f, 40, 2f, i => i < 10 ? -drop * i : -drop * 9);
        // Points 0 to 9 fall and point 10 keeps the height of point 9. The step onto point 10 is
        // thus the first gentle one, and the zone runs from 1020 to 1045.
        float close = 1000f + 2f * 10;
        Assert.Contains(f.items.obstacleFreeZones, z => z.min == close && z.max == close + 25f);
        Assert.DoesNotContain(got[1], x => x >= close && x <= close + 25f);
        Assert.Contains(got[0], x => x >= close && x <= close + 25f);
        // Rocks return after the zone, which shows that their absence inside it is not just a lack
        // of rocks.
        Assert.Contains(got[1], x => x > close + 25f);
    }

    /// <summary>
    /// In turn: an overlapping range stretches the zone to 10 to 30, a range inside it changes
    /// nothing, and a separate range becomes a second zone.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 30f, 1, 10f, 30f)]
    [InlineData(10f, 20f, 12f, 18f, 1, 10f, 20f)]
    [InlineData(10f, 20f, 40f, 50f, 2, 10f, 20f)]
    public void Obstacle_free_zones_merge_or_append(float a0, float a1, float b0, float b1, int count, float first0, float first1)
    {
        using var f = Items("""{ "itemName": "Coin", "templates": ["Coin"] }""");
        // Starts from nothing, so the count below comes from the two calls alone.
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
        // The runs are one coin at 0, two at 2 and 3, three at 5 to 7, and two at 9 and 10 that
        // reach the end of the list.
        int[] has = [1, 0, 1, 1, 0, 1, 1, 1, 0, 1, 1];
        for (int i = 0; i < has.Length; i++) list.Set(i, new Vector3(i, 0, 0), has[i] * Item.Bit(0), 0, -1);
        list.CleanUpOrphans(0, coin, 0, 3);
        var left = Enumerable.Range(0, has.Length).Where(i => Item.InMask(list.list[i].include, 0)).ToArray();
        // The run of two at the end waits for the next batch.
        Assert.Equal(new[] { 5, 6, 7, 9, 10 }, left);
        // The length of the run still open is kept on the item, so the next call can go on
        // counting where this one stopped.
        Assert.Equal(2, coin.orphanCounter);
    }

    [Fact]
    public void Bit_31_never_counts_and_masks_name_their_kinds()
    {
        // Bit 31 is the sign bit of an int, so a kind with that index is reported as absent even
        // when the bit is set.
        Assert.False(Item.InMask(1 << 31, 31));
        Assert.True(Item.InMask(Item.Bit(3), 3));
        // Bits repeat every 32 kinds, so kinds 1 and 33 share one bit and a mask cannot tell them
        // apart.
        Assert.Equal(Item.Bit(1), Item.Bit(33));
    }

    [Fact]
    public void Kinds_do_not_start_inside_a_chasm_clearance_nor_before_their_start_clearance()
    {
        using var f = Items("""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"], "chasmClearance": 10 }""");
        f.terrain.InsertKeypoints([WorldFixture.Hill(20f, -2f), WorldFixture.Chasm(20f), WorldFixture.Hill(40f, -2f)], false);
        // The last keypoint generated is the second hill, so the chasm is the one before it.
        var chasm = f.buffer.list[f.buffer.lastGeneratedIndex - 1];
        f.items.terrainItems[0].spacingCounter = 0;
        // Set 30 units before the chasm so that both limits fall within one batch, which starts 40
        // units before it.
        f.items.terrainItems[0].startClearance = chasm.start - 30f;
        f.items.bufferSize = 0;
        f.items.spawnList.Clear();
        f.items.itemPointList.Clear();
        f.items.previousVert = new Vector2(chasm.start - 42f, 0f);
        var batch = Enumerable.Range(0, 50).Select(i => new Vector3(chasm.start - 40f + 2f * i, 0f, 0f)).ToList();
        f.items.ProcessItemPointList(batch);
        var xs = f.items.spawnList.Select(e => e.x).ToArray();
        // The two checks below would pass on an empty result, so some coin must have been placed
        // first.
        Assert.NotEmpty(xs);
        // The clearance of 10 counts from both edges: the chasm begins at start and ends at x.
        Assert.DoesNotContain(xs, x => x > chasm.start - 10f && x < chasm.x + 10f);
        // A point exactly at the start clearance is still barred; the first coin may only come
        // after it.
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
        // The first zone starts at 100 and lasts 50, the base stretch from 150 lasts the 100
        // between zones, then the next zone runs from 250 to 300.
        Assert.Equal(new[] { 100f, 150f, 250f, 300f }, starts.Select(s => s.start));
        Assert.True(starts[0].zone >= 0 && starts[1].zone == -1 && starts[2].zone >= 0 && starts[3].zone == -1);
        // The coin waits its full spacing of 7 again after a change of zone.
        Assert.Equal(7, f.items.terrainItems[0].spacingCounter);
        z.zoneSwitchingEnabled = false;
        float next = z.nextInsertPoint;
        z.InsertItemZone(0);
        // With switching off, putting in a zone by hand leaves the plan's next insert point where
        // it was.
        Assert.Equal(next, z.nextInsertPoint);
    }

    [Fact]
    public void Leaving_a_zone_in_play_counts_it_and_a_fresh_run_counts_no_zone_zero()
    {
        using var f = Items("""{ "itemName": "Coin", "templates": ["Coin"] }""",
            """, "itemZones": { "zoneSwitchingEnabled": true, "distanceBetweenZones": 100, "zones": [ { "name": "A", "zoneLength": 50 } ] }""");
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        var z = f.zones;
        // An index of -1 means the base stretch. Were it to start at 0, the first update would
        // look like leaving zone 0 and add to the count.
        Assert.Equal(-1, z.playerZoneIndex);
        z.UpdatePlayerZone(10f);
        Assert.Equal(0, stats.statsProfile.zoneCount);
        z.SetUpZones();
        z.InsertRandomZone();
        // The second call adds the base stretch from 150 on, which gives zone A an end for the
        // rider to cross.
        z.InsertRandomZone();
        z.UpdatePlayerZone(120f);
        Assert.Equal(0, z.playerZoneIndex);
        Assert.Equal(0, stats.statsProfile.zoneCount);
        // From 120 the rider was inside A, which runs from 100 to 150; only this step past 150
        // adds to the count, not the entry.
        z.UpdatePlayerZone(160f);
        Assert.Equal(-1, z.playerZoneIndex);
        Assert.Equal(1, stats.statsProfile.zoneCount);
    }

    /// <summary>
    /// Halfway along the 1000 units, 10 to 4 gives 7 and 4 to 2 gives 3. Past the end the values
    /// stay at 4 and 2.
    /// </summary>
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

    /// <summary>
    /// The rock does not spawn by itself, so the only rock near the points is the one a test
    /// queues.
    /// </summary>
    const string RockKeepsCoinsOff = """
        { "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"] },
        { "itemName": "Rock", "templates": ["Rock"], "itemsToExclude": [{ "items": ["Coin"], "pointsBefore": 2, "pointsAfter": 3 }] }
        """;

    /// <summary>A pattern rock waits at x = 1100 with a rule keeping coins off 2 points before and 3 after it: 2 units a
    /// point, whatever the spacing of the item points, ends included.</summary>
    [Theory]
    [InlineData(1095.9f, true, 2f, true)]
    [InlineData(1096f, true, 2f, false)]
    [InlineData(1100f, true, 2f, false)]
    [InlineData(1106f, true, 2f, false)]
    [InlineData(1106.1f, true, 2f, true)]
    [InlineData(1095.9f, true, 4f, true)]
    [InlineData(1100f, false, 2f, true)] // a copy of no pattern bars nothing
    public void A_pending_pattern_copy_keeps_the_kinds_of_its_rules_off_the_points_around_it(float x, bool fromPattern, float spacing, bool coinPlaced)
    {
        using var f = Items(RockKeepsCoinsOff);
        // Shows that the reach does not grow with the item spacing: at 4 units a point, two points
        // before would go back to 1092, yet a coin at 1095.9 is allowed.
        f.items.itemSpacing = spacing;
        f.items.spawnList.Clear();
        f.items.AddToSpawnList(new ItemToSpawn(-1, 1, 0, new Vector3(1100f, 0f, 0f), Quaternion.Identity, fromPattern));
        // Both counters at zero make the coin due at once, so only the rock's rule can keep it
        // off.
        f.items.terrainItems[0].spacingCounter = f.items.terrainItems[0].chainCounter = 0;
        f.items.previousVert = new Vector2(x - spacing, 0f);
        int include = f.items.GetItemIncludes(x, 0f, 0, -1);
        Assert.Equal(coinPlaced, Item.InMask(include, 0));
    }

    const string ZoneKinds = """
        { "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"] },
        { "itemName": "Rock", "templates": ["Rock"] }
        """;

    /// <summary>
    /// The zones are so long, and so far apart, that the few points a test feeds stay in the zone
    /// it picked. Each zone changes the base table in its own way: one takes the coin out, one lets
    /// the rock spawn, one puts another item in the coin's place.
    /// </summary>
    const string ZonePlan = """
        , "itemZones": { "zoneSwitchingEnabled": true, "distanceBetweenZones": 100000, "zones": [
          { "name": "NoCoins", "zoneLength": 100000, "modifications": [{ "item": "Coin", "mode": "Disable" }] },
          { "name": "Rocks", "zoneLength": 100000, "modifications": [{ "item": "Rock", "mode": "Enable" }] },
          { "name": "Magnets", "zoneLength": 100000, "modifications": [{ "item": "Coin", "mode": "Replace",
            "newItem": { "itemName": "Magnet", "autoSpawn": true, "templates": ["Pickup"] } }] } ] }
        """;

    /// <summary>The points made while a zone is current take that zone's table, and the pools build the copies from
    /// the same table: the zone's own kinds, never the catalogue's.</summary>
    [Theory]
    [InlineData(-1, new[] { "Coin" })]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "Coin", "Rock" })]
    [InlineData(2, new[] { "Pickup" })]
    public void Placement_follows_the_current_item_zone_and_the_pools_build_from_its_table(int zone, string[] copies)
    {
        using var f = Items(ZoneKinds, ZonePlan);
        f.world.Step();
        f.zones.InsertItemZone(zone);
        Assert.Equal(zone, f.zones.currentZoneIndex);
        Run(f, 6);
        Assert.All(f.items.spawnList, e => Assert.Equal(zone, e.zoneIndex));
        f.pools.ReturnAll();
        // A copy's name begins with its template's name, then an underscore. That is why the
        // Magnets zone shows up as Pickup, the template its new item uses, and not as Magnet.
        var made = f.items.spawnList.Select(e => f.pools.SpawnItem(e)!.name.Split('_')[0]).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(copies, made);
    }

    /// <summary>A run of coins over fewer than three points in a row is taken off the slope; the points around each
    /// run bar coins through their keypoint's mask.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void A_coin_run_shorter_than_three_points_is_taken_off_the_slope(int run, bool kept)
    {
        using var f = Items("""{ "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"] }""", ", \"selectors\": { \"coin\": \"Coin\" }");
        f.items.bufferSize = 0;
        f.items.spawnList.Clear();
        f.items.itemPointList.Clear();
        // A count left over from earlier points would make the run look longer than it is.
        f.items.terrainItems[0].orphanCounter = 0;
        f.items.terrainItems[0].spacingCounter = 0;
        f.items.previousVert = new Vector2(998f, 0f);
        // The first and last points bar coins through their mask. The last one matters: it closes
        // the run, and a run still open would wait for the next batch instead of being judged.
        var batch = Enumerable.Range(0, run + 2).Select(i => new Vector3(1000f + 2f * i, 0f, i == 0 || i == run + 1 ? Item.Bit(0) : 0f)).ToList();
        f.items.ProcessItemPointList(batch);
        Assert.Equal(kept ? run : 0, f.items.spawnList.Count(e => e.itemIndex == 0));
    }

    /// <summary>Kinds forbidden in a Zen ride are queued by no path: not from the item points, not at the front of the
    /// spawn list, not at its end. Other kinds are.</summary>
    [Theory]
    [InlineData(false, "points", true)]
    [InlineData(true, "points", false)]
    [InlineData(false, "front", true)]
    [InlineData(true, "front", false)]
    [InlineData(false, "end", true)]
    [InlineData(true, "end", false)]
    public void A_zen_ride_queues_no_forbidden_kind(bool zen, string path, bool rockQueued)
    {
        using var f = Items("""
            { "itemName": "Coin", "autoSpawn": true, "templates": ["Coin"] },
            { "itemName": "Rock", "autoSpawn": true, "templates": ["Rock"] }
            """, ", \"zenModeForbiddenItems\": [\"Rock\"]");
        var states = new GameObject("Game State Manager").AddComponent<GameStateManager>();
        states.zenModeActive = zen;
        // Both kinds are due at once, so on the points path only the Zen rule decides whether the
        // rock comes.
        foreach (var item in f.items.terrainItems) item.spacingCounter = item.chainCounter = 0;
        f.items.spawnList.Clear();
        switch (path)
        {
            case "points": Run(f, 4); break;
            case "front":
                f.items.AddToSpawnList(new ItemToSpawn(0, new Vector3(1000f, 0f, 0f)));
                f.items.AddToSpawnList(new ItemToSpawn(1, new Vector3(1002f, 0f, 0f)));
                break;
            default:
                f.items.AddToSpawnListEnd(new ItemToSpawn(0, new Vector3(1000f, 0f, 0f)));
                f.items.AddToSpawnListEnd(new ItemToSpawn(1, new Vector3(1002f, 0f, 0f)));
                break;
        }
        // The coin has to arrive in each case, or a path that queued nothing would pass for one
        // that held back the rock.
        Assert.Contains(f.items.spawnList, e => e.itemIndex == 0);
        Assert.Equal(rockQueued, f.items.spawnList.Exists(e => e.itemIndex == 1));
    }

    /// <summary>Steps of 2 units falling at each angle (a negative angle climbs). A steep hill opens at a descent of 35
    /// degrees or more and closes at the first gentler point that is no climb; the closing point starts the
    /// obstacle-free zone.</summary>
    [Theory]
    [InlineData(new[] { 36f, 20f }, 1, false)]
    [InlineData(new[] { 35.01f, 0f }, 1, false)]
    [InlineData(new[] { 36f, 34.9f }, 1, false)]
    [InlineData(new[] { 34.9f, 0f }, -1, false)]
    [InlineData(new[] { -40f, 20f }, -1, false)]
    [InlineData(new[] { -80f, -40f, 0f }, -1, false)]
    [InlineData(new[] { 36f, -40f }, -1, true)]
    [InlineData(new[] { 36f, -40f, -10f, 20f }, 3, false)]
    public void A_climb_never_opens_a_steep_hill_nor_closes_one(float[] angles, int closesAt, bool stillOpen)
    {
        using var f = Items("""{ "itemName": "Coin", "templates": ["Coin"] }""");
        f.items.obstacleFreeZones.Clear();
        f.items.steepHillFound = false;
        // Start of the first step; the loop does not set it again, so each later angle relies on
        // GetItemIncludes moving it on.
        f.items.previousVert = new Vector2(1000f, 0f);
        float y = 0f;
        var xs = new float[angles.Length];
        for (int i = 0; i < angles.Length; i++)
        {
            xs[i] = 1002f + 2f * i;
            // A positive angle lowers the ground over the 2 units, a negative one raises it.
            y -= 2f * MathF.Tan(MathHelper.ToRadians(angles[i]));
            // The returned mask is not used; what counts is the effect on steepHillFound and
            // obstacleFreeZones.
            f.items.GetItemIncludes(xs[i], y, 0, -1);
        }
        // For 36, -40, -10, 20 the hill opens at 1002, stays open over the climbs at 1004 and 1006
        // and closes at 1008, so the zone is 1008 to 1033.
        if (closesAt < 0) Assert.Empty(f.items.obstacleFreeZones);
        else Assert.Equal(new MinMaxFloat(xs[closesAt], xs[closesAt] + 25f), Assert.Single(f.items.obstacleFreeZones));
        Assert.Equal(stillOpen, f.items.steepHillFound);
    }

    /// <summary>The rider leaves zone A for the base stretch; only a ride in play counts it.</summary>
    [Theory]
    [InlineData(GameState.Gameplay, 1)]
    [InlineData(GameState.GameOver, 0)]
    [InlineData(GameState.Pause, 0)]
    [InlineData(GameState.TitleScreen, 0)]
    public void A_zone_counts_when_left_in_play_and_not_in_any_other_state(GameState state, int counted)
    {
        using var f = Items("""{ "itemName": "Coin", "templates": ["Coin"] }""",
            """, "itemZones": { "zoneSwitchingEnabled": true, "distanceBetweenZones": 100, "zones": [ { "name": "A", "zoneLength": 50 } ] }""");
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        var z = f.zones;
        z.SetUpZones();
        stats.Init();
        z.InsertRandomZone();
        z.InsertRandomZone();
        // The rider enters A in play in each case, so the state set afterwards is in force only
        // when the zone is left.
        GameStateManager.currentGameState = GameState.Gameplay;
        z.UpdatePlayerZone(120f);
        GameStateManager.currentGameState = state;
        z.UpdatePlayerZone(160f);
        // The rider's zone moves on in each state; the state decides only whether the zone is
        // counted.
        Assert.Equal(-1, z.playerZoneIndex);
        Assert.Equal(counted, stats.statsProfile.zoneCount);
        Assert.Equal(counted, stats.currentRun.zoneCount[0]);
        // Riding on in play afterwards does not count the zone left before.
        GameStateManager.currentGameState = GameState.Gameplay;
        // The index is already -1, so a zone left out of play is not made up for later, and one
        // already counted is not counted twice.
        z.UpdatePlayerZone(170f);
        Assert.Equal(counted, stats.statsProfile.zoneCount);
    }
}
