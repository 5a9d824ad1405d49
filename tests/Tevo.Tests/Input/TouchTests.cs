/*
 * Checks touches and their two-way link with the pointer. Without a touch screen the left mouse
 * button stands in as touch 0; real fingers work the other way round, the first one driving the
 * left button and the pointer position. Touches are listed in the order they began, and one that
 * has ended or been cancelled stays listed for a single frame so that its last phase can be read.
 * As a touch has one phase per frame, events that would need two phases are spread over later
 * frames.
 */
using Tevo.Engine.Input;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Input;

public sealed class TouchTests : InputFixture
{
    /// <summary>
    /// Flattens a touch into a tuple, so that one assertion compares all its parts. The argument is
    /// a place in the list, not a finger id.
    /// </summary>
    static (int id, TouchPhase phase, Vector2 pos, Vector2 delta, bool mouse) T(int i)
    {
        var t = TouchInput.GetTouch(i);
        return (t.fingerId, t.phase, t.position, t.deltaPosition, t.isMouse);
    }

    [Fact]
    public void Without_a_touch_screen_the_left_button_is_touch_0()
    {
        Q.PointerDown(PointerButton.Left, new Vector2(100, 50));
        Frame();
        Assert.Equal(1, TouchInput.touchCount);
        Assert.Equal(0, TouchInput.fingerCount);
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 50), Vector2.Zero, true), T(0));
        Assert.True(PointerInput.GetButtonDown(PointerButton.Left));

        // Both moves fall in one frame and merge. The delta runs from the last frame's position,
        // (120, 45) - (100, 50) = (20, -5), and the stop at (110, 40) is not seen.
        Q.PointerMove(new Vector2(110, 40));
        Q.PointerMove(new Vector2(120, 45));
        Frame();
        Assert.Equal((0, TouchPhase.Moved, new Vector2(120, 45), new Vector2(20, -5), true), T(0));

        // With no events the touch stays in the list as Stationary and its delta returns to zero.
        Frame();
        Assert.Equal((0, TouchPhase.Stationary, new Vector2(120, 45), Vector2.Zero, true), T(0));

        Q.PointerUp(PointerButton.Left, new Vector2(120, 45));
        Frame();
        Assert.Equal((0, TouchPhase.Ended, new Vector2(120, 45), Vector2.Zero, true), T(0));
        Assert.True(PointerInput.GetButtonUp(PointerButton.Left));

        Frame();
        Assert.Equal(0, TouchInput.touchCount);
    }

    [Fact]
    public void A_click_inside_one_frame_begins_then_ends_and_a_quick_second_click_waits_its_turn()
    {
        // Three events take three frames: Began, Ended, then Began at (6, 6). A key could be
        // released and pressed again in one frame, but a touch cannot report Ended and Began
        // together.
        Q.PointerDown(PointerButton.Left, new Vector2(5, 5));
        Q.PointerUp(PointerButton.Left, new Vector2(5, 5));
        Q.PointerDown(PointerButton.Left, new Vector2(6, 6));
        Frame();
        Assert.Equal(TouchPhase.Began, T(0).phase);
        Frame();
        Assert.Equal(1, TouchInput.touchCount);
        Assert.Equal(TouchPhase.Ended, T(0).phase);
        Frame();
        Assert.Equal(1, TouchInput.touchCount);
        Assert.Equal((0, TouchPhase.Began, new Vector2(6, 6), Vector2.Zero, true), T(0));
    }

    [Fact]
    public void Other_mouse_buttons_and_a_touch_screen_make_no_stand_in_touch()
    {
        Q.PointerDown(PointerButton.Right, new Vector2(1, 1));
        Frame();
        Assert.Equal(0, TouchInput.touchCount);
        // Once a touch screen is known the left button no longer makes a touch, though it still
        // works as a pointer button.
        InputSystem.touchSupported = true;
        Q.PointerDown(PointerButton.Left, new Vector2(1, 1));
        Frame();
        Assert.Equal(0, TouchInput.touchCount);
        Assert.True(PointerInput.GetButton(PointerButton.Left));
    }

    [Fact]
    public void The_first_finger_drives_the_primary_button_and_the_pointer()
    {
        InputSystem.touchSupported = true;
        // The id 7 comes from the caller and need not match the list index, which is 0 here.
        Q.TouchDown(7, new Vector2(30, 40));
        Frame();
        Assert.Equal(1, TouchInput.fingerCount);
        Assert.Equal((7, TouchPhase.Began, new Vector2(30, 40), Vector2.Zero, false), T(0));
        Assert.Equal((true, true, false), ButtonState(PointerButton.Left));
        Assert.Equal(new Vector2(30, 40), PointerInput.position);

        // Finger 9 is queued before finger 7 moves, yet 7 keeps index 0 because it began first,
        // and the pointer goes on following it.
        Q.TouchDown(9, new Vector2(300, 400));
        Q.TouchMove(7, new Vector2(35, 40));
        Frame();
        Assert.Equal(2, TouchInput.fingerCount);
        Assert.Equal((7, TouchPhase.Moved, new Vector2(35, 40), new Vector2(5, 0), false), T(0));
        Assert.Equal((9, TouchPhase.Began, new Vector2(300, 400), Vector2.Zero, false), T(1));
        Assert.Equal(new Vector2(35, 40), PointerInput.position);

        // TouchUp takes no position here. Finger 7 still holds index 0 while it reports Ended, so
        // finger 9 is read at index 1 for this frame.
        Q.TouchUp(7);
        Q.TouchMove(9, new Vector2(310, 400));
        Frame();
        Assert.Equal(TouchPhase.Ended, T(0).phase);
        Assert.Equal(TouchPhase.Moved, T(1).phase);
        Assert.Equal((false, false, true), ButtonState(PointerButton.Left));
        // The second finger does not take the pointer over.
        Assert.Equal(new Vector2(35, 40), PointerInput.position);

        // Finger 7 has now left the list, so finger 9 moves to index 0. The cancelled touch keeps
        // its last position.
        Q.TouchCancel(9);
        Frame();
        Assert.Equal(1, TouchInput.touchCount);
        Assert.Equal((9, TouchPhase.Cancelled, new Vector2(310, 400), Vector2.Zero, false), T(0));
        Frame();
        Assert.Equal(0, TouchInput.touchCount);
    }

    [Fact]
    public void A_finger_tap_inside_one_frame_is_seen_down_then_up()
    {
        // The up is put off by a frame, as for keys, and the left button driven by the finger
        // follows the same two steps.
        Q.TouchDown(1, new Vector2(2, 2));
        Q.TouchUp(1);
        Frame();
        Assert.Equal(TouchPhase.Began, T(0).phase);
        Assert.True(PointerInput.GetButtonDown(PointerButton.Left));
        Frame();
        Assert.Equal(TouchPhase.Ended, T(0).phase);
        Assert.True(PointerInput.GetButtonUp(PointerButton.Left));
    }

    [Fact]
    public void The_mouse_and_a_finger_share_the_primary_button_without_double_presses()
    {
        InputSystem.touchSupported = true;
        // The mouse presses first and the finger joins without a second press. Letting go of the
        // mouse leaves the finger holding the button, so the one release comes when the finger
        // lifts.
        Q.PointerDown(PointerButton.Left, new Vector2(0, 0));
        Frame();
        Q.TouchDown(1, new Vector2(5, 5));
        Frame();
        Assert.Equal((true, false, false), ButtonState(PointerButton.Left));
        Q.PointerUp(PointerButton.Left, new Vector2(0, 0));
        Frame();
        Assert.Equal((true, false, false), ButtonState(PointerButton.Left));
        Q.TouchUp(1);
        Frame();
        Assert.Equal((false, false, true), ButtonState(PointerButton.Left));
    }

    [Fact]
    public void At_most_ten_touches_are_tracked()
    {
        // Eleven fingers with ids 100 to 110 go down; the last is one too many, so it is dropped
        // with a warning and the touches already tracked are kept.
        for (int i = 0; i < 11; i++) Q.TouchDown(100 + i, new Vector2(i, i));
        Frame();
        Assert.Equal(TouchInput.MaxTouches, TouchInput.touchCount);
        Assert.True(Log.Contains("touch 110 ignored", LogLevel.Warning));
        // Later events for the dropped id must be ignored too, without ending or moving a tracked
        // touch. The loop below confirms that ids 100 to 109 remain in the order they began.
        Q.TouchMove(110, new Vector2(1, 1));
        Q.TouchUp(110);
        Frame();
        Assert.Equal(TouchInput.MaxTouches, TouchInput.touchCount);
        for (int i = 0; i < 10; i++) Assert.Equal(100 + i, TouchInput.GetTouch(i).fingerId);
    }
}
