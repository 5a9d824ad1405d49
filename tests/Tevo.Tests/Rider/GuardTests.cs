using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.Rider.RideFixture;

namespace Tevo.Tests.Rider;

/// <summary>The guards of the movement: a scripted free fall that touches down, a rider below the slope, and a
/// wingsuit opening that a crash overtakes.</summary>
public class GuardTests
{
    static Keypoint Flat(float width) => Straight(width, 0f);

    [Fact]
    public void A_free_fall_that_touches_down_moves_the_rider_on_without_running_the_step_again_and_again()
    {
        using var f = new RideFixture([Flat(3000f)]);
        f.PlaceInAir(new Vector3(Start + 20f, 1f, 0f), new Vector2(8f, -4f), 0f, Player.PlayerState.freefalling);
        // A landing from the free fall is neither tested nor counted, and leaves the body flying: each frame
        // lands once and moves on. (No input: a release in the air would make it a jump.)
        f.world.StepSeconds(0.3f);
        Assert.Equal(Player.PlayerState.freefalling, f.player.currentPlayerState);
        Assert.InRange(f.landings, 1, 18);
        Assert.Equal(0, f.checks);
        Assert.False(TestWorld.Logged("Exception", LogLevel.Error));
    }

    [Theory]
    // whether the ground ray ever found a surface; where the rider is put back (x, y).
    [InlineData(false, Start + 20f, 0.9f)]
    [InlineData(true, Start + 10f, 3.9f)]
    public void A_rider_that_fell_through_the_slope_is_put_back_on_it_never_at_the_world_origin(bool known, float x, float y)
    {
        using var f = new RideFixture([Flat(3000f)]);
        f.PlaceInAir(new Vector3(Start + 20f, -30f, 0f), new Vector2(6f, -2f));
        f.board.lastKnownTerrainInfo = known
            ? new TerrainInfo { found = true, x = Start + 10f, y = 3f, nx = 0f, ny = 1f, dx = 1f, dy = 0f }
            : default;
        f.world.Step();
        Assert.True(TestWorld.Logged(" - player fell through terrain", LogLevel.Error));
        var p = f.player.transform.position;
        Assert.InRange(p.X, x - 0.6f, x + 0.6f);
        Assert.InRange(p.Y, y - 0.6f, y + 0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wingsuit_opening_waiting_after_a_take_off_is_dropped_when_the_rider_crashes_in_the_wait(bool crash)
    {
        using var f = new RideFixture([Flat(3000f)]);
        f.PlaceOnGround(Start + 20f, 24f);
        f.Hold(0.1f, held: false);
        f.player.ChangeMovement(Player.Movement.Wingsuiting);
        f.Hold(0.1f, held: false);
        Assert.Equal(Player.Movement.Snowboarding, f.player.currentMovement);
        if (crash) f.board.Crash(new Vector3(0f, 10f, 0f), false, true);
        f.Hold(0.3f, held: false);
        if (crash)
        {
            Assert.Equal(Player.Movement.Snowboarding, f.player.currentMovement);
            Assert.NotEqual(Player.PlayerState.wingsuit, f.player.currentPlayerState);
            Assert.True(f.board.enabled);
            Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
        }
        else
        {
            Assert.Equal(Player.Movement.Wingsuiting, f.player.currentMovement);
            Assert.Equal(Player.PlayerState.wingsuit, f.player.currentPlayerState);
        }
    }

    [Fact]
    public void A_tap_while_the_jump_is_held_off_does_nothing_and_a_seated_rider_waits_out_the_crash_delay()
    {
        using var f = new RideFixture([Flat(3000f)]);
        f.PlaceOnGround(Start + 20f, 20f);
        f.board.preventJump = 0.5f;
        f.player.TouchDown();
        Assert.False(f.board.waitingToJump);
        f.world.Step();
        Assert.Equal(Player.PlayerState.sitting, f.player.currentPlayerState);
        // Seating sets the crash delay: 1.5 s without jumping.
        f.Hold(1.4f, held: false);
        f.player.TouchDown();
        Assert.False(f.board.waitingToJump);
        f.Hold(0.2f, held: false);
        f.player.TouchDown();
        Assert.True(f.board.waitingToJump);
    }
}
