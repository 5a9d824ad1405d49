using Tevo.Core;
using Tevo.Engine.Data;
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.World;
using static Tevo.Tests.Rider.RideFixture;

namespace Tevo.Tests.Rider;

/// <summary>The wingsuit: charged by the scarf, opened from the ground or the air, closed when the scarf runs
/// short while flying forward; the flight's push, lift, boom, loops and archways.</summary>
public class WingsuitTests
{
    /// <summary>A long flat slope, the suit owned, the meter held at the length (it does not follow the level).</summary>
    static RideFixture Owned(float length)
    {
        var f = new RideFixture([Straight(6000f, 0f)]);
        f.WithScores();
        f.player.wingsuitAvailable = true;
        var meter = PlayerScarfs.Instance!;
        meter.autoLength = false;
        meter.scarfLengthScale = length;
        return f;
    }

    /// <summary>High in the air with the suit open, flying at the velocity.</summary>
    static void Flying(RideFixture f, Vector2 velocity)
    {
        f.PlaceInAir(new Vector3(Start + 20f, 300f, 0f), velocity);
        f.player.wingsuitCharged = true;
        f.player.ToggleWingsuit();
        f.world.StepUntil("the suit open", () => f.player.currentMovement == Player.Movement.Wingsuiting, 10);
    }

    [Theory]
    // Meter length, whether the suit becomes charged: the threshold is 0.8 (level 10 of 12 is 0.833, 9 is 0.75).
    [InlineData(9f / 12f, false)]
    [InlineData(0.8f, true)]
    [InlineData(10f / 12f, true)]
    public void The_suit_charges_once_the_scarf_reaches_its_length(float length, bool charged)
    {
        using var f = Owned(length);
        f.world.Step(2);
        Assert.Equal(charged, f.player.wingsuitCharged);
        Assert.Equal(charged ? 1f : 0f, PlayerColor.Instance!.colorRequests[4].scale);
    }

    [Theory]
    // Upgrade level of 5, the length at which the charged suit closes.
    [InlineData(0, 0.5f)]
    [InlineData(5, 0.05f)]
    public void The_closing_length_falls_with_the_upgrade(int level, float closing)
    {
        using var f = Owned(0.9f);
        f.stats.statsProfile.wingsuitLevel = level;
        Assert.Equal(closing, f.player.wingsuitDeactivationLength, 5);
    }

    [Fact]
    public void Near_the_closing_length_the_suit_glow_flashes_on_and_off_each_second_and_steadies_after()
    {
        using var f = Owned(0.9f);
        f.world.Step();
        Assert.True(f.player.wingsuitCharged);
        // Closing at 0.5, the warning runs up to 0.6: a triangle from full through dark and back over 1 s.
        PlayerScarfs.Instance!.scarfLengthScale = 0.55f;
        var seen = new List<(float t, float flash)>();
        for (int i = 1; i <= 60; i++)
        {
            f.world.Step();
            seen.Add((i * TestWorld.Frame, f.player.wingsuitWarningFlashScale));
            Assert.Equal(f.player.wingsuitWarningFlashScale, PlayerColor.Instance!.globalScale);
        }
        Assert.Equal(0.5f, seen[14].flash, 1);
        Assert.True(seen[29].flash < 0.05f, $"not dark half way: {seen[29].flash}");
        Assert.True(seen[59].flash > 0.95f, $"not full after a second: {seen[59].flash}");
        Assert.True(f.player.wingsuitCharged);

        PlayerScarfs.Instance.scarfLengthScale = 0.9f;
        f.world.StepSeconds(0.3f);
        float steady = f.player.wingsuitWarningFlashScale;
        f.world.StepSeconds(1f);
        Assert.True(f.player.wingsuitWarningFlashScale >= steady && f.player.wingsuitWarningFlashScale > 0.99f);
    }

    [Theory]
    // x velocity of the flight, whether a meter of 0.3 (below 0.5, upgrade 0) closes the suit on the next frames.
    [InlineData(30f, true)]
    [InlineData(-5f, false)]
    public void A_short_scarf_closes_the_suit_only_while_flying_forward(float vx, bool closes)
    {
        using var f = Owned(0.9f);
        Flying(f, new Vector2(vx, 0f));
        PlayerScarfs.Instance!.scarfLengthScale = 0.3f;
        f.world.Step(3);
        Assert.Equal(closes ? Player.Movement.Snowboarding : Player.Movement.Wingsuiting, f.player.currentMovement);
        Assert.Equal(!closes, f.player.wingsuitCharged);
        Assert.Equal(!closes, f.player.wingsuit!.enabled);
        Assert.Equal(closes, f.board.enabled);
    }

    [Fact]
    public void From_the_ground_the_rider_jumps_and_opens_the_suit_two_tenths_later_from_the_air_a_frame_later()
    {
        using var f = Owned(0.9f);
        f.PlaceOnGround(Start + 20f, 25f);
        f.world.Step();
        Assert.True(f.player.wingsuitCharged);
        f.player.ToggleWingsuit();
        f.world.StepSeconds(0.15f);
        Assert.Equal(Player.Movement.Snowboarding, f.player.currentMovement);
        Assert.Equal(Player.PlayerState.jumping, f.player.currentPlayerState);
        f.world.StepSeconds(0.1f);
        Assert.Equal(Player.Movement.Wingsuiting, f.player.currentMovement);
        Assert.Equal(Player.PlayerState.wingsuit, f.player.currentPlayerState);
        Assert.True(f.player.wingsuit!.enabled);
        Assert.False(f.board.enabled);
        Assert.False(f.body.isKinematic);

        // Closed and opened again in the same flight: "wingsuit" is scored once.
        f.player.ToggleWingsuit();
        f.world.Step();
        f.player.ToggleWingsuit();
        f.world.Step(3);
        Assert.Equal(Player.Movement.Wingsuiting, f.player.currentMovement);
        Assert.Single(f.tricks, "wingsuit");

        using var g = Owned(0.9f);
        g.PlaceInAir(new Vector3(Start + 20f, 50f, 0f), new Vector2(20f, 0f));
        g.world.Step();
        g.player.ToggleWingsuit();
        g.world.Step();
        Assert.Equal(Player.Movement.Wingsuiting, g.player.currentMovement);
    }

    [Fact]
    public void An_opening_due_after_the_take_off_is_dropped_when_play_ends_in_the_wait()
    {
        using var f = Owned(0.9f);
        f.PlaceOnGround(Start + 20f, 25f);
        f.world.Step();
        f.player.ToggleWingsuit();
        f.world.StepSeconds(0.1f);
        // A fall into a chasm ends play without a crash.
        GameStateManager.currentGameState = GameState.GameOver;
        f.world.StepSeconds(0.3f);
        Assert.Equal(Player.Movement.Snowboarding, f.player.currentMovement);
        Assert.NotEqual(Player.PlayerState.wingsuit, f.player.currentPlayerState);
        Assert.False(f.player.wingsuit!.enabled);
    }

    [Theory]
    // Height above the snow and speed scale; the x and y velocity the flight adds in one second (before gravity
    // and drag): a push of 2 and a lift of 10 x speed scale x nearness along the snow's normal.
    [InlineData(3f, 1f, 2f, 7f)]
    [InlineData(3f, 0.5f, 2f, 3.5f)]
    [InlineData(0f, 1f, 2f, 10f)]
    [InlineData(10f, 1f, 2f, 0f)]
    [InlineData(25f, 1f, 2f, 0f)]
    public void The_suit_pushes_forward_and_lifts_near_the_ground(float height, float speedScale, float push, float lift)
    {
        using var f = Owned(0.9f);
        Flying(f, new Vector2(30f, 0f));
        var p = f.player;
        p.terrainBelow = new TerrainInfo { found = true, height = height, nx = 0f, ny = 1f };
        p.speedScale = speedScale;
        var before = f.body.velocity;
        p.wingsuit!.Update();
        var added = (f.body.velocity - before) / Time.deltaTime;
        Assert.Equal(push, added.X, 3);
        Assert.Equal(lift, added.Y, 3);
    }

    [Theory]
    // Speed scale, the boom's target opacity and whether it ever becomes active (smashing) in a steady flight.
    [InlineData(0.4f, 0f, false)]
    [InlineData(0.55f, 0.05f, false)]
    [InlineData(0.8f, 0.3f, true)]
    public void The_boom_shows_in_flight_above_half_speed(float speedScale, float alpha, bool active)
    {
        using var f = Owned(0.9f);
        Flying(f, new Vector2(30f, 0f));
        var p = f.player;
        bool everActive = false;
        for (int i = 0; i < 60; i++)
        {
            p.speedScale = speedScale;
            p.wingsuit!.Update();
            Assert.Equal(alpha, p.currentSonicBoomAlpha, 4);
            p.Update();
            everActive |= p.sonicBoomActive;
        }
        Assert.Equal(active, everActive);
        Assert.Equal(alpha, p.sonicBoomOpacity, 2);
    }

    [Fact]
    public void A_loop_let_go_upside_down_comes_round_and_scores()
    {
        using var f = Owned(0.9f);
        Flying(f, new Vector2(40f, 0f));
        f.world.StepUntil("pointing backwards", () =>
        {
            f.player.Touching(true);
            return f.player.playerAngle is > 200f and < 260f;
        }, 240);
        Assert.DoesNotContain("wingsuitLoop", f.tricks);
        f.world.StepUntil("pointing forward again", () =>
        {
            f.player.Touching(false);
            return f.player.playerAngle is > 0f and < 90f;
        }, 240);
        Assert.Single(f.tricks, "wingsuitLoop");
        Assert.Equal(1, f.stats.currentRun.wingsuitLoops);
        Assert.Equal(0f, f.player.wingsuit!.currentRotateSpeed);
    }

    [Fact]
    public void An_archway_scores_in_the_suit_and_nothing_on_the_board()
    {
        using var f = Owned(0.9f);
        var arch = new GameObject("Archway") { tag = MovementWingsuit.ArchTag };
        var ring = arch.AddComponent<BoxCollider2D>();
        ring.isTrigger = true;

        f.player.wingsuit!.OnTriggerEnter2D(ring);
        Assert.True(ring.enabled);
        Assert.DoesNotContain("wingsuitArch", f.tricks);

        Flying(f, new Vector2(30f, 0f));
        f.player.wingsuit.OnTriggerEnter2D(ring);
        Assert.False(ring.enabled);
        Assert.Single(f.tricks, "wingsuitArch");
        Assert.Equal(1, f.stats.currentRun.wingsuitArchways);
    }

    [Theory]
    // The wingsuit section of the rider data, the check interval read, the message logged (none: no message).
    [InlineData("""{ "wingsuit": { "proximityCheckInterval": 2.5 } }""", 2.5f, null)]
    [InlineData("""{ "wingsuit": { "drag": 0.3 } }""", 0f, "'proximityCheckInterval' is not given; it has no default")]
    [InlineData("""{ }""", 0f, "'proximityCheckInterval' is not given; it has no default")]
    [InlineData("""{ "wingsuit": { "proximityCheckInterval": 0 } }""", 0f, "'proximityCheckInterval' must be above 0")]
    [InlineData("""{ "wingsuit": { "proximityCheckInterval": -3 } }""", 0f, "'proximityCheckInterval' must be above 0")]
    public void The_low_flying_check_interval_must_be_authored_and_positive(string json, float interval, string? message)
    {
        using var world = new TestWorld();
        var player = RiderLooksFixture.Build(json);
        Assert.Equal(interval, player.wingsuit!.proximityCheckInterval);
        if (message == null) Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info);
        else Assert.True(TestWorld.Logged(message, LogLevel.Error), message);
    }

    [Fact]
    public void Low_flying_in_a_chain_adds_to_it_every_interval_and_the_distance_counts_either_way()
    {
        using var f = Owned(0.9f);
        f.PlaceInAir(new Vector3(Start + 20f, 3f, 0f), new Vector2(30f, 0f));
        var suit = f.player.wingsuit!;
        suit.proximityCheckInterval = 2f;
        suit.nextProximityCheck = 0f;
        f.scores!.TriggerScoreEvent("backflip", false);
        Assert.True(f.scores.currentChainMultiplier >= 1);
        int points = f.scores.currentTrickPoints;
        for (int i = 0; i < 3; i++)
        {
            f.player.terrainBelow = new TerrainInfo { found = true, height = 3f, ny = 1f };
            suit.nextProximityCheck = 0f;
            f.player.transform.position = new Vector3(Start + 20f + 2f * i, 3f, 0f);
            suit.Update();
        }
        Assert.Equal(3 * f.scores.GetEvent("wingsuitProx")!.scoreIncrementValue, f.scores.currentTrickPoints - points);
        Assert.Equal(6, f.stats.currentRun.metersFlownProximity);
        Assert.Equal(6, f.stats.currentRun.metersFlown);
    }
}

/// <summary>Dresses a bare rider from a piece of rider data.</summary>
static class RiderLooksFixture
{
    public static Player Build(string json)
    {
        var root = new GameObject("Player");
        var rotate = new GameObject("Rotate");
        rotate.transform.SetParent(root.transform, false);
        root.AddComponent<Rigidbody2D>();
        var player = root.AddComponent<Player>();
        player.rotateTrans = rotate.transform;
        player.snowboard = root.AddComponent<MovementSnowboard>();
        RiderLooks.Build(player, DataReader.Parse(json, "rider.json"), "rider.json", false);
        return player;
    }
}
