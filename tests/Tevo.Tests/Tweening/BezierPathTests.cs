/*
 * Checks BezierPath, which takes points in groups of four and maps progress from 0 to 1 onto
 * distance travelled. EvaluateSegment exposes the raw curve parameter of one segment, and the
 * tests set it against Evaluate to show the difference. Positions found by distance get a looser
 * tolerance, while the ends must match exactly.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Loop;
using Tevo.Engine.Tweening;

namespace Tevo.Tests.Tweening;

public class BezierPathTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PointsArriveAsStartEndControlStartControlEnd()
    {
        // The second point is the end's control and the third the start's. Swapping them would
        // make x at 0.25 come out as 4.375, not 1.5625.
        var path = new BezierPath([new Vector3(0, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 0), new Vector3(10, 0, 0)]);
        // With the start control above the start: x stays small early on.
        Assert.Equal(1.5625f, path.EvaluateSegment(0, 0.25f).X, 1e-4f);
        Near(new Vector3(5f, 7.5f, 0f), path.Evaluate(0.5f), 1e-3f);
        Near(Vector3.Zero, path.Evaluate(0f), 0f);
        Near(new Vector3(10, 0, 0), path.Evaluate(1f), 0f);
    }

    [Fact]
    public void ProgressFollowsDistanceNotTheCurveParameter()
    {
        // Controls bunched towards the end: the curve parameter races ahead at the start.
        var path = new BezierPath([Vector3.Zero, new Vector3(10, 0, 0), new Vector3(9, 0, 0), new Vector3(10, 0, 0)]);
        Assert.Equal(10f, path.length, 1e-3f);
        // The raw parameter 0.25 is already at x = 5.36, while a quarter of the distance is 2.5.
        Assert.True(path.EvaluateSegment(0, 0.25f).X > 4f);
        Near(new Vector3(2.5f, 0, 0), path.Evaluate(0.25f), 0.02f);
        Near(new Vector3(5f, 0, 0), path.Evaluate(0.5f), 0.02f);
        Near(new Vector3(7.5f, 0, 0), path.Evaluate(0.75f), 0.02f);
    }

    [Fact]
    public void SegmentsChainByLength()
    {
        var a = Vector3.Zero;
        var b = new Vector3(0, 4, 0);
        var c = new Vector3(0, 16, 0);
        // The segments are 4 and 12 long. Progress 0.625 is distance 10, which is 6 into the
        // second segment.
        var path = new BezierPath([a, b, a, b, b, c, b, c]);
        Assert.Equal(2, path.segmentCount);
        Assert.Equal(16f, path.length, 1e-3f);
        Near(new Vector3(0, 4, 0), path.Evaluate(0.25f), 0.02f);
        Near(new Vector3(0, 10, 0), path.Evaluate(0.625f), 0.02f);
    }

    [Fact]
    public void EasedProgressAndClamping()
    {
        var path = new BezierPath([Vector3.Zero, new Vector3(8, 0, 0), Vector3.Zero, new Vector3(8, 0, 0)]);
        // QuadIn turns 0.5 into 0.25, and a quarter of 8 is 2.
        Near(new Vector3(2, 0, 0), path.Evaluate(0.5f, EaseType.QuadIn), 0.02f);
        Near(new Vector3(8, 0, 0), path.Evaluate(1.4f), 0f);
        Near(Vector3.Zero, path.Evaluate(-0.2f), 0f);
        // NaN fails ordinary range comparisons, so it needs an outcome of its own: the start.
        Near(Vector3.Zero, path.Evaluate(float.NaN), 0f);
    }

    [Fact]
    public void BadPointCountsAreReportedNotThrown()
    {
        Log.ClearRecent();
        // Two points make no full group, so the path has no length and stays at its first point.
        var path = new BezierPath([new Vector3(1, 2, 3), Vector3.One]);
        Assert.True(Log.Contains("groups of four", LogLevel.Error));
        Assert.Equal(new Vector3(1, 2, 3), path.Evaluate(0.5f));
        Assert.Equal(0f, path.length);
    }
}
