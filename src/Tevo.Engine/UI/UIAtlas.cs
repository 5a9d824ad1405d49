using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A texture holding many sprites by name. <see cref="replacement"/> lets one atlas stand in for another
/// (switching resolution or art) without touching the sprites that use it.</summary>
public sealed class UIAtlas : EngineObject
{
    readonly Dictionary<string, UISpriteData> sprites = new(StringComparer.Ordinal);

    public Texture? texture;
    /// <summary>UI units per texel (a high-resolution atlas uses 0.5 to keep the same size on screen).</summary>
    public float pixelSize = 1f;
    public UIAtlas? replacement;

    public UIAtlas(string name = "Atlas", Texture? texture = null)
    {
        this.name = name;
        this.texture = texture;
    }

    public UIAtlas resolved
    {
        get
        {
            var a = this;
            for (int i = 0; i < 8 && a.replacement != null; i++) a = a.replacement;
            return a;
        }
    }

    public IEnumerable<string> spriteNames => sprites.Keys;

    /// <summary>An interface atlas over a packed picture atlas: one sprite per region (pixels from the top left), no borders.</summary>
    public static UIAtlas FromAtlas(Atlas source, string name)
    {
        var a = new UIAtlas(name, source.texture);
        foreach (var (key, region) in source.regions)
        {
            var r = region.Pixels;
            a.AddSprite(new UISpriteData(key, r.X, r.Y, r.Width, r.Height));
        }
        return a;
    }

    public void AddSprite(UISpriteData data) => sprites[data.name] = data;

    public UISpriteData? GetSprite(string? spriteName) =>
        spriteName != null && sprites.TryGetValue(spriteName, out var s) ? s : null;
}
