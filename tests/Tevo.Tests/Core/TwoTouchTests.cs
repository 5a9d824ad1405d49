/*
 * Queues finger events by id, steps a CoreWorld and checks which finger each of the two slots from
 * GetTwoTouches holds. The slots must remember their finger and its start position between calls,
 * so a test is a sequence of frames: queue, Frame, assert.
 */
using Tevo.Core;
using Tevo.Engine.Input;

namespace Tevo.Tests.Core;

public class TwoTouchTests
{
    static Utilities.TouchEntry[] Frame(CoreWorld w)
    {
        w.Step();
        return Utilities.GetTwoTouches();
    }

    [Fact]
    public void Two_fingers_are_tracked_and_lifting_the_second_empties_only_its_slot()
    {
        using var w = new CoreWorld();
        InputSystem.queue.TouchDown(4, new Vector2(10, 10));
        InputSystem.queue.TouchDown(7, new Vector2(50, 10));
        var t = Frame(w);
        // Both slots were free: slot 0 takes the last touch, slot 1 the last one left.
        Assert.True(t[0].used && t[1].used);
        Assert.Equal(7, t[0].touch.fingerId);
        Assert.Equal(4, t[1].touch.fingerId);

        InputSystem.queue.TouchMove(7, new Vector2(60, 10));
        t = Frame(w);
        // The finger went down at 50 and has moved once, to 60, so start and old position still
        // agree; touch.position alone shows the move.
        Assert.Equal(new Vector2(50, 10), t[0].startPosition);
        Assert.Equal(new Vector2(50, 10), t[0].oldPosition);
        Assert.Equal(new Vector2(60, 10), t[0].touch.position);

        InputSystem.queue.TouchUp(4);
        t = Frame(w);
        Assert.True(t[0].used);
        Assert.Equal(7, t[0].touch.fingerId);
        Assert.Equal(new Vector2(50, 10), t[0].startPosition);
        Assert.False(t[1].used);
    }

    [Fact]
    public void When_the_first_finger_goes_the_second_moves_into_its_slot_and_a_new_one_fills_the_second()
    {
        using var w = new CoreWorld();
        InputSystem.queue.TouchDown(1, new Vector2(0, 0));
        // Finger 1 gets a frame of its own to claim slot 0. Queued in one frame with finger 2, the
        // later finger would take that slot.
        Frame(w);
        InputSystem.queue.TouchDown(2, new Vector2(30, 0));
        var t = Frame(w);
        Assert.Equal(1, t[0].touch.fingerId);
        Assert.Equal(2, t[1].touch.fingerId);

        InputSystem.queue.TouchUp(1);
        t = Frame(w);
        Assert.Equal(2, t[0].touch.fingerId);
        // The start position travels with the finger when it changes slot.
        Assert.Equal(new Vector2(30, 0), t[0].startPosition);
        Assert.False(t[1].used);

        InputSystem.queue.TouchDown(3, new Vector2(90, 5));
        t = Frame(w);
        Assert.Equal(2, t[0].touch.fingerId);
        Assert.Equal(3, t[1].touch.fingerId);
        Assert.Equal(new Vector2(90, 5), t[1].startPosition);

        InputSystem.queue.TouchCancel(2);
        InputSystem.queue.TouchUp(3);
        t = Frame(w);
        Assert.False(t[0].used || t[1].used);
    }
}
