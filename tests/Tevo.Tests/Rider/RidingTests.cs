using Tevo.Core;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.Rider.RideFixture;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.Rider;

/// <summary>Scenarios on test slopes: the speed a hill gives, the jump, flips, landings and crests.</summary>
public class RidingTests
{
    static Keypoint Flat(float width) => Straight(width, 0f);

    [Theory]
    // accelerationSpeed, seconds ridden: the speed closes on the hill's momentum at the character's rate.
    [InlineData(0.8f, 1.25f)]
    [InlineData(0.8f, 4f)]
    [InlineData(0.4f, 2.5f)]
    [InlineData(1.6f, 1f)]
    public void A_thirty_degree_hill_gives_37_14_and_the_speed_closes_on_it_at_the_characters_rate(float rate, float seconds)
    {
        using var f = new RideFixture([Flat(Start), Straight(3000f, 30f)], new CharacterStats { accelerationSpeed = rate });
        f.PlaceOnGround(Start + 20f, 20f);
        f.board.hillMomentum = 0f;
        f.Hold(seconds, held: false);
        Assert.Equal(Player.PlayerState.boarding, f.player.currentPlayerState);
        Assert.Equal(20f + 40f * 30f / 70f, f.board.hillMomentum, 2);
        float expected = 37.142857f - (37.142857f - 20f) * MathF.Exp(-rate * seconds);
        Assert.InRange(f.board.playerSpeed, expected - 0.6f, expected + 0.6f);
        // The body really moves at that speed along the slope.
        Assert.InRange(f.player.currentMagnitude, f.board.playerSpeed - 1f, f.board.playerSpeed + 1f);
    }

    [Fact]
    public void A_tap_on_flat_ground_adds_16_up_at_once_and_the_jump_follows_one_physics_step_later()
    {
        using var f = new RideFixture([Flat(3000f)]);
        f.PlaceOnGround(Start + 20f, 20f);
        f.Hold(0.1f, held: false);
        var before = f.player.currentVelocity;
        int jumps = f.jumps, jumped = f.stats.currentRun.timesJumped;
        f.player.TouchDown();
        Assert.Equal(before.X, f.body.velocity.X, 3);
        Assert.Equal(before.Y + 16f, f.body.velocity.Y, 3);
        Assert.True(f.board.waitingToJump);
        Assert.Equal(Player.PlayerState.boarding, f.player.currentPlayerState);
        // Frames without a physics step keep it waiting; the first step takes off.
        while (Tevo.Engine.Loop.Time.fixedTime == 0f || f.board.waitingToJump)
        {
            int steps = StepCount(f);
            if (steps == 0) { Assert.Equal(jumps, f.jumps); continue; }
            break;
        }
        Assert.False(f.board.waitingToJump);
        Assert.Equal(jumps + 1, f.jumps);
        Assert.Equal(jumped + 1, f.stats.currentRun.timesJumped);
        Assert.Equal(Player.PlayerState.jumping, f.player.currentPlayerState);
        Assert.False(f.body.isKinematic);
        // A second tap in the air is no jump for a character without the double jump.
        float vy = f.body.velocity.Y;
        f.player.TouchDown();
        Assert.Equal(vy, f.body.velocity.Y, 3);
    }

    [Fact]
    public void A_launch_from_sitting_takes_the_characters_own_sitting_jump()
    {
        using var f = new RideFixture([Flat(3000f)], new CharacterStats { sittingJumpStrength = new Vector3(30f, 2f, 0f) });
        f.PlaceOnGround(Start + 20f, 0f, Player.PlayerState.sitting);
        f.player.currentVelocity = Vector3.Zero;
        f.player.TouchDown();
        Assert.True(f.board.waitingToJump);
        Assert.Equal(30f, f.body.velocity.X, 3);
        Assert.Equal(2f, f.body.velocity.Y, 3);
    }

    static int StepCount(RideFixture f)
    {
        f.world.Step();
        return f.world.loop.lastFixedSteps;
    }

    [Theory]
    // backflipSpeed, seconds from take-off to the first counted flip while held: the flip delay, then half a
    // turn at 180 x speed degrees a second, counted on the first frame past upside down (1.21 s for 0.9,
    // some 1.27 s by the time the board reaches 170 degrees).
    [InlineData(0.9f, 1.211f)]
    [InlineData(1.15f, 0.970f)]
    [InlineData(0.8f, 1.35f)]
    public void Holding_from_take_off_counts_the_first_back_flip_when_the_board_is_upside_down(float speed, float expected)
    {
        // A light rider stays up long enough to turn over.
        using var f = new RideFixture([Flat(3000f)], new CharacterStats { backflipSpeed = speed, gravityScale = 0.2f });
        f.PlaceOnGround(Start + 20f, 20f);
        f.Hold(0.1f, held: false);
        f.player.TouchDown();
        f.world.StepUntil(() => f.player.currentPlayerState == Player.PlayerState.jumping, 10);
        float start = Tevo.Engine.Loop.Time.time;
        float angleAtHalf = -1f;
        for (int i = 0; i < 300 && f.board.flipCounter == 0; i++)
        {
            f.Hold(1f / 60f);
            if (angleAtHalf < 0f && Tevo.Engine.Loop.Time.time - start >= 0.5f) angleAtHalf = f.player.playerAngle;
        }
        float t = Tevo.Engine.Loop.Time.time - start;
        Assert.Equal(1, f.board.flipCounter);
        Assert.InRange(t, expected - 0.04f, expected + 0.04f);
        Assert.Equal(Player.PlayerState.flipping, f.player.currentPlayerState);
        // Even turning: after 0.5 s of holding (0.4 s of it turning) the board has turned 0.4 x 180 x speed.
        float turned = (360f - angleAtHalf) % 360f;
        Assert.InRange(turned, 0.4f * 180f * speed - 6f, 0.4f * 180f * speed + 6f);
    }

    [Theory]
    // degrees off the slope at touch-down, lands.
    [InlineData(49f, true)]
    [InlineData(-49f, true)]
    [InlineData(50f, false)]
    [InlineData(-50f, false)]
    [InlineData(0f, true)]
    [InlineData(120f, false)]
    public void A_board_49_degrees_off_the_slope_lands_and_50_crashes(float off, bool lands)
    {
        using var f = new RideFixture([Flat(3000f)]);
        float x = Start + 20f;
        f.PlaceInAir(new Vector3(x, 1.6f, 0f), new Vector2(5f, -6f), (off + 360f) % 360f);
        int bad = f.stats.currentRun.badLandings, badProfile = f.stats.statsProfile.badLandings;
        f.world.StepUntil(() => f.landings > 0, 120);
        Assert.Equal(1, f.checks);
        Assert.Equal(lands, f.checkResults[0]);
        if (lands)
        {
            Assert.Equal(Player.PlayerState.boarding, f.player.currentPlayerState);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
            Assert.Equal(bad, f.stats.currentRun.badLandings);
            Assert.Equal("", f.board.gameOverMessage);
        }
        else
        {
            Assert.Equal(Player.PlayerState.sitting, f.player.currentPlayerState);
            Assert.Equal("crash", f.board.gameOverMessage);
            Assert.Equal(bad + 1, f.stats.currentRun.badLandings);
            Assert.Equal(badProfile + 1, f.stats.statsProfile.badLandings);
            Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
            Assert.Equal(1, f.board.crashCount);
            Assert.Equal(new Vector3(5f, 20f, 0f), f.player.lastBoardThrow);
        }
    }

    [Theory]
    // degrees the slope turns down at the crest, speed, thrown into the air.
    [InlineData(6f, 60f, true)]
    [InlineData(4f, 60f, false)]
    [InlineData(16f, 20f, true)]
    [InlineData(14f, 20f, false)]
    public void A_crest_throws_the_rider_into_the_air_past_the_speeds_threshold(float turn, float speed, bool detaches)
    {
        using var f = new RideFixture([Flat(Start + 60f), Straight(3000f, turn)]);
        f.PlaceOnGround(Start + 40f, speed);
        bool flew = false;
        for (int i = 0; i < 90 && !flew; i++)
        {
            f.Hold(1f / 60f, held: false);
            flew = f.player.currentPlayerState == Player.PlayerState.jumping || f.board.waitingToJump;
        }
        Assert.True(f.player.transform.position.X > Start + 60f || flew, "the rider never reached the crest");
        Assert.Equal(detaches, flew);
    }

    [Fact]
    public void An_uphill_never_throws_the_rider_off()
    {
        using var f = new RideFixture([Flat(Start + 60f), new Keypoint { width = 3000f, height = 3000f * MathF.Tan(MathHelper.ToRadians(20f)), shape = HillShape.Linear }]);
        f.PlaceOnGround(Start + 40f, 60f);
        for (int i = 0; i < 60; i++)
        {
            f.Hold(1f / 60f, held: false);
            Assert.NotEqual(Player.PlayerState.jumping, f.player.currentPlayerState);
        }
        // The same turn the other way (downhill) would.
        Assert.True(f.board.ReachedDetatchAngle(f.player.colliderBelow.angle + 20f));
    }

    [Theory]
    // seconds after the ground jump, accepted.
    [InlineData(0.8f, true)]
    [InlineData(1.2f, false)]
    public void A_double_jump_is_taken_at_0_8_s_and_refused_at_1_2_s(float after, bool accepted)
    {
        using var f = new RideFixture([Flat(3000f)], new CharacterStats { canDoubleJump = true, gravityScale = 0.5f });
        f.PlaceOnGround(Start + 20f, 20f);
        f.Hold(0.1f, held: false);
        f.player.TouchDown();
        f.Hold(after - 1f / 60f, held: false);
        Assert.Equal(Player.PlayerState.jumping, f.player.currentPlayerState);
        float vy = f.body.velocity.Y;
        f.player.TouchDown();
        Assert.Equal(accepted ? vy + 16f : vy, f.body.velocity.Y, 2);
        Assert.Equal(accepted, f.board.doubleJumped);
        // Once per airtime.
        f.Hold(0.1f, held: false);
        vy = f.body.velocity.Y;
        f.player.TouchDown();
        Assert.Equal(vy, f.body.velocity.Y, 2);
    }

    [Fact]
    public void An_ice_patch_gives_one_boost_level_once_per_entry_and_speeds_the_rider_up()
    {
        using var f = new RideFixture([Flat(3000f)]);
        IcePatch(Start + 35f, 10f);
        f.PlaceOnGround(Start + 20f, 25f);
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Hold(1f / 60f, held: false);
            if (f.player.currentMaterial == SurfaceMaterial.Ice) fastest = MathF.Max(fastest, f.board.playerSpeed);
        }
        Assert.True(f.player.transform.position.X > Start + 45f, "the rider did not cross the ice");
        Assert.Equal(1, f.boosts);
        Assert.Equal(1, f.board.currentBoostLevel);
        Assert.Equal(1, f.stats.currentRun.icePatchesSlid);
        // Ten units of ice at 25 a second add about 1.4 x 25 x 0.4 to the speed, less what the easing takes back.
        Assert.InRange(fastest, 30f, 40f);
        Assert.Equal(SurfaceMaterial.Snow, f.player.currentMaterial);
    }
}
