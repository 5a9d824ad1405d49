namespace Tevo.Engine.UI;

/// <summary>A glyph of a font at one pixel size: its advance, its bitmap box relative to the pen on the baseline
/// (pixels, y down) and where that bitmap sits in the font's atlas.</summary>
public struct UIGlyph
{
    public float advance;
    public int x0, y0, x1, y1;
    public float u0, v0, u1, v1;
    public int source;
    public int glyphId;

    public bool hasBitmap => x1 > x0 && y1 > y0;
}
