using System.Runtime.CompilerServices;

namespace Tevo.Engine.Drawing.Art;

/// <summary>A picture being drawn: RGBA floats, premultiplied by alpha, rows top to bottom. Shapes are given in
/// drawing units that <see cref="transform"/> maps to pixels (identity: pixels, y down). Turn it into a
/// straight-alpha <see cref="Texture"/> with <see cref="ToTexture"/>.</summary>
public sealed class Canvas
{
    /// <summary>Coverage below this counts as none; keeps far-away fringes from touching pixels.</summary>
    const float MinCoverage = 1f / 1024f;

    float[] data;
    // One set of working rows per thread: a canvas is drawn on one thread at a time, and pictures are made side by side.
    [ThreadStatic] static CoverageRasterizer? threadRasterizer;
    [ThreadStatic] static float[]? threadCoverage;
    [ThreadStatic] static Vector4[]? threadColours;
    static CoverageRasterizer rasterizer => threadRasterizer ??= new();
    static float[] coverageRow { get => threadCoverage ?? Array.Empty<float>(); set => threadCoverage = value; }
    static Vector4[] colourRow { get => threadColours ?? Array.Empty<Vector4>(); set => threadColours = value; }
    Matrix toPixels = Matrix.Identity;
    Matrix toUnits = Matrix.Identity;

    public int width { get; }
    public int height { get; }

    /// <summary>Premultiplied RGBA, four floats per pixel, row by row from the top.</summary>
    public float[] pixels => data;

    /// <summary>Maps drawing units to pixels for every shape and paint drawn after it is set.</summary>
    public Matrix transform
    {
        get => toPixels;
        set
        {
            toPixels = value;
            toUnits = Matrix.Invert(value);
        }
    }

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "canvas size must be positive");
        this.width = width;
        this.height = height;
        data = CanvasBuffers.Rent(width * height * 4);
    }

    /// <summary>Gives the pixels back for the next picture of the same size; the canvas is not to be used after.</summary>
    public void Release()
    {
        if (data.Length == 0) return;
        CanvasBuffers.Return(data);
        data = Array.Empty<float>();
    }

    /// <summary>Drawing units with the origin at pixel (<paramref name="originX"/>, <paramref name="originY"/>),
    /// <paramref name="pixelsPerUnit"/> pixels per unit, y pointing up.</summary>
    public static Matrix UnitsUp(float originX, float originY, float pixelsPerUnit) =>
        Matrix.CreateScale(pixelsPerUnit, -pixelsPerUnit, 1f) * Matrix.CreateTranslation(originX, originY, 0f);

    public void Clear() => Array.Clear(data);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(Color color)
    {
        var c = Paint.Premultiply(color.ToVector4());
        for (int i = 0; i < data.Length; i += 4)
        {
            data[i] = c.X; data[i + 1] = c.Y; data[i + 2] = c.Z; data[i + 3] = c.W;
        }
    }

    /// <summary>Straight RGBA from 0 to 1 (zero where the pixel is transparent).</summary>
    public Vector4 GetPixel(int x, int y)
    {
        var p = GetPremultiplied(x, y);
        return p.W > 1e-6f ? new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W) : Vector4.Zero;
    }

    public Vector4 GetPremultiplied(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Vector4.Zero;
        int i = (y * width + x) * 4;
        return new Vector4(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public void SetPixel(int x, int y, Vector4 straightRgba)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var p = Paint.Premultiply(Paint.Clamp01(straightRgba));
        int i = (y * width + x) * 4;
        data[i] = p.X; data[i + 1] = p.Y; data[i + 2] = p.Z; data[i + 3] = p.W;
    }

    /// <summary>Sum of alpha over all pixels: the covered area in pixels.</summary>
    public double SumAlpha()
    {
        double sum = 0;
        for (int i = 3; i < data.Length; i += 4) sum += data[i];
        return sum;
    }

    // ---- shapes -------------------------------------------------------------------------------------------

    public void Fill(VectorPath path, Paint paint, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f)
    {
        if (path.IsEmpty || opacity <= 0f) return;
        var (min, max) = PixelBounds(path);
        int x0 = Math.Max(0, (int)MathF.Floor(min.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(max.X) + 1);
        int y1 = Math.Min(height, (int)MathF.Ceiling(max.Y) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        rasterizer.Begin(x0, y0, x1 - x0, y1 - y0);
        rasterizer.AddPath(path, toPixels);
        Resolve(paint, mode, opacity);
    }

    public void FillPolygon(IReadOnlyList<Vector2> corners, Paint paint, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f) =>
        Fill(new VectorPath().AddPolygon(corners), paint, mode, opacity);

    public void FillRect(float x, float y, float w, float h, Paint paint, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f) =>
        Fill(new VectorPath().AddRect(x, y, w, h), paint, mode, opacity);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f) =>
        Fill(new VectorPath().AddRoundedRect(x, y, w, h, radius), paint, mode, opacity);

    public void FillCircle(Vector2 center, float radius, Paint paint, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f) =>
        Fill(new VectorPath().AddCircle(center, radius), paint, mode, opacity);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Paint paint, float rotation = 0f, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f) =>
        Fill(new VectorPath().AddEllipse(center, radiusX, radiusY, rotation), paint, mode, opacity);

    /// <summary>A line through the points, <paramref name="width"/> wide, with round joins, round or flat ends, and
    /// optionally an outline <paramref name="outlineWidth"/> wide drawn around it first.</summary>
    public void Stroke(IReadOnlyList<Vector2> points, float width, Paint paint, bool closed = false, bool roundCaps = true,
        float outlineWidth = 0f, Paint? outline = null, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f)
    {
        if (outlineWidth > 0f && outline != null)
            Fill(Stroker.Build(points, width + 2 * outlineWidth, closed, roundCaps), outline, mode, opacity);
        Fill(Stroker.Build(points, width, closed, roundCaps), paint, mode, opacity);
    }

    /// <summary>A disc of <paramref name="radius"/> blurred by a Gaussian of <paramref name="softness"/> (both in
    /// drawing units): a soft glow, or a soft-edged disc when the softness is small.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(Vector2 center, float radius, float softness, Color color, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f)
    {
        var c = Vector2.Transform(center, toPixels);
        float scale = PixelScale();
        float r = radius * scale;
        float s = MathF.Max(0.35f, softness * scale);
        float reach = r + 3.2f * s;
        int x0 = Math.Max(0, (int)MathF.Floor(c.X - reach));
        int x1 = Math.Min(width, (int)MathF.Ceiling(c.X + reach) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(c.Y - reach));
        int y1 = Math.Min(height, (int)MathF.Ceiling(c.Y + reach) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        var paint = Paint.Solid(color);
        var src = paint.SolidPremultiplied;
        EnsureCoverageRow(x1 - x0);
        // A wide disc keeps a sharp-ish edge profile; pulling the radius in by the blur keeps the area of the
        // true blurred disc. A disc small against the blur becomes a bell of the same area.
        bool bell = r < 1.5f * s;
        float k = 1f / (s * MathF.Sqrt(2f));
        float rEdge = MathF.Sqrt(MathF.Max(0f, r * r - s * s));
        float spread2 = s * s + r * r * 0.25f;
        float amplitude = MathF.Min(1f, r * r / (2f * spread2));
        float bellK = 1f / (2f * spread2);
        for (int y = y0; y < y1; y++)
        {
            float dy = y + 0.5f - c.Y;
            for (int x = x0; x < x1; x++)
            {
                float dx = x + 0.5f - c.X;
                float d2 = dx * dx + dy * dy;
                float cov;
                if (bell) cov = amplitude * MathF.Exp(-d2 * bellK);
                else
                {
                    float d = MathF.Sqrt(d2);
                    cov = 0.5f * (Erf((rEdge - d) * k) + Erf((rEdge + d) * k));
                }
                coverageRow[x - x0] = cov * opacity;
            }
            CompositeSolidRow(y, x0, x1, src, mode);
        }
    }

    // ---- whole-picture operations -------------------------------------------------------------------------

    /// <summary>Gaussian-like blur of about <paramref name="radius"/> pixels (three box passes each way). Outside the
    /// picture counts as transparent unless that axis wraps (for tiling textures).</summary>
    public void Blur(float radius, bool wrapX = false, bool wrapY = false)
    {
        if (radius <= 0f) return;
        // Box widths whose three-fold convolution has the variance of a Gaussian with sigma = radius / 2.
        float sigma = radius * 0.5f;
        float ideal = MathF.Sqrt(12f * sigma * sigma / 3f + 1f);
        int box = Math.Max(1, (int)MathF.Round((ideal - 1f) * 0.5f));
        var tmp = CanvasBuffers.Rent(data.Length);
        for (int pass = 0; pass < 3; pass++)
        {
            BoxRows(data, tmp, box, wrapX);
            BoxColumns(tmp, data, box, wrapY);
        }
        CanvasBuffers.Return(tmp);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BoxRows(float[] src, float[] dst, int r, bool wrap)
    {
        float inv = 1f / (2 * r + 1);
        int w = width;
        for (int y = 0; y < height; y++)
        {
            int row = y * w * 4;
            float s0 = 0, s1 = 0, s2 = 0, s3 = 0;
            for (int k = -r; k <= r; k++)
            {
                int i = Index(k, w, wrap);
                if (i < 0) continue;
                int o = row + i * 4;
                s0 += src[o]; s1 += src[o + 1]; s2 += src[o + 2]; s3 += src[o + 3];
            }
            for (int x = 0; x < w; x++)
            {
                int o = row + x * 4;
                dst[o] = s0 * inv; dst[o + 1] = s1 * inv; dst[o + 2] = s2 * inv; dst[o + 3] = s3 * inv;
                int add = x + r + 1, sub = x - r;
                if (add >= w) add = wrap ? add % w : -1;
                if (sub < 0) sub = wrap ? ((sub % w) + w) % w : -1;
                if (add >= 0) { int a = row + add * 4; s0 += src[a]; s1 += src[a + 1]; s2 += src[a + 2]; s3 += src[a + 3]; }
                if (sub >= 0) { int b = row + sub * 4; s0 -= src[b]; s1 -= src[b + 1]; s2 -= src[b + 2]; s3 -= src[b + 3]; }
            }
        }
    }

    /// <summary>The vertical pass keeps one running sum per column and walks the rows in memory order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BoxColumns(float[] src, float[] dst, int r, bool wrap)
    {
        float inv = 1f / (2 * r + 1);
        int stride = width * 4, h = height;
        var sums = new float[stride];
        for (int k = -r; k <= r; k++)
        {
            int j = Index(k, h, wrap);
            if (j < 0) continue;
            int row = j * stride;
            for (int i = 0; i < stride; i++) sums[i] += src[row + i];
        }
        for (int y = 0; y < h; y++)
        {
            int row = y * stride;
            for (int i = 0; i < stride; i++) dst[row + i] = MathF.Max(0f, sums[i] * inv);
            int add = Index(y + r + 1, h, wrap), sub = Index(y - r, h, wrap);
            if (add >= 0)
            {
                int a = add * stride;
                for (int i = 0; i < stride; i++) sums[i] += src[a + i];
            }
            if (sub >= 0)
            {
                int b = sub * stride;
                for (int i = 0; i < stride; i++) sums[i] -= src[b + i];
            }
        }
    }

    static int Index(int i, int count, bool wrap)
    {
        if ((uint)i < (uint)count) return i;
        if (!wrap) return -1;
        i %= count;
        return i < 0 ? i + count : i;
    }

    /// <summary>Draws another canvas with its top-left corner at pixel (x, y), ignoring the transform.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawCanvas(Canvas source, int x, int y, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f)
    {
        int sx0 = Math.Max(0, -x), sy0 = Math.Max(0, -y);
        int sx1 = Math.Min(source.width, width - x), sy1 = Math.Min(source.height, height - y);
        for (int sy = sy0; sy < sy1; sy++)
        {
            for (int sx = sx0; sx < sx1; sx++)
            {
                int si = (sy * source.width + sx) * 4;
                var src = new Vector4(source.data[si], source.data[si + 1], source.data[si + 2], source.data[si + 3]) * opacity;
                if (src.W <= 0f && mode != CanvasBlend.Replace) continue;
                BlendPixel(((sy + y) * width + sx + x) * 4, src, 1f, mode);
            }
        }
    }

    /// <summary>Draws another canvas stretched into a pixel rectangle with bilinear filtering.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawCanvasScaled(Canvas source, float x, float y, float w, float h, CanvasBlend mode = CanvasBlend.Over, float opacity = 1f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x)), y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(x + w)), y1 = Math.Min(height, (int)MathF.Ceiling(y + h));
        float sx = source.width / w, sy = source.height / h;
        for (int py = y0; py < y1; py++)
        {
            float v = (py + 0.5f - y) * sy - 0.5f;
            for (int px = x0; px < x1; px++)
            {
                float u = (px + 0.5f - x) * sx - 0.5f;
                var src = source.SampleBilinear(u, v) * opacity;
                if (src.W <= 0f && mode != CanvasBlend.Replace) continue;
                BlendPixel((py * width + px) * 4, src, 1f, mode);
            }
        }
    }

    /// <summary>Premultiplied colour between pixel centres (clamped at the borders).</summary>
    public Vector4 SampleBilinear(float u, float v)
    {
        u = Math.Clamp(u, 0f, width - 1);
        v = Math.Clamp(v, 0f, height - 1);
        int ix = Math.Min((int)u, width - 2 < 0 ? 0 : width - 2);
        int iy = Math.Min((int)v, height - 2 < 0 ? 0 : height - 2);
        float fx = u - ix, fy = v - iy;
        var a = GetPremultiplied(ix, iy);
        var b = width > 1 ? GetPremultiplied(ix + 1, iy) : a;
        var c = height > 1 ? GetPremultiplied(ix, iy + 1) : a;
        var d = width > 1 && height > 1 ? GetPremultiplied(ix + 1, iy + 1) : c;
        return Vector4.Lerp(Vector4.Lerp(a, b, fx), Vector4.Lerp(c, d, fx), fy);
    }

    /// <summary>A copy <paramref name="factor"/> times smaller, each pixel the average of a block (exact for
    /// premultiplied colour). Sizes that do not divide lose the last partial block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Downsampled(int factor)
    {
        if (factor <= 1) return Copy();
        int w = Math.Max(1, width / factor), h = Math.Max(1, height / factor);
        var result = new Canvas(w, h);
        float inv = 1f / (factor * factor);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < factor; j++)
                {
                    int row = Math.Min(height - 1, y * factor + j) * width;
                    for (int i = 0; i < factor; i++)
                    {
                        int s = (row + Math.Min(width - 1, x * factor + i)) * 4;
                        r += data[s]; g += data[s + 1]; b += data[s + 2]; a += data[s + 3];
                    }
                }
                int d = (y * w + x) * 4;
                result.data[d] = r * inv; result.data[d + 1] = g * inv; result.data[d + 2] = b * inv; result.data[d + 3] = a * inv;
            }
        }
        return result;
    }

    /// <summary>A copy resampled to another size with bilinear filtering.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Resized(int newWidth, int newHeight)
    {
        var result = new Canvas(newWidth, newHeight);
        var d = result.data;
        float sx = width / (float)newWidth, sy = height / (float)newHeight;
        // Horizontal taps are the same for every row.
        var x0 = new int[newWidth];
        var fx = new float[newWidth];
        for (int x = 0; x < newWidth; x++)
        {
            float u = Math.Clamp((x + 0.5f) * sx - 0.5f, 0f, width - 1);
            int i = Math.Min((int)u, Math.Max(0, width - 2));
            x0[x] = i;
            fx[x] = u - i;
        }
        int step = width > 1 ? 4 : 0;
        for (int y = 0; y < newHeight; y++)
        {
            float v = Math.Clamp((y + 0.5f) * sy - 0.5f, 0f, height - 1);
            int iy = Math.Min((int)v, Math.Max(0, height - 2));
            float fy = v - iy;
            int rowA = iy * width * 4, rowB = (height > 1 ? iy + 1 : iy) * width * 4;
            int o = y * newWidth * 4;
            for (int x = 0; x < newWidth; x++, o += 4)
            {
                int a = rowA + x0[x] * 4, b = rowB + x0[x] * 4;
                float f = fx[x];
                for (int ch = 0; ch < 4; ch++)
                {
                    float top = data[a + ch] + (data[a + step + ch] - data[a + ch]) * f;
                    float bottom = data[b + ch] + (data[b + step + ch] - data[b + ch]) * f;
                    d[o + ch] = top + (bottom - top) * fy;
                }
            }
        }
        return result;
    }

    public Canvas Copy()
    {
        var result = new Canvas(width, height);
        Array.Copy(data, result.data, data.Length);
        return result;
    }

    /// <summary>Multiplies every pixel (premultiplied) by a straight colour; alpha multiplies too.</summary>
    public void Multiply(Vector4 straight)
    {
        for (int i = 0; i < data.Length; i += 4)
        {
            data[i] *= straight.X * straight.W; data[i + 1] *= straight.Y * straight.W;
            data[i + 2] *= straight.Z * straight.W; data[i + 3] *= straight.W;
        }
    }

    // ---- conversion ---------------------------------------------------------------------------------------

    /// <summary>A straight-alpha texture of this picture. Transparent pixels next to drawn ones take their colour
    /// (alpha stays 0) so bilinear filtering shows no dark fringe; <paramref name="dither"/> adds an ordered
    /// sub-step offset against banding in soft gradients.</summary>
    public Texture ToTexture(string name = "", bool dither = true)
    {
        var bytes = new byte[width * height * 4];
        WriteRgba(bytes, dither);
        return new Texture(width, height, bytes, name);
    }

    static readonly float[] Bayer4 =
    {
        0, 8, 2, 10,
        12, 4, 14, 6,
        3, 11, 1, 9,
        15, 7, 13, 5,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public unsafe void WriteRgba(byte[] rgba, bool dither = true)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("buffer does not match the canvas size", nameof(rgba));
        var offsets = stackalloc float[4];
        fixed (float* src = data)
        fixed (byte* dst = rgba)
        {
            for (int y = 0; y < height; y++)
            {
                for (int k = 0; k < 4; k++) offsets[k] = dither ? (Bayer4[(y & 3) * 4 + k] + 0.5f) / 16f : 0.5f;
                float* s = src + (long)y * width * 4;
                byte* d = dst + (long)y * width * 4;
                for (int x = 0; x < width; x++, s += 4, d += 4)
                {
                    float a = s[3];
                    if (a <= 1e-6f)
                    {
                        *(uint*)d = 0;
                        continue;
                    }
                    float off = offsets[x & 3];
                    float k255 = a >= 1f ? 255f : 255f / a;
                    d[0] = Quantise(s[0] * k255 + off);
                    d[1] = Quantise(s[1] * k255 + off);
                    d[2] = Quantise(s[2] * k255 + off);
                    d[3] = Quantise(a * 255f + off);
                }
            }
        }
        BleedColour(rgba, width, height);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte Quantise(float f)
    {
        int i = (int)f;
        return (byte)(i < 0 ? 0 : i > 255 ? 255 : i);
    }

    /// <summary>Spreads colour two pixels into transparent surroundings (alpha stays 0), enough for bilinear
    /// sampling at an edge: each round, an empty pixel takes the mean colour of its coloured side neighbours.
    /// Rows far from anything drawn are skipped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static unsafe void BleedColour(byte[] rgba, int w, int h)
    {
        // Round number + 1 at which a pixel got its colour; drawn pixels count as round 0 (value 1).
        var state = new byte[w * h];
        var rowReach = new bool[h];
        fixed (byte* px = rgba)
        fixed (byte* st = state)
        {
            for (int y = 0; y < h; y++)
            {
                bool any = false;
                byte* a = px + (long)y * w * 4 + 3;
                byte* s = st + (long)y * w;
                for (int x = 0; x < w; x++, a += 4)
                {
                    if (*a == 0) continue;
                    s[x] = 1;
                    any = true;
                }
                if (any) rowReach[y] = true;
            }
            // Only tiles holding something drawn, and their neighbours, can change.
            const int tile = 32;
            int tw = (w + tile - 1) / tile, th = (h + tile - 1) / tile;
            var drawn = new bool[tw * th];
            for (int y = 0; y < h; y++)
            {
                if (!rowReach[y]) continue;
                byte* s = st + (long)y * w;
                for (int x = 0; x < w; x++) if (s[x] != 0) drawn[(y / tile) * tw + x / tile] = true;
            }
            for (int round = 1; round <= 2; round++)
            {
                for (int ty = 0; ty < th; ty++)
                {
                    for (int tx = 0; tx < tw; tx++)
                    {
                        bool near = false;
                        for (int dy = -1; dy <= 1 && !near; dy++)
                            for (int dx = -1; dx <= 1 && !near; dx++)
                            {
                                int nx = tx + dx, ny = ty + dy;
                                near = (uint)nx < (uint)tw && (uint)ny < (uint)th && drawn[ny * tw + nx];
                            }
                        if (!near) continue;
                        int y1 = Math.Min(h, (ty + 1) * tile), x1 = Math.Min(w, (tx + 1) * tile);
                        for (int y = ty * tile; y < y1; y++)
                        {
                            byte* s = st + (long)y * w;
                            for (int x = tx * tile; x < x1; x++)
                            {
                                if (s[x] != 0) continue;
                                int r = 0, g = 0, b = 0, n = 0;
                                if (x > 0 && s[x - 1] != 0 && s[x - 1] <= round) Add(px, (long)y * w + x - 1, ref r, ref g, ref b, ref n);
                                if (x + 1 < w && s[x + 1] != 0 && s[x + 1] <= round) Add(px, (long)y * w + x + 1, ref r, ref g, ref b, ref n);
                                if (y > 0 && s[x - w] != 0 && s[x - w] <= round) Add(px, (long)(y - 1) * w + x, ref r, ref g, ref b, ref n);
                                if (y + 1 < h && s[x + w] != 0 && s[x + w] <= round) Add(px, (long)(y + 1) * w + x, ref r, ref g, ref b, ref n);
                                if (n == 0) continue;
                                byte* t = px + ((long)y * w + x) * 4;
                                t[0] = (byte)(r / n); t[1] = (byte)(g / n); t[2] = (byte)(b / n);
                                s[x] = (byte)(round + 1);
                            }
                        }
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe void Add(byte* px, long pixel, ref int r, ref int g, ref int b, ref int n)
    {
        byte* q = px + pixel * 4;
        r += q[0]; g += q[1]; b += q[2]; n++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Canvas FromTexture(Texture texture)
    {
        var c = new Canvas(texture.width, texture.height);
        var px = texture.pixels;
        for (int i = 0; i < c.data.Length; i += 4)
        {
            float a = px[i + 3] / 255f;
            c.data[i] = px[i] / 255f * a; c.data[i + 1] = px[i + 1] / 255f * a; c.data[i + 2] = px[i + 2] / 255f * a; c.data[i + 3] = a;
        }
        return c;
    }

    // ---- internals ----------------------------------------------------------------------------------------

    float PixelScale()
    {
        var ex = new Vector2(toPixels.M11, toPixels.M12);
        var ey = new Vector2(toPixels.M21, toPixels.M22);
        return MathF.Sqrt(MathF.Abs(ex.X * ey.Y - ex.Y * ey.X));
    }

    (Vector2 min, Vector2 max) PixelBounds(VectorPath path)
    {
        var (min, max) = path.Bounds();
        var a = Vector2.Transform(min, toPixels);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), toPixels);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), toPixels);
        var d = Vector2.Transform(max, toPixels);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    void EnsureCoverageRow(int n)
    {
        if (coverageRow.Length < n) coverageRow = new float[Math.Max(n, width)];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Resolve(Paint paint, CanvasBlend mode, float opacity)
    {
        var r = rasterizer;
        var acc = r.Buffer;
        int w = r.Width;
        EnsureCoverageRow(w);
        bool solid = paint.IsSolid;
        var src = paint.SolidPremultiplied;
        for (int ly = 0; ly < r.Height; ly++)
        {
            int line = ly * r.Stride;
            float sum = 0f;
            int first = -1, last = -1;
            for (int lx = 0; lx < w; lx++)
            {
                sum += acc[line + lx];
                float cov = MathF.Min(1f, MathF.Abs(sum)) * opacity;
                coverageRow[lx] = cov;
                if (cov > MinCoverage)
                {
                    if (first < 0) first = lx;
                    last = lx;
                }
            }
            if (first < 0) continue;
            int y = r.OriginY + ly;
            if (solid)
            {
                if (first > 0) Array.Copy(coverageRow, first, coverageRow, 0, last - first + 1);
                CompositeSolidRow(y, r.OriginX + first, r.OriginX + last + 1, src, mode);
            }
            else
            {
                // Pixel centres mapped back into drawing units, stepping along the row.
                var p0 = Vector2.Transform(new Vector2(r.OriginX + first + 0.5f, y + 0.5f), toUnits);
                var step = Vector2.TransformNormal(Vector2.UnitX, toUnits);
                int count = last - first + 1;
                if (colourRow.Length < count) colourRow = new Vector4[Math.Max(count, width)];
                paint.EvaluateRow(p0, step, colourRow, count);
                int i = (y * width + r.OriginX + first) * 4;
                for (int k = 0; k < count; k++, i += 4)
                {
                    float cov = coverageRow[first + k];
                    if (cov <= MinCoverage) continue;
                    BlendPixel(i, colourRow[k], cov, mode);
                }
            }
        }
    }

    /// <summary>Blends a solid premultiplied colour into row y from x0 to x1 with coverage from coverageRow[0..].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CompositeSolidRow(int y, int x0, int x1, Vector4 src, CanvasBlend mode)
    {
        int i = (y * width + x0) * 4;
        for (int x = x0; x < x1; x++, i += 4)
        {
            float cov = coverageRow[x - x0];
            if (cov <= MinCoverage) continue;
            BlendPixel(i, src, cov, mode);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void BlendPixel(int i, Vector4 src, float cov, CanvasBlend mode)
    {
        float[] d = data;
        switch (mode)
        {
            case CanvasBlend.Over:
            {
                float sa = src.W * cov;
                float k = 1f - sa;
                d[i] = src.X * cov + d[i] * k;
                d[i + 1] = src.Y * cov + d[i + 1] * k;
                d[i + 2] = src.Z * cov + d[i + 2] * k;
                d[i + 3] = sa + d[i + 3] * k;
                break;
            }
            case CanvasBlend.Atop:
            {
                float da = d[i + 3];
                if (da <= 0f) break;
                float sa = src.W * cov;
                float k = 1f - sa;
                d[i] = src.X * cov * da + d[i] * k;
                d[i + 1] = src.Y * cov * da + d[i + 1] * k;
                d[i + 2] = src.Z * cov * da + d[i + 2] * k;
                break;
            }
            case CanvasBlend.Add:
                d[i] += src.X * cov;
                d[i + 1] += src.Y * cov;
                d[i + 2] += src.Z * cov;
                d[i + 3] = MathF.Min(1f, d[i + 3] + src.W * cov);
                break;
            case CanvasBlend.Erase:
            {
                float k = 1f - src.W * cov;
                d[i] *= k; d[i + 1] *= k; d[i + 2] *= k; d[i + 3] *= k;
                break;
            }
            case CanvasBlend.Replace:
            {
                float k = 1f - cov;
                d[i] = src.X * cov + d[i] * k;
                d[i + 1] = src.Y * cov + d[i + 1] * k;
                d[i + 2] = src.Z * cov + d[i + 2] * k;
                d[i + 3] = src.W * cov + d[i + 3] * k;
                break;
            }
        }
    }

    /// <summary>Error function, Abramowitz and Stegun 7.1.26 (error below 1.5e-7).</summary>
    static float Erf(float x)
    {
        float sign = x < 0 ? -1f : 1f;
        x = MathF.Abs(x);
        float t = 1f / (1f + 0.3275911f * x);
        float y = 1f - (((((1.061405429f * t - 1.453152027f) * t) + 1.421413741f) * t - 0.284496736f) * t + 0.254829592f) * t * MathF.Exp(-x * x);
        return sign * y;
    }
}

/// <summary>Picture buffers lent while the textures are made together: pictures of a size come again and again, so a
/// returned buffer serves the next one instead of a fresh large array each. Outside such a build nothing is kept.</summary>
internal static class CanvasBuffers
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, System.Collections.Concurrent.ConcurrentBag<float[]>> free = new();
    static int sessions;

    /// <summary>From now until <see cref="EndSession"/> returned buffers are kept for reuse.</summary>
    public static void BeginSession() => Interlocked.Increment(ref sessions);

    internal static void Reset()
    {
        free.Clear();
        sessions = 0;
    }

    /// <summary>Lets go of every kept buffer once the last session ends.</summary>
    public static void EndSession()
    {
        if (Interlocked.Decrement(ref sessions) <= 0) free.Clear();
    }

    /// <summary>A cleared buffer of exactly this length.</summary>
    public static float[] Rent(int length)
    {
        if (length > 0 && free.TryGetValue(length, out var bag) && bag.TryTake(out var buffer))
        {
            Array.Clear(buffer);
            return buffer;
        }
        return new float[length];
    }

    public static void Return(float[] buffer)
    {
        if (buffer.Length == 0 || Volatile.Read(ref sessions) <= 0) return;
        free.GetOrAdd(buffer.Length, static _ => new System.Collections.Concurrent.ConcurrentBag<float[]>()).Add(buffer);
    }
}
