using Microsoft.Xna.Framework;
using System.Diagnostics;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Tweening;

namespace Tevo.Bench;

/// <summary>2,000 tweens of every kind running at once, stepped frame after frame: CPU time and bytes allocated per frame.</summary>
public static class TweenBench
{
    const int TweenCount = 2000;
    const int WarmupFrames = 240;
    const int MeasuredFrames = 2000;
    const float FrameTime = 1f / 60f;

    static float sink;
    static readonly Action<float> onValue = v => sink += v;
    static readonly Action<Vector3> onVector = v => sink += v.X;
    static readonly Action<object?> onDone = _ => sink += 1f;

    public static void Run()
    {
        var loop = GameEngine.Reset();
        Log.ToConsole = false;
        SceneManager.Register("TweenBench", _ => { });
        SceneManager.LoadScene("TweenBench");
        TweenRunner.Reset();
        TweenRunner.Install(loop);
        loop.Step(FrameTime);

        var path = new BezierPath([Vector3.Zero, new Vector3(10, 10, 0), new Vector3(0, 10, 0), new Vector3(10, 0, 0)]);
        var owners = new GameObject[TweenCount];
        for (int i = 0; i < TweenCount; i++)
        {
            var go = owners[i] = new GameObject("tweened " + i);
            var t = go.transform;
            float time = 0.5f + (i % 7) * 0.25f;
            var ease = (EaseType)(1 + i % 32);
            var clock = (TweenClock)(i % 3);
            TweenHandle h = (i % 8) switch
            {
                0 => Tween.Value(go, 0f, 1f, time).OnUpdate(onValue),
                1 => Tween.Value(go, Vector3.Zero, Vector3.One, time).OnUpdateVector3(onVector),
                2 => Tween.Move(t, new Vector3(i, 5, 0), time),
                3 => Tween.MoveLocal(t, new Vector3(-i, 5, 0), time),
                4 => Tween.RotateZ(t, 90f, time),
                5 => Tween.Rotate(t, Transform.FromZ(120f), time),
                6 => Tween.Scale(t, new Vector3(2, 2, 1), time),
                _ => Tween.MovePath(t, path, time).OnUpdate(onValue),
            };
            h.SetEase(ease).SetClock(clock).SetLoops(Tween.Infinite, i % 2 == 0 ? LoopMode.PingPong : LoopMode.Restart)
                .SetDelay((i % 5) * 0.1f).OnComplete(onDone, null);
        }

        for (int i = 0; i < WarmupFrames; i++) loop.Step(FrameTime);
        if (TweenRunner.runningCount != TweenCount) Console.WriteLine($"tweens: expected {TweenCount} running, found {TweenRunner.runningCount}");

        // The tween phase alone, on the frame times the last frame left in place.
        var times = new double[MeasuredFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            TweenRunner.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Whole frames of an otherwise empty scene, for the cost around the tween phase.
        long frameBefore = GC.GetAllocatedBytesForCurrentThread();
        long frameStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++) loop.Step(FrameTime);
        double frameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds / MeasuredFrames;
        long frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameBefore;

        Array.Sort(times);
        double mean = times.Average();
        Console.WriteLine($"tweens: {TweenCount} running, {MeasuredFrames} frames");
        Console.WriteLine($"tweens: step CPU per frame mean {mean:0.000} ms, median {times[MeasuredFrames / 2]:0.000} ms, p99 {times[MeasuredFrames * 99 / 100]:0.000} ms");
        Console.WriteLine($"tweens: bytes allocated per frame {allocated / (double)MeasuredFrames:0.0} (goal 0)");
        Console.WriteLine($"tweens: whole frame {frameMs:0.000} ms, bytes allocated per whole frame {frameAllocated / (double)MeasuredFrames:0.0}");
        GC.KeepAlive(owners);
        TweenRunner.Reset();
        GameEngine.Reset();
    }
}
