/*
 * Turns a stream of input events into what the keyboard, pointer, touches and game pads read for
 * one frame. InputSystem calls NewFrame first, then Apply for each event in order; an event that
 * gets false is queued again and retried next frame, so a quick press and its release show up in
 * separate frames. The mouse and the first finger share the pointer position and the left button,
 * while mouseHeld and fingerHoldsLeft record which of them is holding it. Events with an unusable
 * code return true, because false would bring them back frame after frame.
 */
using Tevo.Engine.Loop;

namespace Tevo.Engine.Input;

/// <summary>What every device reports this frame, built only from <see cref="InputEvent"/>s.</summary>
internal sealed class InputState
{
    public const int MaxTouches = 10;
    public const int MaxPads = 8;
    /// <summary>The mouse's stand-in touch.</summary>
    public const int MouseTouchId = 0;

    /// <summary>
    /// Serves as array size and index bound, which works only while the Key values run from 0
    /// without gaps or repeats.
    /// </summary>
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    const int ButtonCount = 3;

    /// <summary>
    /// The ended flag covers both the Ended and Cancelled phases. A record with it set keeps its
    /// slot until NewFrame drops it.
    /// </summary>
    struct TouchRecord
    {
        public int id;
        public TouchPhase phase;
        public Vector2 position, delta;
        public bool isMouse, began, ended;
    }

    public enum DeviceChange { Attached, Detached, ActiveChanged }

    public bool touchSupported;
    public bool mousePresent;

    readonly ButtonState[] keys = new ButtonState[KeyCount];
    /// <summary>
    /// Running totals that spare the any-key checks a scan of the array. keysHeld carries over
    /// between frames; keysDown restarts at 0 in NewFrame.
    /// </summary>
    int keysHeld, keysDown;

    readonly ButtonState[] buttons = new ButtonState[ButtonCount];
    /// <summary>
    /// The mouse's own hold on each button, kept apart from the shared button states because a
    /// finger can press the left one too.
    /// </summary>
    readonly bool[] mouseHeld = new bool[ButtonCount];
    bool fingerHoldsLeft;
    public Vector2 pointerPosition, pointerDelta, scrollDelta;

    readonly TouchRecord[] touches = new TouchRecord[MaxTouches];
    int touchCount;
    bool hasPrimaryFinger;
    int primaryFingerId;
    /// <summary>
    /// Ids with an event put off this frame. Later events of the same id have to wait as well, or
    /// they would overtake it.
    /// </summary>
    readonly int[] deferredTouchIds = new int[MaxTouches * 2];
    int deferredTouchCount;

    readonly GamePadDevice?[] pads = new GamePadDevice?[MaxPads];
    /// <summary>
    /// Devices already taken out of their slots. NewFrame clears them once more from here, since
    /// its loop over the slots no longer reaches them.
    /// </summary>
    readonly List<GamePadDevice> detachedThisFrame = new();
    public GamePadDevice? active;
    /// <summary>
    /// Changes in the order they happened; InputSystem passes the list to GamePads once the frame's
    /// events are applied.
    /// </summary>
    public readonly List<(DeviceChange change, GamePadDevice? device)> deviceChanges = new();

    /// <summary>Text typed this frame, in the order it came.</summary>
    public readonly System.Text.StringBuilder typed = new(32);

    public void NewFrame()
    {
        typed.Clear();
        for (int i = 0; i < keys.Length; i++) keys[i].NewFrame();
        keysDown = 0;
        for (int i = 0; i < buttons.Length; i++) buttons[i].NewFrame();
        pointerDelta = Vector2.Zero;
        scrollDelta = Vector2.Zero;

        // Drops ended touches and closes the gaps without changing the order of the rest: from A
        // (ended), B, C, w finishes at 2 and the list is B, C.
        int w = 0;
        for (int r = 0; r < touchCount; r++)
        {
            var t = touches[r];
            if (t.ended) continue;
            t.phase = TouchPhase.Stationary;
            t.delta = Vector2.Zero;
            t.began = false;
            touches[w++] = t;
        }
        touchCount = w;
        deferredTouchCount = 0;

        foreach (var pad in pads) pad?.NewFrame();
        foreach (var gone in detachedThisFrame) gone.NewFrame();
        detachedThisFrame.Clear();
        deviceChanges.Clear();
    }

    /// <summary>Applies one event; false when it has to wait for the next frame.</summary>
    public bool Apply(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.KeyDown: return KeyDown(e.code);
            case InputEventKind.KeyUp: return KeyUp(e.code);
            case InputEventKind.PointerMove:
                MovePointer(e.position, fromMouse: true);
                return true;
            case InputEventKind.PointerDown: return PointerDown(e);
            case InputEventKind.PointerUp: return PointerUp(e);
            case InputEventKind.PointerWheel:
                scrollDelta += e.position;
                return true;
            case InputEventKind.TouchDown: return TouchDown(e.code, e.position);
            case InputEventKind.TouchMove: return TouchMove(e.code, e.position);
            case InputEventKind.TouchUp: return TouchEnd(e, TouchPhase.Ended);
            case InputEventKind.TouchCancel: return TouchEnd(e, TouchPhase.Cancelled);
            case InputEventKind.PadAttach: return PadAttach(e.code, e.name ?? "", e.meta ?? "");
            case InputEventKind.PadDetach: return PadDetach(e.code);
            case InputEventKind.PadButtonDown: return PadButton(e.code, e.control, down: true);
            case InputEventKind.PadButtonUp: return PadButton(e.code, e.control, down: false);
            case InputEventKind.Text:
                typed.Append(e.name);
                return true;
            default: return true;
        }
    }

    // ---- keyboard

    public bool KeyHeld(Key k) => (uint)k < (uint)keys.Length && k != Key.None && keys[(int)k].held;
    public bool KeyPressed(Key k) => (uint)k < (uint)keys.Length && k != Key.None && keys[(int)k].down;
    public bool KeyReleased(Key k) => (uint)k < (uint)keys.Length && k != Key.None && keys[(int)k].up;
    public bool anyKeyHeld => keysHeld > 0;
    public bool anyKeyPressed => keysDown > 0;

    bool KeyDown(int code)
    {
        // Code 0 is Key.None, so it is dropped along with codes outside the array.
        if (code <= 0 || code >= keys.Length) return true;
        ref var k = ref keys[code];
        // The totals follow changes of state, not events: a repeated down for a key already held
        // leaves keysHeld as it was.
        bool was = k.held, wasDown = k.down;
        if (!k.Press()) return false;
        if (!was && k.held) keysHeld++;
        if (!wasDown && k.down) keysDown++;
        return true;
    }

    bool KeyUp(int code)
    {
        if (code <= 0 || code >= keys.Length) return true;
        ref var k = ref keys[code];
        bool was = k.held;
        if (!k.Release()) return false;
        if (was && !k.held) keysHeld--;
        return true;
    }

    // ---- pointer

    public bool ButtonHeld(PointerButton b) => (uint)b < ButtonCount && buttons[(int)b].held;
    public bool ButtonPressed(PointerButton b) => (uint)b < ButtonCount && buttons[(int)b].down;
    public bool ButtonReleased(PointerButton b) => (uint)b < ButtonCount && buttons[(int)b].up;

    /// <summary>
    /// Spells out three indexes, so it has to change together with ButtonCount.
    /// </summary>
    public bool anyButtonHeld => buttons[0].held || buttons[1].held || buttons[2].held;
    public bool anyButtonPressed => buttons[0].down || buttons[1].down || buttons[2].down;

    void MovePointer(Vector2 p, bool fromMouse)
    {
        pointerDelta += p - pointerPosition;
        pointerPosition = p;
        if (!fromMouse || !mouseHeld[0]) return;
        int i = FindTouch(MouseTouchId, isMouse: true, includeEnded: false);
        if (i >= 0) MoveTouch(ref touches[i], p);
    }

    bool PointerDown(in InputEvent e)
    {
        if ((uint)e.code >= ButtonCount) return true;
        ref var b = ref buttons[e.code];
        // An earlier event of this button is already waiting, so this one queues behind it to keep
        // their order.
        if (b.deferring) return false;
        bool left = e.code == (int)PointerButton.Left;
        bool emulate = left && !touchSupported && !mouseHeld[0];
        // A new stand-in touch cannot share the frame with the one that just ended.
        if (emulate && FindTouch(MouseTouchId, isMouse: true, includeEnded: true) >= 0)
        {
            b.deferring = true;
            return false;
        }
        // With all ten slots taken, the press waits if an ended touch will free one next frame;
        // otherwise it acts as a plain button press without a touch.
        if (emulate && touchCount >= MaxTouches)
        {
            if (HasEndedTouch()) { b.deferring = true; return false; }
            emulate = false;
        }
        // Done before the touch is added, so the new touch starts at this position with no delta.
        if (e.hasPosition) MovePointer(e.position, fromMouse: true);
        mouseHeld[e.code] = true;
        b.Press();
        if (emulate) AddTouch(MouseTouchId, pointerPosition, isMouse: true);
        return true;
    }

    bool PointerUp(in InputEvent e)
    {
        if ((uint)e.code >= ButtonCount) return true;
        ref var b = ref buttons[e.code];
        if (b.deferring) return false;
        // A release with no press before it may still move the pointer, but it changes no button.
        if (!mouseHeld[e.code])
        {
            if (e.hasPosition) MovePointer(e.position, fromMouse: true);
            return true;
        }
        bool left = e.code == (int)PointerButton.Left;
        // While the primary finger also holds the left button, letting go of the mouse ends only
        // the mouse's hold and its touch.
        bool releases = !(left && fingerHoldsLeft);
        int mouseTouch = left ? FindTouch(MouseTouchId, isMouse: true, includeEnded: false) : -1;
        // A press or touch new this frame must stay visible for the frame: a down and up arriving
        // together are applied as down now and up in the next.
        if ((releases && b.down) || (mouseTouch >= 0 && touches[mouseTouch].began))
        {
            b.deferring = true;
            return false;
        }
        // The move comes before the hold is cleared and the touch ended, since MovePointer passes
        // it on only to a touch that is still live.
        if (e.hasPosition) MovePointer(e.position, fromMouse: true);
        mouseHeld[e.code] = false;
        if (releases) b.Release();
        if (mouseTouch >= 0) EndTouch(ref touches[mouseTouch], TouchPhase.Ended);
        return true;
    }

    // ---- touches

    public int touchTotal => touchCount;

    public int fingerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < touchCount; i++) if (!touches[i].isMouse) n++;
            return n;
        }
    }

    /// <summary>
    /// An index out of range gives a default Touch, which reads as id 0 in phase Began, so callers
    /// need to check touchTotal first.
    /// </summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) return default;
        var t = touches[index];
        return new Touch(t.id, t.phase, t.position, t.delta, t.isMouse);
    }

    /// <summary>
    /// A finger may carry id 0 as well, so the mouse flag is part of the match.
    /// </summary>
    int FindTouch(int id, bool isMouse, bool includeEnded)
    {
        for (int i = 0; i < touchCount; i++)
            if (touches[i].id == id && touches[i].isMouse == isMouse && (includeEnded || !touches[i].ended)) return i;
        return -1;
    }

    bool HasEndedTouch()
    {
        for (int i = 0; i < touchCount; i++) if (touches[i].ended) return true;
        return false;
    }

    bool IdDeferred(int id)
    {
        for (int i = 0; i < deferredTouchCount; i++) if (deferredTouchIds[i] == id) return true;
        return false;
    }

    /// <summary>
    /// The result is false in every case, so callers can return it directly as their own request to
    /// retry.
    /// </summary>
    bool Defer(int id)
    {
        if (!IdDeferred(id) && deferredTouchCount < deferredTouchIds.Length) deferredTouchIds[deferredTouchCount++] = id;
        return false;
    }

    void AddTouch(int id, Vector2 p, bool isMouse)
    {
        touches[touchCount++] = new TouchRecord { id = id, phase = TouchPhase.Began, position = p, isMouse = isMouse, began = true };
    }

    /// <summary>
    /// A touch that began this frame gathers delta but keeps the phase Began, so its start is not
    /// hidden by a move.
    /// </summary>
    static void MoveTouch(ref TouchRecord t, Vector2 p)
    {
        if (p == t.position) return;
        t.delta += p - t.position;
        t.position = p;
        if (!t.began && !t.ended) t.phase = TouchPhase.Moved;
    }

    static void EndTouch(ref TouchRecord t, TouchPhase how)
    {
        t.phase = how;
        t.ended = true;
    }

    bool AnyFingerDown()
    {
        for (int i = 0; i < touchCount; i++) if (!touches[i].isMouse && !touches[i].ended) return true;
        return false;
    }

    /// <summary>
    /// Down, up, down of one id in a single frame spreads over three: the first down applies now,
    /// the up in the next frame, and the second down in the one after, once the ended record is
    /// gone.
    /// </summary>
    bool TouchDown(int id, Vector2 p)
    {
        if (IdDeferred(id)) return false;
        int i = FindTouch(id, isMouse: false, includeEnded: true);
        // A second down for a finger that is already down counts as a move.
        if (i >= 0 && !touches[i].ended)
        {
            MoveTouch(ref touches[i], p);
            if (hasPrimaryFinger && primaryFingerId == id) MovePointer(p, fromMouse: false);
            return true;
        }
        if (i >= 0) return Defer(id);
        if (touchCount >= MaxTouches)
        {
            if (HasEndedTouch()) return Defer(id);
            Log.Warning($"[Input] more than {MaxTouches} touches at once: touch {id} ignored");
            return true;
        }
        // A finger becomes primary only if it lands with no other finger down. If 1 and 2 are down
        // and 1 lifts, neither 2 nor a new finger 3 takes over the pointer while 2 stays down.
        bool primary = !hasPrimaryFinger && !AnyFingerDown();
        if (primary && buttons[0].deferring) return Defer(id);
        AddTouch(id, p, isMouse: false);
        if (primary)
        {
            hasPrimaryFinger = true;
            primaryFingerId = id;
            MovePointer(p, fromMouse: false);
            fingerHoldsLeft = true;
            buttons[0].Press();
        }
        return true;
    }

    bool TouchMove(int id, Vector2 p)
    {
        if (IdDeferred(id)) return false;
        int i = FindTouch(id, isMouse: false, includeEnded: false);
        if (i < 0) return true;
        MoveTouch(ref touches[i], p);
        if (hasPrimaryFinger && primaryFingerId == id) MovePointer(p, fromMouse: false);
        return true;
    }

    bool TouchEnd(in InputEvent e, TouchPhase how)
    {
        int id = e.code;
        if (IdDeferred(id)) return false;
        int i = FindTouch(id, isMouse: false, includeEnded: false);
        if (i < 0) return true;
        bool primary = hasPrimaryFinger && primaryFingerId == id;
        // The left button stays down after the finger lifts if the mouse is still holding it.
        bool releases = primary && !mouseHeld[0];
        // The touch, and the button press it would release, must each have been visible for a
        // frame before they end.
        if (touches[i].began || (releases && (buttons[0].down || buttons[0].deferring))) return Defer(id);
        if (e.hasPosition)
        {
            MoveTouch(ref touches[i], e.position);
            if (primary) MovePointer(e.position, fromMouse: false);
        }
        EndTouch(ref touches[i], how);
        if (primary)
        {
            hasPrimaryFinger = false;
            fingerHoldsLeft = false;
            if (releases) buttons[0].Release();
        }
        return true;
    }

    // ---- game pads

    public GamePadDevice? Pad(int slot) => (uint)slot < MaxPads ? pads[slot] : null;

    /// <summary>
    /// Appends in slot order and does not clear the list first.
    /// </summary>
    public void GetPads(List<GamePadDevice> into)
    {
        foreach (var p in pads) if (p is not null) into.Add(p);
    }

    bool PadAttach(int slot, string name, string meta)
    {
        if ((uint)slot >= MaxPads) return true;
        var old = pads[slot];
        if (old is not null)
        {
            // The same pad reported again keeps its device and button states. A different one
            // replaces it; if it was the only pad, the changes read Detached, ActiveChanged with
            // null, Attached, ActiveChanged.
            if (old.name == name && old.meta == meta) return true;
            PadDetach(slot);
        }
        var dev = new GamePadDevice(name, meta, slot) { attached = true };
        pads[slot] = dev;
        deviceChanges.Add((DeviceChange.Attached, dev));
        if (active is null)
        {
            active = dev;
            deviceChanges.Add((DeviceChange.ActiveChanged, dev));
        }
        return true;
    }

    bool PadDetach(int slot)
    {
        if ((uint)slot >= MaxPads || pads[slot] is null) return true;
        var dev = pads[slot]!;
        dev.ReleaseAll();
        dev.attached = false;
        // Emptied before the search below, so the departing pad cannot be picked again; the lowest
        // occupied slot becomes active.
        pads[slot] = null;
        detachedThisFrame.Add(dev);
        deviceChanges.Add((DeviceChange.Detached, dev));
        if (active == dev)
        {
            active = null;
            foreach (var p in pads)
                if (p is not null) { active = p; break; }
            deviceChanges.Add((DeviceChange.ActiveChanged, active));
        }
        return true;
    }

    bool PadButton(int slot, PadControl control, bool down)
    {
        if ((uint)slot >= MaxPads || control == PadControl.None || (uint)control >= (uint)GamePadDevice.ControlCount) return true;
        var dev = pads[slot];
        if (dev is null)
        {
            // A release on an empty slot has nothing to let go, but a press there creates a pad:
            // slot 0 gets the name "Gamepad 1".
            if (!down) return true;
            PadAttach(slot, $"Gamepad {slot + 1}", "");
            dev = pads[slot]!;
        }
        ref var c = ref dev.controls[(int)control];
        // Releases leave here, so only an accepted press can make this pad the active one.
        if (!down) return c.Release();
        if (!c.Press()) return false;
        // The pad last used is the active one.
        if (active != dev)
        {
            active = dev;
            deviceChanges.Add((DeviceChange.ActiveChanged, dev));
        }
        return true;
    }
}
