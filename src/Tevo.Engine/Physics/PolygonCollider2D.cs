/*
 * Turns a polygon outline into physics shapes. CreateShapes and UpdateShapes both begin with
 * Prepare, which adds the collider's offset, maps the points and leaves them in the shared
 * Geometry.scratch, so the result must be read before anything else fills that buffer.
 * CreateShapes then adds one polygon for a convex outline or several for a concave one, while
 * UpdateShapes tries to rewrite an existing polygon and returns whether that worked.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>A closed outline in the object's space. A concave outline is split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] Vector2[] pointsValue = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>A copy of the outline; assigning copies the given points.</summary>
    public Vector2[] points
    {
        get => (Vector2[])pointsValue.Clone();
        set
        {
            pointsValue = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int pointCount => pointsValue.Length;

    int Prepare(in Affine2 m)
    {
        var off = offset;
        // Up to 64 points stay on the stack; a longer outline goes to the heap so that its size
        // cannot exhaust the stack.
        Span<Vector2> local = pointsValue.Length <= 64 ? stackalloc Vector2[pointsValue.Length] : new Vector2[pointsValue.Length];
        for (int i = 0; i < local.Length; i++) local[i] = pointsValue[i] + off;
        int n = Geometry.MapPoints(local, m, true);
        // A mirroring transform turns a counter-clockwise outline clockwise. The default square
        // has area 1, flipped in x it has -1, and reversing the points restores the order
        // IsConvexCcw tests for.
        if (n >= 3 && Geometry.SignedArea(Geometry.scratch) < 0) Geometry.scratch.Reverse();
        return n;
    }

    internal override void CreateShapes(in Affine2 toBody, List<Shape> into)
    {
        int n = Prepare(toBody);
        var pts = Geometry.scratch;
        // Too few points or a nearly flat outline adds no shape and logs nothing.
        if (n < 3 || MathF.Abs(Geometry.SignedArea(pts)) < 1e-6f) return;
        if (Geometry.IsConvexCcw(pts))
        {
            into.Add(new PolygonShape(Geometry.ToVertices(pts), 1f));
            return;
        }
        try
        {
            foreach (var piece in Triangulate.ConvexPartition(Geometry.ToVertices(pts), TriangulationAlgorithm.Earclip, true, 0.001f, false))
                if (piece.Count >= 3) into.Add(new PolygonShape(piece, 1f));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"The outline of '{name}' could not be split into convex pieces ({e.Message}); it has no shape", this);
        }
    }

    internal override bool UpdateShapes(in Affine2 toBody, List<Fixture> current)
    {
        int n = Prepare(toBody);
        if (n < 3) return current.Count == 0;
        // A concave outline fails here before WritePolygon is reached, so its existing pieces are
        // left as they are.
        return current.Count == 1 && current[0].Shape is PolygonShape p && Geometry.IsConvexCcw(Geometry.scratch)
            && Geometry.WritePolygon(p, Geometry.scratch);
    }
}
