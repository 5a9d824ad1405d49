namespace Tevo.Engine.Drawing;

/// <summary>How <see cref="Graphics.Blit(RenderTexture, RenderTexture?, in BlitOptions)"/> draws one picture over another.</summary>
public struct BlitOptions
{
    /// <summary>Multiplies the picture (straight alpha).</summary>
    public Vector4 tint;
    public BlendMode blend;
    /// <summary>Shift of the source in source pixels (blur taps).</summary>
    public Vector2 offset;
    public FilterMode filter;
    /// <summary>Clears the destination to <see cref="clearColor"/> first.</summary>
    public bool clear;
    public Vector4 clearColor;
    /// <summary>The part of the source drawn, 0..1 from its bottom-left; width 0 means all of it.</summary>
    public Rect sourceRect;
    /// <summary>The part of the destination covered, 0..1 from its bottom-left; width 0 means all of it.</summary>
    public Rect destRect;

    public static BlitOptions Copy => new() { tint = Vector4.One, blend = BlendMode.Opaque, filter = FilterMode.Bilinear };

    public static BlitOptions Over => new() { tint = Vector4.One, blend = BlendMode.Alpha, filter = FilterMode.Bilinear };
}
