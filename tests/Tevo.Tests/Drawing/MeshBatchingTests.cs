using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;

namespace Tevo.Tests.Drawing;

/// <summary>Small meshes of a batching material share the frame's geometry: neighbours in the sorted order are one
/// draw, their tints and poses carried in the vertices, and the order of drawing stays the sorted order.</summary>
public class MeshBatchingTests
{
    static Material Card(string name, Color tint) => new(name) { blendMode = BlendMode.Alpha, color = tint, batchMeshes = true };

    [Fact]
    public void Cards_that_differ_only_in_tint_are_one_draw_with_the_tint_and_pose_in_their_vertices()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var white = Card("white", Color.White);
        var faded = Card("faded", new Color(255, 128, 0, 128));
        DrawingFixture.MeshObject("far", new Vector3(3, 0, 5), white);
        DrawingFixture.MeshObject("mid", new Vector3(-2, 1, 4), faded);
        DrawingFixture.MeshObject("near", new Vector3(0, 0, 3), white);
        var draws = f.Frame();
        Assert.Equal(new[] { "dynamic:white:18" }, draws);
        Assert.Equal(0, f.backend.drawMeshCalls);
        // Back to front: the far card's vertices come first, then the faded one at its place and in its tint.
        var frame = DrawingSystem.frame;
        var v = frame.vertices;
        Assert.Equal(12, v.Length);
        Assert.Equal(new Vector3(2.5f, 0.5f, 5f), v[0].position);
        Assert.Equal(new Vector3(-2.5f, 1.5f, 4f), v[4].position);
        Assert.Equal(new Color(255, 128, 0, 128).ToVector4(), v[4].color);
        Assert.Equal(Vector4.One, v[8].color);
        // The drawn material has the cards' state and no tint of its own.
        var drawn = f.backend.materialsSet.Single();
        Assert.Equal(BlendMode.Alpha, drawn.blendMode);
        Assert.Equal(Vector4.One, drawn.GetColorVector(Material.ColorProperty));
    }

    [Fact]
    public void Another_material_between_cards_in_depth_splits_their_draw()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var card = Card("card", Color.White);
        DrawingFixture.MeshObject("far", new Vector3(0, 0, 6), card);
        DrawingFixture.MeshObject("glass", new Vector3(0, 0, 5), new Material("glass") { blendMode = BlendMode.Alpha });
        DrawingFixture.MeshObject("near", new Vector3(0, 0, 4), card);
        Assert.Equal(new[] { "dynamic:card:6", "mesh:glass", "dynamic:card:6" }, f.Frame());
    }

    [Theory]
    // A different picture or blend cannot share a draw; a lit material keeps its tint in the effect, so it batches
    // only with itself.
    [InlineData("texture")]
    [InlineData("blend")]
    [InlineData("lit")]
    public void Cards_of_a_different_state_are_not_joined(string change)
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var a = Card("a", Color.White);
        var b = Card("b", new Color(200, 200, 200));
        if (change == "texture") b.mainTexture = new Texture(4, 4, "other");
        if (change == "blend") b.blendMode = BlendMode.Additive;
        if (change == "lit") b.lighting = true;
        DrawingFixture.MeshObject("far", new Vector3(0, 0, 6), a);
        DrawingFixture.MeshObject("near", new Vector3(0, 0, 4), b);
        Assert.Equal(2, f.Frame().Count);
    }

    [Fact]
    public void A_lit_card_turns_its_normal_with_its_pose()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var lit = Card("lit", Color.White);
        lit.lighting = true;
        var r = DrawingFixture.MeshObject("turned", new Vector3(0, 0, 4), lit);
        r.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        r.transform.localScale = new Vector3(3f, 1f, 1f);
        f.Frame();
        var n = DrawingSystem.frame.vertices[0].normal;
        Assert.Equal(1f, n.Length(), 4);
        Assert.Equal(-1f, n.X, 4);
    }

    [Fact]
    public void A_blended_material_at_no_opacity_costs_no_draw_unless_it_writes_depth()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var gone = new Material("gone") { blendMode = BlendMode.Alpha, color = new Color(255, 255, 255, 0) };
        DrawingFixture.MeshObject("gone", new Vector3(0, 0, 4), gone);
        Assert.Empty(f.Frame());
        gone.depthWrite = true;
        Assert.Equal(new[] { "mesh:gone" }, f.Frame());
        gone.depthWrite = false;
        gone.color = new Color(255, 255, 255, 1);
        Assert.Equal(new[] { "mesh:gone" }, f.Frame());
    }
}
