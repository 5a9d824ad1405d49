using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>Distant scenery for the parallax tiles: ranges of mountains, rolling hills and a line of pines.
/// All repeat in u and are drawn in white and greys so the light schemes and the fog colour them; the far
/// layers have the softest contrast.</summary>
public static class MountainArt
{
    public const string Far = "MountainsFar";
    public const string Mid = "MountainsMid";
    public const string Near = "MountainsNear";
    public const string Hills = "Hills";
    public const string Pines = "TreeLine";

    /// <summary>How one range looks: number of peaks per tile, their height band (fraction of the texture), the
    /// sharpness of their sides, the roughness of the ridge and the grey of the faces turned from the light.</summary>
    public sealed record RangeStyle(int peaks, float minHeight, float maxHeight, float sharpness, float roughness, float shadow, float ridgeLean, int seed, bool forest = false);

    public static readonly RangeStyle FarStyle = new(3, 0.5f, 0.9f, 1.15f, 0.018f, 0.88f, 0.32f, 71);
    public static readonly RangeStyle MidStyle = new(5, 0.42f, 0.82f, 1.3f, 0.025f, 0.78f, 0.38f, 72);
    public static readonly RangeStyle NearStyle = new(7, 0.3f, 0.62f, 0.9f, 0.02f, 0.72f, 0.45f, 73, forest: true);

    internal static void Register()
    {
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Far, () => DrawRange(1024, 256, FarStyle), TextureSettings.Tiling);
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Mid, () => DrawRange(1024, 256, MidStyle), TextureSettings.Tiling);
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Near, () => DrawRange(1024, 256, NearStyle), TextureSettings.Tiling);
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Hills, () => DrawHills(1024, 256), TextureSettings.Tiling);
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, Pines, () => DrawTreeLine(1024, 256), TextureSettings.Tiling);
    }

    /// <summary>A repeating range: peaks as sharp-sided heaps with a rough ridge, each with its face away from the
    /// light (the right-hand side) in grey, fading to white in the haze at the foot.</summary>
    public static Canvas DrawRange(int w, int h, RangeStyle style)
    {
        var c = new Canvas(w, h);
        int n = style.peaks;
        var px = new float[n];
        var ph = new float[n];
        var pw = new float[n];
        for (int i = 0; i < n; i++)
        {
            px[i] = (i + ArtNoise.Range(0.25f, 0.75f, i, 1, style.seed)) * w / n;
            ph[i] = ArtNoise.Range(style.minHeight, style.maxHeight, i, 2, style.seed);
            pw[i] = w / (float)n * ArtNoise.Range(0.9f, 1.5f, i, 3, style.seed);
        }
        float Profile(float x)
        {
            float best = 0f;
            for (int i = 0; i < n; i++)
            {
                for (int k = -1; k <= 1; k++)
                {
                    float d = MathF.Abs(x - (px[i] + k * w)) / pw[i];
                    if (d >= 1f) continue;
                    float v = ph[i] * MathF.Pow(1f - d, style.sharpness);
                    if (v > best) best = v;
                }
            }
            float rough = (ArtNoise.Fractal1(x / w * 16f, 4, style.seed, 16) - 0.5f) * 2f * style.roughness;
            return Math.Clamp(best * 0.92f + 0.08f + rough * (0.4f + best), 0f, 1f);
        }

        int samples = w / 2;
        var outline = new List<Vector2>(samples + 3);
        var top = new float[samples + 1];
        for (int s = 0; s <= samples; s++)
        {
            float x = s * (w / (float)samples);
            top[s] = h - Profile(x) * h;
            outline.Add(new Vector2(x, top[s]));
        }
        outline.Add(new Vector2(w, h));
        outline.Add(new Vector2(0, h));
        c.FillPolygon(outline, Paint.Solid(Color.White));

        // Faces turned from the light: from each summit down its right side to the next hollow, bounded on the left
        // by a ridge leaning away from the summit.
        var shadowPaint = Paint.Linear(new Vector2(0, 0), new Vector2(0, h),
            new GradientStop(0f, ArtPalette.Grey(style.shadow)),
            new GradientStop(0.55f, ArtPalette.Grey(style.shadow + (1f - style.shadow) * 0.35f)),
            new GradientStop(1f, ArtPalette.Grey(1f)));
        int Sample(float x) => Math.Clamp((int)MathF.Round(x / (w / (float)samples)), 0, samples);
        for (int i = 0; i < n; i++)
        {
            // Summit: the highest sample near the peak; hollow: the lowest sample before the next peak.
            float next = i + 1 < n ? px[i + 1] : px[0] + w;
            int a = Sample(px[i] - pw[i] * 0.2f), b = Sample(px[i] + pw[i] * 0.2f);
            int summit = a;
            for (int sIdx = a; sIdx <= b; sIdx++) if (top[sIdx] < top[summit]) summit = sIdx;
            var face = new List<Vector2>();
            float hollowX = px[i];
            float hollowY = 0f;
            float step = w / (float)samples;
            for (float x = summit * step; x <= next; x += step)
            {
                float y = h - Profile(x) * h;
                face.Add(new Vector2(x, y));
                if (y > hollowY) { hollowY = y; hollowX = x; }
                if (x > px[i] + pw[i] * 0.25f && y < hollowY - h * 0.04f) break;
            }
            // Trim the walk back to the hollow.
            int cut = face.Count - 1;
            while (cut > 0 && face[cut].X > hollowX) cut--;
            face.RemoveRange(cut + 1, face.Count - cut - 1);
            var summitPoint = face[0];
            float depth = h - summitPoint.Y;
            // The next peak's flank hides the lower part of this face: its edge runs from the hollow down and back.
            float below = h - hollowY;
            float footX = hollowX - below * 0.55f;
            float ridgeX = summitPoint.X + depth * style.ridgeLean;
            if (footX > ridgeX) face.Add(new Vector2(footX, h));
            face.Add(new Vector2(MathF.Min(footX, ridgeX), h));
            for (int k = -1; k <= 1; k++)
            {
                var shifted = new List<Vector2>(face.Count);
                foreach (var p in face) shifted.Add(p + new Vector2(k * w, 0));
                c.FillPolygon(shifted, shadowPaint, CanvasBlend.Atop);
            }
        }
        if (style.forest)
        {
            // A dark band of small pines along the foot, thinning upwards.
            const int trees = 200;
            for (int i = 0; i < trees; i++)
            {
                float x = (i + ArtNoise.Range(0f, 0.8f, i, 1, style.seed + 5)) * w / trees;
                float foot = h * ArtNoise.Range(0.9f, 1.04f, i, 2, style.seed + 5);
                float th = h * ArtNoise.Range(0.1f, 0.2f, i, 3, style.seed + 5);
                for (int k = -1; k <= 1; k++)
                    ItemArt.DrawPine(c, new Vector2(x + k * w, foot), th, th * 0.5f, ArtPalette.Grey(0.42f), ArtPalette.Grey(0.34f), ArtPalette.Grey(0.88f), 2);
            }
        }
        // Haze at the foot.
        c.FillRect(0, 0, w, h, Paint.Linear(new Vector2(0, h * 0.55f), new Vector2(0, h),
            ArtPalette.Grey(1f, 0f), ArtPalette.Grey(1f, 0.5f)), CanvasBlend.Atop);
        return c;
    }

    /// <summary>Smooth snowy hills: two overlapping rows of rounded humps, the back row a shade darker.</summary>
    public static Canvas DrawHills(int w, int h)
    {
        var c = new Canvas(w, h);
        for (int layer = 0; layer < 2; layer++)
        {
            var outline = new List<Vector2>();
            int samples = w / 4;
            for (int s = 0; s <= samples; s++)
            {
                float x = s * (w / (float)samples);
                float u = x / w;
                float hill = ArtNoise.Fractal1(u * (4 + layer * 2), 2, 80 + layer, 4 + layer * 2);
                float y = h * (layer == 0 ? 0.25f : 0.5f) + (1f - hill) * h * 0.35f;
                outline.Add(new Vector2(x, y));
            }
            outline.Add(new Vector2(w, h));
            outline.Add(new Vector2(0, h));
            var paint = Paint.Linear(new Vector2(0, h * 0.2f), new Vector2(0, h),
                ArtPalette.Grey(layer == 0 ? 0.86f : 1f), ArtPalette.Grey(layer == 0 ? 0.94f : 0.9f));
            c.FillPolygon(outline, paint);
        }
        return c;
    }

    /// <summary>A row of pines of many sizes standing on a snow bank; trees near the seam are drawn on both sides.</summary>
    public static Canvas DrawTreeLine(int w, int h)
    {
        var c = new Canvas(w, h);
        float bank = h * 0.86f;
        float x = 0;
        int i = 0;
        var trees = new List<(float x, float th, float tw)>();
        while (x < w)
        {
            float th = h * ArtNoise.Range(0.35f, 0.8f, i, 1, 90);
            float tw = th * ArtNoise.Range(0.44f, 0.56f, i, 2, 90);
            trees.Add((x, th, tw));
            x += tw * ArtNoise.Range(0.45f, 0.9f, i, 3, 90);
            i++;
        }
        // Taller trees behind: draw the short ones last.
        trees.Sort((a, b) => b.th.CompareTo(a.th));
        foreach (var (tx, th, tw) in trees)
            for (int k = -1; k <= 1; k++)
                ItemArt.DrawPine(c, new Vector2(tx + k * w, bank + h * 0.02f), th, tw, ArtPalette.Grey(0.46f), ArtPalette.Grey(0.34f), ArtPalette.Grey(0.95f), th > h * 0.6f ? 4 : 3);
        var ground = new List<Vector2>();
        for (int s = 0; s <= 64; s++)
        {
            float gx = s * w / 64f;
            ground.Add(new Vector2(gx, bank + (ArtNoise.Fractal1(gx / w * 8f, 2, 91, 8) - 0.5f) * h * 0.05f));
        }
        ground.Add(new Vector2(w, h));
        ground.Add(new Vector2(0, h));
        c.FillPolygon(ground, Paint.Linear(new Vector2(0, bank), new Vector2(0, h), ArtPalette.Grey(1f), ArtPalette.Grey(0.9f)));
        return c;
    }
}
