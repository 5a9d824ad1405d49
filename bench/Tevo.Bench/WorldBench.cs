/*
 * Glides down the slope scene for 20 km and collects time and allocation figures for each frame,
 * then prints them as medians, percentiles and totals. Each pass of the main loop has three timed
 * parts: the loop step, the terrain step and the pools' update. The last two are switched off in
 * the scene and called by hand. Marks taken on passing 1 km and 10 km separate start-up costs from
 * the steady state. When the report is done, the process is reset and the case with llamas and
 * birds runs.
 */
using System.Diagnostics;
using Tevo.Core;
using Tevo.Dev;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.World;

namespace Tevo.Bench;

/// <summary>A 20 km headless glide down the generated slope of the shipped data: CPU time per frame spent in
/// terrain generation and meshing (the terrain manager's step, which samples keypoints, places the items of the new
/// stretch and builds chunks and their colliders), CPU time of the items (placement, the pools' queue and removal
/// behind the camera, the planting of the copies switched on), bytes allocated per frame, and the managed heap
/// after 1 km and after 20 km.</summary>
public static class WorldBench
{
    const float FrameTime = 1f / 60f;
    const float Distance = 20_000f;

    public static void Run()
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        // Seeded before the scene loads, so that random choices made while building and extending
        // the slope start from the same state on each run.
        GameRandom.Seed(1);
        GameScenes.Register();
        SlopeScene.Register();
        SceneManager.LoadScene(SlopeScene.SceneName);
        // One frame is stepped before the managers and the glider are looked up and checked.
        loop.Step(FrameTime);
        var terrain = TerrainManager.Instance;
        var mesh = MeshGenerator.Instance;
        var glide = EngineObject.FindFirstObjectByType<SlopeGlide>();
        if (!terrain.Alive() || !mesh.Alive() || glide == null)
        {
            Console.WriteLine("world: the slope scene did not build");
            return;
        }
        // The terrain's step and the pools' step are run by hand after each frame so that they can be timed on their own.
        terrain.enabled = false;
        var pools = ItemPoolManager.Instance;
        var items = ItemManager.Instance;
        if (pools.Alive()) pools.enabled = false;
        // Room for 40,000 frames is reserved before the byte counter is first read. A list that
        // grew inside the loop would add its new array to the whole-frame allocation figures.
        var itemTimes = new List<double>(40_000);
        var frameTimes = new List<double>(40_000);
        // In allocAt10km, as in heapAt1km below, -1 means that the distance has not been reached
        // yet. The loop and the report both test for it.
        long itemAlloc = 0, itemAllocAfter1km = 0, itemAllocAfter10km = 0, allocAt10km = -1;
        int framesAt10km = 0;
        float start = glide.transform.position.X;
        var times = new List<double>(40_000);
        var buildTimes = new List<double>(4_000);
        var sw = new Stopwatch();
        long terrainAlloc = 0;
        double worstSteady = 0;
        long heapAt1km = -1, allocAfter1km = 0;
        int framesAfter1km = 0, chunks = 0, ring = mesh.currentTerrainIndex, keypointsAt1km = 0;
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        // The frame limit ends the run if the glider stops or slows too much to cover the
        // distance. The report then gives the frames actually stepped.
        while (glide.transform.position.X - start < Distance && frames < 200_000)
        {
            sw.Restart();
            loop.Step(FrameTime);
            // This time leaves out the terrain step and the pools, which are disabled in the loop
            // and run below.
            frameTimes.Add(sw.Elapsed.TotalMilliseconds);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            terrain.ExtensionStep();
            double ms = sw.Elapsed.TotalMilliseconds;
            // The counter is read before the sample is added to its list, so the list's own memory
            // is not charged to the terrain.
            terrainAlloc += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(ms);
            // The pools' queue (two copies a frame, each planted or bent as it is switched on); the placement runs
            // inside the terrain step above.
            long beforeItems = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            if (pools.Alive()) pools.Update();
            // Items are placed inside the terrain step, so their time is that step plus the pools'
            // update. It is an upper bound, since it contains the terrain's own work too.
            itemTimes.Add(ms + sw.Elapsed.TotalMilliseconds);
            long spent = GC.GetAllocatedBytesForCurrentThread() - beforeItems;
            itemAlloc += spent;
            if (heapAt1km >= 0) itemAllocAfter1km += spent;
            // The frame that crosses 10 km takes the else branch and only sets the mark; its bytes
            // are not in the sum, which begins with the next frame.
            if (allocAt10km >= 0) itemAllocAfter10km += spent;
            else if (glide.transform.position.X - start >= 10_000f)
            {
                allocAt10km = GC.GetAllocatedBytesForCurrentThread();
                framesAt10km = frames;
            }
            // A changed terrain index is taken as a sign that this frame's step built a chunk. It
            // counts once per frame, and the step's time also joins the list of building frames.
            if (mesh.currentTerrainIndex != ring)
            {
                ring = mesh.currentTerrainIndex;
                chunks++;
                buildTimes.Add(ms);
            }
            // Stands before the 1 km mark is set below, so the crossing frame itself is not part
            // of the steady worst case.
            if (heapAt1km >= 0) worstSteady = Math.Max(worstSteady, ms);
            frames++;
            if (heapAt1km < 0 && glide.transform.position.X - start >= 1000f)
            {
                // Passing true forces a collection, so the figure is close to live memory. It
                // happens once and outside the timed spans, and the byte counter is read after it.
                heapAt1km = GC.GetTotalMemory(true);
                allocAfter1km = GC.GetAllocatedBytesForCurrentThread();
                framesAfter1km = frames;
                keypointsAt1km = TerrainManager.keypoints!.mCount;
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long heapAt20km = GC.GetTotalMemory(true);
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var built = buildTimes.ToArray();
        Array.Sort(built);
        // At least 1, so that the divisions below hold even when no frame followed the 1 km mark.
        int steady = Math.Max(1, frames - framesAfter1km);
        Console.WriteLine("world: 20 km headless glide of the slope scene (shipped data), terrain generation and meshing");
        Console.WriteLine($"  frames: {frames} ({frames * FrameTime:0} s of play), chunks built: {chunks}, keypoints generated: {TerrainManager.keypoints!.mCount}");
        // Percentiles are read from the sorted copy by index: of 1,000 samples the median is entry
        // 500 and p99 is entry 990.
        Console.WriteLine($"  terrain cpu ms per frame: median {sorted[sorted.Length / 2]:0.0000}, p99 {sorted[(int)(sorted.Length * 0.99)]:0.0000}, worst {sorted[^1]:0.0000}");
        Console.WriteLine($"  terrain cpu ms, worst frame after the first km: {worstSteady:0.0000}");
        // A run without a new chunk has an empty array, and indexing it would throw.
        if (built.Length > 0)
            Console.WriteLine($"  terrain cpu ms in a frame that builds a chunk: median {built[built.Length / 2]:0.0000}, worst {built[^1]:0.0000}");
        Console.WriteLine($"  bytes allocated per frame (whole frames): {(double)(allocated - allocStart) / frames:0.0}; after the first km: {(double)(allocated - allocAfter1km) / steady:0.0}");
        // The figure per chunk shares out all bytes of the terrain step, those from frames that
        // built nothing included.
        Console.WriteLine($"  bytes allocated per frame by the terrain step: {(double)terrainAlloc / frames:0.0} ({(double)terrainAlloc / Math.Max(1, chunks):0} per chunk built)");
        Console.WriteLine($"  managed heap after 1 km: {heapAt1km / 1024.0:0} KiB ({keypointsAt1km} keypoints); after 20 km: {heapAt20km / 1024.0:0} KiB");
        var itemSorted = itemTimes.ToArray();
        Array.Sort(itemSorted);
        var frameSorted = frameTimes.ToArray();
        Array.Sort(frameSorted);
        // Copies are summed over the pools, while the high-water mark is the largest that a single
        // pool reached. Both are read before the reset that ends the scene.
        int copies = 0, highWater = 0;
        if (pools.Alive())
            foreach (var pool in pools.itemPools)
            {
                copies += pool.poolSize;
                highWater = Math.Max(highWater, pool.highWaterMark);
            }
        Console.WriteLine($"  items (terrain step with placement, plus the pools' queue) cpu ms per frame: median {itemSorted[itemSorted.Length / 2]:0.0000}, p99 {itemSorted[(int)(itemSorted.Length * 0.99)]:0.0000}, worst {itemSorted[^1]:0.0000}");
        Console.WriteLine($"  bytes allocated per frame by the pools' queue: {(double)itemAlloc / frames:0.0}; after the first km: {(double)itemAllocAfter1km / steady:0.0}; after 10 km: {(double)itemAllocAfter10km / Math.Max(1, frames - framesAt10km):0.00}");
        // Printed only if the run got as far as 10 km; otherwise there is no starting count to
        // subtract.
        if (allocAt10km >= 0)
            Console.WriteLine($"  bytes allocated per frame (whole frames) after 10 km: {(double)(allocated - allocAt10km) / Math.Max(1, frames - framesAt10km):0.0}");
        Console.WriteLine($"  whole frame cpu ms (loop step: camera, physics, followers, pickups): median {frameSorted[frameSorted.Length / 2]:0.0000}, p99 {frameSorted[(int)(frameSorted.Length * 0.99)]:0.0000}");
        Console.WriteLine($"  item copies: {copies} in {(pools.Alive() ? pools.itemPools.Count : 0)} pools, largest high-water mark {highWater}; pending spawns at the end {(items.Alive() ? items.spawnList.Count : 0)}");
        GameProcess.Reset();
        WorldLlamasBirdsCase.Run();
    }
}
