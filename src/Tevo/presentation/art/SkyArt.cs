using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>The sky: gradients for the four moods, sun and moon discs, soft glows and flares, stars, clouds
/// and a rainbow. The lit pieces are white so the light schemes colour them.</summary>
public static class SkyArt
{
    public const string Sun = "Sun";
    public const string Moon = "Moon";
    public const string GlowName = "Glow";
    public const string Flare = "Flare";
    public const string Star = "Star";
    public const string StarField = "StarField";
    public const string Clouds = "Clouds";
    public const string Rainbow = "Rainbow";

    /// <summary>Names of the mood gradients, top to bottom colours as in the palette.</summary>
    public static readonly (string name, Color top, Color middle, Color bottom)[] Moods =
    {
        ("SkyDawn", ArtPalette.DawnTop, ArtPalette.DawnMiddle, ArtPalette.DawnBottom),
        ("SkyNoon", ArtPalette.NoonTop, ArtPalette.NoonMiddle, ArtPalette.NoonBottom),
        ("SkyDusk", ArtPalette.DuskTop, ArtPalette.DuskMiddle, ArtPalette.DuskBottom),
        ("SkyNight", ArtPalette.NightTop, ArtPalette.NightMiddle, ArtPalette.NightBottom),
    };

    internal static void Register()
    {
        foreach (var (name, top, middle, bottom) in Moods)
            TextureRegistry.RegisterScaled(ArtPaths.TexturePath, name, () => Gradient(top, middle, bottom, 16, 512));
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Sun, () => DrawSun(256));
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Moon, () => DrawMoon(256));
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, GlowName, () => DrawGlow(256));
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Flare, () => DrawFlare(256));
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Star, () => DrawStar(64));
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, StarField, () => DrawStarField(1024, 512), TextureSettings.Tiling);
        TextureRegistry.RegisterScaledAtlas(ArtPaths.TexturePath, Clouds, () => DrawClouds());
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Rainbow, () => DrawRainbow(512, 256));
    }

    /// <summary>A vertical sky gradient: <paramref name="top"/> at the top row, <paramref name="middle"/> at
    /// <paramref name="middleAt"/> of the height, <paramref name="bottom"/> at the horizon, eased so the colours
    /// melt into each other.</summary>
    public static Canvas Gradient(Color top, Color middle, Color bottom, int width, int height, float middleAt = 0.6f)
    {
        var c = new Canvas(width, height);
        var stops = new List<GradientStop>();
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Color col;
            if (t <= middleAt)
            {
                float k = t / middleAt;
                col = Color.Lerp(top, middle, k * k * (3 - 2 * k));
            }
            else
            {
                float k = (t - middleAt) / (1 - middleAt);
                col = Color.Lerp(middle, bottom, k * k * (3 - 2 * k));
            }
            stops.Add(new GradientStop(t, col));
        }
        c.FillRect(0, 0, width, height, Paint.Linear(new Vector2(0, 0), new Vector2(0, height), stops.ToArray()));
        return c;
    }

    /// <summary>A white disc with a crisp-soft edge inside a faint halo.</summary>
    public static Canvas DrawSun(int size)
    {
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        c.FillRect(0, 0, size, size, Paint.Radial(mid, size / 2f,
            new GradientStop(0f, ArtPalette.Grey(1f, 0.5f)),
            new GradientStop(0.3f, ArtPalette.Grey(1f, 0.22f)),
            new GradientStop(0.6f, ArtPalette.Grey(1f, 0.07f)),
            new GradientStop(1f, ArtPalette.Grey(1f, 0f))));
        c.Glow(mid, size * 0.2f, size * 0.012f, Color.White);
        return c;
    }

    /// <summary>A pale disc with soft grey seas, lit a little more on one side, and a faint halo.</summary>
    public static Canvas DrawMoon(int size)
    {
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        float r = size * 0.3f;
        c.FillRect(0, 0, size, size, Paint.Radial(mid, size / 2f,
            new GradientStop(0f, ArtPalette.Grey(1f, 0.3f)),
            new GradientStop(0.62f, ArtPalette.Grey(1f, 0.08f)),
            new GradientStop(1f, ArtPalette.Grey(1f, 0f))));
        c.Glow(mid, r, size * 0.01f, ArtPalette.Grey(0.97f));
        // Seas: a few soft grey patches kept inside the disc.
        var seas = new (float x, float y, float r, float a)[]
        {
            (-0.25f, -0.2f, 0.32f, 0.16f), (0.2f, -0.3f, 0.22f, 0.12f), (0.05f, 0.25f, 0.28f, 0.1f),
            (-0.35f, 0.3f, 0.16f, 0.12f), (0.35f, 0.1f, 0.14f, 0.09f),
        };
        foreach (var s in seas)
            c.Glow(mid + new Vector2(s.x, s.y) * r, s.r * r, s.r * r * 0.45f, ArtPalette.Grey(0.55f, s.a), CanvasBlend.Atop);
        for (int i = 0; i < 7; i++)
        {
            var p = mid + new Vector2(ArtNoise.Range(-0.6f, 0.6f, i, 1, 41), ArtNoise.Range(-0.6f, 0.6f, i, 2, 41)) * r;
            float cr = ArtNoise.Range(0.05f, 0.1f, i, 3, 41) * r;
            c.Glow(p, cr, cr * 0.35f, ArtPalette.Grey(0.6f, 0.14f), CanvasBlend.Atop);
            c.Glow(p + new Vector2(-cr * 0.25f, -cr * 0.25f), cr * 0.6f, cr * 0.3f, ArtPalette.Grey(1f, 0.12f), CanvasBlend.Atop);
        }
        c.FillCircle(mid, r, Paint.Linear(mid + new Vector2(-r, -r), mid + new Vector2(r, r),
            new GradientStop(0f, ArtPalette.Grey(1f, 0f)), new GradientStop(1f, ArtPalette.Grey(0.7f, 0.25f))), CanvasBlend.Atop);
        return c;
    }

    /// <summary>A soft round halo, bright in the middle and fading to nothing at the edge.</summary>
    public static Canvas DrawGlow(int size)
    {
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        var stops = new GradientStop[9];
        for (int i = 0; i < stops.Length; i++)
        {
            float t = i / (float)(stops.Length - 1);
            float a = MathF.Exp(-t * t * 4.5f) * (1 - t);
            stops[i] = new GradientStop(t, ArtPalette.Grey(1f, a));
        }
        c.FillRect(0, 0, size, size, Paint.Radial(mid, size / 2f, stops));
        return c;
    }

    /// <summary>A glow with a thin horizontal streak, for lamps and the sun's flare.</summary>
    public static Canvas DrawFlare(int size)
    {
        var c = DrawGlow(size);
        var mid = new Vector2(size / 2f);
        c.FillEllipse(mid, size * 0.48f, size * 0.012f, Paint.Radial(mid, new Vector2(size * 0.48f, size * 0.012f),
            new GradientStop(0f, ArtPalette.Grey(1f, 0.8f)), new GradientStop(1f, ArtPalette.Grey(1f, 0f))), mode: CanvasBlend.Add);
        c.Glow(mid, size * 0.04f, size * 0.02f, Color.White, CanvasBlend.Add);
        return c;
    }

    /// <summary>A bright point with a faint four-way glint.</summary>
    public static Canvas DrawStar(int size)
    {
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        c.Glow(mid, size * 0.18f, size * 0.12f, ArtPalette.Grey(1f, 0.35f));
        for (int k = 0; k < 2; k++)
        {
            var radii = k == 0 ? new Vector2(size * 0.46f, size * 0.03f) : new Vector2(size * 0.03f, size * 0.46f);
            c.FillEllipse(mid, radii.X, radii.Y, Paint.Radial(mid, radii,
                new GradientStop(0f, ArtPalette.Grey(1f, 0.9f)), new GradientStop(1f, ArtPalette.Grey(1f, 0f))), mode: CanvasBlend.Add);
        }
        c.Glow(mid, size * 0.07f, size * 0.03f, Color.White);
        return c;
    }

    /// <summary>Scattered stars of many brightnesses on transparent, repeating both ways.</summary>
    public static Canvas DrawStarField(int w, int h)
    {
        var c = new Canvas(w, h);
        for (int i = 0; i < 420; i++)
        {
            float x = ArtNoise.Range(0, w, i, 1, 51), y = ArtNoise.Range(0, h, i, 2, 51);
            float b = ArtNoise.Value(i, 3, 51);
            float brightness = 0.25f + 0.75f * b * b * b;
            float r = 0.6f + 1.4f * b * b;
            c.Glow(new Vector2(x, y), r, 0.6f, ArtPalette.Grey(1f, brightness));
            if (b > 0.93f) c.Glow(new Vector2(x, y), r * 3f, r * 2f, ArtPalette.Grey(1f, 0.18f));
        }
        return c;
    }

    /// <summary>Three soft cumulus shapes: rounded heaps on a flat soft base, white on top, faintly grey below.</summary>
    public static (Canvas, IReadOnlyCollection<AtlasRegion>) DrawClouds()
    {
        var packer = new AtlasPacker(padding: 4, extrude: 0);
        for (int k = 0; k < 3; k++)
        {
            // Drawn at half size: a cloud is soft all over.
            int w = k == 2 ? 128 : 192, h = 80;
            var c = new Canvas(w, h);
            float baseY = h * 0.78f;
            int puffs = 4 + k;
            for (int i = 0; i < puffs; i++)
            {
                float t = (i + 0.5f) / puffs;
                float x = w * (0.2f + 0.6f * t) + ArtNoise.Range(-4f, 4f, i, k, 62);
                float r = h * (0.16f + 0.2f * MathF.Sin(MathF.PI * t) + ArtNoise.Range(0f, 0.07f, i, k, 61));
                c.Glow(new Vector2(x, baseY - r * 0.75f), r, r * 0.16f, Color.White);
            }
            c.Fill(new VectorPath().AddRoundedRect(w * 0.12f, baseY - h * 0.2f, w * 0.76f, h * 0.2f, h * 0.1f), Paint.Solid(Color.White));
            c.Blur(2.5f);
            c.FillRect(0, 0, w, h, Paint.Linear(new Vector2(0, h * 0.3f), new Vector2(0, baseY),
                ArtPalette.Grey(1f, 0f), ArtPalette.Grey(0.8f, 0.5f)), CanvasBlend.Atop);
            packer.Add($"Cloud{k}", c.Resized(w * 2, h * 2));
            c.Release();
        }
        return packer.PackCanvas(Clouds, releasePictures: true);
    }

    /// <summary>A soft arc of spectrum colours on transparent.</summary>
    public static Canvas DrawRainbow(int w, int h)
    {
        var c = new Canvas(w, h);
        var centre = new Vector2(w / 2f, h);
        float outer = h * 0.95f, inner = h * 0.72f;
        var bands = new[] { new Color(236, 84, 84), new Color(246, 160, 70), new Color(246, 226, 96), new Color(110, 206, 120), new Color(90, 150, 230), new Color(150, 110, 210) };
        var stops = new List<GradientStop>();
        float span = outer - inner;
        stops.Add(new GradientStop(inner / outer - 0.04f, ArtPalette.WithAlpha(bands[^1], 0f)));
        for (int i = 0; i < bands.Length; i++)
        {
            float t = (inner + span * (bands.Length - 1 - i + 0.5f) / bands.Length) / outer;
            stops.Add(new GradientStop(t, ArtPalette.WithAlpha(bands[i], 0.7f)));
        }
        stops.Add(new GradientStop(1f, ArtPalette.WithAlpha(bands[0], 0f)));
        c.FillRect(0, 0, w, h, Paint.Radial(centre, outer, stops.ToArray()));
        // Fade both feet into the air.
        c.FillRect(0, 0, w, h, Paint.Linear(new Vector2(0, h * 0.55f), new Vector2(0, h), ArtPalette.Grey(0f, 0f), ArtPalette.Grey(0f, 1f)), CanvasBlend.Erase);
        return c;
    }
}
