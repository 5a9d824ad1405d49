namespace Tevo.Engine.Drawing.Art;

/// <summary>How a generated texture is sampled, and how its smaller HD copy is made.</summary>
public sealed record TextureSettings(
    WrapMode wrapMode = WrapMode.Clamp,
    FilterMode filterMode = FilterMode.Bilinear,
    bool mipmaps = false,
    bool dither = true,
    bool halveForHD = true)
{
    public static readonly TextureSettings Default = new();
    public static readonly TextureSettings Tiling = new(WrapMode.Repeat);

    public void Apply(Texture texture)
    {
        texture.wrapMode = wrapMode;
        texture.filterMode = filterMode;
        texture.mipmaps = mipmaps;
    }
}
