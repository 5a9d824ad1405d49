/*
 * Drives the pad side of the input system with hand-queued events and checks device state,
 * notifications and the choice of the active device. Queued events take effect at the next Frame,
 * which updates the devices and raises the attach, detach and active-changed events that the
 * constructor records as text. Comparing that list whole also checks the order of notifications.
 * Slots in the queue count from 0, while default names and joystick numbers count from 1.
 */
using Tevo.Engine.Input;

namespace Tevo.Tests.Input;

public sealed class GamePadTests : InputFixture
{
    /// <summary>
    /// Tests clear this between steps, so that a comparison covers just the notifications raised
    /// since the last clear.
    /// </summary>
    readonly List<string> events = new();

    /// <summary>
    /// The base constructor has already reset the input system when these handlers are added, so
    /// they are subscribed to a clean state.
    /// </summary>
    public GamePadTests()
    {
        GamePads.deviceAttached += d => events.Add("attached " + d.name);
        GamePads.deviceDetached += d => events.Add("detached " + d.name);
        GamePads.activeDeviceChanged += d => events.Add("active " + d.name);
    }

    [Fact]
    public void Attach_detach_and_the_active_device()
    {
        // With no pad present activeDevice is a shared placeholder, not null, so callers can query
        // it without a check.
        Assert.Same(GamePads.nullDevice, GamePads.activeDevice);
        Assert.Equal("null", GamePads.activeDevice.name);

        Q.PadAttach(0, "Pad A", "id-a");
        Frame();
        Assert.Equal(new[] { "attached Pad A", "active Pad A" }, events);
        Assert.Equal("id-a", GamePads.activeDevice.meta);

        events.Clear();
        // A second pad is announced but does not take over; Pad A stays active until another pad
        // is used.
        Q.PadAttach(1, "Pad B");
        Frame();
        Assert.Equal(new[] { "attached Pad B" }, events);
        Assert.Equal("Pad A", GamePads.activeDevice.name);

        events.Clear();
        // A button press on the other pad makes it active in the same frame, so the press can
        // already be read through activeDevice.
        Q.PadButtonDown(1, PadControl.Action3);
        Frame();
        Assert.Equal(new[] { "active Pad B" }, events);
        Assert.True(GamePads.activeDevice.WasPressed(PadControl.Action3));

        events.Clear();
        // Keep the reference, since activeDevice moves back to Pad A when this pad goes and the
        // detached one must still be inspected.
        var b = GamePads.activeDevice;
        Q.PadDetach(1);
        Frame();
        // The detach is reported before the change of active device, which falls back to the pad
        // that is still attached.
        Assert.Equal(new[] { "detached Pad B", "active Pad A" }, events);
        Assert.False(b.attached);
        // Let go at once when the device goes, so nothing stays held for ever.
        Assert.Equal((false, false, true), PadState(b, PadControl.Action3));
        Frame();
        Assert.Equal((false, false, false), PadState(b, PadControl.Action3));

        events.Clear();
        Q.PadDetach(0);
        Frame();
        // Losing the last pad is also a change of active device, and the handler receives the
        // placeholder named "null".
        Assert.Equal(new[] { "detached Pad A", "active null" }, events);
        Assert.Same(GamePads.nullDevice, GamePads.activeDevice);
        Assert.False(GamePads.hasActiveDevice);
    }

    [Fact]
    public void Controls_are_pressed_held_and_released()
    {
        Q.PadAttach(0, "Pad");
        Frame();
        var pad = GamePads.activeDevice;
        Q.PadButtonDown(0, PadControl.Command);
        // Triggers are queued and read like buttons here, with no analogue value.
        Q.PadButtonDown(0, PadControl.LeftTrigger);
        Frame();
        Assert.Equal((true, true, false), PadState(pad, PadControl.Command));
        Assert.Equal((true, true, false), PadState(pad, PadControl.LeftTrigger));
        Assert.True(pad.anyButtonHeld);
        Assert.True(pad.anyButtonPressed);
        Frame();
        Assert.Equal((true, false, false), PadState(pad, PadControl.Command));
        Q.PadButtonUp(0, PadControl.Command);
        Frame();
        Assert.Equal((false, false, true), PadState(pad, PadControl.Command));
        Assert.Equal((true, false, false), PadState(pad, PadControl.LeftTrigger));
        // None reports nothing even though the left trigger is held at this moment.
        Assert.Equal((false, false, false), PadState(pad, PadControl.None));
        Assert.False(GamePads.nullDevice.anyButtonHeld);
    }

    [Fact]
    public void A_press_from_an_unknown_pad_attaches_it()
    {
        // Slot 2 was never attached, so the press has to create the device first. Its default name
        // counts from 1, hence Gamepad 3 for slot 2.
        Q.PadButtonDown(2, PadControl.Action1);
        Frame();
        Assert.Equal(new[] { "attached Gamepad 3", "active Gamepad 3" }, events);
        Assert.True(GamePads.activeDevice.WasPressed(PadControl.Action1));
        Assert.Equal(2, GamePads.activeDevice.slot);
    }

    [Fact]
    public void A_handler_that_throws_does_not_stop_the_others()
    {
        // The exception is thrown while the attach is being announced. "active Pad" comes from the
        // later activeDeviceChanged event, so finding it shows that the frame's work went on, and
        // the message ends up in the log.
        GamePads.deviceAttached += _ => throw new InvalidOperationException("boom");
        Q.PadAttach(0, "Pad");
        Frame();
        Assert.Contains("active Pad", events);
        Assert.True(Tevo.Engine.Loop.Log.Contains("boom"));
    }

    /// <summary>
    /// Rows pair a joystick button number with the pad control it reads.
    /// </summary>
    [Theory]
    [InlineData(0, PadControl.Action1)]
    [InlineData(1, PadControl.Action2)]
    [InlineData(7, PadControl.Command)]
    [InlineData(13, PadControl.DPadRight)]
    [InlineData(15, PadControl.RightTrigger)]
    public void Numbered_joystick_buttons(int button, PadControl control)
    {
        // Slot 1 is joystick 2, so the press shows there and not on joystick 1. Button 19 reads as
        // not pressed and does not throw.
        Q.PadButtonDown(1, control);
        Frame();
        Assert.True(GamePads.GetJoystickButtonDown(2, button));
        Assert.False(GamePads.GetJoystickButtonDown(1, button));
        Assert.False(GamePads.GetJoystickButtonDown(2, 19));
    }
}
