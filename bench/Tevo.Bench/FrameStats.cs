/*
 * Runs a callback unmeasured for warm-up, collects garbage, then times each further call and
 * prints the spread and the allocations.
 */
using System.Diagnostics;

namespace Tevo.Bench;

/// <summary>Per-frame CPU time and allocation figures of a headless run.</summary>
public static class FrameStats
{
    public static void Measure(string title, int warmup, int frames, Action frame)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[frames];
        // This counter covers the calling thread alone, so allocations on other threads do not
        // show.
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        Array.Sort(times);
        Console.WriteLine($"{title}");
        Console.WriteLine($"  frames: {frames}");
        // Indexes into the sorted times: 2,000 frames give entries 1,000 and 1,980. At least one
        // frame is needed.
        Console.WriteLine($"  cpu ms per frame: median {times[frames / 2]:0.0000}, p99 {times[(int)(frames * 0.99)]:0.0000}, worst {times[^1]:0.0000}");
        Console.WriteLine($"  bytes allocated per frame: {(double)allocated / frames:0.0}");
    }
}
