using Tevo.Engine.Loop;

namespace Tevo.Engine.Input;

/// <summary>Builds each frame's input from events. Every source (the desktop devices, an input script, a test)
/// puts events into <see cref="queue"/> or is polled through <see cref="AddSource"/>; the input poll at the start
/// of the frame applies them in order.</summary>
public static class InputSystem
{
    internal static InputState state = new();

    static readonly List<IInputSource> sources = new();
    static readonly InputQueue pending = new();
    static InputQueue waiting = new();
    static InputQueue waitingNext = new();
    static GameLoop? installedOn;
    static readonly Action pollHook = Poll;

    /// <summary>Events for the next input poll.</summary>
    public static InputQueue queue => pending;

    /// <summary>Input polls since the last reset.</summary>
    public static int frame { get; private set; }

    /// <summary>Set by the host: a mouse is connected.</summary>
    public static bool mousePresent
    {
        get => state.mousePresent;
        set => state.mousePresent = value;
    }

    /// <summary>Set by the host: the device has a touch screen. When false the mouse's left button is also touch 0.</summary>
    public static bool touchSupported
    {
        get => state.touchSupported;
        set => state.touchSupported = value;
    }

    /// <summary>Any keyboard key or pointer button is held.</summary>
    public static bool anyKey => state.anyKeyHeld || state.anyButtonHeld;

    /// <summary>Any keyboard key or pointer button went down this frame.</summary>
    public static bool anyKeyDown => state.anyKeyPressed || state.anyButtonPressed;

    /// <summary>Polls input at the start of every frame of <paramref name="loop"/>. Calling it again for the same loop does nothing.</summary>
    public static void Install(GameLoop loop)
    {
        if (installedOn == loop) return;
        installedOn?.RemoveHook(FramePhase.InputPoll, pollHook);
        installedOn = loop;
        loop.AddHook(FramePhase.InputPoll, pollHook, order: -1000);
    }

    public static void AddSource(IInputSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public static void RemoveSource(IInputSource source) => sources.Remove(source);

    static void Poll() => BeginFrame(Time.unscaledDeltaTime);

    /// <summary>Starts a frame of input: clears what happened last frame, applies the events that had to wait, polls
    /// the sources, applies the queue, then raises the game pad events.</summary>
    public static void BeginFrame(float unscaledDeltaSeconds)
    {
        state.NewFrame();
        frame++;

        var carried = waiting;
        waiting = waitingNext;
        waitingNext = carried;
        ApplyAll(carried);

        for (int i = 0; i < sources.Count; i++)
        {
            try { sources[i].Poll(pending, unscaledDeltaSeconds); }
            catch (Exception e) { Log.Error($"[Input] input source {sources[i].GetType().Name} failed: {e}"); }
        }
        ApplyAll(pending);

        GamePads.RaiseChanges(state.deviceChanges);
    }

    static void ApplyAll(InputQueue q)
    {
        for (int i = 0; i < q.Count; i++)
        {
            var e = q[i];
            if (!state.Apply(e)) waiting.Enqueue(e);
        }
        q.Clear();
    }

    /// <summary>Forgets all input, sources, installation and event subscribers (a fresh engine, tests).</summary>
    public static void Reset()
    {
        installedOn?.RemoveHook(FramePhase.InputPoll, pollHook);
        installedOn = null;
        state = new InputState();
        sources.Clear();
        pending.Clear();
        waiting.Clear();
        waitingNext.Clear();
        frame = 0;
        KeyboardInput.textEvents = false;
        Clipboard.reader = null;
        GamePads.ClearSubscribers();
    }
}
