using Tevo.Core;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.Rider.RideFixture;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.Rider;

/// <summary>What the board scores in the air and keeps at the landing: the flip tricks, the re-arming of the flip
/// count, the landing tolerance, the chain a landing banks or loses, ramps and chasms.</summary>
public class TrickTests
{
    static Keypoint Flat(float width) => Straight(width, 0f);

    /// <summary>A rider floating still above flat snow, the board bottom at the height when it is upside down.</summary>
    static RideFixture Floating(float upsideDownHeight, float backflipSpeed = 2f)
    {
        var f = new RideFixture([Flat(3000f)], new CharacterStats { gravityScale = 0f, defaultAirDrag = 0f, flippingAirDrag = 0f, backflipSpeed = backflipSpeed });
        f.WithScores();
        // Upside down the board's bottom lies half the board above the rider's centre.
        f.PlaceInAir(new Vector3(Start + 20f, upsideDownHeight - f.board.thisSize.Y * 0.5f, 0f), Vector2.Zero);
        return f;
    }

    [Theory]
    // flips turned while holding, the board's height above the snow while upside down, the tricks scored.
    [InlineData(1, 6f, "proxBackflip")]
    [InlineData(1, 8f, "backflip")]
    [InlineData(2, 6f, "proxBackflip doubleBackflip")]
    [InlineData(2, 8f, "backflip doubleBackflip")]
    [InlineData(3, 8f, "backflip doubleBackflip tripleBackflip")]
    [InlineData(4, 8f, "backflip doubleBackflip tripleBackflip quadrupleBackflip")]
    [InlineData(5, 8f, "backflip doubleBackflip tripleBackflip quadrupleBackflip backflip")]
    public void Each_flip_turned_in_one_airtime_scores_its_trick_and_a_first_one_near_the_snow_is_the_close_one(int flips, float height, string expected)
    {
        using var f = Floating(height);
        // 360 degrees a second: each flip is counted half a turn after it starts.
        f.Hold(flips - 0.3f);
        Assert.Equal(expected, string.Join(' ', f.tricks));
        Assert.Equal(flips, f.board.flipCounter);
        Assert.Equal(flips, f.stats.currentRun.timesFlipped);
        // In the air every flip joins the chain.
        Assert.Equal((0, flips), (f.scores!.currentScore, f.scores.currentChainMultiplier));
    }

    [Theory]
    // board angles fed to the flip count one after another, flips counted.
    [InlineData("30 350 190 170", 1)]
    [InlineData("30 350 190 170 80 30 350 190 170", 2)]
    [InlineData("190 170 80 190 170 80 190 170 80 190 170", 4)]
    // past upside down and back, with no turn on to 70-90 between: one flip.
    [InlineData("30 350 190 170 190 170", 1)]
    [InlineData("30 350 190 170 100 30 350 190 170", 1)]
    [InlineData("30 350 190 170 60 30 350 190 170", 1)]
    [InlineData("30 350 190 170 90 30 350 190 170", 1)]
    [InlineData("30 350 190 170 70 30 350 190 170", 1)]
    // the half-way window is 180 to 200 and the count 160 to 180, both open.
    [InlineData("30 350 170", 0)]
    [InlineData("30 350 200 170", 0)]
    [InlineData("30 350 180 170", 0)]
    [InlineData("30 350 190 180 160", 0)]
    [InlineData("30 350 190 160", 0)]
    public void A_flip_is_counted_upside_down_and_the_next_only_after_the_board_passes_70_to_90_degrees(string angles, int counted)
    {
        using var f = Floating(10f);
        f.world.Step();
        foreach (var a in angles.Split(' ')) f.board.UpdateFlipCheck(float.Parse(a, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(counted, f.board.flipCounter);
        Assert.Equal(counted, f.tricks.Count);
    }

    [Theory]
    // degrees the board is turned off a 30-degree slope at touch-down, lands.
    [InlineData(0f, true)]
    [InlineData(49f, true)]
    [InlineData(-49f, true)]
    [InlineData(-30f, true)]
    [InlineData(50.5f, false)]
    [InlineData(-50.5f, false)]
    [InlineData(130f, false)]
    [InlineData(-130f, false)]
    [InlineData(180f, false)]
    public void A_landing_within_the_characters_tolerance_of_the_slope_is_good_and_one_further_off_crashes(float off, bool good)
    {
        using var f = new RideFixture([Flat(Start), Straight(3000f, 30f)]);
        float x = Start + 30f;
        var ground = TerrainManager.GetTerrainBelow(new Vector3(x, 0f, 0f));
        var along = new Vector2(ground.dx, ground.dy) * 10f;
        f.PlaceInAir(new Vector3(x, ground.y + 1.6f, 0f), along + new Vector2(0f, -3f), (30f + off + 360f) % 360f);
        f.world.StepUntil("the touch-down", () => f.landings > 0, 120);
        Assert.Equal([good], f.checkResults);
        Assert.Equal(good ? Player.PlayerState.boarding : Player.PlayerState.sitting, f.player.currentPlayerState);
        Assert.Equal(good ? GameState.Gameplay : GameState.GameOver, GameStateManager.currentGameState);
        Assert.Equal(good ? 0 : 1, f.stats.currentRun.badLandings);
    }

    [Theory]
    // board angle at touch-down, hovering: a good landing banks the chain; a bad one loses it, crashing only
    // without the hover.
    [InlineData(0f, false, true, false)]
    [InlineData(90f, false, false, true)]
    [InlineData(90f, true, false, false)]
    public void A_bad_landing_loses_the_pending_chain_and_never_banks_it(float angle, bool hovering, bool banked, bool crashes)
    {
        using var f = new RideFixture([Flat(3000f)]);
        var scores = f.WithScores();
        f.PlaceInAir(new Vector3(Start + 20f, 2f, 0f), new Vector2(8f, -5f), angle);
        f.player.invincible = hovering;
        f.board.currentBoostLevel = 3;
        foreach (var id in new[] { "backflip", "doubleBackflip", "tripleBackflip" }) scores.TriggerScoreEvent(id, false);
        int points = scores.currentTrickPoints;
        Assert.True(points > 0);
        f.world.StepUntil("the touch-down", () => f.landings > 0, 120);

        Assert.Equal([banked], f.checkResults);
        Assert.Equal(banked ? [(true, 3, points * 3)] : [(false, 0, 0)], f.chainsLanded);
        Assert.Equal(banked ? points * 3 : 0, scores.currentScore);
        Assert.Equal(0, scores.currentTrickPoints);
        Assert.Equal(banked ? 0 : 1, scores.currentChainMultiplier);
        Assert.Equal(crashes, f.board.crashCount > 0);
        Assert.Equal(crashes ? Player.PlayerState.sitting : Player.PlayerState.boarding, f.player.currentPlayerState);
        // The bank turns the multiplier into boost levels; a lost chain gives none (a crash seats the rider at 0).
        Assert.Equal(banked ? 6 : crashes ? 0 : 3, f.board.currentBoostLevel);
    }

    /// <summary>A block of solid ground on the slope's layer, its top 0.2 above the snow.</summary>
    static void Block(string tag, float x, float width)
    {
        var go = new GameObject(tag) { tag = tag, layer = MeshGenerator.TerrainLayer };
        go.transform.position = new Vector3(x + width * 0.5f, -0.3f, 0f);
        go.AddComponent<BoxCollider2D>().size = new Vector2(width, 1f);
        Physics2D.SyncTransforms();
    }

    [Theory]
    // the tag of the block ridden over, a ramp.
    [InlineData("Ramp", true)]
    [InlineData(MeshGenerator.TerrainTag, false)]
    public void Riding_onto_a_ramp_puts_the_kicker_in_a_chain_although_the_rider_is_on_the_board(string tag, bool ramp)
    {
        using var f = new RideFixture([Flat(3000f)]);
        var scores = f.WithScores();
        Block(tag, Start + 30f, 12f);
        f.PlaceOnGround(Start + 20f, 20f);
        f.world.StepUntil("past the block", () => f.player.transform.position.X > Start + 46f, 120);

        Assert.Equal(Player.PlayerState.boarding, f.player.currentPlayerState);
        Assert.Equal(ramp ? ["rampKicker"] : [], f.tricks);
        int value = scores.GetEvent("rampKicker")!.scoreValue;
        Assert.Equal(ramp ? (0, value, 1) : (0, 0, 0), (scores.currentScore, scores.currentTrickPoints, scores.currentChainMultiplier));
        Assert.Equal(ramp ? 1 : 0, f.stats.currentRun.rampsJumped);
        Assert.Equal(ramp ? 1 : 0, f.stats.statsProfile.rampsJumped);
    }

    [Theory]
    // board angle at touch-down beyond the chasm, the chasm counts.
    [InlineData(0f, true)]
    [InlineData(90f, false)]
    public void A_chasm_flown_over_scores_its_trick_on_passing_and_counts_only_at_a_good_landing(float angle, bool counts)
    {
        using var f = new RideFixture([Flat(Start + 40f), Chasm(30f), Flat(3000f)], new CharacterStats { gravityScale = 0.3f });
        var scores = f.WithScores();
        f.PlaceInAir(new Vector3(Start + 50f, 4f, 0f), new Vector2(30f, 0f), angle);
        f.world.StepUntil("over the chasm", () => f.player.inChasm, 60);
        f.world.StepUntil("beyond the chasm", () => f.tricks.Contains("chasmJump"), 120);
        Assert.True(f.player.clearedChasm);
        Assert.Equal(0, f.landings);
        Assert.Equal((0, 0), (f.stats.currentRun.chasmsJumped, f.stats.statsProfile.chasmsJumped));
        Assert.Equal(1, scores.currentChainMultiplier);

        f.world.StepUntil("the touch-down", () => f.landings > 0, 240);
        Assert.Equal([counts], f.checkResults);
        int n = counts ? 1 : 0;
        Assert.Equal((n, n), (f.stats.currentRun.chasmsJumped, f.stats.statsProfile.chasmsJumped));
        Assert.False(f.player.clearedChasm);
        Assert.Equal(counts ? scores.GetEvent("chasmJump")!.scoreValue : 0, scores.currentScore);
    }
}
