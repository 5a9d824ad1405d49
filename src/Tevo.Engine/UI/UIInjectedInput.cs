/*
 * Turns calls from code into the raw input the interface reads, one frame at a time. The public
 * calls only append events to one queue, so nothing reaches a UIInputState until Read is called.
 * Read applies events in order up to the next frame marker, keeps the rest for later calls, then
 * adds the fingers still down. It sets the one-frame pressed and released flags but does not reset
 * them, so UIInputState.BeginFrame has to run before each Read.
 */
namespace Tevo.Engine.UI;

/// <summary>Input given by code: each call is queued and applied at the next interface frame, in order.
/// Presses and releases last one frame; held states stay until released.</summary>
public sealed class UIInjectedInput : IUIInputProvider
{
    enum Kind { Move, MouseDown, MouseUp, Scroll, KeyDown, KeyUp, PadDown, PadUp, Type, Touch, EndFrame }

    struct Event
    {
        /// <summary>
        /// The kind decides which other fields count: code holds a mouse button, key, pad button or
        /// finger id, and position holds pixels or scroll notches.
        /// </summary>
        public Kind kind;
        public Vector2 position;
        public int code;
        public string? text;
        public UITouchPhase phase;
    }

    readonly List<Event> pending = new(32);
    readonly List<Event> later = new(32);
    /// <summary>
    /// Last position of each finger that is down, kept between frames because touches are rebuilt
    /// on each Read.
    /// </summary>
    readonly Dictionary<int, Vector2> fingers = new();
    readonly List<int> endedFingers = new();

    public void MoveMouse(Vector2 pixels) => Add(new Event { kind = Kind.Move, position = pixels });
    public void MouseDown(int button = 0) => Add(new Event { kind = Kind.MouseDown, code = button });
    public void MouseUp(int button = 0) => Add(new Event { kind = Kind.MouseUp, code = button });
    public void Scroll(Vector2 notches) => Add(new Event { kind = Kind.Scroll, position = notches });
    public void KeyDown(KeyCode key) => Add(new Event { kind = Kind.KeyDown, code = (int)key });
    public void KeyUp(KeyCode key) => Add(new Event { kind = Kind.KeyUp, code = (int)key });
    public void PadDown(UIPadButton b) => Add(new Event { kind = Kind.PadDown, code = (int)b });
    public void PadUp(UIPadButton b) => Add(new Event { kind = Kind.PadUp, code = (int)b });
    public void Type(string text) => Add(new Event { kind = Kind.Type, text = text });
    public void Touch(int finger, UITouchPhase phase, Vector2 pixels) => Add(new Event { kind = Kind.Touch, code = finger, phase = phase, position = pixels });

    /// <summary>Events queued after this take effect one frame later (a press and its release in separate frames).</summary>
    public void NextFrame() => Add(new Event { kind = Kind.EndFrame });

    /// <summary>Presses and releases the button where the mouse is, over two frames.</summary>
    public void Click(Vector2 pixels, int button = 0)
    {
        MoveMouse(pixels);
        MouseDown(button);
        NextFrame();
        MouseUp(button);
    }

    /// <summary>
    /// Drops queued events and known fingers only; buttons and keys already held in a UIInputState
    /// stay held there.
    /// </summary>
    public void Clear()
    {
        pending.Clear();
        later.Clear();
        fingers.Clear();
    }

    void Add(Event e) => pending.Add(e);

    public void Read(UIInputState s)
    {
        // Fingers that ended last frame leave the list now.
        for (int i = 0; i < endedFingers.Count; i++) fingers.Remove(endedFingers[i]);
        // Removal comes before new events are applied, so a finger id that ended last frame can
        // begin again in this one.
        endedFingers.Clear();
        s.touchCount = 0;

        int n = pending.Count;
        int i0 = 0;
        for (; i0 < n; i0++)
        {
            var e = pending[i0];
            // The marker itself is consumed. After Click the queue is move, down, marker, up: the
            // first Read applies two events and keeps the up, which the second Read applies.
            if (e.kind == Kind.EndFrame) { i0++; break; }
            Apply(s, e);
        }
        later.Clear();
        for (int i = i0; i < n; i++) later.Add(pending[i]);
        pending.Clear();
        pending.AddRange(later);

        // A finger without an event this frame is still down, so it is reported as stationary at
        // its last position.
        foreach (var kv in fingers)
        {
            if (s.touchCount >= UIInputState.MaxTouches) break;
            bool found = false;
            for (int t = 0; t < s.touchCount; t++) if (s.touches[t].fingerId == kv.Key) found = true;
            if (!found) s.touches[s.touchCount++] = new UITouchInput(kv.Key, UITouchPhase.Stationary, kv.Value);
        }
    }

    void Apply(UIInputState s, Event e)
    {
        switch (e.kind)
        {
            case Kind.Move: s.mousePosition = e.position; break;
            case Kind.MouseDown:
                // The unsigned cast turns negative codes into huge ones, so one comparison rejects
                // both ends. Pressed is set only when the button was not yet held, so a repeated
                // down gives no second press.
                if ((uint)e.code < 3) { if (!s.mouseHeld[e.code]) s.mousePressed[e.code] = true; s.mouseHeld[e.code] = true; }
                break;
            case Kind.MouseUp:
                if ((uint)e.code < 3) { if (s.mouseHeld[e.code]) s.mouseReleased[e.code] = true; s.mouseHeld[e.code] = false; }
                break;
            case Kind.Scroll: s.scroll += e.position; break;
            case Kind.KeyDown:
                if ((uint)e.code < UIInputState.MaxKeys) { if (!s.keyHeld[e.code]) s.keyPressed[e.code] = true; s.keyHeld[e.code] = true; }
                break;
            case Kind.KeyUp:
                if ((uint)e.code < UIInputState.MaxKeys) { if (s.keyHeld[e.code]) s.keyReleased[e.code] = true; s.keyHeld[e.code] = false; }
                break;
            case Kind.PadDown:
                if ((uint)e.code < 6) { if (!s.padHeld[e.code]) s.padPressed[e.code] = true; s.padHeld[e.code] = true; }
                break;
            case Kind.PadUp:
                if ((uint)e.code < 6) { if (s.padHeld[e.code]) s.padReleased[e.code] = true; s.padHeld[e.code] = false; }
                break;
            case Kind.Type: s.typed.Append(e.text); break;
            case Kind.Touch:
                // The finger stays known until the next Read, so this frame still reports its end.
                if (e.phase is UITouchPhase.Ended or UITouchPhase.Canceled) endedFingers.Add(e.code);
                fingers[e.code] = e.position;
                int slot = -1;
                for (int t = 0; t < s.touchCount; t++) if (s.touches[t].fingerId == e.code) slot = t;
                // A finger has one slot per frame and its latest event wins: began and ended
                // without NextFrame between them shows only ended.
                if (slot < 0 && s.touchCount < UIInputState.MaxTouches) slot = s.touchCount++;
                if (slot >= 0) s.touches[slot] = new UITouchInput(e.code, e.phase, e.position);
                break;
        }
    }
}
