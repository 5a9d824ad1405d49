/*
 * Gathers glyph quads in a vertex and an index array and sends them to the GPU when the texture
 * changes or Flush is called. A batch runs Begin, SetRun before each stretch of glyphs, the
 * DrawQuad calls, then a closing Flush, without which the last quads are lost at the next Begin.
 * Placement and colour are baked into the vertices on arrival, so runs that differ in both can
 * still share a draw call.
 */
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;

namespace Tevo.Desktop.Rendering;

/// <summary>Receives glyph quads from the font library, places them in the world and draws them in as few calls as
/// the glyph atlases allow.</summary>
internal sealed class TextBatcher : IFontStashRenderer2
{
    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    /// <summary>
    /// Room for 256 quads at 4 vertices and 6 indices each; both arrays must grow by the same
    /// factor.
    /// </summary>
    GpuVertex[] vertices = new GpuVertex[1024];
    int[] indices = new int[1536];
    int quadCount;
    Texture2D? texture;
    Matrix world = Matrix.Identity;
    Vector4 color = Vector4.One;
    public int drawCalls;

    public TextBatcher(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice => device;

    public void Begin(in Matrix view, in Matrix projection, bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        effect.View = view;
        effect.Projection = projection;
        // Stays identity because Put has already moved the vertices into world space.
        effect.World = Matrix.Identity;
        effect.FogEnabled = fog;
        if (fog)
        {
            effect.FogColor = fogColor;
            effect.FogStart = fogStart;
            effect.FogEnd = fogEnd;
        }
        quadCount = 0;
        texture = null;
    }

    /// <summary>The placement and (straight-alpha) colour of the glyphs that follow.</summary>
    public void SetRun(in Matrix runWorld, Vector4 runColor)
    {
        world = runWorld;
        color = GpuVertex.Premultiply(runColor);
    }

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // Waiting quads belong to the old texture, so they are drawn before it is replaced.
        if (!ReferenceEquals(tex, texture)) { Flush(); texture = tex; }
        // Quad 257 needs 1028 vertices, over 1024, so the arrays double to 2048 and 3072.
        if ((quadCount + 1) * 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
            Array.Resize(ref indices, indices.Length * 2);
        }
        int v = quadCount * 4;
        Put(v, topLeft);
        Put(v + 1, topRight);
        Put(v + 2, bottomLeft);
        Put(v + 3, bottomRight);
        int i = quadCount * 6;
        // Two triangles share the topRight-bottomLeft diagonal: the second quad has v = 4 and
        // gives 4, 5, 6 and 5, 7, 6.
        indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
        indices[i + 3] = v + 1; indices[i + 4] = v + 3; indices[i + 5] = v + 2;
        quadCount++;
    }

    void Put(int at, in VertexPositionColorTexture src)
    {
        var tint = src.Color.ToVector4();
        vertices[at] = new GpuVertex
        {
            position = Vector3.Transform(src.Position, world),
            normal = new Vector3(0, 0, -1),
            color = new Vector4(color.X * tint.X, color.Y * tint.Y, color.Z * tint.Z, color.W * tint.W),
            uv = src.TextureCoordinate,
        };
    }

    public void Flush()
    {
        if (quadCount == 0 || texture == null) { quadCount = 0; return; }
        effect.Texture = texture;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quadCount * 4, indices, 0, quadCount * 2, GpuVertex.Declaration);
        }
        drawCalls++;
        // The texture is kept, so further quads from the same atlas start a new batch without
        // another flush.
        quadCount = 0;
    }

    public void Dispose() => effect.Dispose();
}
