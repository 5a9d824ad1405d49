using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;
using static Tevo.Tests.Rider.RideFixture;

namespace Tevo.Tests.Rider;

/// <summary>The scarf as the boost meter: it grows to a new level within two seconds with the white glow, shrinks
/// after, takes a level each time it passes the one below, and stands still at level 0 and while paused.</summary>
public class ScarfMeterTests
{
    static RideFixture Riding(int level)
    {
        var f = new RideFixture([Straight(4000f, 0f)]);
        f.PlaceOnGround(Start + 10f, 25f);
        var meter = PlayerScarfs.Instance!;
        // A meter that has stood at the level for a while.
        f.board.currentBoostLevel = level;
        meter.scarfPrevBoostLevel = level;
        meter.scarfLengthScale = meter.scarfTargetLength = level / 12f;
        meter.scarfNextDropLength = (level - 1) / 12f;
        return f;
    }

    [Fact]
    public void A_new_level_grows_the_scarf_within_two_seconds_glowing_white_then_it_shrinks_back_to_the_level_below()
    {
        using var f = Riding(3);
        var meter = PlayerScarfs.Instance!;
        var glow = PlayerColor.Instance!.colorRequests[3];
        Assert.Same(meter.gameObject, glow.obj);
        Assert.Equal(Vector4.One, glow.color);

        f.board.currentBoostLevel = 4;
        float grownAt = -1f, t = 0f, glowWhileGrowing = 0f;
        while (t < 2.1f)
        {
            f.world.Step();
            t += TestWorld.Frame;
            if (meter.scarfGrowing) glowWhileGrowing = MathF.Max(glowWhileGrowing, glow.scale);
            if (grownAt < 0f && MathF.Abs(meter.scarfLengthScale - 4f / 12f) < 1e-4f) grownAt = t;
        }
        Assert.InRange(grownAt, 0.1f, 2f + 1.5f * TestWorld.Frame);
        Assert.Equal(4f / 12f, glowWhileGrowing, 3);
        Assert.False(meter.scarfGrowing);
        Assert.Equal(0f, glow.scale);
        Assert.Equal(4, f.board.currentBoostLevel);

        // Shrinking at 0.02 x (2 x length + 1) a second, the target passes 3/12 some 2.5 s after the growth.
        f.world.StepUntil("the level lost", () => f.board.currentBoostLevel == 3, 60 * 5);
        Assert.InRange(meter.scarfTargetLength, 3f / 12f - 0.001f, 3f / 12f);
        f.world.StepSeconds(0.5f);
        Assert.Equal(3, f.board.currentBoostLevel);
        Assert.False(meter.scarfGrowing);
        Assert.Equal(0f, glow.scale);
        Assert.True(meter.scarfLengthScale < 3f / 12f);
    }

    [Theory]
    // Level, whether the game is paused: nothing moves at level 0, nothing moves while paused.
    [InlineData(0, false)]
    [InlineData(6, true)]
    public void The_meter_stands_still_at_level_0_and_while_paused(int level, bool paused)
    {
        using var f = Riding(level);
        var meter = PlayerScarfs.Instance!;
        if (paused) Time.timeScale = 0f;
        f.world.StepSeconds(3f);
        Assert.Equal(level, f.board.currentBoostLevel);
        Assert.Equal(level / 12f, meter.scarfLengthScale);
        Time.timeScale = 1f;
    }
}
