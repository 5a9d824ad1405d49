using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>Small white pictures for particles, lines and effects; the emitters and materials colour them.</summary>
public static class ParticleArt
{
    public const string SnowFlake = "SnowFlake";
    public const string SnowPuff = "SnowPuff";
    public const string SnowSpray = "SnowSpray";
    public const string SoftDot = "SoftDot";
    public const string Sparkle = "Sparkle";
    public const string RainStreak = "RainStreak";
    public const string Ring = "Ring";
    public const string SonicBoom = "SonicBoom";
    public const string Trail = "Trail";
    public const string Scarf = "Scarf";
    public const string Shadow = "Shadow";

    internal static void Register()
    {
        var p = ArtPaths.TexturePath;
        TextureRegistry.RegisterScaled(p, SnowFlake, () => DrawSnowFlake(64));
        TextureRegistry.RegisterScaled(p, SnowPuff, () => DrawPuff(128, 5, 401));
        TextureRegistry.RegisterScaled(p, SnowSpray, () => DrawSpray(128, 64));
        TextureRegistry.RegisterScaled(p, SoftDot, () => DrawSoftDot(64));
        TextureRegistry.RegisterScaled(p, Sparkle, () => DrawSparkle(64));
        TextureRegistry.RegisterScaled(p, RainStreak, () => DrawRainStreak(16, 128));
        TextureRegistry.RegisterScaled(p, Ring, () => DrawRing(128));
        TextureRegistry.RegisterScaled(p, SonicBoom, () => DrawSonicBoom(256, 128));
        TextureRegistry.RegisterScaled(p, Trail, () => DrawTrail(128, 32), TextureSettings.Tiling);
        TextureRegistry.RegisterScaled(p, Scarf, () => DrawScarf(256, 64), TextureSettings.Tiling);
        TextureRegistry.RegisterScaled(p, Shadow, () => DrawShadow(64));
    }

    /// <summary>A six-armed flake with side branches and a soft core.</summary>
    public static Canvas DrawSnowFlake(int size)
    {
        var c = new Canvas(size, size);
        var m = new Vector2(size / 2f);
        float r = size * 0.42f;
        var ink = Paint.Solid(Color.White);
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            c.Stroke(new[] { m, m + d * r }, size * 0.05f, ink);
            for (int b = 1; b <= 2; b++)
            {
                var at = m + d * (r * (0.38f + 0.25f * b));
                float len = r * (0.32f - 0.08f * b);
                c.Stroke(new[] { at, at + (d + n) * (len * 0.7f) }, size * 0.035f, ink);
                c.Stroke(new[] { at, at + (d - n) * (len * 0.7f) }, size * 0.035f, ink);
            }
        }
        c.Glow(m, size * 0.1f, size * 0.05f, Color.White);
        return c;
    }

    /// <summary>A soft clump of powder: overlapping blurred discs, a touch of blue in the shade underneath.</summary>
    public static Canvas DrawPuff(int size, int lobes, int seed)
    {
        var c = new Canvas(size, size);
        var m = new Vector2(size / 2f);
        for (int i = 0; i < lobes; i++)
        {
            float a = ArtNoise.Range(0, MathF.Tau, i, 1, seed);
            float d = ArtNoise.Range(0f, size * 0.14f, i, 2, seed);
            float r = ArtNoise.Range(size * 0.12f, size * 0.2f, i, 3, seed);
            c.Glow(m + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, r, r * 0.45f, ArtPalette.WithAlpha(Color.White, 0.8f));
        }
        c.FillRect(0, 0, size, size, Paint.Linear(new Vector2(0, size * 0.3f), new Vector2(0, size * 0.8f),
            ArtPalette.WithAlpha(Color.White, 0f), ArtPalette.WithAlpha(ArtPalette.SnowDeep, 0.5f)), CanvasBlend.Atop);
        return c;
    }

    /// <summary>Powder thrown back from the board: a streak of clumps thinning towards the tail (left).</summary>
    public static Canvas DrawSpray(int w, int h)
    {
        var c = new Canvas(w, h);
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            float x = w * (0.85f - 0.7f * t);
            float y = h * (0.5f + ArtNoise.Range(-0.12f, 0.12f, i, 1, 410));
            float r = h * (0.26f - 0.16f * t);
            c.Glow(new Vector2(x, y), r, r * 0.5f, ArtPalette.WithAlpha(Color.White, 0.85f - 0.5f * t));
        }
        return c;
    }

    public static Canvas DrawSoftDot(int size)
    {
        var c = new Canvas(size, size);
        c.Glow(new Vector2(size / 2f), size * 0.12f, size * 0.12f, Color.White);
        return c;
    }

    /// <summary>A four-pointed glint.</summary>
    public static Canvas DrawSparkle(int size)
    {
        var c = new Canvas(size, size);
        var m = new Vector2(size / 2f);
        var star = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f - MathF.PI / 2f;
            float r = i % 2 == 0 ? size * 0.46f : size * 0.09f;
            star.Add(m + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        c.Glow(m, size * 0.12f, size * 0.12f, ArtPalette.WithAlpha(Color.White, 0.6f));
        c.Fill(new VectorPath().AddSmoothPolygon(star, 0.35f), Paint.Radial(m, size * 0.46f, Color.White, ArtPalette.WithAlpha(Color.White, 0.2f)));
        return c;
    }

    public static Canvas DrawRainStreak(int w, int h)
    {
        var c = new Canvas(w, h);
        c.FillRoundedRect(w * 0.35f, 2, w * 0.3f, h - 4, w * 0.15f, Paint.Linear(new Vector2(0, 0), new Vector2(0, h),
            ArtPalette.WithAlpha(Color.White, 0f), ArtPalette.WithAlpha(Color.White, 0.85f)));
        return c;
    }

    /// <summary>A thin bright ring with a soft inner fade, for pulses.</summary>
    public static Canvas DrawRing(int size)
    {
        var c = new Canvas(size, size);
        var m = new Vector2(size / 2f);
        float r = size * 0.4f;
        c.FillCircle(m, r, Paint.Radial(m, r, new GradientStop(0f, ArtPalette.WithAlpha(Color.White, 0f)), new GradientStop(0.7f, ArtPalette.WithAlpha(Color.White, 0.12f)), new GradientStop(1f, ArtPalette.WithAlpha(Color.White, 0.5f))));
        var ring = new VectorPath().AddCircle(m, r + size * 0.04f).AddCircle(m, r - size * 0.02f, reverse: true);
        c.Fill(ring, Paint.Solid(Color.White));
        c.Blur(1.5f);
        return c;
    }

    /// <summary>Nested crescents of a shock wave opening to the left (the board's direction of travel is +x).</summary>
    public static Canvas DrawSonicBoom(int w, int h)
    {
        var c = new Canvas(w, h);
        for (int k = 0; k < 3; k++)
        {
            var centre = new Vector2(w * (0.82f - 0.18f * k), h * 0.5f);
            float r = h * (0.46f - 0.05f * k);
            var crescent = new VectorPath().AddCircle(centre, r).AddCircle(centre + new Vector2(-r * 0.22f, 0), r * 0.96f, reverse: true);
            c.Fill(crescent, Paint.Solid(ArtPalette.WithAlpha(Color.White, 0.9f - 0.25f * k)));
        }
        c.Blur(2f);
        // Fade the crescents' back tips away.
        c.FillRect(0, 0, w, h, Paint.Linear(new Vector2(w * 0.15f, 0), new Vector2(w * 0.55f, 0), ArtPalette.Grey(0f, 1f), ArtPalette.Grey(0f, 0f)), CanvasBlend.Erase);
        return c;
    }

    /// <summary>A soft strip: opaque along its middle, fading to nothing at both edges (v); constant along u.</summary>
    public static Canvas DrawTrail(int w, int h)
    {
        var c = new Canvas(w, h);
        c.FillRect(0, 0, w, h, Paint.Linear(new Vector2(0, 0), new Vector2(0, h),
            new GradientStop(0f, ArtPalette.WithAlpha(Color.White, 0f)), new GradientStop(0.5f, Color.White), new GradientStop(1f, ArtPalette.WithAlpha(Color.White, 0f))));
        return c;
    }

    /// <summary>A knitted strip for the scarf: white so the scarf colour tints it, with soft edges across and faint
    /// stitched bands and two broad stripes along its length (repeats in u).</summary>
    public static Canvas DrawScarf(int w, int h)
    {
        var c = new Canvas(w, h);
        c.FillRect(0, h * 0.08f, w, h * 0.84f, Paint.Custom((x, y) =>
        {
            float u = x / w, v = y / h;
            float stitch = 0.5f + 0.5f * MathF.Cos(MathF.Tau * (u * 24f + (v > 0.5f ? 0.5f : 0f)));
            float band = 0.5f + 0.5f * MathF.Cos(MathF.Tau * u * 2f);
            float edge = 1f - MathF.Pow(MathF.Abs(v - 0.5f) * 2f, 4f) * 0.22f;
            float shade = (0.94f + 0.06f * stitch) * (0.86f + 0.14f * band) * edge;
            return new Vector4(shade, shade, shade, 1f);
        }));
        c.Blur(0.8f, wrapX: true);
        return c;
    }

    /// <summary>White (the shadow material gives the colour): a soft round blob in the upper half for blob shadows,
    /// and the bottom rows solid, where item shadows sample their single UV (0.375, 0.01).</summary>
    public static Canvas DrawShadow(int size)
    {
        var c = new Canvas(size, size);
        c.Glow(new Vector2(size / 2f, size * 0.3f), size * 0.18f, size * 0.07f, Color.White);
        c.FillRect(0, size * 0.75f, size, size * 0.25f, Paint.Solid(Color.White));
        return c;
    }
}
