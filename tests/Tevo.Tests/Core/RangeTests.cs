/*
 * Checks the min/max and min/width range types for ints, floats and vectors: their drawing,
 * interpolation, width and text. Draws come from GameRandom, whose state is shared and static, so
 * tests that depend on the sequence seed it first. Reseeding with the same number replays the
 * sequence, which lets a vector draw be compared with single draws. IntDraws gathers many int
 * draws into a set, so that both a missing and a surplus value show.
 */
using Tevo.Core;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Core;

public class RangeTests
{
    const int Draws = 4000;

    /// <summary>
    /// Seeds before drawing, so a given range yields the same set on each run. With 4000 draws over
    /// one or two possible values, a value absent from the set is absent by rule and not by bad
    /// luck.
    /// </summary>
    static HashSet<int> IntDraws(Func<int> draw)
    {
        GameRandom.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < Draws; i++) seen.Add(draw());
        return seen;
    }

    [Fact]
    public void Whole_number_draws_never_give_the_upper_bound()
    {
        var minMax = new MinMaxInt(3, 5);
        Assert.Equal([3, 4], IntDraws(() => minMax.random).Order());
        // The second argument is a width, not a maximum: 3 + 2 = 5 is the excluded upper bound,
        // which leaves 3 and 4.
        var minRange = new MinRangeInt(3, 2);
        Assert.Equal([3, 4], IntDraws(() => minRange.random).Order());
        // With equal bounds the excluded upper bound would leave nothing to draw, so the minimum
        // itself is the result.
        var empty = new MinMaxInt(6, 6);
        Assert.Equal([6], IntDraws(() => empty.random));
    }

    [Fact]
    public void A_min_range_int_shows_its_width_and_its_max_writes_the_width()
    {
        var r = new MinRangeInt(3, 2);
        Assert.True(r.useRange);
        Assert.Equal("3 - 2", r.ToString());
        Assert.Equal(5, r.max);
        // Writing max keeps min and stores the difference: 9 - 3 = 6 becomes the width.
        r.max = 9;
        Assert.Equal(6, r.range);
        Assert.Equal(3, r.min);
        Assert.Equal(2f, new MinMaxInt(3, 5).range);
        Assert.Equal("3 - 5", new MinMaxInt(3, 5).ToString());
    }

    [Fact]
    public void With_the_range_switched_off_every_draw_is_the_minimum()
    {
        var i = new MinRangeInt(false, 3, 50);
        Assert.Equal([3], IntDraws(() => i.random));
        var f = new MinRangeFloat(false, 1.5f, 10f);
        Assert.Equal(1.5f, f.random);
        // The switch affects random but not Lerp, which still uses the stored width: 1.5 + 1 * 10
        // = 11.5.
        Assert.Equal(11.5f, f.Lerp(1f));
        Assert.Equal(new Vector2(1, 2), new MinRangeVector2(false, new Vector2(1, 2), new Vector2(5, 5)).random);
        Assert.Equal(new Vector3(1, 2, 3), new MinRangeVector3(false, new Vector3(1, 2, 3), new Vector3(5, 5, 5)).random);
    }

    /// <summary>
    /// On the range 2 to 4, a fraction of 1.5 gives 2 + 1.5 * 2 = 5, which Lerp cuts to 4; -0.5
    /// gives 1, which Lerp raises to 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4f, 5f)]
    [InlineData(-0.5f, 2f, 1f)]
    [InlineData(0.5f, 3f, 3f)]
    public void Min_max_float_lerp_is_clamped_and_lerp_unclamped_is_not(float value, float lerp, float unclamped)
    {
        var r = new MinMaxFloat(2f, 4f);
        Assert.Equal(lerp, r.Lerp(value));
        Assert.Equal(unclamped, r.LerpUnclamped(value));
        Assert.Equal(2f, r.range);
    }

    /// <summary>
    /// Reversed bounds still work: (3.5 - 4) / (2 - 4) = 0.25. Without width the division would be
    /// by zero, so the value is compared with the bound instead: below it gives 0, at or above it
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 5f, 1f)]
    [InlineData(2f, 4f, 1f, 0f)]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(3f, 3f, 2.9f, 0f)]
    [InlineData(3f, 3f, 3f, 1f)]
    [InlineData(3f, 3f, 7f, 1f)]
    public void Scale_is_the_clamped_inverse_of_lerp_and_a_range_without_width_gives_0_or_1(float min, float max, float value, float expected)
    {
        Assert.Equal(expected, new MinMaxFloat(min, max).Scale(value));
    }

    [Fact]
    public void Float_draws_stay_within_both_bounds_and_reach_near_them()
    {
        GameRandom.Seed(3);
        var r = new MinMaxFloat(2f, 4f);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float v = r.random;
            Assert.InRange(v, 2f, 4f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // Each margin of 0.01 is 0.5% of the width of 2, so about 20 of 4000 even draws should
        // land in it.
        Assert.True(lo < 2.01f && hi > 3.99f);

        var mr = new MinRangeFloat(1f, 0.5f);
        for (int i = 0; i < 100; i++) Assert.InRange(mr.random, 1f, 1.5f);
        // The text may carry the decimal comma of the machine's culture, hence the replacement
        // before comparing.
        Assert.Equal("1 - 0.5", mr.ToString().Replace(',', '.'));
        Assert.Equal(1.25f, mr.Lerp(0.5f));
        Assert.Equal(1.5f, mr.Lerp(7f));
    }

    [Fact]
    public void Vector_lerps_share_one_fraction_and_are_not_clamped()
    {
        var v2 = new MinMaxVector2(new Vector2(1, 2), new Vector2(3, 6));
        // The fraction -1 goes one whole width below the minimum: 1 - 2 = -1 and 2 - 4 = -2.
        Assert.Equal(new Vector2(-1, -2), v2.Lerp(-1f));
        Assert.Equal(new Vector2(2, 4), v2.Lerp(0.5f));
        Assert.Equal(new Vector2(2, 4), v2.range);
        var v3 = new MinMaxVector3(new Vector3(1, 2, 3), new Vector3(3, 6, 9));
        Assert.Equal(new Vector3(5, 10, 15), v3.Lerp(2f));
        Assert.Equal(new Vector3(2, 4, 6), v3.range);
    }

    [Fact]
    public void Vector_draws_take_x_then_y_then_z_from_the_one_random_source()
    {
        // The components have separate bands, so a swapped component shows at once; a changed
        // drawing order shows because the replayed fractions would land on other axes.
        var r3 = new MinMaxVector3(new Vector3(0, 10, 20), new Vector3(1, 11, 21));
        GameRandom.Seed(11);
        var v = r3.random;
        GameRandom.Seed(11);
        float x = GameRandom.Range(0f, 1f), y = GameRandom.Range(10f, 11f), z = GameRandom.Range(20f, 21f);
        Assert.Equal(new Vector3(x, y, z), v);

        // Here the second vector holds widths, so y runs from 10 to 10 + 1 = 11.
        var mr = new MinRangeVector2(new Vector2(0, 10), new Vector2(1, 1));
        GameRandom.Seed(5);
        var w = mr.random;
        GameRandom.Seed(5);
        Assert.Equal(new Vector2(GameRandom.Range(0f, 1f), GameRandom.Range(10f, 11f)), w);

        var mr3 = new MinRangeVector3(new Vector3(0, 10, 20), new Vector3(1, 1, 1));
        GameRandom.Seed(9);
        var u = mr3.random;
        GameRandom.Seed(9);
        Assert.Equal(new Vector3(GameRandom.Range(0f, 1f), GameRandom.Range(10f, 11f), GameRandom.Range(20f, 21f)), u);

        var m2 = new MinMaxVector2(new Vector2(0, 10), new Vector2(1, 11));
        GameRandom.Seed(4);
        var q = m2.random;
        GameRandom.Seed(4);
        Assert.Equal(new Vector2(GameRandom.Range(0f, 1f), GameRandom.Range(10f, 11f)), q);
    }
}
