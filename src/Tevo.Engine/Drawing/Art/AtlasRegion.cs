namespace Tevo.Engine.Drawing.Art;

/// <summary>One named picture inside a texture. <see cref="Pixels"/> counts from the top-left corner;
/// the UV rectangle counts u to the right and v up from the bottom edge (v = 1 is the top row), the
/// convention of the sprite sheets: <see cref="LowerLeftUV"/> is the corner at the picture's bottom left.</summary>
public readonly record struct AtlasRegion(string Name, Rectangle Pixels, Vector2 LowerLeftUV, Vector2 UVDimensions)
{
    public static AtlasRegion FromPixels(string name, Rectangle pixels, int textureWidth, int textureHeight) =>
        new(name, pixels,
            new Vector2(pixels.X / (float)textureWidth, 1f - (pixels.Y + pixels.Height) / (float)textureHeight),
            new Vector2(pixels.Width / (float)textureWidth, pixels.Height / (float)textureHeight));

    /// <summary>The same region in a texture scaled by <paramref name="factor"/> (UVs unchanged).</summary>
    public AtlasRegion Scaled(float factor) =>
        this with
        {
            Pixels = new Rectangle((int)MathF.Round(Pixels.X * factor), (int)MathF.Round(Pixels.Y * factor),
                (int)MathF.Round(Pixels.Width * factor), (int)MathF.Round(Pixels.Height * factor)),
        };
}
