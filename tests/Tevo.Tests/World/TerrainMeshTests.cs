/*
 * Checks the geometry that MeshGenerator builds from a list of slope points: the bank mesh, the
 * foreground mesh and the collider edge. In a point, x and y lie on the slope line and z holds the
 * width of a chasm that begins there, or 0. DrawMesh fills the next slot of the ring and leaves
 * lastGeneratedVert and nudgeUV behind, from which the next chunk continues, so the order of calls
 * matters. Some tests pass points by hand; others shape the title hills, which the fixture builds
 * as chunk 0.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

public class TerrainMeshTests
{
    static Vector2[] ColliderPoints(MeshGenerator mesh, int ring)
    {
        var list = new List<Vector2>();
        mesh.terrainColliders[ring].GetPoints(list);
        return list.ToArray();
    }

    [Fact]
    public void The_bank_falls_along_one_circular_curve_towards_the_camera()
    {
        using var f = new WorldFixture();
        // A column has eight vertices although the depth curve has seven points.
        Assert.Equal(8, f.mesh.depthResTotal);
        float[] expected = [0f, 0.381f, 1.6077f, 2.6325f, 4.0627f, 6.1905f, 12f];
        Assert.Equal(expected.Length, f.mesh.depthCurvePoints.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], f.mesh.depthCurvePoints[i], 0.001f);
    }

    /// <summary>
    /// Five columns have four gaps of seven quads, or 14 triangles each. A mark on a point removes
    /// the gap to its right and adds a pit. In the last row the mark is on the final point: no
    /// column follows in this chunk, so nothing is removed, but the pit is still added.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0, 0, 0 }, 4 * 14, 0)]
    [InlineData(new float[] { 0, 12, 0, 0, 0 }, 4 * 14 - 14, 1)]
    [InlineData(new float[] { 0, 12, 0, 12, 0 }, 4 * 14 - 28, 2)]
    [InlineData(new float[] { 0, 0, 0, 0, 20 }, 4 * 14, 1)]
    public void A_chunk_has_eight_vertices_a_column_a_gap_after_every_chasm_point_and_a_pit_back_in_it(float[] marks, int triangles, int pits)
    {
        using var f = new WorldFixture();
        var pts = new List<Vector3>();
        for (int i = 0; i < marks.Length; i++) pts.Add(new Vector3(200f + 20f * i, -30f, marks[i]));
        f.mesh.DrawMesh(pts);
        var m = f.mesh.meshFilters[f.mesh.currentTerrainIndex].sharedMesh!;
        Assert.Equal(marks.Length * 8 + pits * MeshGenerator.PitVertices, m.vertexCount);
        // Each pit adds four triangles, and each triangle takes three indices.
        Assert.Equal((triangles + pits * 4) * 3, m.GetIndexCount(0));
        // A pit's back stands behind the slope line, just below the rims, and falls into shadow towards the floor.
        for (int k = 0; k < pits; k++)
        {
            // Pit vertices come after those of all columns, one block per chasm in order. Within a
            // block the rim comes first and the floor from the fifth vertex on.
            int v = marks.Length * 8 + MeshGenerator.PitVertices * k;
            Assert.All(m.vertices.AsSpan(v, MeshGenerator.PitVertices).ToArray(), p => Assert.Equal(f.mesh.pitDepth, p.Z));
            Assert.Equal(-30f - f.mesh.pitRimDrop, m.vertices[v].Y, 3);
            Assert.Equal(-30f - f.mesh.meshHeight, m.vertices[v + 4].Y, 3);
            Assert.True(m.colors[v + 2].X < m.colors[v].X);
        }
        // The foreground: a lit lip, then shading that darkens down to the foot.
        var fore = f.mesh.meshFiltersFore[f.mesh.currentTerrainIndex].sharedMesh!;
        Assert.Equal(marks.Length * 3, fore.vertexCount);
        // The foreground has four triangles between any two columns whatever the marks are, so it
        // runs on across a chasm.
        Assert.Equal((marks.Length - 1) * 4 * 3, fore.GetIndexCount(0));
        var fc = fore.colors;
        for (int c = 0; c < marks.Length; c++) Assert.True(fc[3 * c].X > fc[3 * c + 1].X && fc[3 * c + 1].X > fc[3 * c + 2].X);
        Assert.Equal(MeshGenerator.ForegroundOffset, f.mesh.meshFiltersFore[0].transform.localPosition);
    }

    [Fact]
    public void Beside_a_chasm_the_bank_dips_into_a_wall_and_fifty_units_away_it_does_not()
    {
        using var f = new WorldFixture(t => t.titleScreenHills = [Hill(100f, 0f), Chasm(30f), Hill(100f, -10f)]);
        // The chasm spans 100 to 130 and the dip is full at both edges and between them. At 75,
        // halfway through the 50 unit approach, it is 50 * (1 - cos 45°) = 14.645. At 181, 51
        // beyond the far edge, it is gone.
        Assert.Equal(50f, MeshGenerator.GetChasmDipOffset(50f, 50f, 100f), 3);
        Assert.Equal(50f, MeshGenerator.GetChasmDipOffset(50f, 50f, 115f), 3);
        Assert.Equal(50f, MeshGenerator.GetChasmDipOffset(50f, 50f, 130f), 3);
        Assert.Equal(14.645f, MeshGenerator.GetChasmDipOffset(50f, 50f, 75f), 0.001f);
        Assert.Equal(0f, MeshGenerator.GetChasmDipOffset(50f, 50f, 50f), 3);
        Assert.Equal(0f, MeshGenerator.GetChasmDipOffset(50f, 50f, 10f), 3);
        Assert.Equal(0f, MeshGenerator.GetChasmDipOffset(50f, 50f, 181f), 3);
        // The chasm's near edge column is a wall at z 0.
        var m = f.mesh.meshFilters[0].sharedMesh!;
        var v = m.vertices;
        // Points are 2 apart from x 0, so column 50 is the one at x 100.
        int column = 50;
        for (int r = 0; r < 8; r++) Assert.Equal(100f, v[column * 8 + r].X, 3);
        // All eight rows lie at z 0, so the bank no longer comes forward here and drops straight
        // down.
        for (int r = 0; r < 8; r++) Assert.Equal(0f, v[column * 8 + r].Z, 3);
        var fore = f.mesh.meshFiltersFore[0].sharedMesh!.vertices;
        // The slope line at -1 less the full dip of 50.
        Assert.Equal(-1f - 50f, fore[column * 3].Y, 3);
        // The bared face keeps wide bands: half a repeat over the drop to the foot, not seven.
        var uv = m.uv;
        Assert.Equal(0.5f, uv[column * 8 + 6].Y - uv[column * 8 + 7].Y, 3);
    }

    [Fact]
    public void The_collider_runs_down_the_near_wall_along_the_pit_floor_and_up_the_far_wall()
    {
        using var f = new WorldFixture(t =>
        {
            t.keypointOrigin = new Vector2(70f, -40f);
            t.titleScreenHills = [Hill(30f, 0f), Chasm(30f, -6f), Hill(40f, -10f)];
        });
        var pts = ColliderPoints(f.mesh, 0);
        int near = Array.IndexOf(pts, new Vector2(100f, -40f));
        // IndexOf gives -1 for a missing point. An index above 0 also shows that slope points lead
        // up to the rim.
        Assert.True(near > 0);
        // The floor lies 50 below the near rim, at -90, and stays level. The far rim is 6 lower,
        // so the far wall is only 44 high.
        Assert.Equal(new Vector2(100f, -90f), pts[near + 1]);
        Assert.Equal(new Vector2(130f, -90f), pts[near + 2]);
        Assert.Equal(new Vector2(130f, -46f), pts[near + 3]);
        Assert.Equal(new Vector2(170f, -56f), pts[^1]);
        // The built end is on the slope line again, since this chunk goes on beyond the chasm.
        Assert.Equal(new Vector3(170f, -56f, 0f), f.mesh.lastGeneratedVert);
    }

    [Fact]
    public void A_chasm_that_ends_a_chunk_moves_the_built_end_to_the_far_pit_floor()
    {
        using var f = new WorldFixture();
        // The z of 30 on the last point opens a chasm that has no far side in this chunk.
        f.mesh.DrawMesh([new Vector3(70f, -40f, 0f), new Vector3(100f, -40f, 30f)]);
        // The end moves across the chasm, 100 + 30, and down to the floor, so the following chunk
        // can begin with the climb to the far rim.
        Assert.Equal(new Vector3(130f, -90f, 0f), f.mesh.lastGeneratedVert);
        var pts = ColliderPoints(f.mesh, f.mesh.currentTerrainIndex);
        Assert.Equal([new Vector2(70f, -40f), new Vector2(100f, -40f), new Vector2(100f, -90f), new Vector2(130f, -90f)], pts);
        // The next chunk starts on the far pit floor, so its first quads are the far wall.
        f.mesh.DrawMesh([f.mesh.lastGeneratedVert, new Vector3(130f, -46f, 0f), new Vector3(132f, -46.1f, 0f)]);
        var next = ColliderPoints(f.mesh, f.mesh.currentTerrainIndex);
        Assert.Equal(new Vector2(130f, -90f), next[0]);
        Assert.Equal(new Vector2(130f, -46f), next[1]);
        var wall = f.mesh.meshFilters[f.mesh.currentTerrainIndex].sharedMesh!;
        // Three columns give two gaps of seven quads. The first gap is the wall, between two
        // columns that share x 130.
        Assert.Equal(2 * 7 * 2 * 3, wall.GetIndexCount(0));
    }

    [Fact]
    public void Two_chasms_in_one_chunk_both_get_their_pits()
    {
        using var f = new WorldFixture(t => t.titleScreenHills = [Hill(20f, 0f), Chasm(12f), Hill(20f, -2f), Chasm(14f, -1f), Hill(20f, -2f)]);
        var pts = ColliderPoints(f.mesh, 0);
        // Each floor is 50 below its own near rim: -1 gives -51 for the first chasm and -3 gives
        // -53 for the second.
        Assert.Contains(new Vector2(20f, -51f), pts);
        Assert.Contains(new Vector2(32f, -51f), pts);
        Assert.Contains(new Vector2(52f, -53f), pts);
        Assert.Contains(new Vector2(66f, -53f), pts);
        // Equal x values are allowed because the walls are vertical.
        for (int i = 1; i < pts.Length; i++) Assert.True(pts[i].X >= pts[i - 1].X, "the edge runs left to right");
    }

    [Fact]
    public void Stripes_continue_across_chunks_and_the_shared_look_uses_fixed_uvs()
    {
        using var f = new WorldFixture(t => t.titleScreenHills = [Hill(30f, -2f)]);
        var first = f.mesh.meshFilters[0].sharedMesh!.uv;
        float lastU = first[^1].X;
        // The stripes repeat every 50 units, so 30 units end at 0.6, and nudgeUV keeps the
        // fraction for the next chunk.
        Assert.Equal(30f / 50f, lastU, 4);
        Assert.Equal(lastU - MathF.Floor(lastU), f.mesh.nudgeUV, 4);
        f.mesh.DrawMesh([new Vector3(30f, -3f, 0f), new Vector3(32f, -3.1f, 0f)]);
        // The next chunk begins one step of 2 units back from that: 0.6 - 0.04 = 0.56.
        Assert.Equal(f.mesh.nudgeUV - 2f / 50f, f.mesh.meshFilters[1].sharedMesh!.uv[0].X, 4);

        f.mesh.ChangeTerrainMaterial(true);
        var renderer = f.mesh.meshFilters[0].GetComponent<MeshRenderer>()!;
        Assert.Same(f.mesh.materialShared, renderer.sharedMaterial);
        // Switching the material reaches the chunks already built but leaves their uvs alone. Only
        // chunks drawn afterwards get the fixed 0.7, and nudgeUV drops to 0.
        Assert.Equal(first[3], f.mesh.meshFilters[0].sharedMesh!.uv[3]);
        f.mesh.DrawMesh([new Vector3(32f, -3.1f, 0f), new Vector3(34f, -3.2f, 0f)]);
        Assert.All(f.mesh.meshFilters[2].sharedMesh!.uv, uv => Assert.Equal(new Vector2(0.7f, 0.7f), uv));
        Assert.Equal(0f, f.mesh.nudgeUV);
    }

    [Fact]
    public void The_terrain_bounds_take_in_a_downhill_chasm_that_touches_the_built_terrain()
    {
        using var f = new WorldFixture(t =>
        {
            t.keypointOrigin = new Vector2(0f, -10f);
            t.titleScreenHills = [Hill(40f, 0f)];
        });
        // Not built yet: a little lip, then a chasm falling 30 whose box reaches the built terrain only when
        // grown, and only with extents that are not negative.
        f.terrain.InsertKeypoints([Hill(0.3f, 2f), Chasm(30f, -30f), Hill(20f, -1f)], false);
        // The keypoints run on from (40, -10): the lip ends at (40.3, -8) and the chasm at (70.3,
        // -38). The bounds reach 70.3 only if the chasm's box is counted in, while the bottom
        // stays at -60, 50 below the built slope.
        var b = f.mesh.GetTerrainBounds();
        Assert.Equal(70.3f, b.max.X, 0.001f);
        Assert.Equal(-60f, b.min.Y, 0.001f);
        // Slot 0 is the origin, 1 the title hill, 2 the lip and 3 the chasm. Its extents are half
        // its size and stay positive although its height is -30; its centre lies midway, at 40.3 +
        // 15 and between -8 and -38.
        var box = TerrainManager.keypoints!.list[3].bounds;
        Assert.Equal(new Vector3(15f, 15f, 0.5f), box.extents);
        Assert.Equal(55.3f, box.center.X, 0.001f);
        Assert.Equal(-23f, box.center.Y, 0.001f);
    }
}
