using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

public class ElderChaseTests
{
    static bool Visible(Elder e) => e.transform.position.X + e.thisSize.X >= CameraScript.Instance!.cameraBounds.min.X;

    /// <summary>The whole life of one Elder on a seeded ghost run: asleep, woken by the rider in its zone, chasing from
    /// the first frame it is out of view, stopped by the chasm the manager forces, and put away once out of view.</summary>
    [Fact]
    public void An_Elder_wakes_chases_from_out_of_view_and_stops_at_the_chasm_the_chase_forces()
    {
        using var w = new ElderWorld(seed: 5);
        var elder = w.PlaceElder(150f);
        var container = elder.gameObject;
        // As the manager's insertion leaves it: random chasms held back until 600.
        w.elders.elderActive = true;
        w.elders.nextChasm = 600f;
        Assert.Equal(Elder.State.sleeping, elder.currentState);
        Assert.Same(elder, w.elders.activeElder);
        // The wake zone lies on the snow, and the snow does not wake it.
        w.world.Step(30);
        Assert.Equal(Elder.State.sleeping, elder.currentState);

        w.world.StepUntil("woken", () => elder.currentState != Elder.State.sleeping, 600);
        Assert.Equal(Elder.State.alarmed, elder.currentState);
        // Placed ahead of the built slope, it lay down on the snow once the snow was there.
        Assert.Equal(TerrainManager.GetTerrainHeight(150f) + elder.thisSize.Y * 0.5f, elder.transform.position.Y, 0.01f);
        Assert.InRange(w.rider.transform.position.X, 150f - elder.thisSize.X - 14f - 1f, 150f);
        Assert.Equal(1, w.stats.currentRun.eldersWoken);
        Assert.Equal(1, w.stats.statsProfile.eldersWoken);
        Assert.Equal(1, w.Played("ElderAlert"));
        Assert.Equal(["elderWake"], w.scoreEvents);
        Assert.True(w.elders.elderChasing);
        Assert.Equal([true], w.display.iconFades);
        var popup = Assert.Single(w.display.popups);
        Assert.Equal("!", popup.messages[^1].text);

        // Alarmed while in view; chasing from the first frame it is not (by the view the frame starts with).
        int alarmedFrames = 0;
        while (elder.currentState == Elder.State.alarmed)
        {
            bool inView = Visible(elder);
            w.world.Step();
            alarmedFrames++;
            Assert.Equal(inView ? Elder.State.alarmed : Elder.State.chasing, elder.currentState);
            Assert.True(alarmedFrames < 600, "never out of view");
        }
        Assert.True(alarmedFrames > 10);
        // The "!" stays up while it is alarmed; the chase shows the distance at once.
        Assert.Equal(["!"], popup.messages.SkipLast(1).Select(m => m.text).Distinct());
        Assert.Matches(@"^\d+m$", popup.messages[^1].text);

        // It closes up, then holds just behind the rider; the distance shows every half second.
        w.world.StepUntil("closed up", () => elder.distanceFromPlayer < 3f, 600);
        Assert.Contains(popup.messages, m => m.text.EndsWith('m'));
        Assert.True(w.elders.elderChasing);

        // Past the held-back stretch the manager forces a chasm; the rider's crossing ends the chase.
        Assert.False(TerrainManager.ChasmsAhead());
        w.world.StepUntil("a chasm ahead", () => TerrainManager.ChasmsAhead(), 60 * 60);
        Assert.InRange(w.rider.transform.position.X, 600f, 600f + 2.1f * w.ghost.speed);
        Assert.Equal(Elder.State.chasing, elder.currentState);
        w.world.StepUntil("stopping", () => elder.currentState != Elder.State.chasing, 60 * 60);
        Assert.Equal(Elder.State.stopping, elder.currentState);
        Assert.True(w.rider.inChasm || TerrainManager.InChasm(elder.transform.position.X, 30f));
        Assert.False(w.elders.elderChasing);
        Assert.False(w.elders.elderActive);
        Assert.Equal([true, false], w.display.iconFades);
        Assert.Equal(1, w.Played("ElderLost"));
        Assert.Equal(1, w.stats.currentRun.eldersEscaped);
        Assert.Equal(1, w.stats.statsProfile.eldersEscaped);
        Assert.Equal(0, w.stats.currentRun.eldersEscapedWithSpeed);
        Assert.Equal(["elderWake", "elderEscape"], w.scoreEvents);
        Assert.Equal(0f, w.elders.nextChasm);

        w.world.StepUntil("stopped", () => elder.currentState == Elder.State.stopped, 600);
        Assert.True(elder.elderSpeed <= elder.stopSpeed);
        Assert.True(popup.hidden);
        w.world.StepUntil("put away", () => !container.activeSelf, 60 * 30);
        Assert.False(Visible(elder));
    }

    [Theory]
    [InlineData(GameState.Gameplay, 1)]
    [InlineData(GameState.GameOver, 0)]
    public void A_sleeping_Elder_passed_by_more_than_its_lose_distance_counts_as_escaped_in_play_only(GameState state, int counted)
    {
        using var w = new ElderWorld(riderX: 40f, riderSpeed: 0f);
        GameStateManager.currentGameState = state;
        var elder = w.PlaceElder(150f);
        var container = elder.gameObject;
        // The rider passes far above the wake zone.
        w.ghost.heightAboveSnow = 40f;
        w.ghost.x = 150f + elder.difficulty.loseDistance - 1f;
        w.world.Step(2);
        Assert.Equal(Elder.State.sleeping, elder.currentState);
        w.ghost.x = 150f + elder.difficulty.loseDistance + 1f;
        w.world.Step();
        Assert.Equal(Elder.State.stopping, elder.currentState);
        Assert.Equal(0, w.stats.currentRun.eldersWoken);
        Assert.Equal(counted, w.stats.currentRun.eldersEscaped);
        Assert.Equal(counted, w.stats.statsProfile.eldersEscaped);
        Assert.Equal(counted, w.Played("ElderLost"));
        Assert.Equal(counted == 1 ? ["elderEscape"] : [], w.scoreEvents);
        Assert.False(w.elders.elderActive);
        Assert.True(w.elders.nextElderInsert > 150f, "the next Elder is planned");
        // Out of view it is put away at once.
        if (!Visible(elder)) Assert.False(container.activeSelf);
    }

    /// <summary>Switched off by anything but its own end (the pools, a scene) while asleep, awake or chasing, an Elder
    /// leaves no chase behind: the manager plans the next one, counting and playing nothing.</summary>
    [Theory]
    [InlineData(Elder.State.sleeping)]
    [InlineData(Elder.State.alarmed)]
    [InlineData(Elder.State.chasing)]
    public void An_Elder_switched_off_before_its_escape_clears_the_chase_and_plans_the_next(Elder.State state)
    {
        using var w = new ElderWorld(riderSpeed: 0f);
        var elder = w.PlaceElder(150f);
        w.elders.elderActive = true;
        w.elders.nextChasm = 1234f;
        if (state != Elder.State.sleeping) elder.ChangeState(Elder.State.alarmed);
        if (state == Elder.State.chasing) elder.ChangeState(Elder.State.chasing);
        int alerts = w.Played("ElderAlert");
        elder.gameObject.SetActive(false);
        Assert.False(w.elders.elderActive);
        Assert.False(w.elders.elderChasing);
        Assert.Equal(0f, w.elders.nextChasm);
        Assert.True(w.elders.nextElderInsert > 0f);
        Assert.False(w.display.iconFades[^1]);
        Assert.Equal(0, w.stats.currentRun.eldersEscaped);
        Assert.Equal(0, w.Played("ElderLost"));
        Assert.Equal(alerts, w.Played("ElderAlert"));
        Assert.DoesNotContain("elderEscape", w.scoreEvents);

        // The manager inserts again once the camera reaches the planned point.
        w.elders.nextElderInsert = 0f;
        w.world.StepSeconds(2.1f);
        Assert.True(w.elders.elderActive);
    }

    [Fact]
    public void Only_the_rider_wakes_the_Elder_not_a_coin_nor_a_llama_passing_through_its_zone()
    {
        using var w = new ElderWorld(riderSpeed: 0f);
        var elder = w.PlaceElder(150f);
        foreach (int layer in new[] { ItemTemplates.ItemLayer, MeshGenerator.TerrainLayer, 13 })
        {
            var thing = new GameObject("Passer-by") { layer = layer };
            thing.transform.position = elder.transform.position;
            var c = thing.AddComponent<Tevo.Engine.Physics.CircleCollider2D>();
            c.isTrigger = true;
            thing.AddComponent<Tevo.Engine.Physics.Rigidbody2D>().bodyType = Tevo.Engine.Physics.RigidbodyType2D.Kinematic;
            for (int i = 0; i < 10; i++)
            {
                thing.transform.position += new Vector3(0.5f, 0f, 0f);
                w.world.Step();
            }
            Assert.Equal(Elder.State.sleeping, elder.currentState);
            EngineObject.Destroy(thing);
        }
        w.ghost.x = elder.transform.position.X - 3f;
        w.world.Step(3);
        Assert.Equal(Elder.State.alarmed, elder.currentState);
    }
}
