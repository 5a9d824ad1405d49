namespace Tevo.Engine.Drawing;

/// <summary>A blur without shaders: the picture is halved <c>downsample</c> times with linear filtering (each halving
/// averages 2 x 2 pixels), then each iteration spreads it horizontally and vertically by adding
/// <see cref="Taps"/> shifted copies at equal weight. Records picture commands, so call it from an image effect.</summary>
public static class BlurChain
{
    public const int Taps = 4;

    /// <summary>The size of the picture after <paramref name="downsample"/> halvings (never below 1 x 1).</summary>
    public static (int width, int height) DownsampledSize(int width, int height, int downsample)
    {
        int d = Math.Clamp(downsample, 0, 12);
        return (Math.Max(1, width >> d), Math.Max(1, height >> d));
    }

    /// <summary>The sizes of every picture the chain goes through, the source first.</summary>
    public static List<(int width, int height)> ChainSizes(int width, int height, int downsample)
    {
        var list = new List<(int, int)> { (width, height) };
        for (int d = 1; d <= Math.Clamp(downsample, 0, 12); d++)
        {
            var s = DownsampledSize(width, height, d);
            list.Add(s);
            if (s.width == 1 && s.height == 1) break;
        }
        return list;
    }

    /// <summary>Blurs <paramref name="source"/> into a new temporary picture of the down-sampled size, which the
    /// caller owns: release it with <see cref="RenderTexture.ReleaseTemporary"/> or keep it as a held picture.
    /// The spread of iteration i is <c>blurSize / 2^downsample + i</c> pixels of the small picture.</summary>
    public static RenderTexture Blur(RenderTexture source, int downsample, int iterations, float blurSize)
    {
        var current = source;
        int d = Math.Clamp(downsample, 0, 12);
        for (int i = 1; i <= d; i++)
        {
            var (w, h) = DownsampledSize(source.width, source.height, i);
            if (w == current.width && h == current.height) break;
            var next = RenderTexture.GetTemporary(w, h);
            Graphics.Blit(current, next, BlitOptions.Copy);
            if (!ReferenceEquals(current, source)) RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        if (ReferenceEquals(current, source))
        {
            var copy = RenderTexture.GetTemporary(source.width, source.height);
            Graphics.Blit(source, copy, BlitOptions.Copy);
            current = copy;
        }
        float baseSpread = MathF.Max(0f, blurSize) / (1 << d);
        for (int it = 0; it < Math.Max(0, iterations); it++)
        {
            float spread = baseSpread + it;
            current = Pass(current, new Vector2(spread, 0));
            current = Pass(current, new Vector2(0, spread));
        }
        return current;
    }

    static RenderTexture Pass(RenderTexture src, Vector2 spread)
    {
        var dst = RenderTexture.GetTemporary(src.width, src.height);
        for (int k = 0; k < Taps; k++)
        {
            // Offsets -1, -1/3, 1/3, 1 of the spread: an even box around the pixel.
            float f = -1f + 2f * k / (Taps - 1);
            var o = new BlitOptions
            {
                tint = new Vector4(1, 1, 1, 1f / Taps),
                blend = BlendMode.Additive,
                offset = spread * f,
                filter = FilterMode.Bilinear,
                clear = k == 0,
                clearColor = Vector4.Zero,
            };
            Graphics.Blit(src, dst, o);
        }
        RenderTexture.ReleaseTemporary(src);
        return dst;
    }
}
