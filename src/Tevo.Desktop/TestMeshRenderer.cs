/*
 * Draws a static picture from coloured triangles whose corners are already in clip space, so it
 * needs no camera or texture. Load builds the vertices once, Render clears the screen and draws
 * them, and Unload releases the effect. Before Load or after Unload, Render only clears.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Tevo.Desktop;

/// <summary>A fixed picture (sky and two hill bands) that shows the window and GL work before anything else draws.</summary>
public sealed class TestMeshRenderer : IFrameRenderer
{
    BasicEffect? effect;
    VertexPositionColor[] vertices = Array.Empty<VertexPositionColor>();

    public void Load(GraphicsDevice device)
    {
        effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
        var list = new List<VertexPositionColor>();
        var skyTop = new Color(58, 92, 160);
        var skyLow = new Color(236, 190, 170);
        // Later shapes cover earlier ones, so the order is back to front. The sky ends at -0.2,
        // below the far hills' lowest possible crest (0.05 - 0.18 = -0.13), which leaves no gap.
        Quad(list, -1, 1, 1, -0.2f, skyTop, skyLow);
        Hills(list, 0.05f, 0.18f, 2.1f, new Color(150, 160, 200));
        Hills(list, -0.25f, 0.12f, 3.3f, new Color(235, 240, 250));
        vertices = list.ToArray();
    }

    static void Quad(List<VertexPositionColor> v, float x0, float y0, float x1, float y1, Color top, Color bottom)
    {
        v.Add(new(new Vector3(x0, y0, 0), top));
        v.Add(new(new Vector3(x1, y0, 0), top));
        v.Add(new(new Vector3(x0, y1, 0), bottom));
        v.Add(new(new Vector3(x1, y0, 0), top));
        v.Add(new(new Vector3(x1, y1, 0), bottom));
        v.Add(new(new Vector3(x0, y1, 0), bottom));
    }

    static void Hills(List<VertexPositionColor> v, float baseY, float amp, float freq, Color c)
    {
        const int n = 64;
        for (int i = 0; i < n; i++)
        {
            // Each strip is 2 / 64 = 0.03125 wide; its right edge uses the same formula as the
            // next one's left edge, so neighbours meet exactly.
            float xa = -1 + 2f * i / n, xb = -1 + 2f * (i + 1) / n;
            float ya = baseY + amp * MathF.Sin(xa * freq + 0.7f), yb = baseY + amp * MathF.Sin(xb * freq + 0.7f);
            v.Add(new(new Vector3(xa, ya, 0), c));
            v.Add(new(new Vector3(xb, yb, 0), c));
            v.Add(new(new Vector3(xa, -1, 0), c));
            v.Add(new(new Vector3(xb, yb, 0), c));
            v.Add(new(new Vector3(xb, -1, 0), c));
            v.Add(new(new Vector3(xa, -1, 0), c));
        }
    }

    public void Render(GraphicsDevice device, int width, int height)
    {
        device.Clear(new Color(40, 50, 80));
        if (effect == null || vertices.Length == 0) return;
        device.RasterizerState = RasterizerState.CullNone;
        // Every vertex has z = 0, so list order alone decides what is in front.
        device.DepthStencilState = DepthStencilState.None;
        device.BlendState = BlendState.Opaque;
        // With three identity matrices, -1 to 1 spans the viewport and the picture stretches to
        // any window size.
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.Identity;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length / 3);
        }
    }

    public void Unload()
    {
        effect?.Dispose();
        // Null makes a later Render stop after clearing and a second Unload do nothing.
        effect = null;
    }
}
