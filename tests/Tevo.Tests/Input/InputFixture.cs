/*
 * Gives the input tests a shared base that resets the static input system around each test and
 * steps frames on demand. Tests queue events through Q, call Frame to have them applied, and read
 * the result as held, down and up triples.
 */
using Tevo.Engine.Input;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Input;

/// <summary>Clean input before and after each test; frames stepped by hand.</summary>
public abstract class InputFixture : IDisposable
{
    protected static InputQueue Q => InputSystem.queue;

    protected InputFixture()
    {
        InputSystem.Reset();
        Log.ToConsole = false;
        // Tests search the recent log for messages, so entries left by an earlier test could make
        // them pass wrongly.
        Log.ClearRecent();
    }

    public virtual void Dispose() => InputSystem.Reset();

    /// <summary>
    /// Steps are a fixed sixtieth of a second, which the script tests rely on: 0.1 s falls in frame
    /// 6.
    /// </summary>
    protected static void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) InputSystem.BeginFrame(1f / 60f);
    }

    /// <summary>Held, pressed this frame, released this frame.</summary>
    protected static (bool held, bool down, bool up) KeyState(Key k) =>
        (KeyboardInput.GetKey(k), KeyboardInput.GetKeyDown(k), KeyboardInput.GetKeyUp(k));

    protected static (bool held, bool down, bool up) ButtonState(PointerButton b) =>
        (PointerInput.GetButton(b), PointerInput.GetButtonDown(b), PointerInput.GetButtonUp(b));

    protected static (bool held, bool down, bool up) PadState(GamePadDevice d, PadControl c) =>
        (d.IsHeld(c), d.WasPressed(c), d.WasReleased(c));
}
