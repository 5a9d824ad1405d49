/*
 * Guards the drawing costs by reading the counters of the fixture's counting backend: texture
 * uploads, material changes and draw calls. Each call to Frame resets the counters, so every
 * number asserted belongs to the latest frame alone.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Drawing;

public class BackendCountTests
{
    [Fact]
    public void A_texture_goes_up_once_and_again_only_after_it_changed()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var tex = new Texture(4, 4, "sheet");
        var mat = new Material("m") { mainTexture = tex };
        DrawingFixture.MeshObject("a", Vector3.Zero, mat);
        DrawingFixture.MeshObject("b", new Vector3(1, 0, 0), mat);
        f.Frame();
        Assert.Equal(1, f.backend.textureUploads);
        // Both objects share one material, so it is set once for two mesh draws.
        Assert.Equal(1, f.backend.materialSets);
        Assert.Equal(2, f.backend.drawMeshCalls);
        f.Frame();
        Assert.Equal(0, f.backend.textureUploads);
        // The second frame uploaded nothing; marking the texture as changed is what brings the
        // upload back.
        tex.MarkChanged();
        f.Frame();
        Assert.Equal(1, f.backend.textureUploads);
    }

    [Fact]
    public void Many_sprites_in_a_few_sheets_are_a_few_draw_calls()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        // Each sheet has its own queue, 3000 to 3003, so sprites of one sheet can be drawn
        // together.
        var sheets = Enumerable.Range(0, 4).Select(i => new Material("sheet" + i) { blendMode = BlendMode.Alpha, renderQueue = 3000 + i }).ToArray();
        var s = new GameObject("Sprites").AddComponent<SpriteSubmitter>();
        // Sprites are submitted with the sheets interleaved (0, 1, 2, 3, 0 and so on), so drawing
        // them in submission order would need far more than four calls.
        s.plan = Enumerable.Range(0, 400).Select(i => (sheets[i % 4], (float)(i % 7))).ToArray();
        f.Frame();
        Assert.Equal(4, f.backend.dynamicCalls);
        Assert.Equal(4, f.backend.materialSets);
        // 400 sprites with 4 corners each make 1600 vertices.
        Assert.Equal(1600, f.backend.dynamicUploadVertices);
    }

    [Fact]
    public void Nothing_is_drawn_for_a_destroyed_renderer_or_a_disabled_camera()
    {
        using var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var r = DrawingFixture.MeshObject("gone", Vector3.Zero, new Material("m"));
        Assert.Single(f.Frame());
        EngineObject.Destroy(r.gameObject);
        f.world.Step();
        Assert.Empty(f.Frame());
        DrawingFixture.MeshObject("back", Vector3.Zero, new Material("m"));
        cam.enabled = false;
        Assert.Empty(f.Frame());
        Assert.Equal(0, f.backend.cameras);
    }
}
