/*
 * Cleans up collider points and overwrites the vertices of existing solver shapes, so that a
 * changed outline needs no new shape. MapPoints leaves its result in the shared scratch list,
 * which callers such as EdgeCollider2D read afterwards; the next MapPoints call replaces it, so
 * use or copy it before then. The write methods return false when the new points do not fit the
 * shape.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Tevo.Engine.Physics;

/// <summary>Point clean-up and in-place shape writes shared by the colliders.</summary>
internal static class Geometry
{
    /// <summary>Chains reject points closer than this (a zero-length edge has no normal).</summary>
    public const float MinPointSpacing = 0.005f;
    public const int MaxPolygonVertices = 8;

    public static readonly List<Vector2> scratch = new(512);

    /// <summary>Maps the points into <see cref="scratch"/>, dropping non-finite ones and near duplicates of the one before.</summary>
    public static int MapPoints(ReadOnlySpan<Vector2> points, in Affine2 m, bool closed)
    {
        scratch.Clear();
        const float minSq = MinPointSpacing * MinPointSpacing;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // Tested here because a comparison with NaN is false, so the spacing test below would
            // let such a point through.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            var q = m.Apply(p);
            // Spacing is measured after mapping and against the last kept point: mapped x values
            // 0, 0.003 and 0.006 keep 0 and 0.006.
            if (scratch.Count > 0 && Vector2.DistanceSquared(scratch[^1], q) < minSq) continue;
            scratch.Add(q);
        }
        // In a closed outline the last point also borders the first, so points are dropped from
        // the end until that gap is wide enough or one point is left.
        if (closed)
            while (scratch.Count > 1 && Vector2.DistanceSquared(scratch[0], scratch[^1]) < minSq) scratch.RemoveAt(scratch.Count - 1);
        return scratch.Count;
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise points: the unit square from (0,0) through
    /// (1,0) adds 0 + 1 + 1 + 0, which halves to 1. An empty list gives 0.
    /// </summary>
    public static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Strictly convex, counter-clockwise and within the solver's vertex limit.</summary>
    public static bool IsConvexCcw(List<Vector2> p)
    {
        int n = p.Count;
        if (n < 3 || n > MaxPolygonVertices) return false;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            var c = p[(i + 2) % n];
            // Cross product of two successive edges: positive for a left turn, zero for collinear
            // points, which are rejected too.
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross <= 1e-7f) return false;
        }
        return true;
    }

    /// <summary>Overwrites a polygon's vertices and normals when the count matches; mass data follows.</summary>
    public static bool WritePolygon(PolygonShape shape, ReadOnlySpan<Vector2> points)
    {
        var verts = shape.Vertices;
        var normals = shape.Normals;
        int n = points.Length;
        if (verts.Count != n || normals.Count != n) return false;
        for (int i = 0; i < n; i++) verts[i] = points[i];
        for (int i = 0; i < n; i++)
        {
            var e = points[(i + 1) % n] - points[i];
            // Turns the edge a quarter clockwise, which points outwards for counter-clockwise
            // points: bottom edge (1,0) gives (0,-1).
            var normal = new Vector2(e.Y, -e.X);
            float len = normal.Length();
            if (len < 1e-9f) return false;
            normals[i] = normal / len;
        }
        // The density setter recomputes the mass data, so assigning the same value brings it in
        // line with the new vertices.
        shape.Density = shape.Density;
        return true;
    }

    public static bool WritePolygon(PolygonShape shape, List<Vector2> points)
    {
        var verts = shape.Vertices;
        if (verts.Count != points.Count) return false;
        // The size is capped before the limit is checked, so a long list cannot claim a large
        // stack block.
        Span<Vector2> tmp = stackalloc Vector2[Math.Min(points.Count, MaxPolygonVertices)];
        if (points.Count > MaxPolygonVertices) return false;
        for (int i = 0; i < points.Count; i++) tmp[i] = points[i];
        return WritePolygon(shape, tmp);
    }

    /// <summary>Overwrites a chain's vertices when the count matches.</summary>
    public static bool WriteChain(ChainShape chain, List<Vector2> points)
    {
        var verts = chain.Vertices;
        if (verts.Count != points.Count) return false;
        for (int i = 0; i < points.Count; i++) verts[i] = points[i];
        return true;
    }

    public static Vertices ToVertices(List<Vector2> p) => new(p);
}
