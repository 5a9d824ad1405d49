/*
 * Checks AnimationCurve by evaluating small curves whose results can be worked out by hand. The
 * cases cover interpolation between keys, wrapping outside them, key order and duplicates, and the
 * copying of key arrays. Comparisons at the keys themselves are mostly exact, while points in
 * between allow a small tolerance.
 */
using Tevo.Engine.Tweening;

namespace Tevo.Tests.Tweening;

public class AnimationCurveTests
{
    /// <summary>
    /// With flat tangents the segment is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void FlatTangentsGiveTheSmoothStep(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 1e-5f);

    [Fact]
    public void TangentsScaleWithTheSpanOfTheSegment()
    {
        // Halfway through a two-second segment leaving at slope 2: 0.125 * 2 * 2 from the tangent, 0.5 from the end.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, 0f, 0f));
        Assert.Equal(1f, curve.Evaluate(1f), 1e-5f);
    }

    [Fact]
    public void MatchingSlopesReproduceALine()
    {
        // The line runs from (1, 2) to (3, 6), a slope of 2, so time 2.6 gives 2 + 1.6 * 2 = 5.2.
        var line = AnimationCurve.Linear(1f, 2f, 3f, 6f);
        Assert.Equal(3f, line.Evaluate(1.5f), 1e-5f);
        Assert.Equal(5.2f, line.Evaluate(2.6f), 1e-5f);
    }

    [Fact]
    public void MiddleKeysAreHitExactlyAndKeysAreSorted()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 4f), new Keyframe(0f, 1f), new Keyframe(0.5f, -2f));
        Assert.Equal(0f, curve[0].time);
        Assert.Equal(-2f, curve.Evaluate(0.5f));
        Assert.Equal(4f, curve.Evaluate(1f));
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.InRange(curve.Evaluate(0.25f), -2f, 1f);
    }

    /// <summary>
    /// The curve is y = x from 0 to 1, so the expected value is the wrapped time itself: PingPong
    /// turns 1.25 into 2 - 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrapMode.Clamp, -3f, 0f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.25f)]
    public void WrapModesOutsideTheKeys(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void AnInfiniteTangentHoldsUntilTheNextKey()
    {
        // An infinite slope cannot go through the usual blend, so the segment becomes a step.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void FewKeys()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(0.5f, 7f)).Evaluate(-10f));
        var curve = new AnimationCurve();
        // AddKey returns the index where the key landed. Time 0 sorts before time 1 and gets 0; a
        // time already taken gives -1 and changes nothing, so the midpoint stays 1.5 and not 3.5.
        Assert.Equal(0, curve.AddKey(1f, 2f));
        Assert.Equal(0, curve.AddKey(0f, 1f));
        Assert.Equal(-1, curve.AddKey(0f, 5f));
        Assert.Equal(2, curve.length);
        Assert.Equal(1.5f, curve.Evaluate(0.5f), 1e-5f);
    }

    [Fact]
    public void KeysAreCopiedBothWays()
    {
        var given = new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f) };
        var curve = new AnimationCurve(given);
        // If the curve shared either array, one of the evaluations below would return 9.
        given[1].value = 9f;
        var read = curve.keys;
        read[0].value = 9f;
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(0f, curve.Evaluate(0f));
    }
}
