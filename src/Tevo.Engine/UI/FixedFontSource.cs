using FontStashSharp.Interfaces;

namespace Tevo.Engine.UI;

/// <summary>A font with fixed proportions and solid boxes for glyphs: the stand-in where no font file is found,
/// and a font whose measures tests can predict (advance 0.5 em, line 1.25 em).</summary>
internal sealed class FixedFontSource : IFontSource
{
    public int? GetGlyphId(int codepoint) => codepoint >= 32 || codepoint == 9 ? codepoint : null;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        ascent = (int)MathF.Round(fontSize);
        descent = -(int)MathF.Round(fontSize * 0.25f);
        lineHeight = ascent - descent;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        advance = (int)MathF.Round(fontSize * 0.5f);
        if (glyphId == 32 || glyphId == 9) { x0 = y0 = x1 = y1 = 0; return; }
        x0 = 1;
        x1 = Math.Max(2, advance - 1);
        y0 = -(int)MathF.Round(fontSize * 0.7f);
        y1 = 0;
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        for (int y = 0; y < outHeight; y++)
            for (int x = 0; x < outWidth; x++) buffer[startIndex + y * outStride + x] = 255;
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => 0;

    public void Dispose() { }
}
