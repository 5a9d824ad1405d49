/*
 * Starts 2,000 endless tweens, one per game object, on a freshly reset game process and times
 * them. The runner is reset and installed on the loop before the tweens are made, and the scene is
 * stepped once first. A warm-up then carries the tweens past their start delays, and the running
 * count is checked so that a short count shows up in the output. Two measurements follow, the
 * tween step alone and then the full loop step, and both work on the same tweens.
 */
using Microsoft.Xna.Framework;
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

    /// <summary>
    /// The callbacks add to a static field and capture nothing, so one delegate of each kind serves
    /// the whole run.
    /// </summary>
    static float sink;
    static readonly Action<float> onValue = v => sink += v;
    static readonly Action<Vector3> onVector = v => sink += v.X;
    static readonly Action<object?> onDone = _ => sink += 1f;

    public static void Run()
    {
        var loop = GameProcess.Reset();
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
            // Kind, duration, ease, clock and delay come from remainders of i, so each run builds
            // the same mix. For i = 9 that is kind 1, 1.0 s, ease 10, clock 0 and a delay of 0.4
            // s.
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
            // Endless loops keep the number of running tweens constant while measuring. The
            // longest delay, 0.4 s, is well inside the warm-up of 240 frames, or 4 s.
            h.SetEase(ease).SetClock(clock).SetLoops(Tween.Infinite, i % 2 == 0 ? LoopMode.PingPong : LoopMode.Restart)
                .SetDelay((i % 5) * 0.1f).OnComplete(onDone, null);
        }

        for (int i = 0; i < WarmupFrames; i++) loop.Step(FrameTime);
        if (TweenRunner.runningCount != TweenCount) Console.WriteLine($"tweens: expected {TweenCount} running, found {TweenRunner.runningCount}");
        // The tween phase alone, on the frame times the last frame left in place; then whole frames around it.
        FrameStats.Measure("tweens: 2,000 running (values, moves, paths, rotations, scales; all eases and clocks), tween phase only",
            WarmupFrames, MeasuredFrames, TweenRunner.Step);
        FrameStats.Measure("tweens: the same, whole frames of an otherwise empty scene", WarmupFrames, MeasuredFrames, () => loop.Step(FrameTime));
        // Keeps the array reachable until measuring ends, since the runtime may treat a local as
        // dead after its last use.
        GC.KeepAlive(owners);
        TweenRunner.Reset();
        GameProcess.Reset();
    }
}
