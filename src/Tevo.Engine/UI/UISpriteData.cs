namespace Tevo.Engine.UI;

/// <summary>A sprite of an atlas: its rectangle in the atlas texture (pixels, origin top left) and the borders that stay
/// unscaled when it is drawn sliced.</summary>
public sealed class UISpriteData
{
    public string name = "";
    public int x, y, width, height;
    public int borderLeft, borderRight, borderTop, borderBottom;

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public UISpriteData() { }

    public UISpriteData(string name, int x, int y, int width, int height, int border = 0)
    {
        this.name = name;
        this.x = x; this.y = y; this.width = width; this.height = height;
        borderLeft = borderRight = borderTop = borderBottom = border;
    }
}
