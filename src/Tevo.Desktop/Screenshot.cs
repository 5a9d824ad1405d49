using Microsoft.Xna.Framework.Graphics;
using Tevo.Engine.Loop;

namespace Tevo.Desktop;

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
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            using var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            tex.SetData(data);
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = file + ".tmp";
            using (var fs = File.Create(tmp)) tex.SaveAsPng(fs, w, h);
            File.Move(tmp, file, true);
            Log.Info($"[Screenshot] Saved {file} ({w}x{h})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            Log.Error($"[Screenshot] Could not save {file}: {e.Message}");
            return false;
        }
    }
}
