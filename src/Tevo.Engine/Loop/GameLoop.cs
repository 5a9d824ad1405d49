/*
 * Advances the game by one frame per Step call: the clock and input come first, then work posted
 * to the main thread, the fixed physics steps the elapsed time covers, updates, routines, tweens,
 * drawing and destroys. Subsystems join through AddHook, which keeps their callbacks in one sorted
 * list per phase for Run to walk. Pending scene changes wait until the frame is closed. Time too
 * short for a whole physics step is carried over to the next call.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.Loop;

/// <summary>One frame of the game, in a fixed order. A plain object: the desktop host drives it, a test calls <see cref="Step"/>.</summary>
public sealed class GameLoop
{
    readonly struct Hook(int order, long seq, Action action)
    {
        public readonly int order = order;
        public readonly long seq = seq;
        public readonly Action action = action;
    }

    readonly List<Hook>[] hooks;
    long hookSeq;
    /// <summary>
    /// Game time not yet simulated. With a fixed step of 0.02 s, a frame of 0.05 s runs two steps
    /// and leaves 0.01 s here for the next frame.
    /// </summary>
    float accumulator;
    double lastStallWarning = double.NegativeInfinity;

    /// <summary>A stall never spirals: past this many physics steps in one frame the rest is dropped.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 8;
    public int lastFixedSteps { get; private set; }

    public GameLoop()
    {
        hooks = new List<Hook>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < hooks.Length; i++) hooks[i] = new List<Hook>();
    }

    public void AddHook(FramePhase phase, Action hook, int order = 0)
    {
        var list = hooks[(int)phase];
        list.Add(new Hook(order, ++hookSeq, hook));
        // List.Sort is not stable, so seq breaks ties: hooks of equal order run in the order they
        // were added.
        list.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
    }

    public void RemoveHook(FramePhase phase, Action hook) => hooks[(int)phase].RemoveAll(h => h.action == hook);

    void Run(FramePhase phase)
    {
        var list = hooks[(int)phase];
        // Walked by index because a hook may add or remove hooks of its own phase, which would
        // make a foreach throw.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].action(); }
            catch (Exception e) { Log.Error($"Exception in the {phase} step: {e}"); }
        }
    }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (Time.captureFramerate > 0) realDeltaSeconds = 1f / Time.captureFramerate;
        Runtime.inFrame = true;
        Application.isPlaying = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Run(FramePhase.InputPoll);
            MainThread.Drain();

            accumulator += Time.deltaTime;
            int steps = 0;
            float fixedDt = Time.fixedDeltaTime;
            // The small tolerance keeps float rounding in the repeated subtraction from pushing a
            // step that is due into the next frame.
            while (accumulator >= fixedDt - 1e-6f)
            {
                if (steps >= maxFixedStepsPerFrame)
                {
                    if (Time.realtimeSinceStartupAsDouble - lastStallWarning > 1.0)
                    {
                        Log.Warning($"[GameLoop] Frame too long: dropped {accumulator / fixedDt:0} physics steps");
                        lastStallWarning = Time.realtimeSinceStartupAsDouble;
                    }
                    // The whole backlog goes, the fraction of a step included. With 1 s
                    // accumulated, a 0.02 s step and the limit of 8, 0.16 s is simulated and about
                    // 42 steps are dropped.
                    accumulator = 0;
                    break;
                }
                accumulator -= fixedDt;
                steps++;
                Time.inFixedStep = true;
                Time.fixedTimeD += fixedDt;
                try
                {
                    Routines.ResumeFixed();
                    Runtime.RunFixedUpdate();
                    Run(FramePhase.PhysicsSimulate);
                    Run(FramePhase.ContactDispatch);
                }
                finally { Time.inFixedStep = false; }
            }
            lastFixedSteps = steps;

            Runtime.RunUpdate();
            Routines.ResumeFrame();
            Timers.Step();
            Time.AdvanceManual();
            Run(FramePhase.Tweens);
            Runtime.RunLateUpdate();
            Run(FramePhase.AfterFrame);
            Run(FramePhase.Draw);
            Routines.ResumeEndOfFrame();
            Run(FramePhase.EndOfFrame);
            Runtime.ProcessDestroys();
        }
        finally
        {
            Runtime.inFrame = false;
        }
        // Runs only after inFrame is cleared and the destroys are done. An exception that escapes
        // the frame skips it.
        SceneManager.ProcessPending();
    }

    /// <summary>Components hear of it first; then the preference store writes what they stored (the game sets values and never asks for a flush).</summary>
    public void SendApplicationPause(bool paused)
    {
        Runtime.SendApplicationPause(paused);
        Services.Preferences.store.Save();
    }

    public void SendApplicationQuit()
    {
        Runtime.SendApplicationQuit();
        Services.Preferences.store.Save();
    }
}
