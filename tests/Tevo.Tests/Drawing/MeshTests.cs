/*
 * Checks what a Mesh stores, recalculates and passes on for upload. The tests of uploads and
 * sub-meshes draw whole frames through a DrawingFixture and then read what its backend recorded.
 * The others call the Mesh directly and compare the arrays, spans and bounds it gives back. Most
 * start from a quad of four vertices, which is where the index and offset limits in them come
 * from.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Drawing;

public class MeshTests
{
    [Fact]
    public void Only_what_changed_is_uploaded()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var r = DrawingFixture.MeshObject("m", Vector3.Zero, new Material("mat"));
        var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
        mesh.MarkDynamic();
        // The first frame has to send everything. The second sends nothing, and the upload count
        // falls from 1 to 0, so it counts one frame and is not a running total.
        f.Frame();
        Assert.Equal(1, f.backend.meshUploads);
        Assert.Equal(MeshChanges.All, f.backend.lastMeshChanges);
        f.Frame();
        Assert.Equal(0, f.backend.meshUploads);

        // Four colours for four vertices leave the vertex count as it was, so the change is
        // exactly Colors.
        mesh.SetColors(new[] { Vector4.One, Vector4.One, new Vector4(2, 2, 2, 1), Vector4.One });
        f.Frame();
        Assert.Equal(1, f.backend.meshUploads);
        Assert.Equal(MeshChanges.Colors, f.backend.lastMeshChanges);

        // A partial write of one position at vertex 2 also keeps the count and must raise no flag
        // besides Positions.
        mesh.SetVertices(new[] { new Vector3(0.5f, 0, 0) }, 2);
        f.Frame();
        Assert.Equal(MeshChanges.Positions, f.backend.lastMeshChanges);

        // Six positions on a four-vertex mesh change its size. HasFlag is used because other flags
        // may be raised together with VertexCount.
        mesh.SetVertices(new Vector3[6]);
        f.Frame();
        Assert.True(f.backend.lastMeshChanges.HasFlag(MeshChanges.VertexCount));
    }

    [Fact]
    public void Bounds_follow_the_vertices_when_recalculated()
    {
        var m = new Mesh("b");
        m.SetVertices(new[] { new Vector3(-1, 0, 2), new Vector3(3, 5, -1), new Vector3(0, -2, 0) });
        m.RecalculateBounds();
        // Each axis is taken on its own: x = -1, y = -2 and z = -1 come from three different
        // vertices.
        Assert.Equal(new Vector3(-1, -2, -1), m.bounds.min);
        Assert.Equal(new Vector3(3, 5, 2), m.bounds.max);
        // A write at an offset leaves the bounds stale, so the old maximum must still stand until
        // RecalculateBounds is called.
        m.SetVertices(new[] { new Vector3(10, 10, 10) }, 0);
        Assert.Equal(new Vector3(3, 5, 2), m.bounds.max);
        m.RecalculateBounds();
        Assert.Equal(new Vector3(10, 10, 10), m.bounds.max);
        var moved = m.bounds.Transformed(Matrix.CreateTranslation(1, 0, 0));
        Assert.Equal(m.bounds.center + Vector3.UnitX, moved.center);
    }

    [Fact]
    public void Bad_indices_and_out_of_range_partial_writes_are_refused_with_a_message()
    {
        using var w = new TestWorld();
        var m = DrawingFixture.QuadMesh("q");
        var before = m.triangles;
        // Index 9 is past the last vertex, 3. The whole array is refused, valid indices included,
        // and the old triangles stay.
        m.SetTriangles(new[] { 0, 1, 9 }, 0);
        Assert.Equal(before, m.triangles);
        Assert.True(TestWorld.Logged("triangle index 9 is outside its 4 vertices", LogLevel.Error));
        // Three colours from vertex 2 would cover 2, 3 and 4. The 5 in the message is the
        // exclusive end of that range.
        m.SetColors(new Vector4[3], 2);
        Assert.True(TestWorld.Logged("colours 2..5 are outside its 4 vertices", LogLevel.Warning));
    }

    [Fact]
    public void Arrays_read_out_are_copies_and_a_mesh_copy_is_independent()
    {
        var m = DrawingFixture.QuadMesh("q");
        var v = m.vertices;
        v[0] = new Vector3(99, 99, 99);
        Assert.NotEqual(v[0], m.vertices[0]);
        var copy = m.Copy();
        copy.SetVertices(new[] { Vector3.One }, 0);
        Assert.NotEqual(Vector3.One, m.vertices[0]);
        Assert.Equal(m.triangles, copy.triangles);
    }

    [Fact]
    public void Normals_of_a_quad_wound_clockwise_on_screen_face_the_camera()
    {
        var m = DrawingFixture.QuadMesh("q");
        m.RecalculateNormals();
        // The cameras of these tests stand at z = -10 and look toward +Z, so a normal of -Z points
        // back at them.
        foreach (var n in m.normals) Assert.Equal(new Vector3(0, 0, -1), n);
    }

    [Fact]
    public void Sub_meshes_are_drawn_with_their_own_materials()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var r = DrawingFixture.MeshObject("two", Vector3.Zero, new Material("first"));
        var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
        // The quad's two triangles are split over sub-meshes 0 and 1. Each is drawn with the
        // material at the same index in sharedMaterials, which makes two draw calls for one
        // renderer.
        mesh.SetTriangles(new[] { 0, 3, 1 }, 0);
        mesh.SetTriangles(new[] { 3, 2, 1 }, 1);
        r.sharedMaterials = new[] { new Material("first"), new Material("second") };
        f.Frame();
        Assert.Equal(2, f.backend.drawMeshCalls);
        Assert.Equal(new[] { "first", "second" }, f.backend.materialsSet.Select(m => m.name).ToArray());
    }
    [Fact]
    public void A_mesh_refilled_with_fewer_and_then_more_vertices_shows_only_its_latest_fill()
    {
        // The zigzag in y keeps the triangles from collapsing into a line, and z is set to the
        // fill's size so that a vertex left from another fill would be noticed.
        static Vector3[] Positions(int n, float z)
        {
            var p = new Vector3[n];
            for (int i = 0; i < n; i++) p[i] = new Vector3(i, i % 2, z);
            return p;
        }

        var mesh = new Mesh("chunk");
        // The sizes shrink, grow within the largest fill so far, and then grow past it, so both
        // reused and enlarged storage are covered.
        foreach (int n in new[] { 12, 4, 9, 30 })
        {
            var pos = Positions(n, n);
            var col = new Vector4[n];
            Array.Fill(col, new Vector4(n, 0, 0, 1));
            var uv = new Vector2[n];
            Array.Fill(uv, new Vector2(n, 0));
            // n vertices make n - 2 overlapping triangles: 4 vertices give 0,1,2 and 1,2,3.
            var tris = new int[(n - 2) * 3];
            for (int t = 0; t < n - 2; t++) { tris[3 * t] = t; tris[3 * t + 1] = t + 1; tris[3 * t + 2] = t + 2; }
            // Positions go first because SetTriangles refuses indices outside the current
            // vertices.
            mesh.SetVertices(pos);
            mesh.SetColors(col);
            mesh.SetUVs(0, uv);
            mesh.SetTriangles(tris, 0);
            mesh.RecalculateNormals();

            Assert.Equal(pos, mesh.vertices);
            Assert.Equal(col, mesh.colors);
            Assert.Equal(uv, mesh.uv);
            Assert.Equal(n, mesh.normals.Length);
            Assert.Equal(tris, mesh.triangles);
            // The spans must be as long as the current fill, not as long as the largest one so
            // far.
            Assert.Equal(n, mesh.PositionSpan.Length);
            Assert.Equal(n, mesh.ColorSpan.Length);
            Assert.Equal(n, mesh.NormalSpan.Length);
            Assert.Empty(mesh.uv2);
            // RecalculateBounds is not called in this loop, so the refill itself must have brought
            // the bounds up to date.
            Assert.Equal(new Vector3(n - 1, 1, n), mesh.bounds.max);
            var copy = mesh.Copy();
            Assert.Equal(pos, copy.vertices);
            Assert.Equal(col, copy.colors);
        }

        // Positions without colours: the colours of the last fill cover only their own vertices.
        mesh.SetVertices(Positions(40, 1));
        Assert.Equal(30, mesh.ColorSpan.Length);
        // One colour written at vertex 39 stretches the colours from 30 to 40, and the gap in
        // between, such as vertex 35, must read as white.
        mesh.SetColors(new[] { Vector4.One }, 39);
        Assert.Equal(40, mesh.colors.Length);
        Assert.Equal(Vector4.One, mesh.colors[35]);
        mesh.Clear();
        Assert.Empty(mesh.vertices);
        Assert.Empty(mesh.colors);
        Assert.Equal(0, mesh.PositionSpan.Length);
    }
}
