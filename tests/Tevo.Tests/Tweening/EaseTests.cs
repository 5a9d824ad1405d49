/*
 * Pins the numeric behaviour of Ease. Evaluate takes a type, a start, an end and a time, and most
 * tables here run from 2 to 6, so an expected value is 2 plus 4 times the eased fraction. Other
 * tests fix the enum's numbers, the behaviour at and beyond the ends, and the separate Shake
 * function. In Assert.Equal a float third argument is a tolerance, while an integer one is a
 * number of decimal places.
 */
using Tevo.Engine.Tweening;

namespace Tevo.Tests.Tweening;

public class EaseTests
{
    // Expected values worked out independently from the standard equations, from 2 to 6.
    [Theory]
    [InlineData(EaseType.Linear, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.QuadOut, 2.000000f, 5.000000f, 6.000000f)]
    [InlineData(EaseType.QuadIn, 2.000000f, 3.000000f, 6.000000f)]
    [InlineData(EaseType.QuadInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.CubicIn, 2.000000f, 2.500000f, 6.000000f)]
    [InlineData(EaseType.CubicOut, 2.000000f, 5.500000f, 6.000000f)]
    [InlineData(EaseType.CubicInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.QuartIn, 2.000000f, 2.250000f, 6.000000f)]
    [InlineData(EaseType.QuartOut, 2.000000f, 5.750000f, 6.000000f)]
    [InlineData(EaseType.QuartInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.QuintIn, 2.000000f, 2.125000f, 6.000000f)]
    [InlineData(EaseType.QuintOut, 2.000000f, 5.875000f, 6.000000f)]
    [InlineData(EaseType.QuintInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.SineIn, 2.000000f, 3.171573f, 6.000000f)]
    [InlineData(EaseType.SineOut, 2.000000f, 4.828427f, 6.000000f)]
    [InlineData(EaseType.SineInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.ExpoIn, 2.003906f, 2.125000f, 6.000000f)]
    [InlineData(EaseType.ExpoOut, 2.000000f, 5.875000f, 5.996094f)]
    [InlineData(EaseType.ExpoInOut, 2.001953f, 4.000000f, 5.998047f)]
    [InlineData(EaseType.CircIn, 2.000000f, 2.535898f, 6.000000f)]
    [InlineData(EaseType.CircOut, 2.000000f, 5.464102f, 6.000000f)]
    [InlineData(EaseType.CircInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.BounceIn, 2.000000f, 2.937500f, 6.000000f)]
    [InlineData(EaseType.BounceOut, 2.000000f, 5.062500f, 6.000000f)]
    [InlineData(EaseType.BounceInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.BackIn, 2.000000f, 1.649210f, 6.000000f)]
    [InlineData(EaseType.BackOut, 2.000000f, 6.350790f, 6.000000f)]
    [InlineData(EaseType.BackInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.ElasticIn, 2.000000f, 1.937500f, 6.000000f)]
    [InlineData(EaseType.ElasticOut, 2.000000f, 6.062500f, 6.000000f)]
    [InlineData(EaseType.ElasticInOut, 2.000000f, 4.000000f, 6.000000f)]
    [InlineData(EaseType.Spring, 2.000000f, 6.204063f, 6.000000f)]
    public void EveryEaseAtStartMiddleAndEnd(EaseType type, float atStart, float atMiddle, float atEnd)
    {
        // The start and end are not always 2 and 6: ExpoIn begins at 2 + 4/1024 and ExpoInOut at 2
        // + 4/2048. Back and Elastic may leave the range in between, so a result outside 2 to 6 is
        // no error in itself.
        Assert.Equal(atStart, Ease.Evaluate(type, 2f, 6f, 0f), 2e-4f);
        Assert.Equal(atMiddle, Ease.Evaluate(type, 2f, 6f, 0.5f), 2e-4f);
        Assert.Equal(atEnd, Ease.Evaluate(type, 2f, 6f, 1f), 2e-4f);
    }

    /// <summary>
    /// The InOut eases all give 4 at the middle, so these off-centre times are what tells their
    /// shapes apart. As an example, BounceOut at 0.2 is 7.5625 * 0.04 = 0.3025, and 2 + 4 * 0.3025
    /// = 3.21.
    /// </summary>
    [Theory]
    [InlineData(EaseType.BounceIn, 0.2f, 2.240000f)]
    [InlineData(EaseType.BounceIn, 0.45f, 2.999375f)]
    [InlineData(EaseType.BounceIn, 0.7f, 3.277500f)]
    [InlineData(EaseType.BounceIn, 0.9f, 5.697500f)]
    [InlineData(EaseType.BounceOut, 0.2f, 3.210000f)]
    [InlineData(EaseType.BounceOut, 0.45f, 5.275625f)]
    [InlineData(EaseType.BounceOut, 0.7f, 5.722500f)]
    [InlineData(EaseType.BounceOut, 0.9f, 5.952500f)]
    [InlineData(EaseType.BounceInOut, 0.2f, 2.455000f)]
    [InlineData(EaseType.BounceInOut, 0.45f, 3.848750f)]
    [InlineData(EaseType.BounceInOut, 0.7f, 5.820000f)]
    [InlineData(EaseType.BounceInOut, 0.9f, 5.880000f)]
    [InlineData(EaseType.BackIn, 0.2f, 1.814198f)]
    [InlineData(EaseType.BackIn, 0.45f, 1.606446f)]
    [InlineData(EaseType.BackIn, 0.7f, 2.371471f)]
    [InlineData(EaseType.BackIn, 0.9f, 4.364688f)]
    [InlineData(EaseType.BackOut, 0.2f, 4.823209f)]
    [InlineData(EaseType.BackOut, 0.45f, 6.261010f)]
    [InlineData(EaseType.BackOut, 0.7f, 6.320798f)]
    [InlineData(EaseType.BackOut, 0.9f, 6.057257f)]
    [InlineData(EaseType.BackInOut, 0.2f, 1.629777f)]
    [InlineData(EaseType.BackInOut, 0.45f, 3.037625f)]
    [InlineData(EaseType.BackInOut, 0.7f, 6.315334f)]
    [InlineData(EaseType.BackInOut, 0.9f, 6.150074f)]
    [InlineData(EaseType.ElasticIn, 0.2f, 1.992188f)]
    [InlineData(EaseType.ElasticIn, 0.45f, 2.044194f)]
    [InlineData(EaseType.ElasticIn, 0.7f, 2.500000f)]
    [InlineData(EaseType.ElasticIn, 0.9f, 1.000000f)]
    [InlineData(EaseType.ElasticOut, 0.2f, 6.500000f)]
    [InlineData(EaseType.ElasticOut, 0.45f, 6.176777f)]
    [InlineData(EaseType.ElasticOut, 0.7f, 6.015625f)]
    [InlineData(EaseType.ElasticOut, 0.9f, 5.992188f)]
    [InlineData(EaseType.ElasticInOut, 0.2f, 2.031250f)]
    [InlineData(EaseType.ElasticInOut, 0.45f, 1.500000f)]
    [InlineData(EaseType.ElasticInOut, 0.7f, 6.062500f)]
    [InlineData(EaseType.ElasticInOut, 0.9f, 6.003906f)]
    [InlineData(EaseType.Spring, 0.2f, 4.229200f)]
    [InlineData(EaseType.Spring, 0.45f, 6.001385f)]
    [InlineData(EaseType.Spring, 0.7f, 6.088320f)]
    [InlineData(EaseType.Spring, 0.9f, 6.016873f)]
    public void OvershootingEasesBetweenTheEnds(EaseType type, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(type, 2f, 6f, t), 2e-4f);

    /// <summary>
    /// The order is not regular: QuadOut comes before QuadIn, while the other families put In
    /// first. Sorting the enum to match would break stored data.
    /// </summary>
    [Fact]
    public void NumbersAreTheStoredOnes()
    {
        // Scene data holds these numbers; a reordering would silently change every authored ease.
        string[] byNumber =
        [
            "None", "Linear", "QuadOut", "QuadIn", "QuadInOut", "CubicIn", "CubicOut", "CubicInOut",
            "QuartIn", "QuartOut", "QuartInOut", "QuintIn", "QuintOut", "QuintInOut", "SineIn", "SineOut", "SineInOut",
            "ExpoIn", "ExpoOut", "ExpoInOut", "CircIn", "CircOut", "CircInOut", "BounceIn", "BounceOut", "BounceInOut",
            "BackIn", "BackOut", "BackInOut", "ElasticIn", "ElasticOut", "ElasticInOut", "Spring", "Shake",
        ];
        // ToString on an undefined number returns its digits, so a removed entry fails as well as
        // a moved one. The loop ends at 33, so a name appended after Shake passes.
        for (int i = 0; i < byNumber.Length; i++) Assert.Equal(byNumber[i], ((EaseType)i).ToString());
    }

    /// <summary>
    /// 0 is None, 33 is Shake, and 34 and -1 have no name. The result is plain 0, not the start
    /// value, so a caller with such a type gets a number outside its own span.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    [InlineData(34)]
    [InlineData(-1)]
    public void OtherNumbersGiveZero(int number) => Assert.Equal(0f, Ease.Evaluate((EaseType)number, 2f, 6f, 0.5f));

    /// <summary>
    /// Time 1.5 carries on along the line: 2 + 4 * 1.5 = 8. Spring, tested below, holds its time
    /// within the ends instead.
    /// </summary>
    [Fact]
    public void LinearIsNotClamped() => Assert.Equal(8f, Ease.Evaluate(EaseType.Linear, 2f, 6f, 1.5f), 5);

    [Theory]
    [InlineData(EaseType.ElasticIn)]
    [InlineData(EaseType.ElasticOut)]
    [InlineData(EaseType.ElasticInOut)]
    public void ElasticEndsAreExact(EaseType type)
    {
        // No tolerance here: the ends must be the given values bit for bit, unlike the exponential
        // eases, which keep a remainder. A start of -3 also catches code that assumes a span
        // beginning at zero.
        Assert.Equal(-3f, Ease.Evaluate(type, -3f, 7f, 0f));
        Assert.Equal(7f, Ease.Evaluate(type, -3f, 7f, 1f));
    }

    [Fact]
    public void ExponentialEndsKeepTheirTail()
    {
        // The curve is a power of two that only falls to 2^-10 = 1/1024 of the change, here
        // 0.0039. Snapping the ends to 2 and 6 would fail this test.
        Assert.Equal(2f + 4f / 1024f, Ease.Evaluate(EaseType.ExpoIn, 2f, 6f, 0f), 6);
        Assert.Equal(6f - 4f / 1024f, Ease.Evaluate(EaseType.ExpoOut, 2f, 6f, 1f), 6);
    }

    [Fact]
    public void SpringClampsItsTime()
    {
        Assert.Equal(6f, Ease.Evaluate(EaseType.Spring, 2f, 6f, 1.3f), 5);
        Assert.Equal(2f, Ease.Evaluate(EaseType.Spring, 2f, 6f, -0.3f), 5);
    }

    [Fact]
    public void ShakeStaysWithinADyingBandAndSettles()
    {
        // The offset is change * last argument * (1 - time): 4 * 0.5 * 0.75 = 1.5 above the start.
        // A negative last argument swings below it, and at time 1 the value rests on the start,
        // not the end.
        Assert.Equal(2f + 4f * 0.5f * 0.75f, Ease.Shake(2f, 6f, 0.25f, 0.5f), 5);
        Assert.Equal(2f - 4f * 0.75f, Ease.Shake(2f, 6f, 0.25f, -1f), 5);
        Assert.Equal(2f, Ease.Shake(2f, 6f, 1f, 1f), 5);
    }

    [Fact]
    public void DescendingSpansMirror()
    {
        // Every ease is affine in start and change: swapping the ends mirrors the value.
        for (var type = EaseType.Linear; type <= EaseType.Spring; type++)
            for (float t = 0f; t <= 1f; t += 0.125f)
            {
                // The enum loop runs from 1 to 32, so None and Shake stay out, and a type inserted
                // between Linear and Spring is covered without further work. Steps of 0.125 are
                // exact in binary, so t reaches 1 without rounding error.
                float up = Ease.Evaluate(type, 0f, 1f, t);
                // For QuadIn at 0.5, up is 0.25 and the descending span must give 5 - 0.75 = 4.25.
                // An overshoot that did not scale with the change would break this.
                Assert.Equal(5f - 3f * up, Ease.Evaluate(type, 5f, 2f, t), 2e-4f);
            }
    }
}
