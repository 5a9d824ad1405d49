using System.Diagnostics;
using Tevo.Engine.Loop;

namespace Tevo.Desktop;

/// <summary>Opens links the game has already checked with the desktop's own handler, never through a shell.</summary>
public static class SystemBrowser
{
    public static void Install() => Application.urlOpener = Open;

    static void Open(string url)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"[Application] Cannot open {url}: {e.Message}");
        }
    }
}
