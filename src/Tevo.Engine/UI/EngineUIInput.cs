/*
 * Copies one frame of pointer, touch, keyboard and pad state into the UIInputState that the caller
 * passes in. Read does this in that order, translating keys, pad controls and touch phases into
 * the interface's own codes through two tables and a switch. Text comes last: from the window's
 * text events when there are some, else from Typed, which builds characters out of key presses. No
 * device state is kept here between calls.
 */
using Tevo.Engine.Input;

namespace Tevo.Engine.UI;

/// <summary>The interface's view of the engine's devices: the pointer, real fingers (the mouse's stand-in touch is left
/// out, the pointer already carries it), the keys the interface uses, the active pad, and printable keys as typed text.</summary>
public sealed class EngineUIInput : IUIInputProvider
{
    public static readonly EngineUIInput shared = new();

    static readonly (Key key, KeyCode code)[] keyMap =
    {
        (Key.Up, KeyCode.UpArrow), (Key.Down, KeyCode.DownArrow), (Key.Left, KeyCode.LeftArrow), (Key.Right, KeyCode.RightArrow),
        (Key.Enter, KeyCode.Return), (Key.KeypadEnter, KeyCode.Return), (Key.Escape, KeyCode.Escape), (Key.Tab, KeyCode.Tab),
        (Key.Backspace, KeyCode.Backspace), (Key.Space, KeyCode.Space), (Key.Delete, KeyCode.Delete), (Key.Home, KeyCode.Home),
        (Key.End, KeyCode.End), (Key.LeftShift, KeyCode.LeftShift), (Key.RightShift, KeyCode.RightShift),
        (Key.LeftControl, KeyCode.LeftControl), (Key.RightControl, KeyCode.RightControl), (Key.LeftAlt, KeyCode.LeftAlt), (Key.RightAlt, KeyCode.RightAlt),
    };

    static readonly (PadControl control, UIPadButton button)[] padMap =
    {
        (PadControl.Action1, UIPadButton.Submit), (PadControl.Action2, UIPadButton.Cancel),
        (PadControl.DPadUp, UIPadButton.Up), (PadControl.DPadDown, UIPadButton.Down),
        (PadControl.DPadLeft, UIPadButton.Left), (PadControl.DPadRight, UIPadButton.Right),
    };

    public void Read(UIInputState s)
    {
        int fingers = TouchInput.fingerCount;
        // With no finger down the mouse counts as present even if the device reports none, so the
        // pointer drops out only while touches are in use.
        s.mousePresent = PointerInput.mousePresent || fingers == 0;
        s.mousePosition = PointerInput.position;
        for (int b = 0; b < 3; b++)
        {
            var pb = (PointerButton)b;
            s.mouseHeld[b] = PointerInput.GetButton(pb);
            s.mousePressed[b] = PointerInput.GetButtonDown(pb);
            s.mouseReleased[b] = PointerInput.GetButtonUp(pb);
        }
        s.scroll = PointerInput.scrollDelta;

        s.touchCount = 0;
        int n = TouchInput.touchCount;
        // The limit is on touches kept, not touches looked at: the mouse's touch is skipped
        // without using a slot, and the kept ones are packed from index 0.
        for (int i = 0; i < n && s.touchCount < UIInputState.MaxTouches; i++)
        {
            var t = TouchInput.GetTouch(i);
            if (t.isMouse) continue;
            var phase = t.phase switch
            {
                TouchPhase.Began => UITouchPhase.Began,
                TouchPhase.Moved => UITouchPhase.Moved,
                TouchPhase.Ended => UITouchPhase.Ended,
                TouchPhase.Cancelled => UITouchPhase.Canceled,
                _ => UITouchPhase.Stationary,
            };
            s.touches[s.touchCount++] = new UITouchInput(t.fingerId, phase, t.position);
        }

        foreach (var (key, code) in keyMap)
        {
            // The key arrays are indexed by the KeyCode number itself, so they must reach past the
            // largest code in keyMap, 308 for LeftAlt.
            int c = (int)code;
            s.keyHeld[c] = KeyboardInput.GetKey(key);
            // Enter and KeypadEnter both map to Return, so presses are or-ed: if Enter went down
            // and KeypadEnter did not, plain assignment would let the second row erase the first.
            s.keyPressed[c] |= KeyboardInput.GetKeyDown(key);
            s.keyReleased[c] |= KeyboardInput.GetKeyUp(key);
        }

        var pad = GamePads.activeDevice;
        // Each button has a single row in padMap, so plain assignment is enough here.
        foreach (var (control, button) in padMap)
        {
            int b = (int)button;
            s.padHeld[b] = pad.IsHeld(control);
            s.padPressed[b] = pad.WasPressed(control);
            s.padReleased[b] = pad.WasReleased(control);
        }

        bool ctrl = KeyboardInput.GetKey(Key.LeftControl) || KeyboardInput.GetKey(Key.RightControl);
        bool shift = KeyboardInput.GetKey(Key.LeftShift) || KeyboardInput.GetKey(Key.RightShift);
        // Read straight from the keyboard because V and Insert are not in keyMap; either chord,
        // Ctrl+V or Shift+Insert, sets the flag.
        s.paste |= ctrl && KeyboardInput.GetKeyDown(Key.V) || shift && KeyboardInput.GetKeyDown(Key.Insert);
        // The window's text events carry what the person's layout typed, in any script; the key map is only for
        // hosts without them (a test stepping keys).
        if (KeyboardInput.textEvents || KeyboardInput.typedLength > 0) KeyboardInput.AppendTyped(s.typed);
        else if (KeyboardInput.anyKeyDown && !ctrl) Typed(s);
    }

    /// <summary>
    /// Called only while Ctrl is up, so a shortcut such as Ctrl+V types no letter. Characters come
    /// out in the order of the checks below, not of the presses: B and A pressed in one frame give
    /// "ab".
    /// </summary>
    static void Typed(UIInputState s)
    {
        bool shift = KeyboardInput.GetKey(Key.LeftShift) || KeyboardInput.GetKey(Key.RightShift);
        // Relies on the letter keys being consecutive: C is 2 past A, so it gives 'c', or 'C' with
        // shift. The digit loops count the same way but ignore shift.
        for (var k = Key.A; k <= Key.Z; k++)
            if (KeyboardInput.GetKeyDown(k)) s.typed.Append((char)((shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++)
            if (KeyboardInput.GetKeyDown(k)) s.typed.Append((char)('0' + (k - Key.D0)));
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
            if (KeyboardInput.GetKeyDown(k)) s.typed.Append((char)('0' + (k - Key.Keypad0)));
        if (KeyboardInput.GetKeyDown(Key.Space)) s.typed.Append(' ');
        if (KeyboardInput.GetKeyDown(Key.Minus)) s.typed.Append(shift ? '_' : '-');
        if (KeyboardInput.GetKeyDown(Key.Period)) s.typed.Append('.');
        if (KeyboardInput.GetKeyDown(Key.Comma)) s.typed.Append(',');
    }
}
