/*
 * Checks that raw XNA device snapshots, passed through DesktopInputSource, come out as the right
 * engine input. A test builds a keyboard, mouse, pad or touch state by hand, gives it to the
 * source together with the shared queue, steps a frame so the queue is consumed, then reads the
 * static input classes. Presses and releases are differences between successive snapshots, so the
 * order of feeds within a test matters. Escape goes through its own feed after the device feeds,
 * because the keyboard and the pad's Back button share that one key.
 */
using Tevo.Desktop.Input;
using Tevo.Engine.Input;
using Xna = Microsoft.Xna.Framework.Input;
using XnaTouch = Microsoft.Xna.Framework.Input.Touch;

namespace Tevo.Tests.Input;

public sealed class DesktopInputSourceTests : InputFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no snapshot remembered by the
    /// source carries over from one test to the next.
    /// </summary>
    readonly DesktopInputSource source = new();

    /// <summary>
    /// The wheel argument is a running total, as XNA reports it, not the movement since the last
    /// snapshot.
    /// </summary>
    static Xna.MouseState Mouse(int x, int y, bool left = false, int wheel = 0) =>
        new(x, y, wheel, left ? Xna.ButtonState.Pressed : Xna.ButtonState.Released,
            Xna.ButtonState.Released, Xna.ButtonState.Released, Xna.ButtonState.Released, Xna.ButtonState.Released);

    /// <summary>
    /// This constructor yields a connected pad even with nothing pressed, unlike the default
    /// GamePadState that the detach test feeds. The right trigger stays at 0.
    /// </summary>
    static Xna.GamePadState Pad(float leftTrigger = 0, params Xna.Buttons[] buttons) =>
        new(new Xna.GamePadThumbSticks(), new Xna.GamePadTriggers(leftTrigger, 0), new Xna.GamePadButtons(Combine(buttons)), new Xna.GamePadDPad());

    /// <summary>
    /// Buttons is a flags enum, so OR merges the presses into one value; an empty array gives 0,
    /// meaning nothing is pressed.
    /// </summary>
    static Xna.Buttons Combine(Xna.Buttons[] b)
    {
        Xna.Buttons all = 0;
        foreach (var x in b) all |= x;
        return all;
    }

    /// <summary>
    /// One complete keyboard step. FeedEscape comes after FeedKeyboard so that it sees the new
    /// Escape state, and Frame comes last so that the queued events take effect.
    /// </summary>
    void Feed(Xna.KeyboardState keys)
    {
        source.FeedKeyboard(Q, keys);
        source.FeedEscape(Q);
        Frame();
    }

    [Fact]
    public void Keyboard_changes_become_key_events()
    {
        Feed(new Xna.KeyboardState(Xna.Keys.Space, Xna.Keys.Back));
        Assert.True(KeyboardInput.GetKeyDown(Key.Space));
        Assert.True(KeyboardInput.GetKeyDown(Key.Backspace));
        // Space is in both snapshots, so it stays held without a second press; Back is missing
        // from this one, which is what makes its release.
        Feed(new Xna.KeyboardState(Xna.Keys.Space));
        Assert.True(KeyboardInput.GetKey(Key.Space));
        Assert.False(KeyboardInput.GetKeyDown(Key.Space));
        Assert.True(KeyboardInput.GetKeyUp(Key.Backspace));
        Feed(new Xna.KeyboardState());
        Assert.True(KeyboardInput.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Every_mapped_key_is_distinct()
    {
        // Two entries with the same engine key would let two desktop keys drive one state. Escape
        // has to stay out of the table because FeedEscape produces it from both devices.
        var keys = DesktopKeyMap.pairs.Select(p => p.key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.DoesNotContain(Key.Escape, keys);
    }

    [Fact]
    public void The_pad_back_button_and_the_escape_key_are_one_back_key()
    {
        // No keyboard has been fed yet, so this press can come from the pad alone.
        source.FeedPad(Q, 0, Pad(0, Xna.Buttons.Back), "Pad", "guid");
        source.FeedEscape(Q);
        Frame();
        Assert.True(KeyboardInput.GetKeyDown(Key.Escape));
        // The keyboard's Escape joins while the pad's is held: no second press.
        source.FeedKeyboard(Q, new Xna.KeyboardState(Xna.Keys.Escape));
        source.FeedPad(Q, 0, Pad(0, Xna.Buttons.Back), "", "");
        source.FeedEscape(Q);
        Frame();
        Assert.Equal((true, false, false), KeyState(Key.Escape));
        // The pad lets go, but the keyboard is not fed again: its Escape from the previous
        // snapshot must still count, so the key stays held with no release.
        source.FeedPad(Q, 0, Pad(0), "", "");
        source.FeedEscape(Q);
        Frame();
        Assert.Equal((true, false, false), KeyState(Key.Escape));
        // An empty keyboard snapshot removes the last holder, and this is the point where the
        // single release appears.
        Feed(new Xna.KeyboardState());
        Assert.Equal((false, false, true), KeyState(Key.Escape));
    }

    [Fact]
    public void Mouse_moves_buttons_and_wheel()
    {
        // This first snapshot gives the wheel total its starting value, against which the next one
        // is measured.
        source.FeedMouse(Q, Mouse(10, 20, wheel: 0));
        Frame();
        Assert.Equal(new Vector2(10, 20), PointerInput.position);
        // The total goes from 0 to 240, and 120 units make one notch, so the scroll is 2. The left
        // button also shows up as touch 0, as no touch panel has been fed.
        source.FeedMouse(Q, Mouse(12, 20, left: true, wheel: 240));
        Frame();
        Assert.True(PointerInput.GetButtonDown(PointerButton.Left));
        Assert.Equal(new Vector2(0, 2), PointerInput.scrollDelta);
        Assert.Equal(TouchPhase.Began, TouchInput.GetTouch(0).phase);
        // The total drops from 240 to 120, a difference of -120, which gives a scroll of -1.
        source.FeedMouse(Q, Mouse(12, 20, left: false, wheel: 120));
        Frame();
        Assert.True(PointerInput.GetButtonUp(PointerButton.Left));
        Assert.Equal(new Vector2(0, -1), PointerInput.scrollDelta);
    }

    [Fact]
    public void Pads_attach_press_triggers_and_detach()
    {
        var seen = new List<string>();
        GamePads.deviceAttached += d => seen.Add($"attached {d.name} {d.meta}");
        GamePads.deviceDetached += d => seen.Add($"detached {d.name}");

        // A trigger at 0.45 has not passed the press threshold, so from rest it does not count as
        // held. The name and id given here are kept by the device; later feeds pass empty strings,
        // yet the detach message still says Arcade Pad.
        source.FeedPad(Q, 1, Pad(0.45f, Xna.Buttons.A, Xna.Buttons.Start), "Arcade Pad", "03000000");
        Frame();
        var pad = GamePads.activeDevice;
        Assert.Equal("Arcade Pad", pad.name);
        Assert.True(pad.WasPressed(PadControl.Action1));
        Assert.True(pad.WasPressed(PadControl.Command));
        Assert.False(pad.IsHeld(PadControl.LeftTrigger));

        // 0.6 crosses the half-way point and presses the trigger, while Start missing from the
        // snapshot releases Command.
        source.FeedPad(Q, 1, Pad(0.6f, Xna.Buttons.A), "", "");
        Frame();
        Assert.True(pad.WasPressed(PadControl.LeftTrigger));
        Assert.True(pad.WasReleased(PadControl.Command));

        // Past half way to press, under 0.4 to let go.
        source.FeedPad(Q, 1, Pad(0.45f, Xna.Buttons.A), "", "");
        Frame();
        // The same 0.45 that did not press the trigger from rest keeps it held now. The gap
        // between the two thresholds stops a trigger hovering near one value from flickering.
        Assert.True(pad.IsHeld(PadControl.LeftTrigger));
        source.FeedPad(Q, 1, Pad(0.3f, Xna.Buttons.A), "", "");
        Frame();
        Assert.True(pad.WasReleased(PadControl.LeftTrigger));

        // A default state reports a disconnected pad. That detaches the device and also releases
        // A, which was still down in the previous snapshot.
        source.FeedPad(Q, 1, new Xna.GamePadState(), "", "");
        Frame();
        Assert.False(pad.attached);
        Assert.True(pad.WasReleased(PadControl.Action1));
        Assert.Equal(new[] { "attached Arcade Pad 03000000", "detached Arcade Pad" }, seen);
    }

    [Fact]
    public void Touch_panel_locations_become_touches_and_a_lost_finger_is_cancelled()
    {
        // The test never sets touchSupported itself; feeding a panel location is expected to turn
        // it on.
        source.FeedTouches(Q, new XnaTouch.TouchCollection(new[] { new XnaTouch.TouchLocation(4, XnaTouch.TouchLocationState.Pressed, new Vector2(1, 2)) }));
        Frame();
        Assert.True(InputSystem.touchSupported);
        Assert.Equal(1, TouchInput.fingerCount);
        Assert.Equal(TouchPhase.Began, TouchInput.GetTouch(0).phase);
        source.FeedTouches(Q, new XnaTouch.TouchCollection(new[] { new XnaTouch.TouchLocation(4, XnaTouch.TouchLocationState.Moved, new Vector2(3, 2)) }));
        Frame();
        Assert.Equal(TouchPhase.Moved, TouchInput.GetTouch(0).phase);
        // Finger 4 vanishes without a Released location, so the touch ends as Cancelled and not as
        // Ended.
        source.FeedTouches(Q, new XnaTouch.TouchCollection(Array.Empty<XnaTouch.TouchLocation>()));
        Frame();
        Assert.Equal(TouchPhase.Cancelled, TouchInput.GetTouch(0).phase);
    }
}
