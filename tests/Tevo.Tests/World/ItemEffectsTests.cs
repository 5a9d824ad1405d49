/*
 * Checks the effects that go with items: coin sparkles, pickup bursts and pulses, obstacle bursts,
 * and the flag on the title slope. Most tests build a world from the shipped data through Shipped,
 * spawn a copy by item name with Spawn, trigger it and step frames before counting particles.
 * Pooled copies are then switched off and used again to prove that nothing of the last use
 * remains. The last test starts a full ProfileWorld from saved values instead.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Tests.Core;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemEffectsTests
{
    /// <summary>
    /// The items are loaded before the effects are built, because BuildScene works on the item
    /// manager that ItemData.Load has filled.
    /// </summary>
    static WorldFixture Shipped() => new(shippedData: true, configureItems: f =>
    {
        ItemData.Load(f.items, f.zones, f.difficulty, f.pools, f.collectables);
        ItemEffects.BuildScene(GameData.ReadJson(ItemManager.DataFile)!.Value, f.items, ItemManager.DataFile);
    });

    /// <summary>
    /// Looks the kind up by its exact name in the loaded list, so tests don't depend on the order
    /// of the data. The copy is placed at height 0, not on the snow.
    /// </summary>
    static GameObject Spawn(WorldFixture f, string kind, float x)
    {
        int i = Array.FindIndex(f.items.terrainItems, k => k.itemName == kind);
        return f.pools.SpawnItem(i, new Vector3(x, 0f, 0f))!;
    }

    [Fact]
    public void Each_coin_taken_leaves_a_sparkle_where_it_was()
    {
        using var f = Shipped();
        f.world.Step();
        var sparkle = ParticleManager.Instance!.coins!;
        var a = Spawn(f, "Coin", 300f);
        var b = Spawn(f, "Coin", 302f);
        a.GetComponent<Collectable>()!.Collect();
        b.GetComponent<Collectable>()!.Collect();
        f.world.Step();
        var live = new Particle[sparkle.particleCount];
        // Counting the exact total shows that the second burst neither replaces nor swallows the
        // first. The coins stand 2 units apart, so the 1.5 unit circles checked below overlap, and
        // the count is needed beside them.
        int n = sparkle.GetParticles(live);
        // Two coins in quick succession: two sparkles, each around its own coin.
        Assert.Equal(2 * ParticleManager.Instance.coinBurst, n);
        Assert.Contains(live, p => Vector3.Distance(p.position, a.transform.position) < 1.5f);
        Assert.Contains(live, p => Vector3.Distance(p.position, b.transform.position) < 1.5f);
        f.world.StepSeconds(1f);
        Assert.Equal(0, sparkle.particleCount);
    }

    [Theory]
    [InlineData("Coin magnet")]
    [InlineData("Hover board")]
    [InlineData("Super coin")]
    public void A_pickup_taken_bursts_and_pulses_and_is_whole_again_when_reused(string kind)
    {
        using var f = Shipped();
        f.world.Step();
        var copy = Spawn(f, kind, 300f);
        var col = copy.GetComponent<Collectable>()!;
        Assert.NotNull(col.particles);
        Assert.NotNull(col.pulse);
        Assert.False(col.pulse!.gameObject.activeSelf);
        col.Collect();
        // The burst and the pulse need frames to run; after six the pulse must have grown past
        // half size.
        f.world.Step(6);
        Assert.True(col.particles!.particleCount > 0);
        Assert.True(col.pulse.gameObject.activeSelf);
        Assert.True(col.pulse.transform.localScale.X > 0.5f);
        // Behind the camera it goes, and comes back from the pool as it was made.
        copy.SetActive(false);
        Assert.Equal(0, col.particles.particleCount);
        Assert.False(col.pulse.gameObject.activeSelf);
        // The pool must hand back this very object, otherwise the checks below would pass on a
        // fresh copy and prove nothing about the reset.
        Assert.Same(copy, Spawn(f, kind, 600f));
        Assert.False(col.isCollected);
        Assert.False(col.pulse.gameObject.activeSelf);
        Assert.Equal(0, col.particles.particleCount);
    }

    /// <summary>
    /// The reaction picks both the method called and the particle list watched, and each list must
    /// hold exactly one system.
    /// </summary>
    [Theory]
    [InlineData("Rock", "crash")]
    [InlineData("Rock", "smash")]
    [InlineData("Fire pit", "crash")]
    public void An_obstacle_hit_bursts_and_its_reused_copy_starts_clean(string kind, string reaction)
    {
        using var f = Shipped();
        f.world.Step();
        var copy = Spawn(f, kind, 300f);
        var ob = copy.GetComponent<Obstacle>()!;
        var burst = reaction == "crash" ? ob.crashParticles : ob.smashParticles;
        Assert.Single(burst);
        if (reaction == "crash") ob.Crash();
        else ob.Smash();
        f.world.Step(2);
        Assert.True(burst[0].particleCount > 0);
        // Switching the copy off and on stands in for a trip through the pool; leftover particles
        // would show on the next obstacle.
        copy.SetActive(false);
        copy.SetActive(true);
        Assert.Equal(0, burst[0].particleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_title_slope_flag_stands_once_every_goal_level_is_done(bool complete)
    {
        using var f = Shipped();
        var goals = new GameObject("Goals").AddComponent<GoalManager>();
        goals.goalListType = GoalManager.GoalListType.Release;
        goals.goalLevels = [new GoalLevel(), new GoalLevel()];
        // currentLevel counts the levels done: with two levels, 2 lies past the last index and
        // means all are finished, while 1 leaves the second open.
        goals.currentLevel = complete ? 2 : 1;
        var start = GameObject.Find(GameStateManager.StartSceneName)!;
        var flag = start.GetComponent<GoalFlag>()!;
        // The state manager's per-scene set-up, as wired at start-up.
        GameStateManager.sceneInitialised!.Invoke();
        Assert.Equal(complete, flag.goalFlag!.activeSelf);
        Assert.Contains(flag.goalFlag, f.items.startObjects);
    }

    /// <summary>Started from a saved profile, the main scene's title slope shows the flag exactly when that profile
    /// has done every goal level (the profile is read after the scene is built), planted on the snow.</summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void A_saved_profile_with_every_goal_level_done_finds_the_flag_standing_on_the_title_slope(int level, bool stands)
    {
        using var dir = new TempFolder();
        using var w = new ProfileWorld(dir.path);
        // The profile has to be in the store before Start, which reads it. With 60 levels, 59
        // still leaves the last one open and 60 is the first value that raises the flag.
        w.store.SetInt("Save.StatProfile", 1);
        w.store.SetInt("Save.StatProfile.tutorialComplete", 1);
        w.store.SetInt("Save.StatProfile.currentGoalLevel", level);
        w.Start();
        w.Step(30);
        var goals = GoalManager.Instance!;
        Assert.Equal(60, goals.activeGoalList.Length);
        var flag = GameObject.Find(GameStateManager.StartSceneName)!.GetComponent<GoalFlag>()!.goalFlag!;
        Assert.Equal(stands, flag.activeSelf);
        if (!stands) return;
        var at = flag.transform.position;
        // The flag's foot may sink up to half a unit into the snow but must not float above it.
        Assert.InRange(at.Y - TerrainManager.GetTerrainHeight(at.X), -0.5f, 0f);
    }
}
