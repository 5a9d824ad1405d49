/*
 * Checks how a bird reacts to a collider touching it, how it gets home again, how the statistics
 * count it and how it picks a perch. Each test builds a Rig, which holds the slope, the perch
 * manager, the statistics and a ghost rider parked away from the birds. Tests move ghosts by
 * setting positions and then step the world, so contacts start and end in those steps. A touched
 * bird goes from Roosting through None to Spooked, and then to FlyingHome and Roosting if the
 * contact ends after the take-off.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

/// <summary>Birds on a headless slope, scared by a ghost rider (a kinematic collider on the rider's layer, tagged
/// "Player") that slides through them, and their perches.</summary>
public class BirdTests
{
    sealed class Rig : IDisposable
    {
        public readonly WorldFixture f;
        public readonly BirdPerchManager perches;
        public readonly StatsManager stats;
        public readonly GameObject rider;

        /// <summary>
        /// The managers are created before a test adds its bird. The rider waits at x -50, 90 units
        /// short of a bird at 40, and the camera is moved to 40 so that such a bird is on screen.
        /// </summary>
        public Rig()
        {
            f = new WorldFixture(t =>
            {
                t.keypointOrigin = new Vector2(0f, -1f);
                t.titleScreenHills = [Hill(400f, -20f)];
            });
            perches = new GameObject("Bird Perch Manager").AddComponent<BirdPerchManager>();
            stats = new GameObject("Stats").AddComponent<StatsManager>();
            rider = Ghost("Rider", LlamaBirdData.RiderLayer, "Player", new Vector3(-50f, 0f, 0f));
            f.MoveCamera(40f);
        }

        public static GameObject Ghost(string name, int layer, string tag, Vector3 at)
        {
            var go = new GameObject(name) { layer = layer, tag = tag };
            go.transform.position = at;
            // Kinematic, so gravity does not pull the ghost away from where a test puts it.
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            // The first test adds this 0.6 to the bird's trigger radius to tell when the two have
            // parted, so change both together.
            go.AddComponent<CircleCollider2D>().radius = 0.6f;
            return go;
        }

        /// <summary>A bird settled on the snow at x, flight values its own.</summary>
        public Birds Bird(float x, bool findPerch = true)
        {
            var go = LlamaBirdData.BuildBird("Bird", false, findPerch, false);
            // Switched off while it is moved, so that the bird is enabled at its final place and
            // looks for its roost from there. The 0.3 seconds that follow let it settle.
            go.SetActive(false);
            go.transform.position = new Vector3(x, TerrainManager.GetTerrainHeight(x) + 1f, 0f);
            go.SetActive(true);
            f.world.StepSeconds(0.3f);
            return go.GetComponent<Birds>()!;
        }

        /// <summary>Slides a collider along the slope through x at 20 units a second, from 10 before to 10 after.</summary>
        public void Pass(GameObject who, float x)
        {
            // Covers 20 units in about one second. At 0.8 above the snow, the ghost's circle of
            // radius 0.6 clears the ground by 0.2.
            for (float at = x - 10f; at <= x + 10f; at += 20f * TestWorld.Frame)
            {
                who.transform.position = new Vector3(at, TerrainManager.GetTerrainHeight(at) + 0.8f, 0f);
                f.world.Step();
            }
            // Moved far off so that the contact cannot linger; the caller's next step is the first
            // to see it.
            who.transform.position = new Vector3(x + 200f, 0f, 0f);
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void A_rider_passing_in_a_run_spooks_a_bird_which_climbs_and_flies_home_once_the_rider_has_gone()
    {
        using var rig = new Rig();
        // Seeded before the bird is built, so its random reaction, speed, delay and flight time
        // repeat from run to run.
        GameRandom.Seed(3);
        var bird = rig.Bird(40f);
        Assert.Equal(Birds.State.Roosting, bird.state);
        var roost = bird.roostPosition;
        Assert.Equal(TerrainManager.GetTerrainHeight(40f) + 0.45f, roost.Y, 0.05f);
        Assert.InRange(bird.reactionSpeed, 0f, 0.3f);
        Assert.InRange(bird.flySpeed, 1f, 2f);
        Assert.InRange(bird.flyHomeDelay, 1f, 2f);
        Assert.InRange(bird.flyHomeTime, 4f, 6f);

        // The rider comes and waits where the bird sat: the take-off follows after the bird's reaction time.
        float t = 0f, spookedAt = -1f, contactAt = -1f;
        for (float at = 30f; at <= 40f; at += 20f * TestWorld.Frame)
        {
            rig.rider.transform.position = new Vector3(at, TerrainManager.GetTerrainHeight(at) + 0.8f, 0f);
            rig.f.world.Step();
            t += TestWorld.Frame;
            // Contact shows as the first frame in which the bird is no longer Roosting; until the
            // take-off its state is None.
            if (contactAt < 0f && bird.state != Birds.State.Roosting) contactAt = t;
            if (spookedAt < 0f && bird.state == Birds.State.Spooked) spookedAt = t;
        }
        Assert.True(contactAt > 0f, "the rider never touched the bird");
        while (bird.state != Birds.State.Spooked)
        {
            rig.f.world.Step();
            t += TestWorld.Frame;
            Assert.True(t - contactAt < 1f, "the bird never took off");
        }
        // Still unset if the take-off came after the rider had stopped, in the loop just above; t
        // is then the frame that ended it.
        if (spookedAt < 0f) spookedAt = t;
        Assert.InRange(spookedAt - contactAt, bird.reactionSpeed - 0.02f, bird.reactionSpeed + 0.05f);
        var p0 = bird.transform.position;
        rig.f.world.StepSeconds(0.25f);
        // Average velocity over the quarter second. The climb is 4.5 times flySpeed, so a flySpeed
        // of 1.5 gives 6.75 units a second upwards.
        var climb = (bird.transform.position - p0) / 0.25f;
        Assert.Equal(4.5f * bird.flySpeed, climb.Y, 0.2f);
        Assert.Equal(bird.escapeDirection.X * bird.flySpeed, climb.X, 0.2f);

        // The bird climbs out of reach, which ends the contact: home after its delay, roosting once the flight
        // home arrives.
        float reach = LlamaBirdData.Bird.triggerRadius + 0.6f, left = -1f, home = 0.25f;
        var riderAt = new Vector2(rig.rider.transform.position.X, rig.rider.transform.position.Y);
        while (bird.state == Birds.State.Spooked)
        {
            var b = bird.transform.position;
            // Taken before the step and set once, so it keeps the moment the contact ended. With
            // left at 0.5 and a delay of 1.5, the flight home should start near 2.0.
            if (left < 0f && (new Vector2(b.X, b.Y) - riderAt).Length() > reach) left = home;
            rig.f.world.Step();
            home += TestWorld.Frame;
            Assert.True(home < 4f, "the bird never flew home");
        }
        Assert.Equal(Birds.State.FlyingHome, bird.state);
        // The rider stood at the roost until now; left there, it would touch the bird again on its
        // return.
        rig.rider.transform.position = new Vector3(400f, 0f, 0f);
        Assert.InRange(home - left, bird.flyHomeDelay - 0.05f, bird.flyHomeDelay + 0.1f);
        float flight = 0f;
        while (bird.state == Birds.State.FlyingHome)
        {
            rig.f.world.Step();
            flight += TestWorld.Frame;
            // The limit lies above the longest flight time accepted earlier, 6 seconds, so a slow
            // but valid bird does not trip it.
            Assert.True(flight < 8f, "the bird never arrived");
        }
        Assert.Equal(Birds.State.Roosting, bird.state);
        Assert.InRange(flight, bird.flyHomeTime - 0.05f, bird.flyHomeTime + 0.1f);
        Assert.True((roost - bird.transform.position).Length() < 1e-4f, $"home at {bird.transform.position}, roost {roost}");
    }

    /// <summary>Only the rider, only in a run: the terrain it sits on, a coin and a llama passing, or the rider on the
    /// title, leave it roosting.</summary>
    [Theory]
    [InlineData("rider", GameState.Gameplay, true)]
    [InlineData("rider", GameState.TitleScreen, false)]
    [InlineData("rider", GameState.GameOver, false)]
    [InlineData("coin", GameState.Gameplay, false)]
    [InlineData("llama", GameState.Gameplay, false)]
    [InlineData("nothing", GameState.Gameplay, false)]
    public void Only_the_rider_in_a_run_scares_a_bird(string who, GameState state, bool spooked)
    {
        using var rig = new Rig();
        var bird = rig.Bird(40f);
        // Set once the bird has settled, so the state under test governs the pass and not the
        // settling.
        GameStateManager.currentGameState = state;
        var passer = who switch
        {
            "rider" => rig.rider,
            "coin" => Rig.Ghost("Coin", ItemTemplates.ItemLayer, "Untagged", new Vector3(-80f, 0f, 0f)),
            "llama" => Rig.Ghost("Llama", LlamaBirdData.LlamaLayer, "Untagged", new Vector3(-80f, 0f, 0f)),
            _ => null,
        };
        if (passer != null) rig.Pass(passer, 40f);
        // Leaves time for a reaction of up to 0.3 seconds to run out before the state is read.
        rig.f.world.StepSeconds(1f);
        Assert.Equal(spooked, bird.state == Birds.State.Spooked);
        // Rules out None as well, which would mean that the bird had noticed the passer and was
        // about to leave.
        if (!spooked) Assert.Equal(Birds.State.Roosting, bird.state);
    }

    /// <summary>
    /// The counterpart of the first test: there the contact ends after the take-off and starts the
    /// delay for flying home, here it ends during the reaction time.
    /// </summary>
    [Fact]
    public void A_bird_whose_contact_ends_before_it_takes_off_flies_off_and_never_returns()
    {
        using var rig = new Rig();
        var bird = rig.Bird(40f);
        // Made long enough to fit the whole contact inside it: the rider leaves after 0.1 seconds,
        // and the bird takes off at about 0.5, within the next 0.6.
        bird.reactionSpeed = 0.5f;
        rig.rider.transform.position = new Vector3(40f, TerrainManager.GetTerrainHeight(40f) + 0.8f, 0f);
        rig.f.world.StepSeconds(0.1f);
        Assert.Equal(Birds.State.None, bird.state);
        rig.rider.transform.position = new Vector3(400f, 0f, 0f);
        rig.f.world.StepSeconds(0.6f);
        Assert.Equal(Birds.State.Spooked, bird.state);
        // Longer than the greatest delay and flight home together, 2 + 6 = 8 seconds, so a bird
        // that meant to return would be Roosting by now.
        rig.f.world.StepSeconds(10f);
        Assert.Equal(Birds.State.Spooked, bird.state);
    }

    /// <summary>The statistic counts one bird once per switch-on, and only once it is seen bursting off; a Zen ride
    /// counts none.</summary>
    [Theory]
    [InlineData(40f, false, 1)]
    [InlineData(300f, false, 0)]
    [InlineData(40f, true, 0)]
    public void A_spooked_bird_counts_once_an_enabling_and_only_on_screen(float x, bool zen, int counted)
    {
        using var rig = new Rig();
        var states = new GameObject("States").AddComponent<GameStateManager>();
        states.zenModeActive = zen;
        var bird = rig.Bird(x);
        bird.Spook();
        rig.f.world.StepSeconds(0.5f);
        // Put back by hand, without switching the bird off, so the second Spook tests that the
        // same enabling does not count twice.
        bird.state = Birds.State.Roosting;
        bird.Spook();
        rig.f.world.StepSeconds(0.5f);
        Assert.Equal(counted, rig.stats.currentRun.birdsSpooked);
        Assert.Equal(counted, rig.stats.statsProfile.birdsSpooked);
        // Switching off and on arms the count again: a bird that counts brings the profile to 2,
        // while one off screen or in Zen mode stays at 0.
        bird.gameObject.SetActive(false);
        bird.gameObject.SetActive(true);
        bird.Spook();
        rig.f.world.StepSeconds(0.5f);
        Assert.Equal(2 * counted, rig.stats.statsProfile.birdsSpooked);
    }

    /// <summary>
    /// Order of registration decides, not distance: from (40, 5.5) the far perch is about 1.58 away
    /// and the near one 0.5, yet the far one is chosen because it was added first.
    /// </summary>
    [Fact]
    public void The_first_registered_perch_that_holds_the_bird_wins_and_one_left_by_a_switched_off_bird_is_free()
    {
        using var rig = new Rig();
        var far = new GameObject("Far perch");
        far.transform.position = new Vector3(41.5f, 5f, 0f);
        var near = new GameObject("Near perch");
        near.transform.position = new Vector3(40f, 5f, 0f);
        var farPerch = far.AddComponent<BirdPerch>();
        var nearPerch = near.AddComponent<BirdPerch>();
        rig.f.world.Step();
        Assert.Equal([farPerch, nearPerch], rig.perches.birdPerches);
        // Adding a perch that is already registered must leave the list at two entries.
        rig.perches.AddPerch(farPerch);
        Assert.Equal(2, rig.perches.birdPerches.Count);

        var first = LlamaBirdData.BuildBird("First", false, true, false);
        first.SetActive(false);
        first.transform.position = new Vector3(40f, 5.5f, 0f);
        first.SetActive(true);
        rig.f.world.StepSeconds(0.3f);
        var bird = first.GetComponent<Birds>()!;
        Assert.Same(farPerch, bird.perch);
        Assert.Equal(41.5f, first.transform.position.X, 0.001f);
        // The bird sits 0.45 above the perch, the same offset as above the snow in the first test.
        Assert.Equal(5f + 0.45f, first.transform.position.Y, 0.001f);

        // The far perch is taken: the next bird gets the near one; once the first bird is off, the far one is free.
        Assert.Same(nearPerch, rig.perches.FindNearbyPerch(new Vector3(40f, 5.5f, 0f), new GameObject("Second")));
        Assert.True(farPerch.occupied);
        first.SetActive(false);
        Assert.False(farPerch.occupied);
        var third = new GameObject("Third");
        // A successful search also claims the perch for the object passed in, which is why the far
        // perch is occupied again after this call.
        Assert.Same(farPerch, rig.perches.FindNearbyPerch(new Vector3(40f, 5.5f, 0f), third));
        Assert.Null(rig.perches.FindNearbyPerch(new Vector3(80f, 5.5f, 0f), new GameObject("Fourth")));
        // A holder switched off elsewhere frees the perch as well.
        third.SetActive(false);
        // The third object has no Birds component that could release the perch, so occupied has to
        // follow whether its holder is active.
        Assert.False(farPerch.occupied);
    }

    /// <summary>
    /// Builds the bird directly, since Rig.Bird would set it just above the terrain. No perch is
    /// registered here and x 5000 is far from the camera at 40, so the roost must equal the
    /// starting point exactly.
    /// </summary>
    [Fact]
    public void A_roost_search_that_finds_nothing_leaves_the_bird_where_it_was()
    {
        using var rig = new Rig();
        var go = LlamaBirdData.BuildBird("Lost", false, true, false);
        go.SetActive(false);
        go.transform.position = new Vector3(5000f, 50f, 0f);
        go.SetActive(true);
        rig.f.world.StepSeconds(0.3f);
        var bird = go.GetComponent<Birds>()!;
        Assert.Equal(Birds.State.Roosting, bird.state);
        Assert.Equal(new Vector3(5000f, 50f, 0f), bird.roostPosition);
    }
}
