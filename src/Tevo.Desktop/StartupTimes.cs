using System.Diagnostics;
using Tevo.Engine.Loop;

namespace Tevo.Desktop;

/// <summary>Where the time to the first window frame goes, for the one start-up line of the log.</summary>
public static class StartupTimes
{
    public static TimeSpan sounds, textures, textureWait, window, scene;
    public static long windowFrom;

    /// <summary>Time since the process was started, the runtime's own start included.</summary>
    static TimeSpan SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return DateTime.UtcNow - self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return TimeSpan.Zero;
        }
    }

    public static void LogFirstFrame()
    {
        var total = SinceProcessStart();
        Log.Info(FormattableString.Invariant(
            $"[Tevo] Start-up: first window frame {total.TotalMilliseconds:0} ms after the process started; sounds {sounds.TotalMilliseconds:0} ms and textures {textures.TotalMilliseconds:0} ms beside the window ({window.TotalMilliseconds:0} ms; then {textureWait.TotalMilliseconds:0} ms waited for them), scene start {scene.TotalMilliseconds:0} ms"));
    }
}
