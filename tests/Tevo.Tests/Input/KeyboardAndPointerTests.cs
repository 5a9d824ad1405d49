/*
 * Pins down how queued keyboard and pointer events turn into per-frame state. Events wait in the
 * queue until the next frame begins; then held state lasts until a release, while down, up,
 * movement and scroll describe that one frame. A release queued behind a press of the same key is
 * put off to the following frame, so even a very short tap can be seen by code that looks once a
 * frame. The last test checks that an installed loop does this polling by itself, once a frame.
 */
using Tevo.Engine.Input;

namespace Tevo.Tests.Input;

public sealed class KeyboardAndPointerTests : InputFixture
{
    [Fact]
    public void A_key_is_pressed_then_held_then_released_across_frames()
    {
        Frame();
        Assert.Equal((false, false, false), KeyState(Key.Space));
        // Queuing alone changes nothing; the press becomes visible when the next frame begins.
        Q.KeyDown(Key.Space);
        Frame();
        Assert.Equal((true, true, false), KeyState(Key.Space));
        Assert.True(KeyboardInput.anyKey);
        Assert.True(KeyboardInput.anyKeyDown);
        Frame();
        Assert.Equal((true, false, false), KeyState(Key.Space));
        Assert.False(KeyboardInput.anyKeyDown);
        Q.KeyUp(Key.Space);
        Frame();
        // In the frame of the release the key already reads as not held, and up is true for that
        // frame alone.
        Assert.Equal((false, false, true), KeyState(Key.Space));
        Assert.False(KeyboardInput.anyKey);
        Frame();
        Assert.Equal((false, false, false), KeyState(Key.Space));
        Assert.Equal((false, false, false), KeyState(Key.Escape));
    }

    [Fact]
    public void A_tap_inside_one_frame_is_held_for_a_frame_and_released_the_next()
    {
        // Both events arrive before one frame. Applying them together would leave the key up and
        // the tap unseen, so the release waits for the next frame.
        Q.KeyDown(Key.Escape);
        Q.KeyUp(Key.Escape);
        Frame();
        Assert.Equal((true, true, false), KeyState(Key.Escape));
        Frame();
        Assert.Equal((false, false, true), KeyState(Key.Escape));
        Frame();
        Assert.Equal((false, false, false), KeyState(Key.Escape));
    }

    [Fact]
    public void Two_taps_inside_one_frame_become_two_presses()
    {
        // Four events spread over three frames: the first takes a down, the second an up and the
        // next down, the third the last up. A press may follow a release within a frame, but a
        // release may not follow a press, which is why down and up are both true in the second.
        Q.KeyDown(Key.A);
        Q.KeyUp(Key.A);
        Q.KeyDown(Key.A);
        Q.KeyUp(Key.A);
        var seen = new List<(bool, bool, bool)>();
        for (int i = 0; i < 4; i++)
        {
            Frame();
            seen.Add(KeyState(Key.A));
        }
        // Pressed; released and pressed again; released; idle.
        Assert.Equal(new[] { (true, true, false), (true, true, true), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void Repeated_downs_and_stray_ups_change_nothing()
    {
        // A release of a key that is not held is dropped and does not cancel the press queued
        // after it.
        Q.KeyUp(Key.B);
        Q.KeyDown(Key.B);
        Frame();
        // A second down for a held key, such as a keyboard's auto-repeat, must not count as a new
        // press.
        Q.KeyDown(Key.B);
        Frame();
        Assert.Equal((true, false, false), KeyState(Key.B));
        // None and a number outside the enum are ignored without an exception, and B keeps its
        // state.
        Q.KeyUp(Key.None);
        Q.KeyDown((Key)9999);
        Frame();
        Assert.Equal((true, false, false), KeyState(Key.B));
    }

    [Fact]
    public void Pointer_buttons_position_and_wheel()
    {
        // Sets a known position first, so that the next frame's movement has something to be
        // measured from.
        Q.PointerMove(new Vector2(10, 20));
        Frame();
        Assert.Equal(new Vector2(10, 20), PointerInput.position);
        // A button event carries its own position and moves the pointer there: from (10, 20) to
        // (15, 25) gives a delta of (5, 5).
        Q.PointerDown(PointerButton.Right, new Vector2(15, 25));
        // The vertical amount comes first and the sideways one second, and the amounts within a
        // frame add up: 1 + 2 = 3 up and 0 - 1 = -1 across, read as (-1, 3).
        Q.PointerWheel(1);
        Q.PointerWheel(2, -1);
        Frame();
        Assert.Equal((true, true, false), ButtonState(PointerButton.Right));
        Assert.Equal((false, false, false), ButtonState(PointerButton.Left));
        Assert.Equal(new Vector2(15, 25), PointerInput.position);
        Assert.Equal(new Vector2(5, 5), PointerInput.delta);
        Assert.Equal(new Vector2(-1, 3), PointerInput.scrollDelta);
        // The system-wide anyKey counts pointer buttons too; no keyboard key is down here.
        Assert.True(Tevo.Engine.Input.InputSystem.anyKey);
        Frame();
        // Movement and scroll fall back to zero in a frame without events, while the button stays
        // held.
        Assert.Equal(Vector2.Zero, PointerInput.delta);
        Assert.Equal(Vector2.Zero, PointerInput.scrollDelta);
        Assert.Equal((true, false, false), ButtonState(PointerButton.Right));
        Q.PointerUp(PointerButton.Right, new Vector2(15, 25));
        Frame();
        Assert.Equal((false, false, true), ButtonState(PointerButton.Right));
        Assert.False(Tevo.Engine.Input.InputSystem.anyKey);
    }

    [Fact]
    public void The_poll_runs_first_in_every_loop_frame()
    {
        using var world = new TestWorld();
        InputSystem.Install(world.loop);
        // Installing twice on the same loop must not poll twice; the count of 1 after a single
        // step proves it.
        InputSystem.Install(world.loop);
        int polls = 0;
        var counter = new CountingSource(() => polls++);
        InputSystem.AddSource(counter);
        Q.KeyDown(Key.Enter);
        world.Step();
        Assert.Equal(1, polls);
        Assert.True(KeyboardInput.GetKeyDown(Key.Enter));
        // Two more frames bring the count to 3. Enter is still held, but its press belonged to the
        // first frame.
        world.Step(2);
        Assert.Equal(3, polls);
        Assert.True(KeyboardInput.GetKey(Key.Enter));
        Assert.False(KeyboardInput.GetKeyDown(Key.Enter));
    }

    /// <summary>
    /// Queues nothing and ignores the frame time, so it counts polls without affecting the input
    /// under test.
    /// </summary>
    sealed class CountingSource(Action onPoll) : IInputSource
    {
        public void Poll(InputQueue queue, float unscaledDeltaSeconds) => onPoll();
    }
}
