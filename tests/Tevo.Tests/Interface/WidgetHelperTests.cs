/*
 * Covers small interface helpers: the hold button, the hover broadcaster, the pad's primary
 * control and the links inside labels. Each test builds its widgets by hand in a CoreWorld, sends
 * input directly or through the input queue, and counts the callbacks that come out. The hold and
 * primary control tests load the main scene first, and the latter uses its GUIManager.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

public class WidgetHelperTests
{
    [Theory]
    [InlineData(0.3f, 1, 0)]
    [InlineData(1.0f, 0, 25)]
    public void A_hold_button_clicks_on_a_short_press_and_holds_every_physics_step_after_its_delay(float seconds, int clicks, int holdsAtLeast)
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var hold = new GameObject("Hold").AddComponent<GUIOnClickHold>();
        int clicked = 0, held = 0;
        hold.onClick.Add(new EventDelegate(() => clicked++));
        hold.onHold.Add(new EventDelegate(() => held++));
        hold.OnPress(true);
        w.StepSecondsUnscaled(seconds);
        hold.OnPress(false);
        Assert.Equal(clicks, clicked);
        // When no hold is expected the range closes to exactly zero; otherwise 25 to 30 calls must
        // fall within the one second press, which also shows that holding waits for a delay.
        Assert.InRange(held, holdsAtLeast, holdsAtLeast == 0 ? 0 : 30);
    }

    [Fact]
    public void A_hover_reaches_every_receiver_below_a_broadcaster_with_its_flag()
    {
        using var w = new CoreWorld();
        var root = new GameObject("Row");
        root.AddComponent<BroadcastUIEvents>();
        var child = new GameObject("Label");
        child.transform.SetParent(root.transform);
        var grandchild = new GameObject("Icon");
        grandchild.transform.SetParent(child.transform);
        // Both probes write to this one list, so the assertion also fixes the order: parent before
        // child.
        var seen = new List<(string who, bool over)>();
        child.AddComponent<HoverProbe>().seen = seen;
        grandchild.AddComponent<HoverProbe>().seen = seen;
        w.Step();
        // Only the root is notified, and it has no probe, so anything seen was passed down by the
        // broadcaster.
        UICamera.Notify(root, "OnHover", true);
        Assert.Equal(new[] { ("Label", true), ("Icon", true) }, seen);
    }

    /// <summary>
    /// OnHover is reached by its name, the string given to Notify, so renaming it would leave the
    /// list empty.
    /// </summary>
    public sealed class HoverProbe : Component
    {
        public List<(string who, bool over)> seen = new();
        public void OnHover(bool isOver) => seen.Add((gameObject.name, isOver));
    }

    [Fact]
    public void The_primary_control_does_nothing_while_a_screen_moves_or_its_hit_area_is_off()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var go = new GameObject("Start");
        var box = go.AddComponent<UIBoxCollider>();
        var click = go.AddComponent<GUIOnClick>();
        click.primaryJoystickSelection = true;
        click.attachedCollider = box;
        int runs = 0;
        click.onClick.Add(new EventDelegate(() => runs++));
        var gui = GUIManager.Instance!;
        // Any entry here counts as a screen in motion, so the button's own object will do.
        gui.currentTransitions.Add(go);
        InputPad(w);
        Assert.Equal(0, runs);
        gui.currentTransitions.Clear();
        box.enabled = false;
        InputPad(w);
        Assert.Equal(0, runs);
        // With both blocks lifted the same press runs the click, which shows that the zeros before
        // came from the blocks and not from a dead setup.
        box.enabled = true;
        InputPad(w);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// Press and release fall in separate frames, and the release lets the next call count as a new
    /// press.
    /// </summary>
    static void InputPad(CoreWorld w)
    {
        Tevo.Engine.Input.InputSystem.queue.PadAttach(0, "pad");
        Tevo.Engine.Input.InputSystem.queue.PadButtonDown(0, Tevo.Engine.Input.PadControl.Action1);
        w.Step();
        Tevo.Engine.Input.InputSystem.queue.PadButtonUp(0, Tevo.Engine.Input.PadControl.Action1);
        w.Step();
    }

    /// <summary>
    /// Plain http is turned down as well: of these schemes only https opens.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/credits", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("http://example.org", false)]
    public void A_label_link_opens_only_web_addresses(string url, bool opened)
    {
        using var w = new CoreWorld();
        var opens = new List<string>();
        Application.urlOpener = opens.Add;
        var label = new GameObject("Credits").AddComponent<UILabel>();
        label.text = $"[url={url}]site[/url]";
        var detector = label.gameObject.AddComponent<UILabelClickDetector>();
        w.Step();
        // OnClick takes no position, so the pointer is placed on the label, whose whole text is
        // the link.
        UICamera.lastWorldPosition = label.transform.position;
        detector.OnClick();
        Assert.Equal(opened ? new[] { url } : [], opens);
    }
}
