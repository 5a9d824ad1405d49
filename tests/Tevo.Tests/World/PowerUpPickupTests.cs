using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.Tests.Rider;
using Tevo.Tests.RunFlow;
using Tevo.World;

namespace Tevo.Tests.World;

public class PowerUpPickupTests
{
    /// <summary>A copy as it was switched on: where, and how high above the snow below it.</summary>
    internal readonly record struct Seen(float x, float aboveSnow);

    /// <summary>Glides the camera down the shipped slope from the given seed and answers where each named kind's
    /// copies were switched on, in the order they came. With <paramref name="hornUnlocked"/> the llama horn spawns
    /// by itself, as the run start lets it for a profile that owns it.</summary>
    internal static Dictionary<string, List<Seen>> Glide(int seed, float toX, bool hornUnlocked, params string[] kinds)
    {
        using var f = new WorldFixture(shippedData: true, configureItems: fx =>
        {
            GameRandom.Seed(seed);
            ItemData.Load(fx.items, fx.zones, fx.difficulty, fx.pools, fx.collectables);
            fx.items.terrainItems[fx.items.llamaHornItem.index].autoSpawn = hornUnlocked;
        });
        var found = kinds.ToDictionary(k => k, _ => new List<Seen>());
        // The pools are built on the first frame.
        f.world.Step();
        var poolKind = new Dictionary<ItemPoolManager.ItemPool, string>();
        foreach (var k in kinds)
            foreach (var p in f.items.terrainItems.First(i => i.itemName == k).pools)
                if (p != null) poolKind[p] = k;
        var wasOn = new HashSet<GameObject>();
        for (float x = 30f; x < toX; x += 2f)
        {
            f.MoveCamera(x);
            foreach (var (pool, kind) in poolKind)
                foreach (var copy in pool.instances)
                {
                    if (!copy.activeSelf) { wasOn.Remove(copy); continue; }
                    if (!wasOn.Add(copy)) continue;
                    var at = copy.transform.position;
                    float snow = TerrainManager.TryGetTerrainHeight(at.X, out float h, out _) ? h : float.NaN;
                    found[kind].Add(new Seen(at.X, TerrainManager.InChasm(at.X, 0f) ? float.NaN : at.Y - snow));
                }
        }
        return found;
    }

    /// <summary>The long spacing of the power-ups outlasts the item zones' switches, so a run of a few kilometres
    /// meets both; each hangs at pickup height over the snow, where the rider rides through it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(11)]
    public void A_three_kilometre_run_meets_a_coin_magnet_and_a_hover_board(int seed)
    {
        var seen = Glide(seed, 3000f, false, "Coin magnet", "Hover board", "Llama horn");
        foreach (var kind in new[] { "Coin magnet", "Hover board" })
        {
            Assert.True(seen[kind].Count > 0, $"seed {seed}: no {kind} in 3 km");
            Assert.All(seen[kind], s => Assert.InRange(s.aboveSnow, 1.5f, 3.5f));
        }
        // The horn is not owned here: it stays off the slope.
        Assert.Empty(seen["Llama horn"]);
    }

    /// <summary>A seeded Zen ride of the real rider from the title down the shipped slope, left to ride (a Zen ride
    /// has no rocks or fire pits and lifts the rider out of a chasm): what it takes on its way, as the kind and the
    /// metres from the start.</summary>
    internal static List<(string kind, float at)> ZenRide(int seed, float metres, params string[] kinds)
    {
        using var dir = new TempFolder();
        using var w = new ProfileWorld(dir.path);
        w.core.BareInterface();
        w.store.SetInt("Save.StatProfile", 1);
        w.store.SetInt("Save.StatProfile.tutorialComplete", 1);
        // After the process reset and before the slope is built.
        GameRandom.Seed(seed);
        w.Start();
        w.core.world.StepUntil(() => Time.realtimeSinceStartup >= 2.05f);
        InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.A));
        w.Step();
        InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.A));
        w.core.world.StepUntil(() => GameStateManager.currentGameState == GameState.TitleScreen, 120);
        var states = GameStateManager.Instance!;
        states.zenModeActive = true;
        states.ChangeGameState(GameState.Gameplay);
        var rider = Player.Instance!;
        float start = rider.transform.position.X;
        var items = ItemManager.Instance!;
        var kindOf = new Dictionary<ItemPoolManager.ItemPool, string>();
        foreach (var k in kinds)
            foreach (var p in items.terrainItems.First(i => i.itemName == k).pools)
                if (p != null) kindOf[p] = k;
        var counted = new HashSet<GameObject>();
        var taken = new List<(string, float)>();
        for (int frame = 0; rider.transform.position.X - start < metres && frame < 60 * 300; frame++)
        {
            w.Step();
            foreach (var (pool, kind) in kindOf)
                foreach (var copy in pool.instances)
                {
                    if (!copy.activeSelf) { counted.Remove(copy); continue; }
                    if (copy.GetComponent<Collectable>()!.isCollected && counted.Add(copy)) taken.Add((kind, copy.transform.position.X - start));
                }
        }
        Assert.True(rider.transform.position.X - start >= metres, $"the ride stopped at {rider.transform.position.X - start:0} m");
        return taken;
    }

    /// <summary>Left to ride for 3 km, the rider meets and takes a coin magnet and a hover board, each at least once.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(11)]
    public void A_seeded_three_kilometre_ride_takes_a_coin_magnet_and_a_hover_board(int seed)
    {
        var taken = ZenRide(seed, 3000f, "Coin magnet", "Hover board");
        Assert.Contains(taken, t => t.kind == "Coin magnet");
        Assert.Contains(taken, t => t.kind == "Hover board");
    }

    /// <summary>The shipped template of the kind and how high above the snow its catalogue entry hangs it.</summary>
    static (JsonElement template, float lift) Shipped(string kind)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(GameData.Path("world/items.json")));
        var entry = doc.RootElement.GetProperty("items").EnumerateArray().First(e => e.GetProperty("itemName").GetString() == kind);
        string name = entry.GetProperty("templates")[0].GetString()!;
        float lift = entry.GetProperty("placements")[0].GetProperty("position")[1].GetSingle();
        return (doc.RootElement.GetProperty("templates").GetProperty(name).Clone(), lift);
    }

    /// <summary>The real rider riding the snow of a straight slope passes under a pickup hung at the height its
    /// catalogue entry gives and takes it, on gentle and steep slopes, at 60 frames a second and at the 15 of a slow
    /// machine, where the rider moves a metre and more between two contact checks: wherever those checks fall (the
    /// pickup moved along by a fraction of a frame's travel), it is taken. Hung much higher, it is passed.</summary>
    [Theory]
    [InlineData("Coin magnet", 2f, 25f, 60, 0f, true)]
    [InlineData("Coin magnet", 2f, 30f, 15, 0f, true)]
    [InlineData("Coin magnet", 20f, 30f, 15, 0f, true)]
    [InlineData("Coin magnet", 35f, 35f, 60, 0f, true)]
    [InlineData("Hover board", 2f, 30f, 15, 0f, true)]
    [InlineData("Hover board", 35f, 35f, 15, 0f, true)]
    [InlineData("Llama horn", 2f, 30f, 15, 0f, true)]
    [InlineData("Super coin", 2f, 25f, 60, 0f, true)]
    [InlineData("Super coin", 2f, 30f, 15, 0f, true)]
    [InlineData("Coin magnet", 2f, 25f, 60, 1.5f, false)]
    public void The_rider_on_the_snow_takes_a_pickup_at_its_shipped_height(string kind, float degrees, float speed, int fps, float raised, bool taken)
    {
        var (json, lift) = Shipped(kind);
        const int phases = 8;
        var missed = new List<string>();
        for (int k = 0; k < phases; k++)
        {
            using var f = new RideFixture([RideFixture.Straight(600f, degrees)]);
            float at = RideFixture.Start + 25f + speed / fps * k / phases;
            var template = ItemTemplates.Build(kind, json, "test")!;
            var copy = EngineObject.Instantiate(template, null, inactive: true);
            ItemCard.ApplyAll(copy);
            copy.transform.position = new Vector3(at, TerrainManager.GetTerrainHeight(at) + lift + raised, 0f);
            copy.SetActive(true);
            f.PlaceOnGround(RideFixture.Start, speed);
            for (int i = 0; i < 10 * fps && f.player.transform.position.X <= at + 4f; i++) f.world.Step(1, 1f / fps);
            Assert.Equal(Player.PlayerState.boarding, f.player.currentPlayerState);
            if (copy.GetComponent<Collectable>()!.isCollected != taken) missed.Add($"{at - RideFixture.Start - 25f:0.00}");
        }
        Assert.True(missed.Count == 0, $"{kind} {(taken ? "passed" : "taken")} with the checks shifted by {string.Join(", ", missed)}");
    }

    /// <summary>The run start lets the llama horn spawn by itself exactly when the profile owns it.</summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    public void The_llama_horn_spawns_by_itself_only_for_a_profile_that_owns_it(int owned, bool before, bool after)
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        w.SkipToTitle();
        var items = ItemManager.Instance!;
        var horn = items.terrainItems[items.llamaHornItem.index];
        horn.autoSpawn = before;
        ProfileWorld.Profile.llamaHorn = owned;
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        Assert.Equal(after, horn.autoSpawn);
    }
}
