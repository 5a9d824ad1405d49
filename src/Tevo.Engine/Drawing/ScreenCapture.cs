namespace Tevo.Engine.Drawing;

/// <summary>Pictures of what the screen shows, written as PNG by the renderer after the frame is drawn.</summary>
public static class ScreenCapture
{
    internal static string? pendingPath;
    internal static int pendingSuperSize = 1;

    /// <summary>Samples per pixel of the capture target (above 1 smooths edges of recorded frames).</summary>
    public static int antiAliasing = 1;

    /// <summary>Draws the next frame also into a picture <paramref name="superSize"/> times the screen size and writes
    /// it to <paramref name="path"/>. A second request in the same frame replaces the first.</summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        pendingPath = path;
        pendingSuperSize = Math.Clamp(superSize, 1, 8);
    }

    internal static void Reset()
    {
        pendingPath = null;
        pendingSuperSize = 1;
        antiAliasing = 1;
    }
}
