/*
 * Checks how pad and keyboard input moves the interface focus, and when pointer input takes the
 * control scheme over. Each test builds its buttons inside a UIFixture, steps once so they are
 * running, then feeds fake input and steps again before it looks. The focus is read from the
 * static UICamera.hoveredObject, the same field a mouse hover would use, and the scheme from the
 * static UICamera.currentScheme.
 */
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class NavigationTests
{
    [Fact]
    public void The_pad_moves_the_focus_along_links_and_confirms_the_focused_button()
    {
        UIButton top = null!, middle = null!, bottom = null!, side = null!;
        var clicked = new List<string>();
        using var f = new UIFixture(build: fx =>
        {
            top = fx.Button(fx.rootGo, "Top", 0, 200);
            middle = fx.Button(fx.rootGo, "Middle", 0, 0);
            bottom = fx.Button(fx.rootGo, "Bottom", 0, -200);
            side = fx.Button(fx.rootGo, "Side", 400, 0);
            foreach (var b in new[] { top, middle, bottom, side })
            {
                var k = b.gameObject.AddComponent<UIKeyNavigation>();
                var name = b.gameObject.name;
                b.onClick.Add(new EventDelegate(() => clicked.Add(name)));
                // Only Top asks to start selected, which fixes where the focus lands when the pad
                // is first used.
                if (b == top) k.startsSelected = true;
            }
            // An explicit link overrides the nearest neighbour: down from the bottom wraps to the top.
            bottom.gameObject.GetComponent<UIKeyNavigation>()!.onDown = top.gameObject;
        });
        f.Step();
        // This first press wakes the pad scheme and puts the focus on Top. It does not also move
        // on to Middle, as the assertions below show.
        f.input.PadDown(UIPadButton.Down); f.input.NextFrame(); f.input.PadUp(UIPadButton.Down);
        f.Step(2);
        Assert.Equal(UICamera.ControlScheme.Controller, UICamera.currentScheme);
        Assert.Same(top.gameObject, UICamera.hoveredObject);
        Press(f, UIPadButton.Down);
        Assert.Same(middle.gameObject, UICamera.hoveredObject);
        Press(f, UIPadButton.Right);
        Assert.Same(side.gameObject, UICamera.hoveredObject);
        // Left has no assertion of its own. It must bring the focus from Side back to Middle, from
        // where the next Down reaches Bottom.
        Press(f, UIPadButton.Left);
        Press(f, UIPadButton.Down);
        Assert.Same(bottom.gameObject, UICamera.hoveredObject);
        Press(f, UIPadButton.Down);
        Assert.Same(top.gameObject, UICamera.hoveredObject);
        Press(f, UIPadButton.Submit);
        Assert.Equal(new[] { "Top" }, clicked);
        // The button was released again inside Press, so it shows the focused look and not the
        // pressed one.
        Assert.Equal(UIButtonColor.State.Hover, top.state);
    }

    [Fact]
    public void Arrow_keys_navigate_and_a_disabled_target_is_skipped()
    {
        UIButton a = null!, b = null!, c = null!;
        using var f = new UIFixture(build: fx =>
        {
            a = fx.Button(fx.rootGo, "A", 0, 200);
            b = fx.Button(fx.rootGo, "B", 0, 0);
            c = fx.Button(fx.rootGo, "C", 0, -200);
            foreach (var x in new[] { a, b, c }) x.gameObject.AddComponent<UIKeyNavigation>();
        });
        f.Step();
        UICamera.currentScheme = UICamera.ControlScheme.Controller;
        UICamera.hoveredObject = a.gameObject;
        // B is disabled only after A has the focus. It lies between A at 200 and C at -200, so one
        // Down has to pass over it and land on C.
        b.isEnabled = false;
        f.input.KeyDown(KeyCode.DownArrow); f.input.NextFrame(); f.input.KeyUp(KeyCode.DownArrow);
        f.Step(2);
        Assert.Same(c.gameObject, UICamera.hoveredObject);
    }

    [Fact]
    public void Where_the_pointer_rests_when_the_interface_starts_is_no_move_and_keeps_the_pad_s_scheme()
    {
        using var f = new UIFixture(build: fx => fx.Button(fx.rootGo, "Start", 0, 0));
        // A pad found at launch, and a pointer resting in the middle of the window since before the interface was up.
        UICamera.currentScheme = UICamera.ControlScheme.Controller;
        f.input.MoveMouse(new Vector2(640, 360));
        f.Step(3);
        Assert.Equal(UICamera.ControlScheme.Controller, UICamera.currentScheme);

        // Only this second position counts as a move, because the pointer had already been seen
        // resting at the first one. One step is enough to hand control to the mouse.
        f.input.MoveMouse(new Vector2(700, 380));
        f.Step();
        Assert.Equal(UICamera.ControlScheme.Mouse, UICamera.currentScheme);
    }

    /// <summary>
    /// Plays one full pad press: down, an input frame, up, then two steps so that the interface has
    /// handled it before the caller asserts. A caller can therefore chain presses without stepping
    /// in between.
    /// </summary>
    static void Press(UIFixture f, UIPadButton b)
    {
        f.input.PadDown(b);
        f.input.NextFrame();
        f.input.PadUp(b);
        f.Step(2);
    }
}
