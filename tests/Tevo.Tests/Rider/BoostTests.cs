using Tevo.Core;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.Rider.RideFixture;

namespace Tevo.Tests.Rider;

/// <summary>The boost the board earns and loses: the window a banked chain opens, the ice's boom, what a crash takes
/// and the spare life it leaves, and the push of the launch from sitting.</summary>
public class BoostTests
{
    static Keypoint Flat(float width) => Straight(width, 0f);

    /// <summary>Lands the rider well on flat snow with the tricks pending in its chain.</summary>
    static void LandWithChain(RideFixture f, int tricks)
    {
        f.PlaceInAir(new Vector3(Start + 20f, 1.6f, 0f), new Vector2(10f, -5f));
        for (int i = 0; i < tricks; i++) f.scores!.TriggerScoreEvent("backflip", false);
        f.world.StepUntil("the touch-down", () => f.landings > 0, 120);
        Assert.Equal([true], f.checkResults);
    }

    [Theory]
    // The default character (speed 20 to 60, boost time 0 to 2 s, no offset). Level before, tricks banked,
    // level after, the window's floor and ceiling, the boost timer, whether the boost speed then climbs.
    [InlineData(2, 4, 6, 28f, 46f, 0.833f, true)]
    [InlineData(0, 1, 1, 21.333f, 36f, 0f, false)]
    [InlineData(10, 4, 12, 36f, 54f, 1.5f, true)]
    [InlineData(11, 4, 12, 36f, 55f, 1.583f, true)]
    public void A_banked_chain_raises_the_floor_by_the_new_level_and_fills_the_ceiling_for_a_while(
        int before, int tricks, int after, float floor, float ceiling, float timer, bool climbs)
    {
        using var f = new RideFixture([Flat(3000f)]);
        f.WithScores();
        f.board.currentBoostLevel = before;
        LandWithChain(f, tricks);

        Assert.Equal(after, f.board.currentBoostLevel);
        Assert.Equal(floor, f.board.boost.min, 2);
        Assert.Equal(ceiling, f.board.boost.max, 2);
        // The landing may come at a physics contact, a frame's count-down before the frame ends.
        Assert.InRange(f.board.boostTimer, timer - 1f / 60f - 0.002f, timer + 0.002f);
        float start = f.board.boostSpeed;
        f.world.StepSeconds(0.1f);
        if (climbs) Assert.True(f.board.boostSpeed > start + 5f, $"the boost speed stayed at {f.board.boostSpeed}");
        else Assert.InRange(f.board.boostSpeed, start, floor);
    }

    [Theory]
    // Level before the ice, the boom's opacity on the ice: the level over the top level in whole numbers, so
    // the boom is the weakest below the top and the strongest only at it.
    [InlineData(0, 0.5f)]
    [InlineData(10, 0.5f)]
    [InlineData(11, 0.8f)]
    [InlineData(12, 0.8f)]
    public void On_ice_the_boom_is_full_only_at_the_top_boost_level(int before, float alpha)
    {
        using var f = new RideFixture([Flat(3000f)]);
        IcePatch(Start + 35f, 10f);
        f.PlaceOnGround(Start + 20f, 25f);
        f.board.currentBoostLevel = before;
        f.world.StepUntil("on the ice", () => f.player.currentMaterial == SurfaceMaterial.Ice, 120);
        f.world.Step();
        Assert.Equal(Math.Min(before + 1, 12), f.board.currentBoostLevel);
        Assert.Equal(alpha, f.player.currentSonicBoomAlpha, 3);
    }

    [Theory]
    // The crash's fall strength (none: seated; some: flung), the tricks pending at the next good landing, the
    // level that landing gives and whether the spare life is still kept.
    [InlineData(0f, 0, 2, false)]
    [InlineData(10f, 0, 2, false)]
    [InlineData(0f, 3, 3, true)]
    public void A_crash_resets_the_speeds_and_leaves_a_spare_life_that_a_landing_without_a_chain_turns_into_two_levels(
        float fall, int tricks, int level, bool kept)
    {
        // Not the default speeds, so the reset is to this character's own minimum.
        using var f = new RideFixture([Flat(3000f)], new CharacterStats { speedLimit = new MinMaxFloat(24f, 70f) });
        f.WithScores();
        f.PlaceOnGround(Start + 20f, 50f);
        f.world.Step();
        f.board.boostSpeed = 50f;
        f.board.boost = new MinMaxFloat(40f, 60f);
        f.board.fallMomentum = 45f;
        f.board.currentBoostLevel = 5;
        f.board.flipCounter = 2;
        f.board.Crash(new Vector3(0f, fall, 0f), false, true);

        Assert.True(f.board.giveBoostOnLand);
        Assert.Equal((24f, 24f, 24f, 24f, 24f), (f.board.boostSpeed, f.board.boost.min, f.board.boost.max, f.board.fallMomentum, f.board.playerSpeed));
        Assert.Equal((0, 0), (f.board.flipCheck, f.board.flipCounter));
        Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);

        // The continue, and the next good landing.
        f.states.ChangeGameState(GameState.Gameplay);
        f.world.StepUntil("seated after the crash", () => f.player.currentPlayerState == Player.PlayerState.sitting, 300);
        // A rider still held seated after the crash would be seated again, at level 0, on landing.
        f.world.StepSeconds(f.board.crashJumpDelay + 0.1f);
        Assert.True(f.board.giveBoostOnLand);
        f.checkResults.Clear();
        f.landings = 0;
        LandWithChain(f, tricks);
        Assert.Equal(level, f.board.currentBoostLevel);
        Assert.Equal(kept, f.board.giveBoostOnLand);
    }

    [Theory]
    // Slope degrees, the character's sitting launch along the board and up from it.
    [InlineData(0f, 20f, 5f)]
    [InlineData(0f, 30f, 2f)]
    [InlineData(20f, 20f, 5f)]
    public void The_launch_from_sitting_keeps_its_forward_push_into_the_air(float slope, float along, float up)
    {
        using var f = new RideFixture([Flat(Start), Straight(3000f, slope)], new CharacterStats { sittingJumpStrength = new Vector3(along, up, 0f) });
        f.PlaceOnGround(Start + 20f, 0f, Player.PlayerState.sitting);
        f.player.currentVelocity = Vector3.Zero;
        float rad = MathHelper.ToRadians(slope);
        float forward = along * MathF.Cos(rad) + up * MathF.Sin(rad);
        float x = f.player.transform.position.X;
        f.player.TouchDown();
        f.world.StepUntil("the take-off", () => !f.board.waitingToJump, 10);
        Assert.Equal(Player.PlayerState.jumping, f.player.currentPlayerState);
        f.world.StepSeconds(0.2f);
        // Only the air's drag (0.5 a second) slows it.
        Assert.InRange(f.body.velocity.X, forward * 0.85f, forward * 1.01f);
        Assert.True(f.player.transform.position.X - x > forward * 0.2f * 0.85f, "the rider did not move on");
    }
}
