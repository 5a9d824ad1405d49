/*
 * Drives the whole demo scene from raw device events to visible results. Events go into
 * InputSystem.queue and take effect when the TestWorld steps, so the tests step between a press
 * and its release. UIDemo.Build leaves the scene's controls in UIDemo.last, from which the tests
 * take their targets and then read the status text, values and focus.
 */
using Tevo.Desktop.Demo;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

/// <summary>The demo scene driven through the engine's input queue, as the desktop devices would drive it.</summary>
public class UIDemoInputTests
{
    /// <summary>
    /// Finds where to point for an object: the middle of its widget's world rectangle, projected
    /// through the interface camera to screen pixels. The object must carry a UIWidget. The result
    /// holds only for the current layout, so it has to be asked for again after scrolling.
    /// </summary>
    static Vector2 PixelOf(UIDemo.Parts p, Tevo.Engine.Scene.GameObject go)
    {
        var w = go.GetComponent<UIWidget>()!;
        w.GetWorldRect(out var min, out var max);
        return p.camera.WorldToScreen(new Vector3((min + max) * 0.5f, 0));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Pointer_clicks_the_buttons_sets_the_slider_and_flips_the_toggle(int width, int height)
    {
        // The screen size is set inside the callback so that the scene is built for it, and once
        // more when the world exists. Both sizes must give the same results, which shows that the
        // clicks do not rely on one layout.
        using var world = new TestWorld(_ => { Screen.width = width; Screen.height = height; UIDemo.Build(); });
        Screen.width = width;
        Screen.height = height;
        InputSystem.mousePresent = true;
        var p = UIDemo.last!;
        world.Step(2);
        var q = InputSystem.queue;

        var options = PixelOf(p, p.buttons[1].gameObject);
        q.PointerMove(options);
        world.Step();
        Assert.Same(p.buttons[1].gameObject, UICamera.hoveredObject);
        q.PointerDown(PointerButton.Left, options);
        world.Step();
        q.PointerUp(PointerButton.Left, options);
        world.Step();
        Assert.Equal("Pressed Options", p.status.text);

        // The slider's left end.
        p.slider.backgroundWidget!.GetWorldRect(out var smin, out var smax);
        // One unit inside the left edge, so that the point still hits the slider. The value may
        // then be slightly above 0, hence the bound of 0.02.
        var left = p.camera.WorldToScreen(new Vector3(smin.X + 1, (smin.Y + smax.Y) / 2, 0));
        q.PointerMove(left);
        q.PointerDown(PointerButton.Left, left);
        world.Step();
        q.PointerUp(PointerButton.Left, left);
        world.Step();
        Assert.True(p.slider.value < 0.02f, $"slider at {p.slider.value}");

        Assert.True(p.toggle.value);
        var toggle = PixelOf(p, p.toggle.gameObject);
        q.PointerMove(toggle);
        q.PointerDown(PointerButton.Left, toggle);
        world.Step();
        q.PointerUp(PointerButton.Left, toggle);
        world.Step();
        Assert.False(p.toggle.value);
        Assert.Equal("Tips off", p.status.text);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_clicking_a_row_still_works_afterwards()
    {
        using var world = new TestWorld(_ => UIDemo.Build());
        InputSystem.mousePresent = true;
        var p = UIDemo.last!;
        world.Step(2);
        var q = InputSystem.queue;
        float before = p.list.transform.localPosition.Y;
        var start = PixelOf(p, p.rows[3]);
        q.PointerMove(start);
        q.PointerDown(PointerButton.Left, start);
        world.Step();
        // Screen pixels count downwards, so subtracting moves the pointer up: 20 pixels a frame,
        // 200 in all. The content follows upwards.
        for (int i = 1; i <= 10; i++) { q.PointerMove(start - new Vector2(0, 20 * i)); world.Step(); }
        q.PointerUp(PointerButton.Left, start - new Vector2(0, 200));
        world.Step(120);
        Assert.True(p.list.transform.localPosition.Y > before + 150);
        // The press began on a row, so this makes sure that a drag is not also taken as a click on
        // it.
        Assert.DoesNotContain("Row", p.status.text);
        // Looked up only now, because the scroll has moved the rows. Index 8 is the row that
        // reports itself as "Row 9".
        var row = PixelOf(p, p.rows[8]);
        q.PointerMove(row);
        q.PointerDown(PointerButton.Left, row);
        world.Step();
        q.PointerUp(PointerButton.Left, row);
        world.Step();
        Assert.Equal("Row 9", p.status.text);
    }

    [Fact]
    public void The_pad_walks_the_focus_and_confirms_and_the_keyboard_types_a_name()
    {
        using var world = new TestWorld(_ => UIDemo.Build());
        var p = UIDemo.last!;
        world.Step(2);
        var q = InputSystem.queue;
        q.PadAttach(0, "Test Pad");
        world.Step();
        // Gives the press and the release a frame each, so that every call counts as one separate
        // press.
        void Pad(PadControl c) { q.PadButtonDown(0, c); world.Step(); q.PadButtonUp(0, c); world.Step(); }

        // With nothing focused yet, the first Down selects the first button. The two that follow
        // walk on to the third.
        Pad(PadControl.DPadDown);
        Assert.Same(p.buttons[0].gameObject, UICamera.hoveredObject);
        Pad(PadControl.DPadDown);
        Pad(PadControl.DPadDown);
        Assert.Same(p.buttons[2].gameObject, UICamera.hoveredObject);
        Pad(PadControl.Action1);
        Assert.Equal("Pressed Credits", p.status.text);
        Pad(PadControl.DPadDown);
        Assert.Same(p.slider.gameObject, UICamera.hoveredObject);
        float v = p.slider.value;
        // On the slider, Right raises the value instead of moving the focus.
        Pad(PadControl.DPadRight);
        Assert.True(p.slider.value > v);

        Pad(PadControl.DPadDown);
        Pad(PadControl.DPadDown);
        Assert.Same(p.input.gameObject, UICamera.hoveredObject);
        Pad(PadControl.Action1);
        Assert.True(p.input.isSelected);
        foreach (var k in new[] { Key.LeftShift, Key.A, Key.D, Key.A })
        {
            q.KeyDown(k);
            world.Step();
            // Shift is down only for the first letter, which gives a capital A, then d and a. Its
            // release is queued after the step and so takes effect together with the next key.
            // Repeating it for later letters changes nothing, as the key is already up.
            if (k != Key.LeftShift) { q.KeyUp(k); world.Step(); q.KeyUp(Key.LeftShift); }
        }
        // Enter submits the field, which is what brings the greeting into the status text.
        q.KeyDown(Key.Enter); world.Step(); q.KeyUp(Key.Enter); world.Step();
        Assert.Equal("Ada", p.input.value);
        Assert.Equal("Hello, Ada", p.status.text);
    }
}
