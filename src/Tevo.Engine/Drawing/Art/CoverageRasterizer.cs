/*
 * Turns filled outlines into a grid of signed area deltas, one row of floats per pixel row. Begin
 * comes first to set the region and zero the grid; AddPath and AddLine then only add to it, so
 * several paths can share one shape. Curves become short chords, which are shifted to region
 * coordinates, split at the left and right borders and spread by Accumulate over the rows they
 * cross. The running sum and its clamp are left to the reader of Buffer.
 */
using System.Runtime.CompilerServices;

namespace Tevo.Engine.Drawing.Art;

/// <summary>Exact-area anti-aliasing: every edge adds its signed area to the pixels it crosses, and a running
/// sum along each row turns that into coverage. The sum is the winding number, so clamping its magnitude to 1
/// gives the non-zero rule.</summary>
internal sealed class CoverageRasterizer
{
    /// <summary>Largest distance of a flattened curve from the true one, in pixels.</summary>
    const float Tolerance = 0.02f;

    /// <summary>
    /// Row y starts at y * stride. Begin reuses the array, so it can be longer than the region
    /// needs, with old values past the used part.
    /// </summary>
    float[] acc = Array.Empty<float>();
    int originX, originY, width, height, stride;

    internal float[] Buffer => acc;
    internal int Stride => stride;
    internal int OriginX => originX;
    internal int OriginY => originY;
    internal int Width => width;
    internal int Height => height;

    /// <summary>Starts a shape whose visible part lies in the given pixel rectangle.</summary>
    internal void Begin(int x0, int y0, int regionWidth, int regionHeight)
    {
        originX = x0;
        originY = y0;
        width = regionWidth;
        height = regionHeight;
        // An edge at x = width writes columns width and width + 1; without spare columns that area
        // would land in the next row.
        stride = regionWidth + 3;
        int size = stride * regionHeight;
        if (acc.Length < size) acc = new float[Math.Max(size, acc.Length * 2)];
        else Array.Clear(acc, 0, size);
    }

    /// <summary>Adds every contour of the path (each one closed) mapped to pixels by the matrix.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AddPath(VectorPath path, in Matrix toPixels)
    {
        var verbs = path.verbs;
        var pts = path.points;
        int pi = 0;
        Vector2 first = default, current = default;
        bool hasContour = false;
        for (int vi = 0; vi < verbs.Count; vi++)
        {
            switch (verbs[vi])
            {
                case VectorPath.Move:
                    // Close leaves no verb of its own, so the edge back to the start is added here
                    // and after the loop; without it the winding would not return to zero past the
                    // shape.
                    if (hasContour) AddLine(current, first);
                    first = current = Vector2.Transform(pts[pi++], toPixels);
                    hasContour = true;
                    break;
                case VectorPath.Line:
                {
                    var p = Vector2.Transform(pts[pi++], toPixels);
                    AddLine(current, p);
                    current = p;
                    break;
                }
                case VectorPath.Quad:
                {
                    var c = Vector2.Transform(pts[pi], toPixels);
                    var p = Vector2.Transform(pts[pi + 1], toPixels);
                    pi += 2;
                    float dd = (current - 2 * c + p).Length();
                    // A chord over 1/n of the curve strays at most dd / (4 * n * n), solved here
                    // for n. With dd = 1, 1 / 0.08 = 12.5, its root is 3.54, and 4 chords are
                    // used.
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (4 * Tolerance))), 1, 256);
                    var prev = current;
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, u = 1 - t;
                        var q = u * u * current + 2 * u * t * c + t * t * p;
                        AddLine(prev, q);
                        prev = q;
                    }
                    current = p;
                    break;
                }
                case VectorPath.Cubic:
                {
                    var c1 = Vector2.Transform(pts[pi], toPixels);
                    var c2 = Vector2.Transform(pts[pi + 1], toPixels);
                    var p = Vector2.Transform(pts[pi + 2], toPixels);
                    pi += 3;
                    float dd = MathF.Max((current - 2 * c1 + c2).Length(), (c1 - 2 * c2 + p).Length());
                    // The cubic's bound is 0.75 * dd / (n * n), with dd the larger second
                    // difference: dd = 1 gives 37.5, root 6.12, 7 chords.
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.75f * dd / Tolerance)), 1, 256);
                    var prev = current;
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, u = 1 - t;
                        var q = u * u * u * current + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p;
                        AddLine(prev, q);
                        prev = q;
                    }
                    current = p;
                    break;
                }
            }
        }
        if (hasContour) AddLine(current, first);
    }

    /// <summary>Adds one edge given in canvas pixels. Parts left of the region count fully at its left
    /// column; parts right of it are dropped after the split, which keeps the visible area exact.</summary>
    internal void AddLine(Vector2 a, Vector2 b)
    {
        a.X -= originX; a.Y -= originY;
        b.X -= originX; b.Y -= originY;
        if (a.Y == b.Y) return;
        float right = width;
        // Splitting at the border first means only the outside part is flattened onto x = 0;
        // clamping the whole edge would change its slope inside the region. The ends lie on
        // different sides, so the divisor is not zero.
        if ((a.X < 0) != (b.X < 0))
        {
            var m = a + (b - a) * ((0 - a.X) / (b.X - a.X));
            m.X = 0;
            AddLocalClipRight(a, m, right);
            AddLocalClipRight(m, b, right);
        }
        else AddLocalClipRight(a, b, right);
    }

    void AddLocalClipRight(Vector2 a, Vector2 b, float right)
    {
        // The part beyond the right border is flattened onto x = right, where its area falls in
        // columns past the visible ones.
        if ((a.X > right) != (b.X > right))
        {
            var m = a + (b - a) * ((right - a.X) / (b.X - a.X));
            m.X = right;
            Accumulate(Clamp(a, right), m);
            Accumulate(m, Clamp(b, right));
        }
        else Accumulate(Clamp(a, right), Clamp(b, right));
    }

    static Vector2 Clamp(Vector2 p, float right) => new(Math.Clamp(p.X, 0f, right), p.Y);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Accumulate(Vector2 p0, Vector2 p1)
    {
        if (p0.Y == p1.Y) return;
        float dir;
        if (p0.Y < p1.Y) dir = 1f;
        else
        {
            // The walk below goes from small y to large, so the ends are swapped and dir keeps the
            // edge's own direction as the sign.
            dir = -1f;
            (p0, p1) = (p1, p0);
        }
        if (p1.Y <= 0 || p0.Y >= height) return;
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        int yStart = (int)MathF.Floor(p0.Y);
        if (yStart < 0)
        {
            // Slides x along the slope to y = 0: a start at (4, -2) with slope 0.5 enters at x =
            // 5.
            x -= p0.Y * dxdy;
            yStart = 0;
        }
        int yEnd = Math.Min(height, (int)MathF.Ceiling(p1.Y));
        float[] a = acc;
        for (int y = yStart; y < yEnd; y++)
        {
            int line = y * stride;
            float dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float x0, x1;
            if (x < xNext) { x0 = x; x1 = xNext; } else { x0 = xNext; x1 = x; }
            float x0Floor = MathF.Floor(x0);
            int x0i = (int)x0Floor;
            float x1Ceil = MathF.Ceiling(x1);
            int x1i = (int)x1Ceil;
            // Within one column the mean x decides the split, and both parts add up to d. A
            // full-height vertical edge at x = 2.25 puts 0.75 in column 2 and 0.25 in column 3, so
            // the running sum reads 0.75, then 1.
            if (x1i <= x0i + 1)
            {
                float xmf = 0.5f * (x + xNext) - x0Floor;
                a[line + x0i] += d - d * xmf;
                a[line + x0i + 1] += d * xmf;
            }
            else
            {
                // Across several columns, s is the share of the height per pixel, and a0 and am
                // are the corner triangles at the two ends. From x = 0.5 to 2.5 with d = 1, the
                // columns get 0.0625, 0.4375, 0.4375 and 0.0625, which add up to 1.
                float s = 1f / (x1 - x0);
                float x0f = x0 - x0Floor;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = x1 - x1Ceil + 1;
                float am = 0.5f * s * x1f * x1f;
                a[line + x0i] += d * a0;
                if (x1i == x0i + 2) a[line + x0i + 1] += d * (1 - a0 - am);
                else
                {
                    float a1 = s * (1.5f - x0f);
                    a[line + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) a[line + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    a[line + x1i - 1] += d * (1 - a2 - am);
                }
                a[line + x1i] += d * am;
            }
            x = xNext;
        }
    }
}
