/*
 * Measures the loop's own overhead with components, routines and timers that do almost nothing.
 * Run builds the scene, starts the tickers and steps the loop through FrameStats.Measure.
 */
using System.Collections;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Bench;

/// <summary>The bare loop: 2,000 components with per-frame and after-frame steps, 200 routines and 200 timers.</summary>
public static class LoopBench
{
    sealed class Busy : Component
    {
        public float value;
        public override void Update() => value += Time.deltaTime;
        public override void LateUpdate() => value *= 0.999f;
    }

    sealed class Ticker : Component
    {
        public int ticks;
        /// <summary>
        /// One wait object serves all routines, so yielding it allocates nothing.
        /// </summary>
        static readonly WaitForSeconds wait = new(0.05f);
        public void Tick() => ticks++;

        public IEnumerator Run()
        {
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    public static void Run()
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        SceneManager.Register("bench", _ =>
        {
            // 200 groups of 10 make the 2,000 components.
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("Group " + i);
                for (int j = 0; j < 10; j++) go.AddComponent<Busy>();
            }
        });
        SceneManager.LoadScene("bench");
        for (int i = 0; i < 200; i++)
        {
            var t = new GameObject("Ticker " + i).AddComponent<Ticker>();
            t.StartCoroutine(t.Run());
            // The staggered first calls spread the timers over different frames. The last starts
            // at 1.99 s, well inside the 10 s of warm-up (600 frames at 1/60 s).
            t.InvokeRepeating(nameof(Ticker.Tick), 0.01f * i, 0.1f);
        }
        FrameStats.Measure("loop: 2,000 components (per-frame and after-frame), 200 routines, 200 timers", 600, 5000, () => loop.Step(1f / 60f));
        GameProcess.Reset();
    }
}
