using Tevo.Engine.Loop;

namespace Tevo.Engine.Input;

/// <summary>Plays an input script into the input queue at the right frames. The first frame polled is frame 0 at
/// time 0; time then grows by each frame's unscaled delta. Events that fall due in the same frame keep their line order.</summary>
public sealed class InputScriptSource : IInputSource
{
    // Seconds summed from float frame times land a hair short of round values.
    const double TimeTolerance = 1e-6;

    readonly InputScriptLine[] byFrame;
    readonly InputScriptLine[] bySeconds;
    int nextFrameEvent, nextSecondsEvent;
    bool started;
    bool reportedDone;

    public InputScript script { get; }
    /// <summary>The frame now being played (0 for the first), -1 before the first poll.</summary>
    public int frame { get; private set; } = -1;
    /// <summary>Seconds since the first frame.</summary>
    public double time { get; private set; }
    public bool finished => nextFrameEvent >= byFrame.Length && nextSecondsEvent >= bySeconds.Length;

    public InputScriptSource(InputScript script)
    {
        this.script = script;
        var f = new List<InputScriptLine>();
        var s = new List<InputScriptLine>();
        foreach (var l in script.events) (l.inSeconds ? s : f).Add(l);
        // Stable by line, so ties keep the order they were written in.
        byFrame = f.OrderBy(l => l.frame).ThenBy(l => l.lineNumber).ToArray();
        bySeconds = s.OrderBy(l => l.seconds).ThenBy(l => l.lineNumber).ToArray();
    }

    /// <summary>Loads a script file and plays it through <see cref="InputSystem"/>. Null (logged) when it cannot be read.</summary>
    public static InputScriptSource? Start(string path)
    {
        var script = InputScript.Load(path);
        if (script is null) return null;
        var player = new InputScriptSource(script);
        InputSystem.AddSource(player);
        Log.Info($"[Input] playing input script '{path}': {script.events.Count} events");
        return player;
    }

    public void Poll(InputQueue queue, float unscaledDeltaSeconds)
    {
        if (!started)
        {
            started = true;
            frame = 0;
            time = 0;
        }
        else
        {
            frame++;
            time += unscaledDeltaSeconds;
        }

        while (true)
        {
            bool f = nextFrameEvent < byFrame.Length && byFrame[nextFrameEvent].frame <= frame;
            bool s = nextSecondsEvent < bySeconds.Length && bySeconds[nextSecondsEvent].seconds <= time + TimeTolerance;
            if (!f && !s) break;
            if (f && (!s || byFrame[nextFrameEvent].lineNumber < bySeconds[nextSecondsEvent].lineNumber))
                queue.Enqueue(byFrame[nextFrameEvent++].evt);
            else
                queue.Enqueue(bySeconds[nextSecondsEvent++].evt);
        }

        if (finished && !reportedDone)
        {
            reportedDone = true;
            Log.Info($"[Input] input script done at frame {frame}");
        }
    }
}
