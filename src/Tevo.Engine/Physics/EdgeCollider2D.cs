using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>An open line of connected edges in the object's space (ground lines, rails). Points that are not numbers
/// and points closer than 0.005 to the one before are left out, since a zero-length edge has no normal.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] Vector2[] pointBuffer = { new(-0.5f, 0f), new(0.5f, 0f) };
    [SerializeField] int pointCountValue = 2;
    int createdCount;

    /// <summary>A copy of the points; assigning copies the given points.</summary>
    public Vector2[] points
    {
        get => pointBuffer.AsSpan(0, pointCountValue).ToArray();
        set => SetPoints(value ?? Array.Empty<Vector2>());
    }

    public int pointCount => pointCountValue;

    public int edgeCount => Math.Max(0, pointCountValue - 1);

    /// <summary>Replaces the points without allocating once the buffer is large enough.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> newPoints)
    {
        if (pointBuffer.Length < newPoints.Length) pointBuffer = new Vector2[Math.Max(newPoints.Length, pointBuffer.Length * 2)];
        newPoints.CopyTo(pointBuffer);
        pointCountValue = newPoints.Length;
        ShapeChanged();
    }

    public void SetPoints(List<Vector2> newPoints) => SetPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(newPoints));

    /// <summary>Copies the points into the list (cleared first); returns the count.</summary>
    public int GetPoints(List<Vector2> into)
    {
        into.Clear();
        for (int i = 0; i < pointCountValue; i++) into.Add(pointBuffer[i]);
        return pointCountValue;
    }

    int Prepare(in Affine2 m)
    {
        var off = offset;
        var local = pointBuffer.AsSpan(0, pointCountValue);
        if (off == Vector2.Zero) return Geometry.MapPoints(local, m, false);
        var shifted = Affine2.Then(new Affine2 { a = 1, d = 1, tx = off.X, ty = off.Y }, m);
        return Geometry.MapPoints(local, shifted, false);
    }

    internal override void CreateShapes(in Affine2 toBody, List<Shape> into)
    {
        int n = Prepare(toBody);
        if (n < 2) return;
        // Made with room to spare (the fixture sizes its proxies from the shape), so that later lines of a few
        // more points are written into the same fixture; the padding is cut off before the fixture is used.
        var padded = new Vertices(n + n / 2 + 8);
        padded.AddRange(Geometry.scratch);
        while (padded.Count < padded.Capacity) padded.Add(padded[^1]);
        into.Add(new ChainShape(padded, false));
        createdCount = n;
    }

    internal override void FixturesCreated(List<Fixture> created)
    {
        if (created.Count == 1 && created[0].Shape is ChainShape chain && chain.Vertices.Count > createdCount)
            chain.Vertices.RemoveRange(createdCount, chain.Vertices.Count - createdCount);
    }

    internal override bool RefitShapes(in Affine2 toBody, List<Fixture> current)
    {
        int n = Prepare(toBody);
        if (n < 2 || current.Count != 1 || current[0].Shape is not ChainShape chain) return false;
        var verts = chain.Vertices;
        if (n - 1 > current[0].Proxies.Length || n > verts.Capacity) return false;
        verts.Clear();
        verts.AddRange(Geometry.scratch);
        return true;
    }

    internal override bool UpdateShapes(in Affine2 toBody, List<Fixture> current)
    {
        int n = Prepare(toBody);
        if (n < 2) return current.Count == 0;
        return current.Count == 1 && current[0].Shape is ChainShape c && Geometry.WriteChain(c, Geometry.scratch);
    }
}
