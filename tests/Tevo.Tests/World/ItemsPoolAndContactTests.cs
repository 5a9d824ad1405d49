/*
 * Checks the life of pooled items in a stepped test world, from pending spawn to reuse. An entry
 * goes from `items.spawnList` through `SpawnItemsBehindPoint` to `pools.readyToSpawn`, and a world
 * step then switches on a copy from the pool of its kind; many tests skip that road and call
 * `pools.SpawnItem` directly. `RemoveItemsBehindPoint` or `SetActive(false)` switches a copy off,
 * and the pool can then hand it out again. Other tests cover what copies do while on: being
 * collected, reacting as rocks, marking ice and bending to the slope. Each test builds its own
 * `WorldFixture` and steps it once before it touches the pools. Game state, ice zones and the
 * landing check are static, so they are not held by the fixture.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemsPoolAndContactTests
{
    /// <summary>
    /// The position in this list is the kind index the tests pass as a bare number: 0 Coin, 1
    /// Magnet, 2 Rock, 3 Ice, 4 Banner. Inserting or reordering an entry shifts those numbers, so
    /// add new kinds at the end.
    /// </summary>
    const string Kinds = """
        "items": [
          { "itemName": "Coin", "templates": ["Coin"] },
          { "itemName": "Magnet", "templates": ["Pickup"] },
          { "itemName": "Rock", "templates": ["Rock"] },
          { "itemName": "Ice", "templates": ["Ice"] },
          { "itemName": "Banner", "templates": ["Piece"], "dontAutoHide": true }
        ],
        "selectors": { "coin": "Coin" }
        """;

    static WorldFixture World() => new(configureItems: f => ItemsFixture.Apply(f, Kinds));

    /// <summary>
    /// Returns a snapshot of the kind's first pool. A pool can grow when it runs out, so the tests
    /// call this again after spawning instead of keeping an earlier array.
    /// </summary>
    static GameObject[] Copies(WorldFixture f, int kind) => f.items.terrainItems[kind].pools[0].instances.ToArray();

    [Fact]
    public void Pool_copies_are_made_switched_off_and_due_spawns_come_at_most_two_a_frame()
    {
        using var f = World();
        f.world.Step();
        var coins = Copies(f, 0);
        Assert.Equal(5, coins.Length);
        Assert.All(coins, c => Assert.False(c.activeSelf));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Coin_" + i), coins.Select(c => c.name));
        // A copy made switched off has run nothing of its own: a collectable that was never on is not yet set up.
        Assert.All(coins, c => Assert.False(c.GetComponent<Collectable>()!.isCollected));
        // Entries left by the fixture's own slope would use up part of the two spawns a frame and
        // spoil the counts below.
        f.pools.readyToSpawn.Clear();
        for (int i = 0; i < 5; i++) f.pools.readyToSpawn.Add(new ItemToSpawn(0, new Vector3(40f + i, 0f, 0f)));
        var seen = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            f.world.Step();
            seen.Add(Copies(f, 0).Count(c => c.activeSelf));
        }
        // Five due entries at two a frame give 2, then 4, then 5 for the odd one left; the fourth
        // frame shows that nothing more comes once the list is empty.
        Assert.Equal(new[] { 2, 4, 5, 5 }, seen);
        // A sixth at once makes copy 5.
        f.pools.readyToSpawn.Add(new ItemToSpawn(0, new Vector3(50f, 0f, 0f)));
        // All five copies are on, so the sixth entry finds none to reuse and the pool has to make
        // a new one, at index 5.
        f.world.Step();
        Assert.Equal("Coin_5", Copies(f, 0)[5].name);
        Assert.Equal(6, f.items.terrainItems[0].pools[0].highWaterMark);
        Assert.True(TestWorld.Logged("Pool 'Coin' grew to 6 copies (high-water mark 6)", LogLevel.Info));
    }

    [Fact]
    public void Pending_spawns_are_due_below_the_built_end_plus_their_lead_oldest_first()
    {
        using var f = World();
        f.world.Step();
        f.items.spawnList.Clear();
        f.pools.readyToSpawn.Clear();
        // The lead is added to the point for this kind alone. With the point at 100, kind 0 is due
        // below 100 and kind 1 below 105.
        f.items.terrainItems[1].spawnAheadOffset = 5f;
        f.items.AddToSpawnList(new ItemToSpawn(0, new Vector3(99f, 0f, 0f)));
        f.items.AddToSpawnList(new ItemToSpawn(0, new Vector3(100f, 0f, 0f)));
        f.items.AddToSpawnList(new ItemToSpawn(1, new Vector3(104f, 0f, 0f)));
        f.items.AddToSpawnList(new ItemToSpawn(1, new Vector3(105f, 0f, 0f)));
        f.items.SpawnItemsBehindPoint(100f);
        // The limit itself is not yet due: 99 and 104 pass, while 100 and 105 wait. The entries
        // handed over come in the order they were added, but those that stay stand newest first in
        // `spawnList`.
        Assert.Equal(new[] { 99f, 104f }, f.pools.readyToSpawn.Select(e => e.x));
        Assert.Equal(new[] { 105f, 100f }, f.items.spawnList.Select(e => e.x));
    }

    sealed class EnableCounter : Component
    {
        /// <summary>
        /// The counters are static because the copies are made by the pool and the test holds no
        /// reference to them when they would first run. They outlive a test, so they must be set to
        /// zero before use.
        /// </summary>
        public static int enables, awakes;
        public override void Awake() => awakes++;
        public override void OnEnable() => enables++;
    }

    [Fact]
    public void A_new_pool_runs_nothing_of_its_copies_until_one_is_spawned()
    {
        using var f = World();
        f.world.Step();
        EnableCounter.enables = EnableCounter.awakes = 0;
        var template = GameObject.CreateTemplate("Counted");
        template.AddComponent<EnableCounter>();
        template.AddComponent<ItemTemplate>().initPoolSize = 4;
        var pool = f.pools.CreateTemplatePool(template);
        Assert.Equal(4, pool.instances.Count);
        // Four copies exist, yet neither callback has run, since both wait for a copy's first
        // switching on.
        Assert.Equal((0, 0), (EnableCounter.awakes, EnableCounter.enables));
        f.pools.SpawnItem(template, new Vector3(50f, 0f, 0f), Quaternion.Identity, false, false, true);
        // One spawn wakes and enables one copy; a count of 4 here would mean that the whole pool
        // had been switched on.
        Assert.Equal((1, 1), (EnableCounter.awakes, EnableCounter.enables));
    }

    [Fact]
    public void Copies_behind_the_cameras_item_view_are_switched_off_in_play_only()
    {
        using var f = World();
        f.world.Step();
        var copy = f.pools.SpawnItem(0, 0, new Vector3(30f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        GameStateManager.currentGameState = GameState.TitleScreen;
        f.items.SpawnItemsBehindPoint(100f);
        // The point lies far beyond the copy at 30, so the game state alone keeps the copy on
        // here.
        f.pools.RemoveItemsBehindPoint(1000f);
        Assert.True(copy.activeSelf);
        GameStateManager.currentGameState = GameState.Gameplay;
        // In play the position decides: a point at 29 has not passed the copy at 30, and a point
        // at 31 has. Switching off must also take the copy out of `visibleItems`.
        f.pools.RemoveItemsBehindPoint(29f);
        Assert.True(copy.activeSelf);
        f.pools.RemoveItemsBehindPoint(31f);
        Assert.False(copy.activeSelf);
        Assert.DoesNotContain(copy, f.pools.visibleItems);
    }

    /// <summary>A copy of a kind that stays out of view is not switched off as soon as it leaves the view, but once it
    /// is the linger distance behind it; other kinds go at once. Offsets are from the copy's right edge.</summary>
    [Theory]
    [InlineData(false, -0.1f, true)]
    [InlineData(false, 0.1f, false)]
    [InlineData(true, 0.1f, true)]
    [InlineData(true, 149.9f, true)]
    [InlineData(true, 150.1f, false)]
    public void A_kind_that_stays_out_of_view_is_switched_off_once_it_lies_far_behind_it(bool staysOutOfView, float behind, bool on)
    {
        using var f = World();
        f.world.Step();
        // The rows 149.9 and 150.1 lie just either side of this distance. If it is changed, this
        // line fails first and shows that the rows must move with it.
        Assert.Equal(150f, f.pools.lingerDistance);
        // Kind 4 is the one with `dontAutoHide` in the item data; kind 0 stands for the ordinary
        // ones.
        var copy = f.pools.SpawnItem(new ItemToSpawn(-1, staysOutOfView ? 4 : 0, 0, new Vector3(30f, 0f, 0f), Quaternion.Identity, false))!;
        // The offsets count from the drawn right edge and not from the spawn position, so the edge
        // is measured on the copy itself. A coin whose edge is 0.1 behind the point goes off,
        // while a banner stays until it is more than 150 behind.
        float right = copy.GetComponent<MeshRenderer>()!.bounds.max.X;
        f.pools.RemoveItemsBehindPoint(right + behind);
        Assert.Equal(on, copy.activeSelf);
        // A copy that is on stands in just one of the two lists, chosen by its kind, and a copy
        // that is off stands in neither.
        Assert.Equal(!staysOutOfView && on, f.pools.visibleItems.Contains(copy));
        Assert.Equal(staysOutOfView && on, f.pools.lingeringItems.Contains(copy));
    }

    static GameObject Rider(Vector2 at)
    {
        var rider = new GameObject("Rider") { tag = Collectable.PlayerTag };
        rider.transform.position = new Vector3(at, 0f);
        rider.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        rider.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1.6f);
        return rider;
    }

    [Fact]
    public void Coins_and_pickups_are_collected_on_contact_with_the_kinematic_rider_in_play()
    {
        using var f = World();
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        f.world.Step();
        var coin = f.pools.SpawnItem(0, 0, new Vector3(200f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        var pickup = f.pools.SpawnItem(1, 0, new Vector3(204f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        var rider = Rider(new Vector2(190f, 0f));
        // The rider is put on the coin outside play first. It does not move when play begins, so
        // the coin is then taken through a contact that already existed, not through a fresh
        // touch.
        GameStateManager.currentGameState = GameState.TitleScreen;
        rider.transform.position = new Vector3(200f, 0f, 0f);
        f.world.Step(3);
        Assert.False(coin.GetComponent<Collectable>()!.isCollected);
        GameStateManager.currentGameState = GameState.Gameplay;
        f.world.Step(3);
        Assert.True(coin.GetComponent<Collectable>()!.isCollected);
        // A collected coin is hidden through its renderer.
        Assert.False(coin.GetComponent<MeshRenderer>()!.enabled);
        // One coin adds 2 to the run and 2 to the profile. The rider stays on it for three more
        // steps below, and the total must still be 2.
        Assert.Equal(2, stats.currentRun.coinsCollected);
        Assert.Equal(2, stats.statsProfile.coins);
        f.world.Step(3);
        Assert.Equal(2, stats.statsProfile.coins);
        rider.transform.position = new Vector3(204f, 0f, 0f);
        f.world.Step(3);
        Assert.True(pickup.GetComponent<Collectable>()!.isCollected);
        // The pickup shows its effect through the power-up it starts, and `magnet` must be that
        // same object, not a second one.
        Assert.True(f.collectables.GetPowerUp("CoinMagnet")!.isActive);
        Assert.Same(f.collectables.GetPowerUp("CoinMagnet"), f.collectables.magnet);

        // Reused from the pool, the coin shows and counts again.
        coin.SetActive(false);
        var again = f.pools.SpawnItem(0, 0, new Vector3(300f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        Assert.Same(coin, again);
        Assert.False(again.GetComponent<Collectable>()!.isCollected);
        Assert.True(again.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void A_super_coin_bursts_into_ten_coins_that_cannot_be_taken_at_first()
    {
        using var f = World();
        f.world.Step();
        var super = new GameObject("Super").AddComponent<Collectable>();
        super.collectableType = Collectable.CollectableType.superCoin;
        // `Collect` is called directly, so this test needs neither a rider nor play.
        super.Collect();
        // The copies are read after the burst because ten coins are more than the five the pool
        // starts with, so it has to grow on the way.
        var burst = Copies(f, 0).Where(c => c.activeSelf).ToArray();
        Assert.Equal(10, burst.Length);
        // The colliders start off, which is what keeps the new coins from being taken at once;
        // half a second later each one is on again.
        Assert.All(burst, c => Assert.False(c.GetComponent<Collider2D>()!.enabled));
        f.world.StepSeconds(0.5f);
        Assert.All(burst, c => Assert.True(c.GetComponent<Collider2D>()!.enabled));
    }

    [Theory]
    [InlineData("crash", false)]
    [InlineData("bounce", false)]
    [InlineData("smash", false)]
    [InlineData("smash", true)]
    public void A_rock_crashes_bounces_or_is_smashed_once_and_is_whole_again_when_reused(string reaction, bool iceBoost)
    {
        // Each row causes one reaction, and the rock is then reused to see that nothing of it
        // remains. The `iceBoost` row expects the same results as the plain smash.
        using var f = World();
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        f.world.Step();
        var rock = f.pools.SpawnItem(2, 0, new Vector3(200f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        var obstacle = rock.GetComponent<Obstacle>()!;
        Assert.Equal("Obstacle", rock.tag);
        var p = stats.statsProfile;
        switch (reaction)
        {
            case "crash": obstacle.Crash(); break;
            case "bounce": obstacle.Bounce(); break;
            default: obstacle.Smash(iceBoost); break;
        }
        // The collider goes off after each of the three reactions, so physics no longer reports
        // contacts with this rock.
        Assert.False(obstacle.thisCollider!.enabled);
        // Just one of the three counters goes up, the one that belongs to the reaction.
        Assert.Equal(reaction == "crash" ? 1 : 0, p.rocksHit);
        Assert.Equal(reaction == "bounce" ? 1 : 0, p.rocksBounced);
        Assert.Equal(reaction == "smash" ? 1 : 0, p.rocksSmashed);
        var renderer = rock.GetComponent<MeshRenderer>()!;
        var shards = obstacle.smashProjectiles[0].parent!.gameObject;
        // A smash swaps the whole rock for its shards: the renderer goes off and the shards'
        // parent goes on. After a crash or a bounce the rock stays visible and the shards stay
        // off.
        Assert.Equal(reaction != "smash", renderer.enabled);
        Assert.Equal(reaction == "smash", shards.activeSelf);
        if (reaction == "smash")
        {
            // The shards need time to fly apart. One that has moved more than 0.1 proves that
            // there is a displacement for the reuse below to undo.
            f.world.StepSeconds(0.3f);
            Assert.Contains(obstacle.smashProjectiles[0].instances, s => s.transform.localPosition.Length() > 0.1f);
        }
        rock.SetActive(false);
        // The freed rock is the copy handed out again, so the checks below see the old collider,
        // renderer and shards put back, with each shard at local zero.
        Assert.Same(rock, f.pools.SpawnItem(2, 0, new Vector3(260f, 0f, 0f), Quaternion.Identity, false, false, true));
        Assert.True(obstacle.thisCollider.enabled);
        Assert.True(renderer.enabled);
        Assert.False(shards.activeSelf);
        Assert.All(obstacle.smashProjectiles[0].instances, s => Assert.Equal(Vector3.Zero, s.transform.localPosition));
    }

    [Fact]
    public void A_bounce_and_a_smash_report_their_score_events_and_a_crash_none()
    {
        using var f = World();
        var score = new GameObject("Score").AddComponent<Tevo.Rider.ScoreManager>();
        score.scoreEvents =
        [
            new Tevo.Rider.ScoreEvent { id = "rockBounce", type = Tevo.Rider.ScoreEvent.Type.Trick, scoreValue = 50 },
            new Tevo.Rider.ScoreEvent { id = "rockSmash", type = Tevo.Rider.ScoreEvent.Type.Trick, scoreValue = 100 },
        ];
        f.world.Step();
        var obstacle = f.pools.SpawnItem(2, 0, new Vector3(200f, 0f, 0f), Quaternion.Identity, false, false, true)!.GetComponent<Obstacle>()!;
        // These names must equal the `id` values above, as they link a reaction to its score
        // event.
        obstacle.bounceTrick = "rockBounce";
        obstacle.smashTrick = "rockSmash";
        // The same rock takes all three calls in turn, so the points add up: 0 after the crash, 50
        // after the bounce, 50 + 100 = 150 after the smash.
        obstacle.Crash();
        Assert.Equal(0, score.currentTrickPoints);
        obstacle.Bounce();
        Assert.Equal(50, score.currentTrickPoints);
        obstacle.Smash();
        Assert.Equal(150, score.currentTrickPoints);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Passes_over_a_rock_count_as_jumped_only_when_the_jump_lands_well(bool goodLanding, int jumped)
    {
        // Passes are first held in `timesJumped` and reach the profile when the landing check is
        // raised. A bad landing drops them.
        using var f = World();
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        f.world.Step();
        var rock = f.pools.SpawnItem(2, 0, new Vector3(200f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        var detector = rock.AddComponent<RockJumpDetect>();
        detector.jumpStat = new Tevo.Goals.StatValue { type = Tevo.Goals.StatValue.Type.RockJumps };
        detector.passedOverStat = new Tevo.Goals.StatValue { type = Tevo.Goals.StatValue.Type.RocksPassedOver };
        var rider = Rider(new Vector2(190f, 0f));
        var player = rider.AddComponent<Tevo.Rider.Player>();
        player.currentPlayerState = Tevo.Rider.Player.PlayerState.jumping;
        var box = rider.GetComponent<BoxCollider2D>()!;
        // The rider goes onto the rock and back off twice, with two steps at each place so that
        // the contact can begin and end. That makes two passes within one jump.
        foreach (var x in new[] { 200f, 190f, 200f, 190f })
        {
            rider.transform.position = new Vector3(x, 0.5f, 0f);
            box.isTrigger = true;
            f.world.Step(2);
        }
        Assert.Equal(2, detector.timesJumped);
        Tevo.Rider.Player.RaiseLandingCheck(goodLanding);
        Assert.Equal(jumped, stats.statsProfile.rocksJumped);
        // The held count is cleared by a good and by a bad landing alike. The second check below
        // is a good one and must still add nothing, or old passes would be counted twice.
        Assert.Equal(0, detector.timesJumped);
        Tevo.Rider.Player.RaiseLandingCheck(true);
        Assert.Equal(jumped, stats.statsProfile.rocksJumped);
    }

    [Fact]
    public void A_second_ice_patch_ahead_keeps_the_first_under_the_rider()
    {
        using var f = World();
        f.world.Step();
        var first = f.pools.SpawnItem(3, 0, new Vector3(100f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        var second = f.pools.SpawnItem(3, 0, new Vector3(140f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        Assert.Equal(2, IceZone.count);
        // `current` is the patch switched on last, here 140 to 150, and so cannot answer for the
        // first one. `OnIce` must cover both, with 120 in the gap between them as the
        // counterexample.
        Assert.Equal(new MinMaxFloat(140f, 150f), IceZone.current);
        Assert.True(IceZone.OnIce(105f));
        Assert.True(IceZone.OnIce(145f));
        Assert.False(IceZone.OnIce(120f));
        // Switching off the later patch takes away the one in `current`, yet 105 must still be ice
        // thanks to the first.
        second.SetActive(false);
        Assert.Equal(1, IceZone.count);
        Assert.True(IceZone.OnIce(105f));
        Assert.False(IceZone.OnIce(145f));
        first.SetActive(false);
        Assert.False(IceZone.OnIce(105f));
    }

    [Fact]
    public void A_new_terrain_manager_clears_the_items_of_the_slope_before()
    {
        using var f = World();
        f.world.Step();
        // The lines up to the ready entry leave one remnant of each sort: a pending entry, an
        // obstacle-free zone, a copy that is on and a due spawn.
        f.items.AddToSpawnList(new ItemToSpawn(0, new Vector3(5000f, 0f, 0f)));
        f.items.AddObsticleFreeZone(4000f, 4100f);
        var copy = f.pools.SpawnItem(0, new Vector3(40f, 0f, 0f))!;
        f.pools.readyToSpawn.Add(new ItemToSpawn(0, new Vector3(45f, 0f, 0f)));
        f.terrain.gameObject.SetActive(false);
        // No step follows, so adding the component must do the clearing by itself.
        var fresh = new GameObject("Terrain Manager 2").AddComponent<TerrainManager>();
        // Entries nearer than 4000 are allowed, so the check does not depend on what else is
        // pending there.
        Assert.DoesNotContain(f.items.spawnList, e => e.x >= 4000f);
        Assert.Empty(f.items.obstacleFreeZones);
        Assert.Empty(f.pools.readyToSpawn);
        Assert.False(copy.activeSelf);
        Assert.Equal(-1, f.zones.currentZoneIndex);
    }

    [Fact]
    public void A_warped_patch_follows_the_slope_under_each_vertex()
    {
        using var f = World();
        f.world.Step();
        var patch = f.pools.SpawnItem(3, 0, new Vector3(35f, 0f, 0f), Quaternion.Identity, false, false, true)!;
        var warp = patch.AddComponent<WarpToTerrain>();
        // The mesh is noted before `Warp` runs. The check below that the patch has another one
        // afterwards shows that the bending did not replace it in place.
        warp.referenceMesh = patch.GetComponent<MeshFilter>()!.sharedMesh;
        warp.checkEveryVert = true;
        warp.Warp();
        var mesh = patch.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotSame(warp.referenceMesh, mesh);
        // Vertices are local to the patch but slope heights are asked for by world x, so each one
        // is transformed first.
        var world = patch.transform.localToWorldMatrix;
        // The lower edge of the card: the even vertices.
        foreach (var v in mesh.vertices.Where((_, i) => i % 2 == 0))
        {
            var w = Vector3.Transform(v, world);
            Assert.Equal(TerrainManager.GetTerrainHeight(w.X), w.Y, 2);
        }
    }
}
