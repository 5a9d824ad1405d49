using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Engine.UI;

/// <summary>A sprite of an atlas: its rectangle in the atlas texture (pixels, origin top left) and the borders that stay
/// unscaled when it is drawn sliced. A sprite may instead lie on a generated picture of its own
/// (<see cref="texturePath"/>), so pictures made apart from the atlas join it by name without repacking.</summary>
public sealed class UISpriteData
{
    public string name = "";
    public int x, y, width, height;
    public int borderLeft, borderRight, borderTop, borderBottom;
    /// <summary>The texture registry path of the picture the rectangle lies in; null for the atlas texture.</summary>
    public string? texturePath;

    Texture? ownTexture;

    /// <summary>The picture of <see cref="texturePath"/>, made on first use; null when the sprite lies on the atlas
    /// texture. A path nobody answers gives the placeholder, and is asked again next time.</summary>
    public Texture? texture
    {
        get
        {
            if (texturePath == null) return null;
            if (ownTexture != null) return ownTexture;
            var t = TextureRegistry.Get(texturePath);
            if (!TextureRegistry.IsPlaceholder(t)) ownTexture = t;
            return t;
        }
    }

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public UISpriteData() { }

    public UISpriteData(string name, int x, int y, int width, int height, int border = 0)
    {
        this.name = name;
        this.x = x; this.y = y; this.width = width; this.height = height;
        borderLeft = borderRight = borderTop = borderBottom = border;
    }
}
