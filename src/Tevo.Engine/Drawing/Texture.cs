using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

public enum FilterMode { Point, Bilinear }
public enum WrapMode { Clamp, Repeat }

/// <summary>A picture in main memory, RGBA 8 bits per channel, straight alpha, rows top to bottom.
/// The renderer uploads it when <see cref="version"/> changes.</summary>
public class Texture : EngineObject
{
    public int width { get; private set; }
    public int height { get; private set; }
    public byte[] pixels { get; private set; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public WrapMode wrapMode = WrapMode.Clamp;
    public bool mipmaps;
    /// <summary>Raised on every change so the renderer knows to upload again.</summary>
    public int version { get; private set; }

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        this.name = name;
    }

    public Texture(int width, int height, byte[] rgba, string name = "") : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        pixels = rgba;
    }

    public void MarkChanged() => version++;

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        pixels = new byte[newWidth * newHeight * 4];
        version++;
    }
}
