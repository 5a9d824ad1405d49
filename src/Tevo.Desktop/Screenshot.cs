using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Desktop;

/// <summary>Pictures read back from the GPU, written as PNG files through the engine's encoder and atomic write.</summary>
public static class Screenshot
{
    /// <summary>Writes the back buffer as it is now to a PNG file.</summary>
    public static bool SaveBackBuffer(GraphicsDevice device, string file)
    {
        try
        {
            int w = device.PresentationParameters.BackBufferWidth;
            int h = device.PresentationParameters.BackBufferHeight;
            var data = new Color[w * h];
            device.GetBackBufferData(data);
            return Save(data, w, h, file, "[Screenshot] Saved", "[Screenshot] Could not save");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"[Screenshot] Could not save {file}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes read-back pixels (rows top to bottom) as an opaque PNG; logs "{saved} {file} (WxH)" or
    /// "{failed} {file}: reason".</summary>
    public static bool Save(Color[] pixels, int width, int height, string file, string saved, string failed)
    {
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        byte[] png;
        try
        {
            png = PngEncoder.Encode(width, height, MemoryMarshal.AsBytes(pixels.AsSpan()));
        }
        catch (ArgumentException e)
        {
            Log.Error($"{failed} {file}: {e.Message}");
            return false;
        }
        if (!AtomicFile.TryWrite(file, png, out string? failure))
        {
            Log.Error($"{failed} {file}: {failure}");
            return false;
        }
        Log.Info($"{saved} {file} ({width}x{height})");
        return true;
    }
}
