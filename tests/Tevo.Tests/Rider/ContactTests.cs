/*
 * Drives the rider into rocks, chasm walls, chasm fog and a roof on slopes built for each test,
 * then checks which contact won and what state it left behind. Each test builds its own
 * RideFixture, adds the obstacles, places the rider just short of them or above them, and steps
 * the world until the contact has happened. Rocks come from one factory and count the calls they
 * receive, so a test can tell a bounce, a smash and a crash apart. The chasm tests share one slope
 * whose gap runs from Start + 40 to Start + 70, and their expected positions are computed from
 * those edges.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.Rider.RideFixture;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.Rider;

/// <summary>Rocks, chasms and the rescue flight, met through real contacts on built test slopes.</summary>
public class ContactTests
{
    /// <summary>
    /// Level ground at height 0, so heights in the tests read directly as heights above the snow.
    /// </summary>
    static Keypoint Flat(float width) => Straight(width, 0f);

    /// <summary>A rock that counts what the rider did to it.</summary>
    class CountingRock : Obstacle
    {
        /// <summary>
        /// An ice smash raises both smashes and iceSmashes, so smashes is the total. The overrides
        /// count first and then call the base, which keeps the rock's normal behaviour in play.
        /// </summary>
        public int bounces, smashes, iceSmashes, crashes;

        public override void Bounce()
        {
            bounces++;
            base.Bounce();
        }

        public override void Smash(bool duringIceBoost = false)
        {
            smashes++;
            if (duringIceBoost) iceSmashes++;
            base.Smash(duringIceBoost);
        }

        public override void Crash()
        {
            crashes++;
            base.Crash();
        }
    }

    /// <summary>A rock whose collider stays on after a crash, so the next physics step still touches the rider.</summary>
    sealed class StubbornRock : CountingRock
    {
        /// <summary>
        /// Counts without calling the base, so nothing the base does on a crash happens to this
        /// rock. Only the rider's side can then keep the crash from repeating.
        /// </summary>
        public override void Crash() => crashes++;
    }

    /// <summary>
    /// Builds a box of 2 by 2 centred on the given point: a rock at height 1 stands on the snow and
    /// reaches up to 2, and its near side is 1 before its x. It is a trigger unless solid is asked
    /// for, and crashable unless that is turned off, so tests of other outcomes also show that they
    /// take precedence over a crash.
    /// </summary>
    static CountingRock Rock(Vector2 at, bool bounceable = false, bool smashable = false, bool crashable = true, bool stubborn = false, bool solid = false)
    {
        var go = new GameObject("Rock") { tag = "Obstacle" };
        go.transform.position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 2f);
        box.isTrigger = !solid;
        CountingRock rock = stubborn ? go.AddComponent<StubbornRock>() : go.AddComponent<CountingRock>();
        rock.bounceable = bounceable;
        rock.smashable = smashable;
        rock.crashable = crashable;
        rock.crashMessageId = "rock";
        return rock;
    }

    /// <summary>
    /// The rows fit one rule: each component gains a third of the jump strength, 16 / 3 = 5.33.
    /// Forward speed is kept, so 12 gives 17.33, while backward speed is dropped, so -3 gives 5.33.
    /// Falling speed is turned upwards, so -8 gives 8 + 5.33 = 13.33, while rising speed is
    /// dropped, so 8 gives 5.33.
    /// </summary>
    [Theory]
    // velocity in the air when the rock is met, velocity after it (bounce scale 1, jump strength 16).
    [InlineData(12f, -8f, 17.33f, 13.33f)]
    [InlineData(12f, 8f, 17.33f, 5.33f)]
    [InlineData(-3f, -8f, 5.33f, 13.33f)]
    public void A_bounceable_rock_met_in_the_air_throws_the_rider_up_and_on(float vx, float vy, float ex, float ey)
    {
        // No gravity and no drag, so the velocity at the contact is the one given.
        using var f = new RideFixture([Flat(3000f)], new CharacterStats { gravityScale = 0f, defaultAirDrag = 0f });
        var rock = Rock(new Vector2(Start + 20f, 10f), bounceable: true);
        // Rider and rock share the same centre, so they overlap from the start and the bounce has
        // to come within ten steps.
        f.PlaceInAir(new Vector3(Start + 20f, 10f, 0f), new Vector2(vx, vy));
        f.world.StepUntil(() => rock.bounces > 0, 10);
        Assert.Equal(ex, f.body.velocity.X, 1);
        Assert.Equal(ey, f.body.velocity.Y, 1);
        Assert.Equal(0, f.board.crashCount);
        Assert.True(f.board.preventLandingCollision > 0f);
    }

    /// <summary>
    /// One rock that allows all three outcomes is used for every row, so the result depends on the
    /// rider's state and the boom alone. A rider who is already falling gets no reaction at all,
    /// not even a bounce, although he is in the air.
    /// </summary>
    [Theory]
    // rider state, sonic boom on, what the rock does: b bounce, s smash, c crash, - nothing.
    [InlineData(Player.PlayerState.falling, false, '-')]
    [InlineData(Player.PlayerState.boarding, true, 's')]
    [InlineData(Player.PlayerState.boarding, false, 'c')]
    public void A_rock_is_bounced_only_in_the_air_smashed_with_the_boom_and_crashed_into_otherwise(Player.PlayerState state, bool boom, char outcome)
    {
        using var f = new RideFixture([Flat(3000f)], new CharacterStats { gravityScale = 0f, defaultAirDrag = 0f });
        var rock = Rock(new Vector2(Start + 30f, 1f), bounceable: true, smashable: true);
        // The near side of the rock is at Start + 29. At speed 20 the 0.4 s below cover about 8
        // units, enough to reach it from either starting point.
        if (state == Player.PlayerState.boarding) f.PlaceOnGround(Start + 26f, 20f);
        else f.PlaceInAir(new Vector3(Start + 28f, 1f, 0f), new Vector2(20f, 0f), 0f, state);
        if (boom)
        {
            f.player.SonicBoom(1f);
            // Written after SonicBoom, so the call cannot overwrite it and the boom is showing
            // when the rock is reached.
            f.player.sonicBoomOpacity = 0.6f;
        }
        f.Hold(0.4f, held: false);
        Assert.Equal(outcome == 's' ? 1 : 0, rock.smashes);
        Assert.Equal(outcome == 'c' ? 1 : 0, rock.crashes);
        Assert.Equal(0, rock.bounces);
        // The text is the crashMessageId that Rock sets, which shows that the obstacle names the
        // reason for the game over.
        if (outcome == 'c') Assert.Equal("rock", f.board.gameOverMessage);
    }

    /// <summary>
    /// The two rows differ only in iceBoostActive. Both must smash the rock exactly once, and the
    /// flag decides only whether that smash is passed on as an ice smash.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_smash_while_the_boom_that_started_on_ice_still_shows_counts_as_an_ice_smash(bool iceBoost)
    {
        using var f = new RideFixture([Flat(3000f)], new CharacterStats { gravityScale = 0f, defaultAirDrag = 0f });
        var rock = Rock(new Vector2(Start + 30f, 1f), smashable: true);
        f.PlaceOnGround(Start + 26f, 20f);
        f.player.SonicBoom(1f);
        f.player.sonicBoomOpacity = 0.6f;
        f.player.iceBoostActive = iceBoost;
        f.Hold(0.4f, held: false);
        Assert.Equal(1, rock.smashes);
        Assert.Equal(iceBoost ? 1 : 0, rock.iceSmashes);
    }

    /// <summary>
    /// The stubborn rock never reacts to its crash, so the contact goes on while the second runs
    /// out. The rock's count, the board's count and the log are each checked, because a repeat
    /// could show in one and not in the others.
    /// </summary>
    [Fact]
    public void One_crash_fires_once_although_the_rock_still_touches_on_the_next_physics_step()
    {
        using var f = new RideFixture([Flat(3000f)]);
        var rock = Rock(new Vector2(Start + 24f, 1f), stubborn: true);
        f.PlaceOnGround(Start + 20f, 20f);
        f.Hold(1f, held: false);
        Assert.Equal(1, rock.crashes);
        Assert.Equal(1, f.board.crashCount);
        Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
        Assert.False(TestWorld.Logged("is already active"), "a second game-over request");
        // Either state is accepted, as the rider may or may not have come to rest by the end of
        // the second.
        Assert.True(f.player.currentPlayerState is Player.PlayerState.falling or Player.PlayerState.sitting, f.player.currentPlayerState.ToString());
        // The crash flung the rider up; the board flew with it.
        Assert.Equal(17f + 10f, f.player.lastBoardThrow.Y, 0);
    }

    /// <summary>
    /// No fog is built here, so the wall is what ends the run and the message is "chasmEdge", not
    /// the "chasm" of a fall into the fog.
    /// </summary>
    [Fact]
    public void Hitting_a_chasm_wall_crashes_once_although_the_wall_still_touches_on_the_next_physics_steps()
    {
        using var f = new RideFixture(ChasmSlope);
        f.PlaceOnGround(Start + 30f, 24f);
        f.board.hillMomentum = 24f;
        f.world.StepUntil(() => f.board.crashedInChasm, 300);
        // Kept from the step of the crash and compared after four more steps: a second crash would
        // throw the board again and change it.
        var thrown = f.player.lastBoardThrow;
        f.world.Step(4);
        Assert.Equal(1, f.board.crashCount);
        Assert.Equal(Player.PlayerState.falling, f.player.currentPlayerState);
        Assert.Equal(thrown, f.player.lastBoardThrow);
        Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
        Assert.Equal("chasmEdge", f.board.gameOverMessage);
    }

    /// <summary>
    /// A trigger overlap and a solid collision must lead to the same single crash with the same
    /// message.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_solid_rock_is_crashed_into_from_the_board_as_a_trigger_rock_is(bool solid)
    {
        using var f = new RideFixture([Flat(3000f)]);
        var rock = Rock(new Vector2(Start + 24f, 1f), solid: solid);
        f.PlaceOnGround(Start + 20f, 20f);
        f.Hold(1f, held: false);
        Assert.Equal(1, rock.crashes);
        Assert.Equal(1, f.board.crashCount);
        Assert.Equal("rock", f.board.gameOverMessage);
    }

    /// <summary>
    /// With every reaction switched off, the rock is only a solid body in the way. Its top is at 2
    /// and its far side at Start + 25, so passing Start + 27 proves that the rider came down from
    /// it and kept moving, rather than standing on it or against it.
    /// </summary>
    [Fact]
    public void A_solid_obstacle_that_does_nothing_is_landed_on_and_ridden_through_never_rested_on()
    {
        using var f = new RideFixture([Flat(3000f)]);
        var rock = Rock(new Vector2(Start + 24f, 1f), crashable: false, solid: true);
        f.PlaceInAir(new Vector3(Start + 24f, 4f, 0f), new Vector2(2f, -6f));
        f.Hold(1.5f, held: false);
        Assert.Equal(0, rock.crashes);
        Assert.Equal(Player.PlayerState.boarding, f.player.currentPlayerState);
        Assert.True(f.player.transform.position.X > Start + 27f, "the rider stayed on the rock");
    }

    /// <summary>
    /// While giveBoostOnLand is set, it works as the spare life: a crashable rock is ridden through
    /// without a crash. The first landing then uses it up, clearing the flag and giving boost level
    /// 2 with a single boost.
    /// </summary>
    [Fact]
    public void A_crashable_rock_is_passed_harmlessly_until_a_landing_without_a_chain_turns_the_spare_life_into_boost()
    {
        using var f = new RideFixture([Flat(3000f)]);
        f.board.giveBoostOnLand = true;
        var rock = Rock(new Vector2(Start + 24f, 1f));
        f.PlaceOnGround(Start + 20f, 20f);
        f.Hold(0.5f, held: false);
        Assert.Equal(0, rock.crashes);
        Assert.Equal(Player.PlayerState.boarding, f.player.currentPlayerState);
        // A new drop far beyond the rock, so the landing is the only thing that can spend the
        // flag.
        f.PlaceInAir(new Vector3(Start + 60f, 1.5f, 0f), new Vector2(10f, -5f));
        f.world.StepUntil(() => f.landings > 0, 60);
        Assert.False(f.board.giveBoostOnLand);
        Assert.Equal(2, f.board.currentBoostLevel);
        Assert.Equal(1, f.boosts);
    }

    /// <summary>
    /// Builds a fresh array on each read. The near rim is at Start + 40 and the far edge 30 later,
    /// at Start + 70; the rescue tests rely on both numbers.
    /// </summary>
    static Keypoint[] ChasmSlope => [Flat(Start + 40f), Chasm(30f), Flat(3000f)];

    /// <summary>
    /// The trigger that marks a fall into the chasm. It is 1 short of the wall on each side and
    /// reaches from -11 up to -5, so a rider has to drop well below the rim to touch it, and
    /// touching a wall alone does not.
    /// </summary>
    static void ChasmFog(float from, float width)
    {
        var fog = new GameObject("Chasm Fog") { tag = "Chasm" };
        fog.transform.position = new Vector3(from + width * 0.5f, -8f, 0f);
        var box = fog.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width - 2f, 6f);
        box.isTrigger = true;
    }

    /// <summary>
    /// Follows the whole sequence: the fall and its counts in both the run and the profile, the
    /// wait, the flight, the release, and the landing on the far side.
    /// </summary>
    [Fact]
    public void Riding_into_a_chasm_ends_the_run_and_the_rescue_flies_the_rider_beyond_it()
    {
        using var f = new RideFixture(ChasmSlope);
        ChasmFog(Start + 40f, 30f);
        f.PlaceOnGround(Start + 30f, 22f);
        f.board.hillMomentum = 22f;
        f.world.StepUntil(() => GameStateManager.currentGameState == GameState.GameOver, 300);
        Assert.Equal("chasm", f.board.gameOverMessage);
        Assert.Equal(1, f.stats.currentRun.chasmsFallenIn);
        Assert.Equal(1, f.stats.statsProfile.chasmsFallenIn);
        Assert.True(f.player.inChasm);

        // The continue: back in play, the rescue waits a second, then flies two.
        f.states.ChangeGameState(GameState.Gameplay);
        f.player.ChasmRescue();
        Assert.True(f.player.teleporting);
        f.world.StepSeconds(0.9f);
        // At 0.9 s the rescue is still waiting and the collider is on. At 1.2 s the flight has
        // begun, with the collider off and the rider resetting.
        Assert.True(f.player.thisCollider!.enabled);
        f.world.StepSeconds(0.3f);
        Assert.False(f.player.thisCollider.enabled);
        Assert.Equal(Player.PlayerState.resetting, f.player.currentPlayerState);
        f.world.StepUntil(() => !f.player.teleporting, 200);
        Assert.False(TestWorld.Logged("isKinematic when should be jumping!"));
        // 5 beyond the far edge, 2 above the snow, let go at (10, -4).
        float edge = Start + 40f + 30f;
        Assert.Equal(edge + 5f, f.player.transform.position.X, 1);
        Assert.Equal(2f, f.player.transform.position.Y, 1);
        Assert.Equal(10f, f.body.velocity.X, 2);
        Assert.Equal(-4f, f.body.velocity.Y, 2);
        Assert.Equal(Player.PlayerState.jumping, f.player.currentPlayerState);
        Assert.True(f.player.thisCollider.enabled);
        // The rescue hands out the spare life that carries a rider through a rock until his next
        // landing. Boost and speed start again from their lowest values.
        Assert.True(f.board.giveBoostOnLand);
        Assert.Equal(0, f.board.currentBoostLevel);
        Assert.Equal(f.player.speedLimit.min, f.board.playerSpeed);
        // It lands on the far side.
        f.world.StepUntil(() => f.player.currentPlayerState == Player.PlayerState.boarding, 120);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
    }

    /// <summary>
    /// A zen ride starts the rescue by itself, so the test only waits for it. Otherwise the run
    /// ends first, and the test has to return to Gameplay and ask for the rescue.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_of_a_rescue_flight_starts_the_resume_countdown_outside_a_zen_ride(bool zen)
    {
        using var f = new RideFixture(ChasmSlope);
        var display = new GameObject("Gameplay Screen").AddComponent<Tevo.Interface.GuiGameplay>();
        f.states.zenModeActive = zen;
        ChasmFog(Start + 40f, 30f);
        f.PlaceOnGround(Start + 30f, 22f);
        f.board.hillMomentum = 22f;
        if (zen) f.world.StepUntil(() => f.player.teleporting, 300);
        else
        {
            f.world.StepUntil(() => GameStateManager.currentGameState == GameState.GameOver, 300);
            f.states.ChangeGameState(GameState.Gameplay);
            f.player.ChasmRescue();
        }
        f.world.StepUntil(() => !f.player.teleporting, 400);
        f.world.Step();
        // The countdown is stored as a point in real time, so it is running exactly when it lies
        // after now.
        float now = Tevo.Engine.Loop.Time.realtimeSinceStartup;
        if (zen) Assert.True(display.resumeCountdownTimer <= now, "a zen ride was held for a countdown");
        else Assert.True(display.resumeCountdownTimer > now, "the rider was let go without the countdown");
    }

    /// <summary>
    /// The rider is 1 before the rim, so the keypoint under him is the flat run-up and not the
    /// chasm. The target must still be measured from the far edge: 70 + 5 beyond Start.
    /// </summary>
    [Fact]
    public void A_rescue_started_at_the_near_rim_flies_the_rider_beyond_the_chasm_not_into_it()
    {
        using var f = new RideFixture(ChasmSlope);
        f.PlaceInAir(new Vector3(Start + 39f, 2f, 0f), new Vector2(10f, 0f));
        f.player.ChasmRescue();
        f.world.StepUntil(() => !f.player.teleporting, 400);
        Assert.Equal(Start + 40f + 30f + 5f, f.player.transform.position.X, 1);
        Assert.Equal(2f, f.player.transform.position.Y, 1);
    }

    /// <summary>
    /// The roof's top is at 5.2 and it spans Start + 20.5 to Start + 27.5, so the rider drops
    /// straight onto it. Being on the snow beyond Start + 40 after 3 s rules out hanging on the
    /// roof.
    /// </summary>
    [Fact]
    public void A_roof_met_from_the_air_is_ridden_over_and_never_holds_the_rider_in_the_air()
    {
        using var f = new RideFixture([Flat(3000f)]);
        var roof = new GameObject("Roof house") { tag = "Roof" };
        roof.transform.position = new Vector3(Start + 24f, 5f, 0f);
        roof.AddComponent<BoxCollider2D>().size = new Vector2(7f, 0.4f);
        f.PlaceInAir(new Vector3(Start + 22f, 8f, 0f), new Vector2(3f, -4f));
        f.Hold(3f, held: false);
        Assert.Equal(Player.PlayerState.boarding, f.player.currentPlayerState);
        Assert.True(f.player.transform.position.X > Start + 40f, $"the rider stayed by the roof at {f.player.transform.position.X:F1}");
    }

    /// <summary>
    /// The fall leads straight to the rescue flight with no call to ChasmRescue from the test, and
    /// the game is still in Gameplay when the flight begins.
    /// </summary>
    [Fact]
    public void Brisco_with_a_pickaxe_is_rescued_at_once_and_loses_it()
    {
        using var f = new RideFixture(ChasmSlope);
        f.world.Step();
        ChasmFog(Start + 40f, 30f);
        Tevo.Rider.CharacterManager.Instance!.currentCharacter = Character.Type.Brisco;
        f.player.SetUpConsumables(true, false);
        Assert.True(f.player.pickaxeAvailable);
        Assert.False(f.player.helmetAvailable);
        f.PlaceOnGround(Start + 30f, 22f);
        f.board.hillMomentum = 22f;
        f.world.StepUntil(() => f.player.teleporting, 300);
        Assert.False(f.player.pickaxeAvailable);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.Equal("", f.board.gameOverMessage);
    }

    /// <summary>
    /// The slope has no keypoint at -500. The refusal has to leave teleporting off, or the rider
    /// would be stuck in a flight without a target.
    /// </summary>
    [Fact]
    public void A_rescue_with_no_keypoint_under_the_rider_is_refused_with_an_error()
    {
        using var f = new RideFixture([Flat(3000f)]);
        f.PlaceInAir(new Vector3(-500f, 10f, 0f), Vector2.Zero);
        f.player.ChasmRescue();
        Assert.False(f.player.teleporting);
        Assert.True(TestWorld.Logged("Keypoint not found - chasm rescue failed", LogLevel.Error));
    }
}
