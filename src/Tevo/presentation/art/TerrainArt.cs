using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>The snow of the slope: the striped bank (repeats in u and v), the palette the shared material
/// samples at fixed UVs, the darker foreground strip and the ice.</summary>
public static class TerrainArt
{
    public const string Stripes = "SnowStripes";
    public const string Shared = "SnowShared";
    public const string Foreground = "SnowForeground";
    public const string IceStrip = "Ice";

    /// <summary>Where the shared palette keeps each colour (UV, v up). The terrain samples Snow at (0.7, 0.7) and
    /// the foreground strip Foreground at (0.9, 0.7).</summary>
    public static readonly (string name, float u0, float u1, Color color)[] SharedBlocks =
    {
        ("SnowShade", 0.00f, 0.25f, ArtPalette.SnowShade),
        ("SnowDeep", 0.25f, 0.50f, ArtPalette.SnowDeep),
        ("Ice", 0.50f, 0.60f, ArtPalette.Ice),
        ("Snow", 0.60f, 0.80f, ArtPalette.Snow),
        ("Foreground", 0.80f, 1.00f, ArtPalette.SnowForeground),
    };

    internal static void Register()
    {
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Stripes, () => DrawStripes(512), TextureSettings.Tiling);
        TextureRegistry.RegisterScaledAtlas(ArtPaths.TexturePath, Shared, () => DrawShared(64), new TextureSettings(dither: false));
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Foreground, () => DrawForeground(512, 128), TextureSettings.Tiling);
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, IceStrip, () => DrawIce(256, 64), TextureSettings.Tiling);
    }

    /// <summary>Near-white snow with faint bands along u that waver a little, so the bank reads as wind-laid layers.</summary>
    public static Canvas DrawStripes(int size)
    {
        var c = new Canvas(size, size);
        var snow = ArtPalette.Snow.ToVector4();
        var shade = ArtPalette.SnowShade.ToVector4();
        var deep = ArtPalette.SnowDeep.ToVector4();
        float inv = 1f / size;
        // The bands depend on v plus a per-column waver, so both go into tables first.
        var wobble = new float[size];
        for (int x = 0; x < size; x++) wobble[x] = (ArtNoise.Fractal1(x * inv * 2f, 2, 11, 2) - 0.5f) * 0.035f;
        const int lutSize = 2048;
        var band = new float[lutSize];
        var thinBand = new float[lutSize];
        for (int i = 0; i < lutSize; i++)
        {
            float t = i / (float)lutSize;
            float broad = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (t * 3f));
            float fine = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (t * 11f + 0.3f));
            float thin = MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Tau * (t * 23f + 0.1f)), 6f);
            band[i] = 0.5f * broad + 0.3f * fine + 0.35f * thin;
            thinBand[i] = thin;
        }
        var grain = SmallNoise(64, 8, 2, 5);
        var px = c.pixels;
        for (int y = 0; y < size; y++)
        {
            float v = y * inv;
            for (int x = 0; x < size; x++)
            {
                float t = v + wobble[x];
                int li = (int)((t - MathF.Floor(t)) * lutSize) & (lutSize - 1);
                float g = SampleWrapped(grain, 64, x * 64f * inv, y * 64f * inv);
                var col = Vector4.Lerp(snow, shade, Math.Clamp(band[li] * 0.55f + (g - 0.5f) * 0.18f, 0f, 1f));
                col = Vector4.Lerp(col, deep, thinBand[li] * 0.12f);
                int o = (y * size + x) * 4;
                px[o] = col.X; px[o + 1] = col.Y; px[o + 2] = col.Z; px[o + 3] = 1f;
            }
        }
        return c;
    }

    /// <summary>A small periodic noise tile, sampled with wrapping bilinear filtering by the callers.</summary>
    internal static float[] SmallNoise(int size, int cells, int octaves, int seed)
    {
        var n = new float[size * size];
        float k = cells / (float)size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                n[y * size + x] = ArtNoise.Fractal2(x * k, y * k, octaves, seed, cells, cells);
        return n;
    }

    internal static float SampleWrapped(float[] tile, int size, float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        int x0 = ix & (size - 1), x1 = (ix + 1) & (size - 1), y0 = iy & (size - 1), y1 = (iy + 1) & (size - 1);
        float a = tile[y0 * size + x0], b = tile[y0 * size + x1], c = tile[y1 * size + x0], d = tile[y1 * size + x1];
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    public static (Canvas, IReadOnlyCollection<AtlasRegion>) DrawShared(int size)
    {
        var c = new Canvas(size, size);
        var regions = new List<AtlasRegion>();
        foreach (var (name, u0, u1, color) in SharedBlocks)
        {
            int x0 = (int)MathF.Round(u0 * size), x1 = (int)MathF.Round(u1 * size);
            c.FillRect(x0, 0, x1 - x0, size, Paint.Solid(color), CanvasBlend.Replace);
            regions.Add(AtlasRegion.FromPixels(name, new Rectangle(x0, 0, x1 - x0, size), size, size));
        }
        return (c, regions);
    }

    /// <summary>A plain darker band, softly lighter at its top edge and with large blurred drifts, so it reads as
    /// out of focus in front of the slope.</summary>
    public static Canvas DrawForeground(int w, int h)
    {
        // Soft all over, so it is drawn small and enlarged.
        int fw = w / 4, fh = h / 4;
        var c = new Canvas(fw, fh);
        c.FillRect(0, 0, fw, fh, Paint.Linear(new Vector2(0, 0), new Vector2(0, fh),
            new GradientStop(0f, ArtPalette.Mix(ArtPalette.SnowForeground, ArtPalette.SnowShade, 0.45f)),
            new GradientStop(0.18f, ArtPalette.SnowForeground),
            new GradientStop(1f, ArtPalette.SnowForegroundDeep)));
        for (int i = 0; i < 9; i++)
        {
            float x = ArtNoise.Range(0, w, i, 1, 21);
            float y = ArtNoise.Range(h * 0.25f, h * 0.9f, i, 2, 21);
            float r = ArtNoise.Range(h * 0.2f, h * 0.45f, i, 3, 21);
            var tone = ArtPalette.WithAlpha(i % 2 == 0 ? ArtPalette.SnowShade : ArtPalette.SnowForegroundDeep, 0.16f);
            for (int k = -1; k <= 1; k++) c.Glow(new Vector2((x + k * w) * 0.25f, y * 0.25f), r * 0.25f, r * 0.15f, tone);
        }
        return c.Resized(w, h);
    }

    /// <summary>Translucent cyan with lighter streaks running along the slope and a bright rim on top.</summary>
    public static Canvas DrawIce(int w, int h)
    {
        var c = new Canvas(w, h);
        var ice = ArtPalette.Ice.ToVector4();
        var light = ArtPalette.IceLight.ToVector4();
        float inv = 1f / w;
        c.FillRect(0, 0, w, h, Paint.Custom((x, y) =>
        {
            float u = x * inv, v = y / h;
            float streak = ArtNoise.Fractal2(u * 8f, v * 2f, 3, 33, 8, 0);
            float s = MathF.Pow(Math.Clamp((streak - 0.45f) * 3f, 0f, 1f), 2f);
            var col = Vector4.Lerp(ice, light, s * 0.7f);
            col.W *= 0.85f + 0.15f * (1f - v);
            return col;
        }));
        c.FillRect(0, 0, w, MathF.Max(2f, h * 0.06f), Paint.Solid(ArtPalette.IceLight));
        return c;
    }
}
