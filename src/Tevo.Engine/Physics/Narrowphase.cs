/*
 * Tests two shapes for contact and gives the normal and contact points in world space. Collide
 * turns a chain child into a plain edge, picks the solver function for the pair of shape types,
 * and passes the resulting local manifold to WorldManifold. The solver has functions for one order
 * of each mixed pair, so the other order is computed swapped and its normal is turned round at the
 * end. KinematicOverlap uses it for contacts and Physics2D for circle overlap tests. The two
 * static edges are overwritten by later calls, so calls must not run at the same time.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tevo.Engine.Physics;

/// <summary>Shape against shape with the solver's own manifold functions (they allocate nothing), for the pairs
/// the solver does not look at and for queries. Edges and chains meet circles and polygons, not each other.</summary>
internal static class Narrowphase
{
    /// <summary>
    /// One edge for each side, so that filling in a chain on side B cannot overwrite the edge made
    /// for side A.
    /// </summary>
    static readonly EdgeShape edgeA = new(Vector2.Zero, Vector2.UnitX);
    static readonly EdgeShape edgeB = new(Vector2.Zero, Vector2.UnitX);

    /// <summary>
    /// Loads one segment of the chain and its neighbouring vertices, which let the solver avoid
    /// catching on the joints between segments. The index runs from 0 to the vertex count minus 2.
    /// With four vertices, index 1 gives the edge v1-v2 with neighbours v0 and v3, while index 0
    /// has no vertex before it and index 2 none after it.
    /// </summary>
    static void ChildEdge(ChainShape chain, int index, EdgeShape edge)
    {
        var v = chain.Vertices;
        edge.Set(v[index], v[index + 1]);
        edge.HasVertex0 = index > 0;
        if (index > 0) edge.Vertex0 = v[index - 1];
        edge.HasVertex3 = index < v.Count - 2;
        if (index < v.Count - 2) edge.Vertex3 = v[index + 2];
    }

    /// <summary>True when the shapes touch; <paramref name="normal"/> points from A towards B and up to two points are written.</summary>
    public static bool Collide(Shape sa, int ia, ref AetherTransform xfA, Shape sb, int ib, ref AetherTransform xfB,
        out Vector2 normal, Span<Vector2> points, out int count)
    {
        // Set before the early returns, so a miss leaves a zero normal and a count of 0.
        normal = default;
        count = 0;
        var a = sa;
        var b = sb;
        if (sa is ChainShape ca) { ChildEdge(ca, ia, edgeA); a = edgeA; }
        if (sb is ChainShape cb) { ChildEdge(cb, ib, edgeB); b = edgeB; }
        var m = new Manifold();
        bool swap = false;
        switch (a.ShapeType, b.ShapeType)
        {
            case (ShapeType.Circle, ShapeType.Circle):
                Collision.CollideCircles(ref m, (CircleShape)a, ref xfA, (CircleShape)b, ref xfB);
                break;
            case (ShapeType.Polygon, ShapeType.Circle):
                Collision.CollidePolygonAndCircle(ref m, (PolygonShape)a, ref xfA, (CircleShape)b, ref xfB);
                break;
            case (ShapeType.Circle, ShapeType.Polygon):
                Collision.CollidePolygonAndCircle(ref m, (PolygonShape)b, ref xfB, (CircleShape)a, ref xfA);
                swap = true;
                break;
            case (ShapeType.Polygon, ShapeType.Polygon):
                Collision.CollidePolygons(ref m, (PolygonShape)a, ref xfA, (PolygonShape)b, ref xfB);
                break;
            case (ShapeType.Edge, ShapeType.Circle):
                Collision.CollideEdgeAndCircle(ref m, (EdgeShape)a, ref xfA, (CircleShape)b, ref xfB);
                break;
            case (ShapeType.Circle, ShapeType.Edge):
                Collision.CollideEdgeAndCircle(ref m, (EdgeShape)b, ref xfB, (CircleShape)a, ref xfA);
                swap = true;
                break;
            case (ShapeType.Edge, ShapeType.Polygon):
                Collision.CollideEdgeAndPolygon(ref m, (EdgeShape)a, ref xfA, (PolygonShape)b, ref xfB);
                break;
            case (ShapeType.Polygon, ShapeType.Edge):
                Collision.CollideEdgeAndPolygon(ref m, (EdgeShape)b, ref xfB, (PolygonShape)a, ref xfA);
                swap = true;
                break;
            // Edge against edge ends here, and so does chain against chain or edge, reported as
            // not touching.
            default:
                return false;
        }
        if (m.PointCount <= 0) return false;
        // The transforms and radii are swapped together, in the same order in which the manifold
        // was computed.
        if (swap) WorldManifold(ref m, ref xfB, b.Radius, ref xfA, a.Radius, out normal, points);
        else WorldManifold(ref m, ref xfA, a.Radius, ref xfB, b.Radius, out normal, points);
        // After a swap the normal runs from B to A: with circle A to the left of polygon B it
        // arrives as (-1,0) and leaves as (1,0).
        if (swap) normal = -normal;
        // A short span limits the points written but not the result; an empty one still gets true
        // and the normal.
        count = Math.Min(m.PointCount, points.Length);
        return true;
    }

    /// <summary>World normal (first towards second) and points of a manifold, as the solver computes them.</summary>
    static void WorldManifold(ref Manifold m, ref AetherTransform xfA, float radiusA, ref AetherTransform xfB, float radiusB,
        out Vector2 normal, Span<Vector2> points)
    {
        int n = Math.Min(m.PointCount, points.Length);
        switch (m.Type)
        {
            case ManifoldType.Circles:
            {
                // Stands in when the two centres coincide, where there is no direction to
                // normalize.
                normal = new Vector2(1f, 0f);
                var pa = AetherTransform.Multiply(ref m.LocalPoint, ref xfA);
                var pb = AetherTransform.Multiply(m.Points[0].LocalPoint, ref xfB);
                if (Vector2.DistanceSquared(pa, pb) > 1e-12f) normal = Vector2.Normalize(pb - pa);
                var c1 = pa + radiusA * normal;
                var c2 = pb - radiusB * normal;
                // Halfway between the two surfaces: centres at x = 0 and 1.5 with radii of 1 give
                // surfaces at 1 and 0.5, so the point is at 0.75.
                if (n > 0) points[0] = 0.5f * (c1 + c2);
                break;
            }
            case ManifoldType.FaceA:
            {
                // A direction is only rotated, while the plane point below is moved by the whole
                // transform.
                normal = Complex.Multiply(ref m.LocalNormal, ref xfA.q);
                var plane = AetherTransform.Multiply(ref m.LocalPoint, ref xfA);
                for (int i = 0; i < n; i++)
                {
                    var clip = AetherTransform.Multiply(m.Points[i].LocalPoint, ref xfB);
                    // Shifts B's point along the normal onto A's surface. For a plane at height 0
                    // facing up, radii of 0.01 and a clip point at -0.1, c1 is at 0.01, c2 at
                    // -0.11 and the contact at -0.05.
                    var c1 = clip + (radiusA - Vector2.Dot(clip - plane, normal)) * normal;
                    var c2 = clip - radiusB * normal;
                    points[i] = 0.5f * (c1 + c2);
                }
                break;
            }
            default:
            {
                // The reference face belongs to the second shape here, so this normal points from
                // second to first, and the clip points come from the first.
                normal = Complex.Multiply(ref m.LocalNormal, ref xfB.q);
                var plane = AetherTransform.Multiply(ref m.LocalPoint, ref xfB);
                for (int i = 0; i < n; i++)
                {
                    var clip = AetherTransform.Multiply(m.Points[i].LocalPoint, ref xfA);
                    var c2 = clip + (radiusB - Vector2.Dot(clip - plane, normal)) * normal;
                    var c1 = clip - radiusA * normal;
                    points[i] = 0.5f * (c1 + c2);
                }
                // Turned round only after the loop, because the points are worked out with the
                // normal facing out of the second shape.
                normal = -normal;
                break;
            }
        }
    }
}
