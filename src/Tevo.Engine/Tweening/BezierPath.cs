using Microsoft.Xna.Framework;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Tweening;

/// <summary>A chain of cubic Bezier segments walked by distance, so equal steps of progress cover equal lengths.
/// Points come in groups of four per segment, in the order start, end control, start control, end
/// (the order the path movers of the game hand over).</summary>
public sealed class BezierPath
{
    const int SamplesPerSegment = 32;

    readonly Vector3[] pointList;
    // Per segment: start, start control, end control, end.
    readonly Vector3[] segments;
    // Cumulative length at each sample; sample i of segment s sits at s * SamplesPerSegment + i.
    readonly float[] distances;

    public BezierPath(Vector3[] points)
    {
        points ??= [];
        int count = points.Length / 4;
        if (count == 0 || points.Length % 4 != 0)
            Log.Error($"a Bezier path needs points in groups of four, got {points.Length}");
        pointList = (Vector3[])points.Clone();
        if (count == 0)
        {
            var only = points.Length > 0 ? points[0] : Vector3.Zero;
            segments = [only, only, only, only];
            count = 1;
        }
        else
        {
            segments = new Vector3[count * 4];
            for (int s = 0; s < count; s++)
            {
                segments[s * 4] = points[s * 4];
                segments[s * 4 + 1] = points[s * 4 + 2];
                segments[s * 4 + 2] = points[s * 4 + 1];
                segments[s * 4 + 3] = points[s * 4 + 3];
            }
        }
        segmentCount = count;
        distances = new float[count * SamplesPerSegment + 1];
        var previous = segments[0];
        float total = 0f;
        for (int s = 0; s < count; s++)
            for (int i = 1; i <= SamplesPerSegment; i++)
            {
                var p = EvaluateSegment(s, i / (float)SamplesPerSegment);
                total += Vector3.Distance(previous, p);
                distances[s * SamplesPerSegment + i] = total;
                previous = p;
            }
        length = total;
    }

    /// <summary>A copy of the points as given.</summary>
    public Vector3[] points => (Vector3[])pointList.Clone();

    public int segmentCount { get; }

    /// <summary>Length along the curve (summed over fine chords).</summary>
    public float length { get; }

    /// <summary>The point at a fraction of the length; progress is clamped to [0, 1].</summary>
    public Vector3 Evaluate(float progress)
    {
        if (!(progress > 0f)) return segments[0];
        if (progress >= 1f) return segments[^1];
        if (length <= 0f) return EvaluateSegment(0, 0f);
        float target = progress * length;
        int lo = 1, hi = distances.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] < target) lo = mid + 1;
            else hi = mid;
        }
        float d0 = distances[lo - 1], d1 = distances[lo];
        float f = d1 > d0 ? (target - d0) / (d1 - d0) : 0f;
        int segment = (lo - 1) / SamplesPerSegment;
        int sample = (lo - 1) - segment * SamplesPerSegment;
        return EvaluateSegment(segment, (sample + f) / SamplesPerSegment);
    }

    /// <summary>The point at the eased fraction of the length.</summary>
    public Vector3 Evaluate(float progress, EaseType ease) => Evaluate(Ease.Evaluate(ease, 0f, 1f, progress));

    /// <summary>One segment by its own curve parameter t in [0, 1] (not by distance).</summary>
    public Vector3 EvaluateSegment(int segment, float t)
    {
        int b = Math.Clamp(segment, 0, segmentCount - 1) * 4;
        return Cubic(segments[b], segments[b + 1], segments[b + 2], segments[b + 3], t);
    }

    public static Vector3 Cubic(Vector3 start, Vector3 startControl, Vector3 endControl, Vector3 end, float t)
    {
        float u = 1f - t;
        return u * u * u * start + 3f * u * u * t * startControl + 3f * u * t * t * endControl + t * t * t * end;
    }
}
