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
    byte[] pixelData;
    // Where the same pixels can be had again; while set, the CPU copy may go once the GPU holds its own.
    Func<byte[]>? pixelSource;
    public FilterMode filterMode = FilterMode.Bilinear;
    public WrapMode wrapMode = WrapMode.Clamp;
    public bool mipmaps;
    /// <summary>Raised on every change so the renderer knows to upload again.</summary>
    public int version { get; private set; }

    /// <summary>The pixels; after <see cref="ReleasePixels"/> they are had again from their source on first reading.</summary>
    public byte[] pixels
    {
        get
        {
            if (pixelData.Length == 0 && pixelSource != null)
            {
                var again = pixelSource();
                pixelData = again.Length == width * height * 4 ? again : new byte[width * height * 4];
            }
            return pixelData;
        }
    }

    /// <summary>Whether the CPU copy of the pixels is in memory now.</summary>
    public bool pixelsHeld => pixelData.Length > 0;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        pixelData = new byte[width * height * 4];
        this.name = name;
    }

    /// <summary>A texture of these pixels, taken as they are (not copied).</summary>
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        this.width = width;
        this.height = height;
        pixelData = rgba;
        this.name = name;
    }

    /// <summary>Says where the same pixels can be made again, so that the CPU copy need not be kept once uploaded.</summary>
    public void SetPixelSource(Func<byte[]> source) => pixelSource = source;

    /// <summary>Lets go of the CPU copy where its pixels can be had again; false (and kept) where they cannot.</summary>
    public bool ReleasePixels()
    {
        if (pixelSource == null) return false;
        pixelData = [];
        return true;
    }

    public void MarkChanged()
    {
        // Changed pixels are no longer the ones their source makes.
        if (pixelData.Length > 0) pixelSource = null;
        version++;
    }

    public void Resize(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
        pixelData = new byte[newWidth * newHeight * 4];
        pixelSource = null;
        version++;
    }
}
