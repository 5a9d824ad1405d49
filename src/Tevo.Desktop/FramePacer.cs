using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tevo.Desktop;

/// <summary>Holds the window's frames to a rate: where the display gives no vertical sync (a virtual display, a
/// driver that ignores it) the loop would otherwise run as fast as it can and burn every core. Keeps the intervals
/// between frames for the closing log line.</summary>
public sealed class FramePacer
{
    const int Kept = 1 << 14;
    /// <summary>The wait sleeps until this close to the frame's time and yields for the rest.</summary>
    static readonly long SleepMargin = Stopwatch.Frequency / 1000;

    readonly double[] intervals = new double[Kept];
    int recorded;
    long nextFrame;
    long lastFrame;

    /// <summary>Frames a second the pacer holds to; 0 or less leaves the frames unpaced.</summary>
    public int rate { get; private set; }

    /// <summary>The game's own rate where it set one, else the display's refresh rate, else 60.</summary>
    public static int RateFor(int targetFrameRate, int displayRefresh) =>
        targetFrameRate > 0 ? targetFrameRate : displayRefresh > 0 ? displayRefresh : 60;

    public void SetRate(int framesPerSecond)
    {
        if (framesPerSecond == rate) return;
        rate = framesPerSecond;
        nextFrame = 0;
    }

    /// <summary>Waits until the next frame is due and notes the interval since the last one.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        if (rate > 0)
        {
            long step = Stopwatch.Frequency / rate;
            // A frame that ran late starts the count again rather than hurrying the next ones to catch up.
            if (nextFrame == 0 || now - nextFrame > step) nextFrame = now;
            else
            {
                WaitUntil(nextFrame);
                now = Stopwatch.GetTimestamp();
            }
            nextFrame += step;
        }
        if (lastFrame != 0) intervals[recorded++ % Kept] = (now - lastFrame) * 1000.0 / Stopwatch.Frequency;
        lastFrame = now;
    }

    static void WaitUntil(long due)
    {
        long left = due - Stopwatch.GetTimestamp();
        if (left > SleepMargin)
        {
            // The host loop between frames, not a frame's work: nothing else runs on this thread meanwhile.
#pragma warning disable RS0030
            Thread.Sleep((int)((left - SleepMargin) * 1000 / Stopwatch.Frequency));
#pragma warning restore RS0030
        }
        while (Stopwatch.GetTimestamp() < due) Thread.Yield();
    }

    /// <summary>Median and 99th percentile of the kept intervals in milliseconds, and how many there are.</summary>
    public (double median, double p99, int count) Intervals()
    {
        int n = Math.Min(recorded, Kept);
        if (n == 0) return (0, 0, 0);
        var sorted = new double[n];
        Array.Copy(intervals, sorted, n);
        Array.Sort(sorted);
        return (sorted[n / 2], sorted[Math.Min(n - 1, (int)(n * 0.99))], n);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DisplayMode
    {
        public uint format;
        public int w, h, refreshRate;
        public IntPtr driverData;
    }

    // The window library is already loaded by the host; its file name differs by system, so the Linux name is tried first.
    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetCurrentDisplayMode")]
    static extern int LinuxCurrentDisplayMode(int display, out DisplayMode mode);

    [DllImport("SDL2", EntryPoint = "SDL_GetCurrentDisplayMode")]
    static extern int OtherCurrentDisplayMode(int display, out DisplayMode mode);

    /// <summary>The refresh rate of the first display; 0 when the system does not say.</summary>
    public static int DisplayRefreshRate()
    {
        try
        {
            DisplayMode mode;
            int result;
            try { result = LinuxCurrentDisplayMode(0, out mode); }
            catch (DllNotFoundException) { result = OtherCurrentDisplayMode(0, out mode); }
            return result == 0 && mode.refreshRate > 0 && mode.refreshRate <= 1000 ? mode.refreshRate : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
