using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;

namespace Tevo.Engine.UI;

/// <summary>Hands the interface's draw list to the drawing system as dynamic geometry of the UI camera, one draw per batch
/// in order, each with a material per texture (straight alpha, no depth, no fog, no light).</summary>
public sealed class UIRenderer : Renderer
{
    const float Inv255 = 1f / 255f;
    static readonly Dictionary<Texture, Material> byTexture = new();
    static Material? untextured;
    Camera? own;

    internal static Material MaterialFor(Texture? texture)
    {
        if (texture == null) return untextured ??= Make(null);
        if (!byTexture.TryGetValue(texture, out var m)) byTexture[texture] = m = Make(texture);
        return m;
    }

    static Material Make(Texture? texture)
    {
        var m = Material.Create("UI " + (texture?.name ?? "colour"), Tevo.Engine.Drawing.BlendMode.Alpha, texture, Material.TransparentQueue + 1000);
        m.depthTest = false;
        m.depthWrite = false;
        m.cullMode = CullMode.Off;
        m.lighting = false;
        m.fog = false;
        m.vertexColors = true;
        return m;
    }

    internal static void ResetMaterials()
    {
        byTexture.Clear();
        untextured = null;
    }

    protected override Bounds WorldBounds() => new(transform.position, new Vector3(1e6f, 1e6f, 1e6f));

    internal override void Submit(FrameBuilder builder)
    {
        own ??= gameObject.GetComponent<Camera>();
        if (builder.camera != own) return;
        var dl = UIDrawList.current;
        var sortPoint = transform.position;
        for (int b = 0; b < dl.batchCount; b++)
        {
            ref var batch = ref dl.batches[b];
            int quads = batch.quadCount;
            if (quads == 0) continue;
            var verts = builder.AddDynamic(this, MaterialFor(batch.texture), sortPoint, Math.Min(b, short.MaxValue) - 32000, quads * 4, quads * 6, out var indices, out int baseVertex);
            var src = dl.vertices;
            for (int v = 0; v < quads * 4; v++)
            {
                ref readonly var s = ref src[batch.firstVertex + v];
                var c = s.color;
                // The drawing layer puts texture (0, 0) at the picture's bottom left.
                verts[v] = new DrawVertex(s.position, new Vector4(c.R * Inv255, c.G * Inv255, c.B * Inv255, c.A * Inv255), new Vector2(s.uv.X, 1f - s.uv.Y));
            }
            for (int q = 0; q < quads; q++)
            {
                int i = q * 6, o = baseVertex + q * 4;
                indices[i] = o; indices[i + 1] = o + 1; indices[i + 2] = o + 2;
                indices[i + 3] = o + 2; indices[i + 4] = o + 3; indices[i + 5] = o;
            }
        }
    }
}
