/*
 * Computes the demo's textures and meshes from formulas. Textures are filled as four bytes a
 * pixel, white with the shape in the alpha byte, then marked changed. Meshes are strips of
 * vertices, each with its own colour and no texture coordinates. RidgeHeight and SlopeHeight
 * define the outlines: Ridge and Slope sample them for their top vertices, while DemoRider and
 * DrawingDemo.HillProbes call them to find the same surface again, so a change to either formula
 * moves all its users together.
 */
using Tevo.Engine.Drawing;

namespace Tevo.Desktop.Demo;

/// <summary>The few pictures and meshes of the drawing demo, made in code.</summary>
internal static class DemoArt
{
    /// <summary>A white disc whose alpha falls off smoothly to the rim.</summary>
    public static Texture SoftDot(int size, float hardness)
    {
        var t = new Texture(size, size, "Soft dot") { mipmaps = true };
        var p = t.pixels;
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre and scaled so the rim is at 1. With size 32 the
                // first column gives (0.5 - 16) / 16 = -0.97.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid out to d = hardness, then fading to 0 at the rim: 0.85 leaves only the
                // outer 15% soft. The floor of 0.01 prevents a division by zero at hardness 1.
                float a = Math.Clamp((1f - d) / Math.Max(0.01f, 1f - hardness), 0f, 1f);
                // Smoothstep: flattens the fade at both ends so no ring shows where it starts or
                // stops; 0.25 becomes 0.16 and 0.5 stays 0.5.
                a = a * a * (3 - 2 * a);
                int i = (y * size + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = 255;
                p[i + 3] = (byte)(a * 255);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A white rounded rectangle with a faint lighter rim, for interface panels.</summary>
    public static Texture RoundedPanel(int w, int h, float radius)
    {
        var t = new Texture(w, h, "Panel");
        var p = t.pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Nearest point of the rectangle inset by the radius. Both sides must be at least
                // twice the radius, as Math.Clamp throws when its minimum exceeds its maximum.
                float cx = Math.Clamp(x + 0.5f, radius, w - radius), cy = Math.Clamp(y + 0.5f, radius, h - radius);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Depth inside the outline: 0 on the edge, negative outside, and the full radius
                // in the middle.
                float d = radius - MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(d + 0.5f, 0f, 1f);
                // Full for depths of 1 to 2 pixels, fading to 0 at depths 0 and 3.
                float rim = Math.Clamp(1.5f - MathF.Abs(d - 1.5f), 0f, 1f);
                int i = (y * w + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = 255;
                // Alpha runs from 150 in the body to 255 on the rim, so the cast to a byte cannot
                // overflow.
                p[i + 3] = (byte)(a * (150 + 105 * rim));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A band of hills: a ridge line from layered waves, filled down to <paramref name="bottom"/>, the ridge a
    /// little lighter than the body.</summary>
    public static Mesh Ridge(string name, float z, float baseHeight, float amplitude, float wavelength, float seed, float bottom, Color body, Color ridge, float slope = 0f)
    {
        const int columns = 161;
        // 161 columns 4 apart span x from -260 to 380, further to the right because the camera
        // drifts that way.
        const float x0 = -260f, step = 4f;
        var verts = new Vector3[columns * 3];
        var cols = new Vector4[columns * 3];
        var tris = new int[(columns - 1) * 12];
        for (int c = 0; c < columns; c++)
        {
            float x = x0 + c * step;
            float y = RidgeHeight(x, baseHeight, amplitude, wavelength, seed) + slope * x;
            // The colour blends from ridge to body only above this middle row; below it both rows
            // have the body colour. An amplitude of 16 puts it 11.6 under the ridge.
            float mid = y - amplitude * 0.6f - 2f;
            verts[c * 3] = new Vector3(x, y, z);
            verts[c * 3 + 1] = new Vector3(x, mid, z);
            verts[c * 3 + 2] = new Vector3(x, bottom, z);
            cols[c * 3] = ridge.ToVector4();
            cols[c * 3 + 1] = body.ToVector4();
            cols[c * 3 + 2] = body.ToVector4();
        }
        int n = 0;
        for (int c = 0; c < columns - 1; c++)
            for (int r = 0; r < 2; r++)
            {
                // Vertices are stored column by column, so +3 steps to the next column and +1 goes
                // one row down. Both triangles keep the same winding as the other meshes here.
                int a = c * 3 + r, b = (c + 1) * 3 + r;
                tris[n++] = a; tris[n++] = b; tris[n++] = a + 1;
                tris[n++] = a + 1; tris[n++] = b; tris[n++] = b + 1;
            }
        var m = new Mesh(name);
        m.SetVertices(verts);
        m.SetColors(cols);
        m.SetTriangles(tris, 0);
        return m;
    }

    /// <summary>
    /// The three weights add up to 1, so the result stays within amplitude of baseHeight. Ridge
    /// adds its slope term on top and HillProbes does not, so the two agree while slope is 0.
    /// </summary>
    public static float RidgeHeight(float x, float baseHeight, float amplitude, float wavelength, float seed)
    {
        float k = MathHelper.TwoPi / wavelength;
        return baseHeight + amplitude * (0.55f * MathF.Sin(k * x + seed) + 0.3f * MathF.Sin(2.3f * k * x + seed * 1.7f) + 0.15f * MathF.Sin(5.1f * k * x + seed * 2.9f));
    }

    /// <summary>The snow slope in front: a crisp edge with faint bands that follow it down.</summary>
    public static Mesh Slope(float z, float bottom)
    {
        const int columns = 121, rows = 7;
        const float x0 = -200f, step = 4f;
        var verts = new Vector3[columns * rows];
        var cols = new Vector4[columns * rows];
        var tris = new int[(columns - 1) * (rows - 1) * 6];
        for (int c = 0; c < columns; c++)
        {
            float x = x0 + c * step;
            float top = SlopeHeight(x);
            for (int r = 0; r < rows; r++)
            {
                // The power crowds the rows near the edge: row 1 of 6 is about 6% of the way down,
                // row 3 is 33%, and row 6 lands on bottom.
                float depthDown = r == 0 ? 0f : MathF.Pow(r / (float)(rows - 1), 1.6f) * (top - bottom);
                verts[c * rows + r] = new Vector3(x, top - depthDown, z);
                // Odd rows are darker by 0.025, which makes the bands. Red loses most and blue
                // least, so the snow turns bluer as it darkens.
                float band = (r % 2 == 0 ? 0f : 0.025f) + r * 0.012f;
                cols[c * rows + r] = new Vector4(0.95f - band, 0.97f - band * 0.8f, 1f - band * 0.4f, 1f);
            }
        }
        int n = 0;
        for (int c = 0; c < columns - 1; c++)
            for (int r = 0; r < rows - 1; r++)
            {
                int a = c * rows + r, b = (c + 1) * rows + r;
                tris[n++] = a; tris[n++] = b; tris[n++] = a + 1;
                tris[n++] = a + 1; tris[n++] = b; tris[n++] = b + 1;
            }
        var m = new Mesh("Slope");
        m.SetVertices(verts);
        m.SetColors(cols);
        m.SetTriangles(tris, 0);
        return m;
    }

    /// <summary>
    /// Falls 0.16 for each unit to the right, with bumps of at most 1.1 either way.
    /// </summary>
    public static float SlopeHeight(float x) => -4f - 0.16f * x + 0.8f * MathF.Sin(0.11f * x) + 0.3f * MathF.Sin(0.37f * x + 1f);

    /// <summary>A vertical gradient behind everything: deep blue at the top to peach at the horizon.</summary>
    public static Mesh Sky(float z, float halfWidth, float bottom, float top)
    {
        // Listed from top to bottom; the triangles below rely on that order for their winding.
        var stops = new[]
        {
            (top, new Vector4(0.27f, 0.38f, 0.66f, 1)),
            (bottom + (top - bottom) * 0.55f, new Vector4(0.62f, 0.64f, 0.82f, 1)),
            (bottom + (top - bottom) * 0.25f, new Vector4(0.96f, 0.80f, 0.74f, 1)),
            (bottom, new Vector4(0.99f, 0.88f, 0.78f, 1)),
        };
        var verts = new Vector3[stops.Length * 2];
        var cols = new Vector4[stops.Length * 2];
        for (int i = 0; i < stops.Length; i++)
        {
            verts[i * 2] = new Vector3(-halfWidth, stops[i].Item1, z);
            verts[i * 2 + 1] = new Vector3(halfWidth, stops[i].Item1, z);
            cols[i * 2] = cols[i * 2 + 1] = stops[i].Item2;
        }
        var tris = new List<int>();
        for (int i = 0; i < stops.Length - 1; i++)
        {
            int a = i * 2;
            // Joins one stop's left and right vertices to the next stop's pair, two triangles for
            // each strip.
            tris.AddRange(new[] { a, a + 1, a + 2, a + 2, a + 1, a + 3 });
        }
        var m = new Mesh("Sky");
        m.SetVertices(verts);
        m.SetColors(cols);
        m.SetTriangles(tris.ToArray(), 0);
        return m;
    }
}
