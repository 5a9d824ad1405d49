namespace Tevo.Engine.Drawing.Art;

/// <summary>A shape made of contours of lines and Bézier curves, in drawing units. Every contour is
/// closed when filled; overlapping contours combine by the non-zero winding rule, so a contour drawn
/// the other way round (<c>reverse</c>) cuts a hole.</summary>
public sealed class VectorPath
{
    internal const byte Move = 0, Line = 1, Quad = 2, Cubic = 3;

    /// <summary>Control-point distance of a quarter circle drawn as one cubic curve.</summary>
    const float Kappa = 0.5522848f;

    internal readonly List<Vector2> points = new();
    internal readonly List<byte> verbs = new();
    Vector2 start;
    bool open;

    public bool IsEmpty => verbs.Count == 0;

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath MoveTo(Vector2 p)
    {
        verbs.Add(Move);
        points.Add(p);
        start = p;
        open = true;
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        if (!open) MoveTo(start);
        verbs.Add(Line);
        points.Add(p);
        return this;
    }

    public VectorPath QuadTo(Vector2 control, Vector2 p)
    {
        if (!open) MoveTo(start);
        verbs.Add(Quad);
        points.Add(control);
        points.Add(p);
        return this;
    }

    public VectorPath CubicTo(Vector2 control1, Vector2 control2, Vector2 p)
    {
        if (!open) MoveTo(start);
        verbs.Add(Cubic);
        points.Add(control1);
        points.Add(control2);
        points.Add(p);
        return this;
    }

    /// <summary>Ends the contour; the next drawing call starts a new one at the contour's first point.</summary>
    public VectorPath Close()
    {
        open = false;
        return this;
    }

    public VectorPath AddPolygon(params Vector2[] corners) => AddPolygon((IReadOnlyList<Vector2>)corners);

    public VectorPath AddPolygon(IReadOnlyList<Vector2> corners, bool reverse = false)
    {
        if (corners.Count < 2) return this;
        int n = corners.Count;
        MoveTo(corners[reverse ? n - 1 : 0]);
        for (int i = 1; i < n; i++) LineTo(corners[reverse ? n - 1 - i : i]);
        return Close();
    }

    public VectorPath AddRect(float x, float y, float width, float height, bool reverse = false) =>
        AddPolygon(new[] { new Vector2(x, y), new Vector2(x + width, y), new Vector2(x + width, y + height), new Vector2(x, y + height) }, reverse);

    /// <summary>A rectangle whose corners are quarter circles of <paramref name="radius"/> (limited to half the shorter side).</summary>
    public VectorPath AddRoundedRect(float x, float y, float width, float height, float radius, bool reverse = false)
    {
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(width, height) * 0.5f));
        if (r <= 0f) return AddRect(x, y, width, height, reverse);
        float k = r * (1f - Kappa);
        float x1 = x + width, y1 = y + height;
        var tmp = new VectorPath();
        tmp.MoveTo(x + r, y);
        tmp.LineTo(x1 - r, y);
        tmp.CubicTo(new Vector2(x1 - k, y), new Vector2(x1, y + k), new Vector2(x1, y + r));
        tmp.LineTo(x1, y1 - r);
        tmp.CubicTo(new Vector2(x1, y1 - k), new Vector2(x1 - k, y1), new Vector2(x1 - r, y1));
        tmp.LineTo(x + r, y1);
        tmp.CubicTo(new Vector2(x + k, y1), new Vector2(x, y1 - k), new Vector2(x, y1 - r));
        tmp.LineTo(x, y + r);
        tmp.CubicTo(new Vector2(x, y + k), new Vector2(x + k, y), new Vector2(x + r, y));
        tmp.Close();
        return Append(reverse ? tmp.Reversed() : tmp);
    }

    public VectorPath AddCircle(Vector2 center, float radius, bool reverse = false) => AddEllipse(center, radius, radius, 0f, reverse);

    /// <summary>An ellipse with radii along its own axes, turned by <paramref name="rotation"/> radians.</summary>
    public VectorPath AddEllipse(Vector2 center, float radiusX, float radiusY, float rotation = 0f, bool reverse = false)
    {
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        Vector2 P(float u, float v) => center + new Vector2(u * c - v * s, u * s + v * c);
        float kx = radiusX * Kappa, ky = radiusY * Kappa;
        var tmp = new VectorPath();
        tmp.MoveTo(P(radiusX, 0));
        tmp.CubicTo(P(radiusX, ky), P(kx, radiusY), P(0, radiusY));
        tmp.CubicTo(P(-kx, radiusY), P(-radiusX, ky), P(-radiusX, 0));
        tmp.CubicTo(P(-radiusX, -ky), P(-kx, -radiusY), P(0, -radiusY));
        tmp.CubicTo(P(kx, -radiusY), P(radiusX, -ky), P(radiusX, 0));
        tmp.Close();
        return Append(reverse ? tmp.Reversed() : tmp);
    }

    /// <summary>A smooth closed contour through every point (a Catmull-Rom curve); <paramref name="tension"/> 1 is
    /// the usual roundness, 0 gives the polygon.</summary>
    public VectorPath AddSmoothPolygon(IReadOnlyList<Vector2> points, float tension = 1f)
    {
        int n = points.Count;
        if (n < 3) return AddPolygon(points);
        MoveTo(points[0]);
        float k = tension / 6f;
        for (int i = 0; i < n; i++)
        {
            var p0 = points[(i - 1 + n) % n];
            var p1 = points[i];
            var p2 = points[(i + 1) % n];
            var p3 = points[(i + 2) % n];
            CubicTo(p1 + (p2 - p0) * k, p2 - (p3 - p1) * k, p2);
        }
        return Close();
    }

    /// <summary>Adds every contour of another path.</summary>
    public VectorPath Append(VectorPath other)
    {
        verbs.AddRange(other.verbs);
        points.AddRange(other.points);
        open = false;
        return this;
    }

    /// <summary>A copy with every point mapped through <paramref name="matrix"/> (an affine map keeps curves exact).</summary>
    public VectorPath Transformed(Matrix matrix)
    {
        var copy = new VectorPath();
        copy.verbs.AddRange(verbs);
        foreach (var p in points) copy.points.Add(Vector2.Transform(p, matrix));
        return copy;
    }

    /// <summary>The same contours walked the other way round.</summary>
    public VectorPath Reversed()
    {
        var result = new VectorPath();
        int vi = 0, pi = 0;
        while (vi < verbs.Count)
        {
            // Gather one contour: a Move and the segments after it.
            int contourVerbStart = vi;
            vi++; pi++;
            while (vi < verbs.Count && verbs[vi] != Move)
            {
                pi += PointsOf(verbs[vi]);
                vi++;
            }
            result.MoveTo(points[pi - 1]);
            int p = pi - 1;
            for (int v = vi - 1; v > contourVerbStart; v--)
            {
                int n = PointsOf(verbs[v]);
                var before = points[p - n];
                switch (verbs[v])
                {
                    case Line: result.LineTo(before); break;
                    case Quad: result.QuadTo(points[p - 1], before); break;
                    case Cubic: result.CubicTo(points[p - 1], points[p - 2], before); break;
                }
                p -= n;
            }
            result.Close();
        }
        return result;
    }

    internal static int PointsOf(byte verb) => verb switch { Quad => 2, Cubic => 3, _ => 1 };

    /// <summary>Bounds of all points, control points included (so never smaller than the shape).</summary>
    public (Vector2 min, Vector2 max) Bounds()
    {
        if (points.Count == 0) return (Vector2.Zero, Vector2.Zero);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
