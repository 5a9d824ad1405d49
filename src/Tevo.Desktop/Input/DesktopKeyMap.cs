/*
 * Holds the fixed table that decides which keyboard keys reach the engine and under which name.
 * DesktopInputSource.FeedKeyboard walks it from start to end on each reading, asks MonoGame
 * whether the left key of a pair is down, and queues the right key when that answer changes. A key
 * without a pair produces no event from that walk.
 */
using Tevo.Engine.Input;
using Xna = Microsoft.Xna.Framework.Input;

namespace Tevo.Desktop.Input;

/// <summary>MonoGame's keys and the engine's.</summary>
internal static class DesktopKeyMap
{
    /// <summary>
    /// Each position doubles as the index into DesktopInputSource.keyHeld, which is sized from this
    /// array: D is entry 3, so its last state sits in keyHeld[3]. Entries can be added or reordered
    /// freely as long as the array is not changed while running. Keep each engine key in one pair
    /// only, since two pairs with the same target would track their state apart and send separate
    /// downs and ups for it. Escape is left out on purpose: FeedEscape joins it with the pads' back
    /// buttons, and a pair here would send it a second time.
    /// </summary>
    public static readonly (Xna.Keys xna, Key key)[] pairs =
    {
        (Xna.Keys.A, Key.A), (Xna.Keys.B, Key.B), (Xna.Keys.C, Key.C), (Xna.Keys.D, Key.D), (Xna.Keys.E, Key.E),
        (Xna.Keys.F, Key.F), (Xna.Keys.G, Key.G), (Xna.Keys.H, Key.H), (Xna.Keys.I, Key.I), (Xna.Keys.J, Key.J),
        (Xna.Keys.K, Key.K), (Xna.Keys.L, Key.L), (Xna.Keys.M, Key.M), (Xna.Keys.N, Key.N), (Xna.Keys.O, Key.O),
        (Xna.Keys.P, Key.P), (Xna.Keys.Q, Key.Q), (Xna.Keys.R, Key.R), (Xna.Keys.S, Key.S), (Xna.Keys.T, Key.T),
        (Xna.Keys.U, Key.U), (Xna.Keys.V, Key.V), (Xna.Keys.W, Key.W), (Xna.Keys.X, Key.X), (Xna.Keys.Y, Key.Y),
        (Xna.Keys.Z, Key.Z),
        (Xna.Keys.D0, Key.D0), (Xna.Keys.D1, Key.D1), (Xna.Keys.D2, Key.D2), (Xna.Keys.D3, Key.D3), (Xna.Keys.D4, Key.D4),
        (Xna.Keys.D5, Key.D5), (Xna.Keys.D6, Key.D6), (Xna.Keys.D7, Key.D7), (Xna.Keys.D8, Key.D8), (Xna.Keys.D9, Key.D9),
        (Xna.Keys.F1, Key.F1), (Xna.Keys.F2, Key.F2), (Xna.Keys.F3, Key.F3), (Xna.Keys.F4, Key.F4), (Xna.Keys.F5, Key.F5),
        (Xna.Keys.F6, Key.F6), (Xna.Keys.F7, Key.F7), (Xna.Keys.F8, Key.F8), (Xna.Keys.F9, Key.F9), (Xna.Keys.F10, Key.F10),
        (Xna.Keys.F11, Key.F11), (Xna.Keys.F12, Key.F12),
        (Xna.Keys.Space, Key.Space), (Xna.Keys.Enter, Key.Enter), (Xna.Keys.Tab, Key.Tab), (Xna.Keys.Back, Key.Backspace),
        (Xna.Keys.Up, Key.Up), (Xna.Keys.Down, Key.Down), (Xna.Keys.Left, Key.Left), (Xna.Keys.Right, Key.Right),
        (Xna.Keys.Insert, Key.Insert), (Xna.Keys.Delete, Key.Delete), (Xna.Keys.Home, Key.Home), (Xna.Keys.End, Key.End),
        (Xna.Keys.PageUp, Key.PageUp), (Xna.Keys.PageDown, Key.PageDown),
        (Xna.Keys.LeftShift, Key.LeftShift), (Xna.Keys.RightShift, Key.RightShift),
        (Xna.Keys.LeftControl, Key.LeftControl), (Xna.Keys.RightControl, Key.RightControl),
        (Xna.Keys.LeftAlt, Key.LeftAlt), (Xna.Keys.RightAlt, Key.RightAlt),
        (Xna.Keys.LeftWindows, Key.LeftSuper), (Xna.Keys.RightWindows, Key.RightSuper), (Xna.Keys.Apps, Key.Menu),
        (Xna.Keys.CapsLock, Key.CapsLock), (Xna.Keys.NumLock, Key.NumLock), (Xna.Keys.Scroll, Key.ScrollLock),
        (Xna.Keys.PrintScreen, Key.PrintScreen), (Xna.Keys.Pause, Key.Pause),
        (Xna.Keys.OemMinus, Key.Minus), (Xna.Keys.OemPlus, Key.Equals), (Xna.Keys.OemOpenBrackets, Key.LeftBracket),
        (Xna.Keys.OemCloseBrackets, Key.RightBracket), (Xna.Keys.OemPipe, Key.Backslash), (Xna.Keys.OemSemicolon, Key.Semicolon),
        (Xna.Keys.OemQuotes, Key.Quote), (Xna.Keys.OemComma, Key.Comma), (Xna.Keys.OemPeriod, Key.Period),
        (Xna.Keys.OemQuestion, Key.Slash), (Xna.Keys.OemTilde, Key.BackQuote),
        (Xna.Keys.NumPad0, Key.Keypad0), (Xna.Keys.NumPad1, Key.Keypad1), (Xna.Keys.NumPad2, Key.Keypad2),
        (Xna.Keys.NumPad3, Key.Keypad3), (Xna.Keys.NumPad4, Key.Keypad4), (Xna.Keys.NumPad5, Key.Keypad5),
        (Xna.Keys.NumPad6, Key.Keypad6), (Xna.Keys.NumPad7, Key.Keypad7), (Xna.Keys.NumPad8, Key.Keypad8),
        (Xna.Keys.NumPad9, Key.Keypad9),
        (Xna.Keys.Add, Key.KeypadPlus), (Xna.Keys.Subtract, Key.KeypadMinus), (Xna.Keys.Multiply, Key.KeypadMultiply),
        (Xna.Keys.Divide, Key.KeypadDivide), (Xna.Keys.Decimal, Key.KeypadPeriod),
    };
}
