/*
 * Runs real llamas, built by LlamaBirdData, on small slopes and steps the world frame by frame to
 * check how their states change. Rig builds the slope and places each llama; a test then triggers
 * a change by a call on the llama or on the whole herd, steps a set time or until a state is
 * reached, and compares state, position and counters. What a call does at once is asserted before
 * the next step, and what needs the llama's own timed checks after it. The last tests cover the
 * collision layers and the creature settings, which need no moving llama.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

/// <summary>Llamas on a headless slope: the bolt at the run start, the chasms they jump or sit before, the ways out of
/// sitting, the catch in the air, the fall into a chasm, the Zen start and the running counters.</summary>
public class LlamaTests
{
    /// <summary>A slope of the given keypoints after a flat run-up from x 0 to 60, the camera at x 40.</summary>
    sealed class Rig : IDisposable
    {
        public readonly WorldFixture f;

        public Rig(params Keypoint[] slope)
        {
            // The run-up takes x 0 to 60, so the first keypoint a test passes in starts at x 60,
            // at height -1 - 2 = -3. A chasm after Hill(80, ...) therefore starts at 140.
            f = new WorldFixture(t =>
            {
                t.keypointOrigin = new Vector2(0f, -1f);
                t.titleScreenHills = [Hill(60f, -2f), .. slope];
            });
            f.MoveCamera(40f);
        }

        /// <summary>A llama with its own speed and reaction delay, standing on the slope at x.</summary>
        public Llamas Llama(float x, Llamas.State state, float speed = 15f, float delay = 0f)
        {
            var go = LlamaBirdData.BuildLlama("Llama", false, state, state == Llamas.State.Idle);
            // Switched off while it is set up, so that switching it on below starts it with the
            // given speed, delay and place. With randomiseOnEnable left on, the speed and delay
            // would be drawn anew at that moment.
            go.SetActive(false);
            var l = go.GetComponent<Llamas>()!;
            l.randomiseOnEnable = false;
            l.llamaRunSpeed = speed;
            l.llamaReactionDelay = delay;
            go.transform.position = new Vector3(x, TerrainManager.GetTerrainHeight(x) + 1.05f, 0f);
            go.SetActive(true);
            // One frame lets the llama go through its first update before the test acts on it.
            f.world.Step();
            return l;
        }

        /// <summary>
        /// Steps until the condition holds and answers the game time it took, in whole frames; it
        /// is 0 when the condition holds already. Running past max fails the test instead of
        /// looping for ever.
        /// </summary>
        public float Seconds(Func<bool> until, float max = 10f)
        {
            float t = 0f;
            while (!until())
            {
                Assert.True(t < max, $"not within {max} s");
                f.world.Step();
                t += TestWorld.Frame;
            }
            return t;
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void A_run_start_spooks_every_llama_which_looks_up_then_runs_right_at_its_own_speed()
    {
        using var rig = new Rig(Hill(400f, -40f));
        // Seeded before the herd is built, so that the drawn speeds and delays are the same in
        // each run.
        GameRandom.Seed(11);
        var herd = new List<Llamas>();
        for (int i = 0; i < 5; i++)
        {
            var l = rig.Llama(10f + 8f * i, Llamas.State.Idle);
            // Rig.Llama turns the random draw off, so each llama is switched off and on once more
            // with it turned on to get a speed and delay of its own.
            l.gameObject.SetActive(false);
            l.randomiseOnEnable = true;
            l.gameObject.SetActive(true);
            herd.Add(l);
        }
        rig.f.world.Step();
        var starts = herd.Select(l => l.transform.position.X).ToArray();
        Llamas.AtRunStart(false);
        Assert.All(herd, l => Assert.Equal(Llamas.State.Spooked, l.currentState));
        var ran = new float[herd.Count];
        float t = 0f;
        while (herd.Any(l => l.currentState != Llamas.State.Running))
        {
            rig.f.world.Step();
            t += TestWorld.Frame;
            // A time of 0 means not yet running, so only the first frame in Running is kept for
            // each llama. The longest wait is 0.5 + 0.75 = 1.25 s, well inside the limit of 2 s.
            for (int i = 0; i < herd.Count; i++)
                if (ran[i] == 0f && herd[i].currentState == Llamas.State.Running) ran[i] = t;
            Assert.True(t < 2f, "a llama never ran");
        }
        for (int i = 0; i < herd.Count; i++)
        {
            var l = herd[i];
            Assert.InRange(l.llamaReactionDelay, 0f, 0.5f);
            Assert.InRange(l.llamaRunSpeed, 10f, 20f);
            // The look-up after the delay, then 0.75 s more, each tested once a frame.
            Assert.InRange(ran[i], l.llamaReactionDelay + 0.75f - 0.02f, l.llamaReactionDelay + 0.75f + 0.05f);
            Assert.Equal(Llamas.Direction.Right, l.direction);
            Assert.Equal(Llamas.State.Running, l.startState);
        }
        var before = herd.Select(l => l.transform.position).ToArray();
        rig.f.world.StepSeconds(1f);
        for (int i = 0; i < herd.Count; i++)
        {
            // Measured as the straight distance between two points a second apart, across and down
            // together. A llama with speed 10 must cover 8.5 to 11 units, which leaves room for
            // the bends of the slope and for the physics.
            var moved = herd[i].transform.position - before[i];
            Assert.True(moved.X > 0f, $"llama {i} went left");
            // Along the path at its own speed, not at a constant speed across.
            Assert.InRange(new Vector2(moved.X, moved.Y).Length(), herd[i].llamaRunSpeed * 0.85f, herd[i].llamaRunSpeed * 1.1f);
            Assert.True(herd[i].transform.position.X > starts[i]);
        }
    }

    /// <summary>A llama running at 15 towards a chasm at x 140: it sits before one wider than 16 when the point
    /// 25 - 40 x its reaction delay ahead of it reaches the chasm, and jumps one of 16.</summary>
    [Theory]
    [InlineData(16f, 0f, false)]
    [InlineData(16.5f, 0f, true)]
    [InlineData(30f, 0f, true)]
    [InlineData(30f, 0.5f, true)]
    [InlineData(30f, 0.25f, true)]
    public void A_running_llama_sits_before_a_chasm_wider_than_16_and_jumps_a_narrower_one(float width, float delay, bool sits)
    {
        using var rig = new Rig(Hill(80f, -12f), Chasm(width), Hill(200f, -20f));
        // The run-up of 60 plus the hill of 80.
        float chasmStart = 140f;
        var l = rig.Llama(70f, Llamas.State.Running, 15f, delay);
        bool jumped = false, sat = false;
        float satAt = 0f;
        // Eight seconds at most, ended early by a sit or by passing the far edge by 20 units,
        // where a jump is certainly over.
        for (int i = 0; i < 60 * 8 && !sat; i++)
        {
            rig.f.world.Step();
            if (l.currentState == Llamas.State.Jumping) jumped = true;
            if (l.currentState == Llamas.State.Sitting)
            {
                sat = true;
                satAt = l.transform.position.X;
            }
            if (l.transform.position.X > chasmStart + width + 20f) break;
        }
        Assert.Equal(sits, sat);
        if (sits)
        {
            // With no delay the llama looks 25 ahead and sits near x 115; with a delay of 0.5 it
            // looks only 5 ahead and sits near 135. The range below allows one check's travel of 3
            // units beyond that point and half a unit either way.
            float lookAhead = 25f - 40f * delay;
            // Checked every 0.2 s, at 15 a check covers 3 units.
            Assert.InRange(satAt, chasmStart - lookAhead - 0.5f, chasmStart - lookAhead + 3.5f);
            Assert.False(jumped);
            float x = l.transform.position.X;
            // Two seconds more show that it has really stopped and does not slide down the slope
            // while sitting.
            rig.f.world.StepSeconds(2f);
            Assert.Equal(x, l.transform.position.X, 0.01f);
        }
        else Assert.True(jumped, "the llama neither sat nor jumped");
    }

    /// <summary>From sitting, Collected is at once and Spooked needs no stand-up; any other state first plays the
    /// stand-up, about 0.7 s in Animating.</summary>
    [Theory]
    [InlineData(Llamas.State.Collected, 0f)]
    [InlineData(Llamas.State.Spooked, 0f)]
    [InlineData(Llamas.State.Standing, 0.7f)]
    [InlineData(Llamas.State.Running, 0.7f)]
    public void Leaving_a_sit_stands_up_first_unless_collected_or_spooked(Llamas.State next, float standUp)
    {
        using var rig = new Rig(Hill(400f, -30f));
        var l = rig.Llama(30f, Llamas.State.Sitting);
        Assert.Equal(Llamas.State.Sitting, l.currentState);
        l.ChangeState(next, true);
        // No frame has been stepped since ChangeState, so a stand-up of 0 means that the new state
        // is set within the call itself.
        if (standUp == 0f)
        {
            Assert.Equal(next, l.currentState);
            return;
        }
        Assert.Equal(Llamas.State.Animating, l.currentState);
        // The wait starts on the frame of the call. For 0.7 s it must end between 0.68 and 0.76 s,
        // which leaves a few frames for rounding.
        float t = rig.Seconds(() => l.currentState != Llamas.State.Animating);
        Assert.InRange(t, standUp - 0.02f, standUp + 0.06f);
        Assert.Equal(next, l.currentState);
    }

    [Fact]
    public void A_llama_spooked_once_runs_at_once_when_it_is_switched_on_again()
    {
        using var rig = new Rig(Hill(400f, -30f));
        var l = rig.Llama(30f, Llamas.State.Standing);
        l.ChangeState(Llamas.State.Spooked, true);
        // The first spook has to run its full course before the llama is switched off, since it is
        // the finished one that must be remembered.
        rig.Seconds(() => l.currentState == Llamas.State.Running, 2f);
        l.gameObject.SetActive(false);
        l.transform.position = new Vector3(60f, TerrainManager.GetTerrainHeight(60f) + 1.05f, 0f);
        l.gameObject.SetActive(true);
        // Asserted without a step in between: switching on must set Running by itself, with no new
        // look-up and no delay.
        Assert.Equal(Llamas.State.Running, l.currentState);
    }

    [Fact]
    public void A_change_during_the_pause_of_a_change_for_all_cancels_the_pending_one()
    {
        using var rig = new Rig(Hill(400f, -30f));
        var l = rig.Llama(30f, Llamas.State.Standing);
        GameRandom.Seed(1);
        // The change to Sitting is put off by a short pause and is still waiting when the next
        // line spooks the llama. If it were not cancelled, it would arrive later and stop the
        // spooked llama.
        Llamas.ChangeStateAll(Llamas.State.Sitting, false, true);
        l.ChangeState(Llamas.State.Spooked, true);
        // Long enough for the pending change to have come due; the wait after it shows that the
        // spook itself still ends in a run.
        rig.f.world.StepSeconds(0.3f);
        Assert.NotEqual(Llamas.State.Sitting, l.currentState);
        rig.Seconds(() => l.currentState == Llamas.State.Running, 2f);
    }

    [Fact]
    public void Idle_is_never_kept_it_becomes_standing_or_sitting_and_sets_idle()
    {
        using var rig = new Rig(Hill(400f, -30f));
        var seen = new HashSet<Llamas.State>();
        for (int seed = 0; seed < 12; seed++)
        {
            // The choice between standing and sitting is random, so twelve seeds are tried and
            // both outcomes must turn up among them.
            GameRandom.Seed(seed);
            var l = rig.Llama(20f + seed * 3f, Llamas.State.Standing);
            // Cleared first, so that the true found below can only come from the change to Idle.
            l.idle = false;
            l.ChangeState(Llamas.State.Idle, true);
            Assert.True(l.idle);
            Assert.Contains(l.currentState, new[] { Llamas.State.Standing, Llamas.State.Sitting });
            seen.Add(l.currentState);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_llama_caught_in_the_air_is_collected_once_it_has_landed()
    {
        using var rig = new Rig(Hill(80f, -12f), Chasm(8f), Hill(200f, -20f));
        var l = rig.Llama(100f, Llamas.State.Running, 15f);
        rig.Seconds(() => l.currentState == Llamas.State.Jumping, 5f);
        // Called in mid-jump, so the state stays Jumping and only the flag is set. Stopping the
        // llama at once could leave it hanging over the chasm, which covers x 140 to 148.
        l.Collected();
        Assert.Equal(Llamas.State.Jumping, l.currentState);
        Assert.True(l.tagOnlanding);
        rig.Seconds(() => l.currentState != Llamas.State.Jumping, 5f);
        // A separate short wait, because the catch may follow the landing by some frames.
        rig.Seconds(() => l.currentState == Llamas.State.Collected, 0.5f);
        Assert.False(l.tagOnlanding);
        Assert.False(TerrainManager.InChasm(l.transform.position.X), "collected over the chasm");
    }

    /// <summary>A "Chasm" trigger switches the llama off a second later, only if it is still over the chasm then.</summary>
    [Theory]
    [InlineData(144f, false)]
    [InlineData(120f, true)]
    public void A_chasm_trigger_switches_the_llama_off_a_second_later_if_it_is_still_in_the_chasm(float x, bool stays)
    {
        using var rig = new Rig(Hill(80f, -12f), Chasm(20f), Hill(200f, -20f));
        // The chasm covers x 140 to 160, so 144 is over it and 120 is on the hill before it. A
        // collected llama does not run, so it is not carried into or out of the chasm by its own
        // legs.
        var l = rig.Llama(x, Llamas.State.Collected);
        var fog = new GameObject("Fog") { tag = Llamas.ChasmTag };
        var trigger = fog.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        // Called directly with a bare trigger that carries the tag, so the result does not depend
        // on the physics finding the contact.
        l.OnTriggerEnter2D(trigger);
        // The two steps lie on either side of the one second: at 0.9 s nothing may have happened
        // yet, and at 1.1 s the decision has been made.
        rig.f.world.StepSeconds(0.9f);
        Assert.True(l.gameObject.activeSelf);
        rig.f.world.StepSeconds(0.2f);
        Assert.Equal(stays, l.gameObject.activeSelf);
    }

    [Fact]
    public void A_zen_start_collects_every_llama_where_it_stands_with_no_count()
    {
        using var rig = new Rig(Hill(400f, -30f));
        var herd = new[]
        {
            rig.Llama(20f, Llamas.State.Standing), rig.Llama(30f, Llamas.State.Sitting), rig.Llama(45f, Llamas.State.Running),
        };
        // Gives the runner time to be counted. The positions are taken after this, since it has
        // moved on from x 45 by then.
        rig.f.world.StepSeconds(0.5f);
        int running = Llamas.runningLlamas, visible = Llamas.visibleRunningLlamas;
        Assert.Equal(1, running);
        var at = herd.Select(l => l.transform.position).ToArray();
        // Passing true collects the herd instead of spooking it, as the run start with false does.
        Llamas.AtRunStart(true);
        // The call itself counts nothing; the next check finds the runner no longer running.
        Assert.Equal(running, Llamas.runningLlamas);
        Assert.Equal(visible, Llamas.visibleRunningLlamas);
        rig.f.world.StepSeconds(1f);
        for (int i = 0; i < herd.Length; i++)
        {
            Assert.Equal(Llamas.State.Collected, herd[i].currentState);
            Assert.True(herd[i].collectable!.isCollected);
            Assert.Equal(at[i].X, herd[i].transform.position.X, 0.01f);
        }
        Assert.Equal(0, Llamas.runningLlamas);
        Assert.Equal(0, Llamas.visibleRunningLlamas);
    }

    [Fact]
    public void The_running_counters_count_each_llama_once_and_drop_it_when_it_is_switched_off()
    {
        using var rig = new Rig(Hill(2000f, -200f));
        var seen = rig.Llama(40f, Llamas.State.Running, 10f);
        // Far from the camera at x 40, so it counts as running but not as visible.
        var far = rig.Llama(900f, Llamas.State.Running, 10f);
        var still = rig.Llama(30f, Llamas.State.Standing);
        rig.f.world.StepSeconds(0.3f);
        Assert.Equal(2, Llamas.runningLlamas);
        Assert.Equal(1, Llamas.visibleRunningLlamas);
        // Several more checks pass in this second; a llama already counted must not be added
        // again.
        rig.f.world.StepSeconds(1f);
        Assert.Equal(2, Llamas.runningLlamas);
        seen.gameObject.SetActive(false);
        // Switching off takes the llama out of both counters at once, with no step, whereas a
        // change of state is noticed only at the next check. That is why the sitting llama below
        // gets 0.3 s first.
        Assert.Equal(1, Llamas.runningLlamas);
        Assert.Equal(0, Llamas.visibleRunningLlamas);
        far.ChangeState(Llamas.State.Sitting, true);
        rig.f.world.StepSeconds(0.3f);
        Assert.Equal(0, Llamas.runningLlamas);
        // A llama that was never counted must not pull the counters below 0.
        still.gameObject.SetActive(false);
        Assert.Equal(0, Llamas.runningLlamas);
        Assert.Equal(0, Llamas.visibleRunningLlamas);
    }

    [Fact]
    public void Taking_a_llama_counts_it_and_sits_it_down_through_its_pickup()
    {
        using var rig = new Rig(Hill(400f, -30f));
        var stats = new GameObject("Stats").AddComponent<StatsManager>();
        rig.f.world.Step();
        var l = rig.Llama(40f, Llamas.State.Running);
        // Goes through the pickup, not through the llama, so that the count and the change of
        // state are tested together. The run and the profile must both have gone up when the call
        // returns.
        l.collectable!.Collect();
        Assert.Equal(1, stats.currentRun.llamasSaved);
        Assert.Equal(1, stats.statsProfile.llamasSaved);
        Assert.Equal(Llamas.State.Collected, l.currentState);
        float x = l.transform.position.X;
        rig.f.world.StepSeconds(1f);
        Assert.Equal(x, l.transform.position.X, 0.01f);
    }

    [Fact]
    public void The_rider_riding_into_a_llama_saves_it_and_a_llama_caught_once_counts_once()
    {
        using var f = new Tevo.Tests.Rider.RideFixture([Tevo.Tests.Rider.RideFixture.Straight(600f, 8f)]);
        float x = Tevo.Tests.Rider.RideFixture.Start + 30f;
        var go = LlamaBirdData.BuildLlama("Llama", false, Llamas.State.Standing, false);
        go.SetActive(false);
        // Standing on the snow 30 units ahead of the rider, who starts at speed 20 and is followed
        // until 4 units past it.
        go.transform.position = new Vector3(x, TerrainManager.GetTerrainHeight(x) + 1.05f, 0f);
        go.SetActive(true);
        var l = go.GetComponent<Llamas>()!;
        f.PlaceOnGround(Tevo.Tests.Rider.RideFixture.Start, 20f);
        f.world.StepUntil(() => f.player.transform.position.X > x + 4f, 600);
        Assert.Equal(Llamas.State.Collected, l.currentState);
        Assert.True(l.collectable!.isCollected);
        Assert.Equal(1, f.stats.currentRun.llamasSaved);
        // The extra second gives any repeated contact time to count the llama a second time.
        f.world.StepSeconds(1f);
        Assert.Equal(1, f.stats.currentRun.llamasSaved);
    }

    /// <summary>A llama's body meets the terrain only, its pickup the rider and the chasm fog on the items' layer; a
    /// bird's trigger meets the rider's layer only.</summary>
    [Theory]
    [InlineData(LlamaBirdData.LlamaLayer, MeshGenerator.TerrainLayer, true)]
    [InlineData(LlamaBirdData.LlamaLayer, LlamaBirdData.RiderLayer, false)]
    [InlineData(LlamaBirdData.LlamaLayer, ItemTemplates.ItemLayer, false)]
    [InlineData(LlamaBirdData.LlamaLayer, LlamaBirdData.LlamaLayer, false)]
    [InlineData(LlamaBirdData.LlamaPickupLayer, LlamaBirdData.RiderLayer, true)]
    [InlineData(LlamaBirdData.LlamaPickupLayer, ItemTemplates.ItemLayer, true)]
    [InlineData(LlamaBirdData.LlamaPickupLayer, MeshGenerator.TerrainLayer, false)]
    [InlineData(LlamaBirdData.LlamaPickupLayer, LlamaBirdData.BirdLayer, false)]
    [InlineData(LlamaBirdData.BirdLayer, LlamaBirdData.RiderLayer, true)]
    [InlineData(LlamaBirdData.BirdLayer, MeshGenerator.TerrainLayer, false)]
    [InlineData(LlamaBirdData.BirdLayer, ItemTemplates.ItemLayer, false)]
    [InlineData(LlamaBirdData.BirdLayer, LlamaBirdData.LlamaLayer, false)]
    public void Creature_layers_meet_only_what_they_react_to(int layer, int other, bool meet)
    {
        using var rig = new Rig(Hill(400f, -30f));
        rig.Llama(30f, Llamas.State.Standing);
        // The engine stores which pairs of layers are ignored, so the answer is turned round to
        // say which ones meet.
        Assert.Equal(meet, !Physics2D.GetIgnoreLayerCollision(layer, other));
    }

    /// <summary>Settings the creature data may not give: each is refused with a warning naming it, and the built-in
    /// value is kept.</summary>
    [Theory]
    [InlineData("""{ "llamas": { "colors": [] } }""", "colors")]
    [InlineData("""{ "llamas": { "colors": ["pink"] } }""", "colors")]
    [InlineData("""{ "llamas": { "runFrameGrid": [0, 1] } }""", "runFrameGrid")]
    [InlineData("""{ "llamas": { "chasmJumpStrength": { "min": [8, 0], "range": [1, 1] } } }""", "chasmJumpStrength")]
    [InlineData("""{ "birds": { "perchSize": [0, 4, 10] } }""", "perchSize")]
    [InlineData("""{ "birds": { "flySpeed": { "min": -1, "range": 1 } } }""", "flySpeed")]
    public void Refused_creature_settings_are_named_and_the_defaults_kept(string json, string member)
    {
        using var world = new TestWorld();
        using var doc = JsonDocument.Parse(json);
        // The copy stays readable after the document is disposed. The name given here must turn up
        // in the warning, so that a bad setting can be traced to where it came from.
        LlamaBirdData.Apply(doc.RootElement.Clone(), "test creatures");
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Text.Contains(member) && e.Text.Contains("test creatures"));
        // All these members are compared for every case, not only the refused one, so a refusal
        // may not disturb its neighbours either.
        var defaults = new LlamaBirdData.LlamaSettings();
        Assert.Equal(defaults.colors, LlamaBirdData.Llama.colors);
        Assert.Equal(defaults.runFrameGrid, LlamaBirdData.Llama.runFrameGrid);
        Assert.Equal(defaults.chasmJumpStrength.min, LlamaBirdData.Llama.chasmJumpStrength.min);
        Assert.Equal(new LlamaBirdData.BirdSettings().perchSize, LlamaBirdData.Bird.perchSize);
        Assert.Equal(new LlamaBirdData.BirdSettings().flySpeed.min, LlamaBirdData.Bird.flySpeed.min);
    }

    [Fact]
    public void The_shipped_creature_data_gives_five_llama_colours_and_the_birds_statistic()
    {
        using var world = new TestWorld();
        LlamaBirdData.Load();
        Assert.Equal(5, LlamaBirdData.Llama.colors.Length);
        Assert.Equal(Tevo.Goals.StatValue.Type.BirdsSpooked, LlamaBirdData.Bird.spookedStat);
        // Only the creatures' own warnings and errors count here; messages from other parts do not
        // fail the test.
        Assert.DoesNotContain(Log.Recent(), e => e.Level >= LogLevel.Warning && (e.Text.Contains("[Llamas]") || e.Text.Contains("[Birds]")));
    }
}
