/*
 * Compares the slope glide with and without a herd and a flock around the camera. Run calls Glide
 * twice, without the creatures first, and each call resets the process, seeds the random numbers
 * alike and loads the scene afresh. Step is the single frame used for settling and for measuring:
 * it moves the herd or switches the birds when their turn comes, then steps the loop. Place does
 * the positioning, for both groups at the start and for the herd alone afterwards.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Tevo.Core;
using Tevo.Dev;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.World;

namespace Tevo.Bench;

/// <summary>The slope scene's glide with 20 llamas running and 30 birds around the camera: every 2 s the herd is put
/// back round the view (switched off and on again, as a pooled copy is) and the birds by turns burst off and fly
/// home. Whole-frame CPU time, and bytes allocated per frame, beside the same glide without them.</summary>
public static class WorldLlamasBirdsCase
{
    const float FrameTime = 1f / 60f;
    /// <summary>
    /// The last three are frame counts at 60 a second: 10 s of warm-up, 60 s measured and a cycle
    /// of 2 s. The measured stretch holds 30 whole cycles, so each kind of event weighs in evenly.
    /// </summary>
    const int Llamas = 20, Birds = 30, Warm = 600, Measured = 3600, Cycle = 120;

    public static void Run()
    {
        var (plainMedian, plainP99, plainBytes, plainCpu) = Glide(false);
        var (median, p99, bytes, cpu) = Glide(true);
        Console.WriteLine($"  with {Llamas} running llamas and {Birds} birds: whole frame cpu ms median {median:0.0000}, p99 {p99:0.0000}; " +
            $"without them median {plainMedian:0.0000}, p99 {plainP99:0.0000}");
        Console.WriteLine($"  process cpu ms per frame (all threads, steady under a loaded machine) with them: {cpu:0.0000}; without them: {plainCpu:0.0000}");
        Console.WriteLine($"  bytes allocated per frame with the llamas and birds: {bytes:0.00}; without them: {plainBytes:0.00}");
    }

    static (double median, double p99, double bytes, double cpu) Glide(bool creatures)
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        GameRandom.Seed(3);
        GameScenes.Register();
        SlopeScene.Register();
        SceneManager.LoadScene(SlopeScene.SceneName);
        loop.Step(FrameTime);
        var glide = EngineObject.FindFirstObjectByType<SlopeGlide>();
        // Zeros are returned when the scene has no glider, so Run still prints its lines, after
        // this message.
        if (glide == null)
        {
            Console.WriteLine("  llamas and birds: the slope scene did not build");
            return (0, 0, 0, 0);
        }
        for (int i = 0; i < Warm; i++) loop.Step(FrameTime);
        var herd = new List<Llamas>();
        var flock = new List<Birds>();
        if (creatures)
        {
            for (int i = 0; i < Llamas; i++)
                herd.Add(LlamaBirdData.BuildLlama("Bench Llama " + i, false, Tevo.World.Llamas.State.Running, false).GetComponent<Llamas>()!);
            for (int i = 0; i < Birds; i++) flock.Add(LlamaBirdData.BuildBird("Bench Bird " + i, false, true, false).GetComponent<Birds>()!);
            // The only call that positions the birds; the later ones from Step pass null for the
            // flock.
            Place(glide.transform.position.X, herd, flock);
            // Two full cycles, 240 frames, take the birds through both of their turns, at frames
            // 60 and 180, before anything is measured. Because 240 is a multiple of Cycle, the
            // measured loop can start again from 0 without breaking the rhythm.
            for (int i = 0; i < Cycle * 2; i++) Step(loop, i, glide, herd, flock);
        }
        // A fixed array made before the byte counter is read, so storing a time allocates nothing
        // in the measured loop.
        var times = new double[Measured];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Processor time covers all threads of the process, while the byte counter covers only the
        // current thread.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < Measured; i++)
        {
            sw.Restart();
            Step(loop, i, glide, herd, flock);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Measured;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / Measured;
        // Sorted so that positions can serve as percentiles: of 3,600 samples, entry 1800 is the
        // median and entry 3564 is p99.
        Array.Sort(times);
        GameProcess.Reset();
        return (times[Measured / 2], times[(int)(Measured * 0.99)], bytes, cpu);
    }

    /// <summary>
    /// The herd moves at frames 0, 120, 240 and the birds switch at 60, 180, 300, so the two events
    /// never share a frame. With empty lists this is a plain loop step, which lets the run without
    /// creatures use the same code.
    /// </summary>
    static void Step(GameLoop loop, int frame, SlopeGlide glide, List<Llamas> herd, List<Birds> flock)
    {
        if (herd.Count > 0 && frame % Cycle == 0) Place(glide.transform.position.X, herd, null);
        if (flock.Count > 0 && frame % Cycle == Cycle / 2)
            foreach (var b in flock)
            {
                // Decided bird by bird from its present state, so a bird that has left the spooked
                // state by itself is spooked again instead of sent home.
                if (b.state == Tevo.World.Birds.State.Spooked) b.FlyHome();
                else b.Spook();
            }
        loop.Step(FrameTime);
    }

    /// <summary>The llamas spread from 30 behind to 30 ahead of x, the birds from 10 behind to 70 ahead.</summary>
    static void Place(float x, List<Llamas> herd, List<Birds>? flock)
    {
        for (int i = 0; i < herd.Count; i++)
        {
            var go = herd[i].gameObject;
            go.SetActive(false);
            // Twenty llamas stand 3 apart: i = 0 is at x - 30 and i = 19 at x + 27, as the last
            // step to x + 30 is not used. The float factor comes first, so the division is not a
            // whole-number one.
            float at = x - 30f + 60f * i / herd.Count;
            // The position is set while the object is off, so switching it on starts it at its new
            // place. The height is taken from the terrain at the same x, which keeps the llama on
            // the slope.
            go.transform.position = new Vector3(at, TerrainManager.GetTerrainHeight(at) + 1.05f, 0f);
            go.SetActive(true);
        }
        if (flock == null) return;
        for (int i = 0; i < flock.Count; i++)
        {
            var go = flock[i].gameObject;
            go.SetActive(false);
            // Thirty birds are about 2.67 apart, from x - 10 to roughly x + 67.
            float at = x - 10f + 80f * i / flock.Count;
            go.transform.position = new Vector3(at, TerrainManager.GetTerrainHeight(at) + 2f, 0f);
            go.SetActive(true);
        }
    }
}
