/*
 * Checks which messages UICamera sends to objects, and in what order, by driving a UIFixture's
 * mouse and touch input and reading MessageLog. The log is shared by all targets, so the tests
 * clear it before the step they examine. MouseDown, MouseUp and Touch only set input that the next
 * Step handles, while MoveTo and Click deliver their messages themselves. The last test leaves
 * input aside and calls UICamera.Notify on components that declare OnPing in different ways, which
 * report to the heard list.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class MessageDispatchTests
{
    /// <summary>
    /// Targets are 100 by 100, so those at x 0 and x 300 never overlap and the pointer is over one
    /// at most.
    /// </summary>
    static GameObject Target(UIFixture fx, string name, float x, float y)
    {
        var go = fx.Child(fx.rootGo, name, x, y);
        var w = go.AddComponent<UIWidget>();
        w.SetDimensions(100, 100);
        go.AddComponent<UIBoxCollider>().size = new Vector3(100, 100, 0);
        go.AddComponent<MessageLog>();
        return go;
    }

    [Fact]
    public void Hover_press_release_and_click_arrive_in_order()
    {
        using var f = new UIFixture(build: fx => { Target(fx, "A", 0, 0); Target(fx, "B", 300, 0); });
        MessageLog.log.Clear();
        f.Step();
        f.MoveTo(f.Pixel(0, 0));
        Assert.Equal(new[] { "A:OnHover(True)", "A:OnMouseOver" }, MessageLog.log);
        MessageLog.log.Clear();
        f.input.MouseDown();
        f.Step();
        Assert.Equal(new[] { "A:OnPress(True)", "A:OnSelect(True)" }, MessageLog.log);
        MessageLog.log.Clear();
        f.input.MouseUp();
        f.Step();
        Assert.Equal(new[] { "A:OnPress(False)", "A:OnRelease", "A:OnClick" }, MessageLog.log);
        MessageLog.log.Clear();
        f.MoveTo(f.Pixel(300, 0));
        // Both hover messages come before the mouse out and over pair, and within each pair the
        // object left hears first.
        Assert.Equal(new[] { "A:OnHover(False)", "B:OnHover(True)", "A:OnMouseOut", "B:OnMouseOver" }, MessageLog.log);
        MessageLog.log.Clear();
        f.Click(f.Pixel(300, 0));
        Assert.Contains("A:OnSelect(False)", MessageLog.log);
        // Moving away did not deselect A; the press on B does, and B hears the press before A
        // loses the selection.
        Assert.True(MessageLog.log.IndexOf("B:OnPress(True)") < MessageLog.log.IndexOf("A:OnSelect(False)"));
    }

    [Fact]
    public void A_drag_moves_over_others_and_does_not_click()
    {
        using var f = new UIFixture(build: fx => { Target(fx, "A", 0, 0); Target(fx, "B", 300, 0); });
        f.Step();
        f.MoveTo(f.Pixel(0, 0));
        f.input.MouseDown();
        f.Step();
        MessageLog.log.Clear();
        f.MoveTo(f.Pixel(20, 0));
        // Moving 20 pixels is enough to turn the press into a drag. The pointer is still over A,
        // so no drag over or out is sent.
        Assert.Equal(new[] { "A:OnDragStart", "A:OnDrag" }, MessageLog.log);
        MessageLog.log.Clear();
        f.MoveTo(f.Pixel(300, 0));
        // The drag stays with A even above B: B is told it is being dragged over, but OnDrag goes
        // to A.
        Assert.Equal(new[] { "A:OnDragOut", "B:OnDragOver", "A:OnDrag" }, MessageLog.log);
        MessageLog.log.Clear();
        f.input.MouseUp();
        f.Step();
        // Just the first five messages are compared, which leaves open what follows once the
        // button is up. B hears the drag leave before it gets the drop.
        Assert.Equal(new[] { "B:OnDragOut", "A:OnDragEnd", "B:OnDrop", "A:OnPress(False)", "A:OnRelease" }, MessageLog.log.Take(5));
        Assert.DoesNotContain("A:OnClick", MessageLog.log);
    }

    [Fact]
    public void A_small_wobble_still_clicks_and_two_quick_clicks_double_click()
    {
        using var f = new UIFixture(build: fx => Target(fx, "A", 0, 0));
        f.Step();
        f.MoveTo(f.Pixel(0, 0));
        f.input.MouseDown();
        f.Step();
        // A move of (3, 2) is about 3.6 pixels, too short to start a drag, so the release still
        // counts as a click.
        f.MoveTo(f.Pixel(3, 2));
        f.input.MouseUp();
        f.Step();
        Assert.Contains("A:OnClick", MessageLog.log);
        MessageLog.log.Clear();
        f.Click(f.Pixel(3, 2));
        Assert.Contains("A:OnDoubleClick", MessageLog.log);
    }

    [Fact]
    public void A_finger_presses_hovers_and_lets_go_on_release()
    {
        using var f = new UIFixture(build: fx => Target(fx, "A", 0, 0));
        f.Step();
        MessageLog.log.Clear();
        f.input.Touch(0, UITouchPhase.Began, f.Pixel(0, 0));
        f.Step();
        Assert.Equal(UICamera.ControlScheme.Touch, UICamera.currentScheme);
        // A finger has no hover before it lands, so OnHover(True) comes after the press, unlike
        // with the mouse. It is taken back on release, when nothing points at A any more.
        Assert.Equal(new[] { "A:OnPress(True)", "A:OnSelect(True)", "A:OnHover(True)" }, MessageLog.log);
        MessageLog.log.Clear();
        f.input.Touch(0, UITouchPhase.Ended, f.Pixel(10, 0));
        f.Step();
        Assert.Equal(new[] { "A:OnPress(False)", "A:OnRelease", "A:OnClick", "A:OnHover(False)" }, MessageLog.log);
        // This holds for the frame that handled the release, so it is read before another Step.
        Assert.True(UICamera.primaryReleasedThisFrame);
    }

    [Fact]
    public void Clearing_the_touches_forgets_a_press_without_a_click()
    {
        using var f = new UIFixture(build: fx => Target(fx, "A", 0, 0));
        f.Step();
        f.MoveTo(f.Pixel(0, 0));
        f.input.MouseDown();
        f.Step();
        MessageLog.log.Clear();
        UICamera.ClearTouches();
        // The button goes up after its press was forgotten, so A must hear neither the release nor
        // a click.
        f.input.MouseUp();
        f.Step();
        Assert.DoesNotContain("A:OnClick", MessageLog.log);
        Assert.DoesNotContain("A:OnPress(False)", MessageLog.log);
    }

    [Fact]
    public void The_custom_input_callback_runs_every_frame_and_can_press_through_the_controller_record()
    {
        GameObject a = null!;
        int calls = 0;
        using var f = new UIFixture(build: fx => a = Target(fx, "A", 0, 0));
        f.Step();
        UICamera.onCustomInput = () =>
        {
            calls++;
            if (calls == 2)
            {
                // ProcessTouch takes no touch as argument and works on currentTouch, so that and
                // its target must be set first. Passing true twice presses and releases in one
                // call, which gives the full sequence from press to click.
                UICamera.currentTouch = UICamera.controller;
                UICamera.controller.current = a;
                UICamera.ProcessTouch(true, true);
            }
        };
        MessageLog.log.Clear();
        f.Step(3);
        Assert.Equal(3, calls);
        Assert.Equal(new[] { "A:OnPress(True)", "A:OnSelect(True)", "A:OnPress(False)", "A:OnRelease", "A:OnClick" }, MessageLog.log);
    }

    /// <summary>
    /// Shared by the nested receivers below, so it must be cleared before each notification.
    /// </summary>
    static readonly List<string> heard = new();

    sealed class TakesValue : Component { void OnPing(float v) => heard.Add($"value {v}"); }
    sealed class TakesNothing : Component { void OnPing() => heard.Add("nothing"); }
    /// <summary>
    /// The overload is picked by whether a value is sent: the float one for 2.5, the empty one for
    /// a call without a value.
    /// </summary>
    sealed class TakesBoth : Component
    {
        void OnPing() => heard.Add("both: nothing");
        void OnPing(float v) => heard.Add($"both: value {v}");
    }
    /// <summary>
    /// A float does not fit a string and there is no empty overload to fall back on, so this one
    /// stays silent.
    /// </summary>
    sealed class TakesOtherKind : Component { void OnPing(string s) => heard.Add("other " + s); }
    sealed class TakesObject : Component { void OnPing(object v) => heard.Add($"object {v}"); }
    /// <summary>
    /// A method that returns a value is still a receiver; its result plays no part in the test.
    /// </summary>
    sealed class Answers : Component { bool OnPing() { heard.Add("answers"); return true; } }
    class Base : Component { protected virtual void OnPing(float v) => heard.Add("base"); }
    /// <summary>
    /// Must be heard once, as "derived"; an entry "base" would mean the override was passed over.
    /// </summary>
    sealed class Derived : Base { protected override void OnPing(float v) => heard.Add("derived"); }
    sealed class Throws : Component { void OnPing(float v) => throw new InvalidOperationException("boom"); }
    /// <summary>
    /// Adds a receiver while the notification is running. If it were reached in the same pass, a
    /// second "value 2.5" would end the list.
    /// </summary>
    sealed class AddsOne : Component { void OnPing(float v) { heard.Add("adds"); gameObject.AddComponent<TakesValue>(); } }

    /// <summary>Each component gets the method of the name that takes the value, else the one taking nothing; a fault
    /// in one receiver is logged and the rest still hear it; a component added meanwhile waits for the next one.</summary>
    [Fact]
    public void A_notification_reaches_each_component_by_the_method_that_fits_it()
    {
        using var w = new TestWorld();
        var go = new GameObject("Target");
        go.AddComponent<TakesValue>();
        go.AddComponent<TakesNothing>();
        go.AddComponent<TakesBoth>();
        go.AddComponent<TakesOtherKind>();
        // Placed in the middle so that the receivers after it show whether the pass goes on.
        go.AddComponent<Throws>();
        go.AddComponent<TakesObject>();
        go.AddComponent<Answers>();
        go.AddComponent<Derived>();
        go.AddComponent<AddsOne>();
        heard.Clear();
        UICamera.Notify(go, "OnPing", 2.5f);
        Assert.Equal(new[] { "value 2.5", "nothing", "both: value 2.5", "object 2.5", "answers", "derived", "adds" }, heard);
        Assert.True(TestWorld.Logged("Exception in Throws.OnPing on 'Target'", Tevo.Engine.Loop.LogLevel.Error));

        heard.Clear();
        UICamera.Notify(go, "OnPing");
        // Without a value, methods that need one are skipped, even the one taking object, rather
        // than being called with null.
        Assert.Equal(new[] { "nothing", "both: nothing", "answers" }, heard);

        heard.Clear();
        // An inactive object gets nothing, although its components are still attached.
        go.SetActive(false);
        UICamera.Notify(go, "OnPing", 1f);
        Assert.Empty(heard);
    }
}
