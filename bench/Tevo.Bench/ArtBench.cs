using System.Diagnostics;
using Tevo.Engine.Drawing.Art;
using Tevo.Presentation.Art;

namespace Tevo.Bench;

/// <summary>Time to generate every texture the registry answers: the first build in the process (the one a player
/// waits for at start-up, code loading included) and a second one with everything already loaded.</summary>
public static class ArtBench
{
    public static void Run() => Run(Environment.GetEnvironmentVariable("TEVO_CONTACT_SHEET"));

    /// <summary>With a path, also writes a contact sheet of every texture there as a PNG.</summary>
    public static void Run(string? contactSheetPath)
    {
        TextureRegistry.UseStandardArt(ArtLibrary.RegisterAll);
        long allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var cold = TextureRegistry.BuildAll();
        long allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        int count = TextureRegistry.paths.Count;
        long kept = 0;
        foreach (var path in TextureRegistry.paths)
            if (TextureRegistry.TryGet(path, out var texture)) kept += texture.pixels.LongLength;
        TextureRegistry.Reset();
        allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var warm = TextureRegistry.BuildAll();
        long allocatedAgain = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        Console.WriteLine($"art: {count} textures; first build {cold.TotalMilliseconds:0} ms (goal under 1000 ms), again {warm.TotalMilliseconds:0} ms");
        Console.WriteLine($"art: bytes allocated for the whole build {allocated / 1048576.0:0.0} MiB (again {allocatedAgain / 1048576.0:0.0} MiB) to keep {kept / 1048576.0:0.0} MiB of pixels");
        GC.Collect();
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine($"art: after a full collection the heap is {info.HeapSizeBytes / 1048576.0:0.0} MiB, {info.FragmentedBytes / 1048576.0:0.0} MiB of it free space");

        var watch = Stopwatch.StartNew();
        TextureRegistry.Reset();
        foreach (var path in TextureRegistry.paths) TextureRegistry.Get(path);
        Console.WriteLine($"art: one by one on one thread {watch.Elapsed.TotalMilliseconds:0} ms");

        // The interface's round pictures of the riders and items, alone: made again side by side, and on one thread.
        var badges = BadgeArt.Names.ToList();
        foreach (var name in badges) TextureRegistry.Release(BadgeArt.PathOf(name));
        var side = TextureRegistry.BuildAll();
        watch.Restart();
        foreach (var name in badges) BadgeArt.Draw(name);
        Console.WriteLine($"art: {badges.Count} badges and icons side by side {side.TotalMilliseconds:0} ms, on one thread {watch.Elapsed.TotalMilliseconds:0} ms");

        if (contactSheetPath != null)
        {
            ContactSheet.Write(contactSheetPath);
            Console.WriteLine($"art: contact sheet written to {contactSheetPath}");
        }
    }
}
