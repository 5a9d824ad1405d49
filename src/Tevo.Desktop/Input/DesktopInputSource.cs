/*
 * Compares each device reading with the state remembered from the previous one and queues an event
 * only where the two differ. Poll is the entry point: it feeds keyboard, mouse, touches and then
 * each pad slot through the Feed methods, which take the state as an argument and keep their
 * memory in the fields. Escape is the exception to this direct path, because FeedKeyboard and
 * FeedPad only note it and FeedEscape merges the notes, so it has to run after them. Install sets
 * up the input system and adds one instance of this source to it.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Xna = Microsoft.Xna.Framework.Input;
using XnaTouch = Microsoft.Xna.Framework.Input.Touch;

namespace Tevo.Desktop.Input;

/// <summary>Reads MonoGame's keyboard, mouse, touch panel and game pads once a frame and turns every change into
/// the same events that scripts and tests produce.</summary>
public sealed class DesktopInputSource : IInputSource
{
    // A trigger counts as a button past half way; it lets go a little lower so a shaky finger does not flicker.
    internal const float TriggerPress = 0.5f;
    internal const float TriggerRelease = 0.4f;

    /// <summary>
    /// Back and the two triggers are missing here because FeedPad handles them separately. An
    /// entry's position is also its index in PadTrack.held.
    /// </summary>
    static readonly (Xna.Buttons xna, PadControl control)[] padButtons =
    {
        (Xna.Buttons.A, PadControl.Action1), (Xna.Buttons.B, PadControl.Action2),
        (Xna.Buttons.X, PadControl.Action3), (Xna.Buttons.Y, PadControl.Action4),
        (Xna.Buttons.DPadUp, PadControl.DPadUp), (Xna.Buttons.DPadDown, PadControl.DPadDown),
        (Xna.Buttons.DPadLeft, PadControl.DPadLeft), (Xna.Buttons.DPadRight, PadControl.DPadRight),
        (Xna.Buttons.LeftShoulder, PadControl.LeftBumper), (Xna.Buttons.RightShoulder, PadControl.RightBumper),
        (Xna.Buttons.LeftStick, PadControl.LeftStickButton), (Xna.Buttons.RightStick, PadControl.RightStickButton),
        (Xna.Buttons.Start, PadControl.Command),
    };

    /// <summary>
    /// What was last reported for one pad slot. The back flag is only noted here and reaches the
    /// queue through FeedEscape.
    /// </summary>
    sealed class PadTrack
    {
        public bool connected;
        public readonly bool[] held = new bool[padButtons.Length];
        public bool leftTrigger, rightTrigger, back;
    }

    /// <summary>
    /// Runs parallel to DesktopKeyMap.pairs: the same index means the same key.
    /// </summary>
    readonly bool[] keyHeld = new bool[DesktopKeyMap.pairs.Length];
    bool keyboardEscape;
    /// <summary>
    /// The merged Escape state last queued, which may come from the keyboard, a pad or both.
    /// </summary>
    bool escapeSent;

    bool mouseSeen;
    Vector2 mousePosition;
    /// <summary>
    /// Last running totals of the two wheels; FeedMouse subtracts them to get the movement since
    /// the previous reading.
    /// </summary>
    int wheel, horizontalWheel;
    /// <summary>
    /// Indexed by the numeric value of PointerButton, so Left, Right and Middle must stay within 0
    /// to 2.
    /// </summary>
    readonly bool[] mouseHeld = new bool[3];

    /// <summary>
    /// Ids of fingers reported down and not yet up or cancelled, kept from frame to frame.
    /// </summary>
    readonly List<int> touchesDown = new();
    /// <summary>
    /// Ids met during a single FeedTouches call; cleared at its start and reused.
    /// </summary>
    readonly List<int> touchesSeen = new();
    bool touchChecked;

    readonly PadTrack[] pads;

    public DesktopInputSource()
    {
        pads = new PadTrack[GamePads.MaxPads];
        for (int i = 0; i < pads.Length; i++) pads[i] = new PadTrack();
    }

    /// <summary>The desktop host's one call: input polled every frame from the devices and, when given, an input script.</summary>
    public static DesktopInputSource Install(GameLoop loop, string? inputScriptPath = null)
    {
        InputSystem.Install(loop);
        InputSystem.mousePresent = true;
        var source = new DesktopInputSource();
        InputSystem.AddSource(source);
        if (!string.IsNullOrWhiteSpace(inputScriptPath)) InputScriptSource.Start(inputScriptPath);
        return source;
    }

    public void Poll(InputQueue queue, float unscaledDeltaSeconds)
    {
        if (!touchChecked)
        {
            // Set before the query, so a query that throws is logged once and not tried again
            // every frame.
            touchChecked = true;
            try { if (XnaTouch.TouchPanel.GetCapabilities().IsConnected) InputSystem.touchSupported = true; }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"[Input] touch screen query failed: {e.Message}"); }
        }

        FeedKeyboard(queue, Xna.Keyboard.GetState());
        FeedMouse(queue, Xna.Mouse.GetState());
        FeedTouches(queue, XnaTouch.TouchPanel.GetState());

        // Slots are limited by both the library's count and the tracks held here, so the index is
        // valid for each.
        int count = Math.Min(Xna.GamePad.MaximumGamePadCount, pads.Length);
        for (int i = 0; i < count; i++)
        {
            var state = Xna.GamePad.GetState(i);
            string name = "", meta = "";
            // Capabilities are read only on the frame a pad appears. FeedPad uses name and meta
            // only when attaching, so they can stay empty otherwise.
            if (state.IsConnected && !pads[i].connected)
            {
                var caps = Xna.GamePad.GetCapabilities(i);
                name = string.IsNullOrWhiteSpace(caps.DisplayName) ? $"Gamepad {i + 1}" : caps.DisplayName;
                meta = caps.Identifier ?? "";
            }
            FeedPad(queue, i, state, name, meta);
        }
        FeedEscape(queue);
    }

    internal void FeedKeyboard(InputQueue queue, in Xna.KeyboardState keys)
    {
        var pairs = DesktopKeyMap.pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            bool down = keys.IsKeyDown(pairs[i].xna);
            if (down == keyHeld[i]) continue;
            keyHeld[i] = down;
            if (down) queue.KeyDown(pairs[i].key);
            else queue.KeyUp(pairs[i].key);
        }
        // Only noted: Escape has no entry in the key map, and FeedEscape sends it.
        keyboardEscape = keys.IsKeyDown(Xna.Keys.Escape);
    }

    internal void FeedMouse(InputQueue queue, in Xna.MouseState mouse)
    {
        var p = new Vector2(mouse.X, mouse.Y);
        if (!mouseSeen)
        {
            // The first reading becomes the baseline: wheel totals gathered earlier give a
            // difference of 0, and the position is sent even though nothing moved.
            mouseSeen = true;
            wheel = mouse.ScrollWheelValue;
            horizontalWheel = mouse.HorizontalScrollWheelValue;
            mousePosition = p;
            queue.PointerMove(p);
        }
        else if (p != mousePosition)
        {
            mousePosition = p;
            queue.PointerMove(p);
        }

        Button(queue, PointerButton.Left, mouse.LeftButton == Xna.ButtonState.Pressed, p);
        Button(queue, PointerButton.Right, mouse.RightButton == Xna.ButtonState.Pressed, p);
        Button(queue, PointerButton.Middle, mouse.MiddleButton == Xna.ButtonState.Pressed, p);

        // The totals keep growing, so only the difference counts: going from 240 to 360 gives 120,
        // sent as 1 notch, and a step of 60 is sent as 0.5.
        int dv = mouse.ScrollWheelValue - wheel, dh = mouse.HorizontalScrollWheelValue - horizontalWheel;
        wheel = mouse.ScrollWheelValue;
        horizontalWheel = mouse.HorizontalScrollWheelValue;
        // One notch is 120 units.
        if (dv != 0 || dh != 0) queue.PointerWheel(dv / 120f, dh / 120f);
    }

    void Button(InputQueue queue, PointerButton b, bool down, Vector2 p)
    {
        if (mouseHeld[(int)b] == down) return;
        mouseHeld[(int)b] = down;
        if (down) queue.PointerDown(b, p);
        else queue.PointerUp(b, p);
    }

    internal void FeedTouches(InputQueue queue, XnaTouch.TouchCollection touches)
    {
        touchesSeen.Clear();
        foreach (var t in touches)
        {
            switch (t.State)
            {
                case XnaTouch.TouchLocationState.Pressed:
                    // A real press proves there is a touch screen, even if the capability query
                    // failed or reported none.
                    InputSystem.touchSupported = true;
                    if (!touchesDown.Contains(t.Id)) touchesDown.Add(t.Id);
                    touchesSeen.Add(t.Id);
                    queue.TouchDown(t.Id, t.Position);
                    break;
                case XnaTouch.TouchLocationState.Moved:
                    // A move for an unknown id means its press was not seen, so it is sent as the
                    // finger going down.
                    if (!touchesDown.Contains(t.Id))
                    {
                        touchesDown.Add(t.Id);
                        queue.TouchDown(t.Id, t.Position);
                    }
                    else queue.TouchMove(t.Id, t.Position);
                    touchesSeen.Add(t.Id);
                    break;
                case XnaTouch.TouchLocationState.Released:
                    // Remove returns false for an id that was never down, so a stray release sends
                    // nothing. A removed id also escapes the cancel loop below.
                    if (touchesDown.Remove(t.Id)) queue.Enqueue(InputEvent.TouchUp(t.Id, t.Position));
                    break;
            }
        }
        // A finger the panel stopped reporting without a release was taken away from us.
        for (int i = touchesDown.Count - 1; i >= 0; i--)
        {
            // Walking backwards lets RemoveAt shift only entries already checked.
            if (touchesSeen.Contains(touchesDown[i])) continue;
            queue.TouchCancel(touchesDown[i]);
            touchesDown.RemoveAt(i);
        }
    }

    internal void FeedPad(InputQueue queue, int slot, in Xna.GamePadState state, string name, string meta)
    {
        var track = pads[slot];
        if (!state.IsConnected)
        {
            if (!track.connected) return;
            track.connected = false;
            // Held buttons are forgotten without up events; only the detach is queued. Clearing
            // back lets FeedEscape release an Escape this pad was holding.
            Array.Clear(track.held);
            track.leftTrigger = track.rightTrigger = track.back = false;
            queue.PadDetach(slot);
            return;
        }
        if (!track.connected)
        {
            // All held flags are false at this point, so buttons already pressed while connecting
            // are sent as downs after the attach.
            track.connected = true;
            queue.PadAttach(slot, string.IsNullOrEmpty(name) ? $"Gamepad {slot + 1}" : name, meta);
        }

        for (int i = 0; i < padButtons.Length; i++)
        {
            bool down = state.IsButtonDown(padButtons[i].xna);
            if (down == track.held[i]) continue;
            track.held[i] = down;
            if (down) queue.PadButtonDown(slot, padButtons[i].control);
            else queue.PadButtonUp(slot, padButtons[i].control);
        }
        Trigger(queue, slot, PadControl.LeftTrigger, state.Triggers.Left, ref track.leftTrigger);
        Trigger(queue, slot, PadControl.RightTrigger, state.Triggers.Right, ref track.rightTrigger);
        track.back = state.IsButtonDown(Xna.Buttons.Back);
    }

    static void Trigger(InputQueue queue, int slot, PadControl control, float value, ref bool held)
    {
        // The threshold depends on the current state: at 0.45 a released trigger stays released
        // and a held one stays held, until it falls below 0.4.
        bool down = held ? value >= TriggerRelease : value >= TriggerPress;
        if (down == held) return;
        held = down;
        if (down) queue.PadButtonDown(slot, control);
        else queue.PadButtonUp(slot, control);
    }

    /// <summary>The system back key reaches the game as Escape: the keyboard's own and a pad's back button together.</summary>
    internal void FeedEscape(InputQueue queue)
    {
        bool down = keyboardEscape;
        // Sources are combined before comparing, so pressing pad back while keyboard Escape is
        // held adds no second KeyDown, and KeyUp waits until both are released.
        foreach (var p in pads) down |= p.connected && p.back;
        if (down == escapeSent) return;
        escapeSent = down;
        if (down) queue.KeyDown(Key.Escape);
        else queue.KeyUp(Key.Escape);
    }
}
