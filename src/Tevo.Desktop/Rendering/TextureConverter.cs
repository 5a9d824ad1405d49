using Tevo.Engine.Drawing;

namespace Tevo.Desktop.Rendering;

/// <summary>Turns a straight-alpha picture (rows top to bottom) into GPU rows: bottom row first, so texture
/// coordinate (0, 0) is the picture's bottom-left, and premultiplied by alpha; plus box-filtered mip levels.</summary>
internal static class TextureConverter
{
    /// <summary>Writes the GPU rows into <paramref name="dst"/> (at least width x height x 4 bytes).</summary>
    public static byte[] ToGpu(Texture t, byte[] dst)
    {
        int w = t.width, h = t.height;
        var src = t.pixels;
        int row = w * 4;
        for (int y = 0; y < h; y++)
        {
            int s = y * row, d = (h - 1 - y) * row;
            for (int x = 0; x < row; x += 4)
            {
                int a = src[s + x + 3];
                dst[d + x] = (byte)((src[s + x] * a + 127) / 255);
                dst[d + x + 1] = (byte)((src[s + x + 1] * a + 127) / 255);
                dst[d + x + 2] = (byte)((src[s + x + 2] * a + 127) / 255);
                dst[d + x + 3] = (byte)a;
            }
        }
        return dst;
    }

    public static int MipCount(int w, int h)
    {
        int n = 1;
        while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); n++; }
        return n;
    }

    /// <summary>Half-size level by averaging 2 x 2 blocks (premultiplied, so no colour bleeds from clear pixels), into a
    /// buffer of at least the level's size.</summary>
    public static byte[] HalfSize(byte[] src, int w, int h, byte[] dst, out int nw, out int nh)
    {
        nw = Math.Max(1, w / 2);
        nh = Math.Max(1, h / 2);
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
                for (int c = 0; c < 4; c++)
                {
                    int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                    int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
                    int sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    dst[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
        return dst;
    }
}
