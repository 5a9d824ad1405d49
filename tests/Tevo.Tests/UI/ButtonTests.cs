/*
 * Drives buttons with simulated pointer input and checks their state, tint, sprite and click
 * callbacks. Each test builds its interface in a UIFixture, whose build callback fills the local
 * variables, then moves the pointer or clicks and steps frames. Runs of 20 steps give colour fades
 * time to end before colours are compared. Receiver is the component whose methods the bound
 * callbacks reach by name, and it records the calls it gets.
 */
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void States_follow_the_pointer_and_colours_fade_to_them()
    {
        UIButton b = null!;
        int clicks = 0;
        using var f = new UIFixture(build: fx => b = fx.Button(fx.rootGo, "B", 0, 0));
        b.onClick.Add(new EventDelegate(() => clicks++));
        f.Step();
        var widget = b.gameObject.GetComponent<UISprite>()!;
        // The resting colour is read before the pointer arrives, so the fade back at the end can
        // be compared with it.
        var normal = widget.color;
        f.MoveTo(f.Pixel(0, 0));
        Assert.Equal(UIButtonColor.State.Hover, b.state);
        f.Step(20);
        Assert.Equal(b.hover, widget.color);
        f.input.MouseDown();
        f.Step();
        Assert.Equal(UIButtonColor.State.Pressed, b.state);
        f.input.MouseUp();
        f.Step();
        Assert.Equal(UIButtonColor.State.Hover, b.state);
        // One press and release over the button makes one click, and the state returns to Hover
        // because the pointer has not left.
        Assert.Equal(1, clicks);
        f.MoveTo(f.Pixel(500, 300));
        f.Step(20);
        Assert.Equal(UIButtonColor.State.Normal, b.state);
        Assert.Equal(normal, widget.color);
    }

    /// <summary>
    /// The tint must replace the colour channels only. Alpha belongs to whoever faded the widget,
    /// so it is compared exactly after hover, press and disable, while the tint is checked through
    /// red alone.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void Hover_press_and_disable_tint_the_button_and_leave_its_faded_alpha(float alpha)
    {
        UIButton b = null!;
        using var f = new UIFixture(build: fx => b = fx.Button(fx.rootGo, "B", 0, 0));
        f.Step();
        var widget = b.gameObject.GetComponent<UISprite>()!;
        widget.alpha = alpha;
        f.MoveTo(f.Pixel(0, 0));
        f.Step(20);
        Assert.Equal(alpha, widget.alpha);
        Assert.Equal(b.hover.R, widget.color.R);
        f.input.MouseDown();
        f.Step(20);
        Assert.Equal(alpha, widget.alpha);
        f.input.MouseUp();
        b.isEnabled = false;
        f.Step(20);
        Assert.Equal(alpha, widget.alpha);
        Assert.Equal(b.disabledColor.R, widget.color.R);
    }

    [Fact]
    public void A_disabled_button_shows_so_and_ignores_clicks()
    {
        UIButton b = null!;
        int clicks = 0;
        using var f = new UIFixture(build: fx => b = fx.Button(fx.rootGo, "B", 0, 0));
        b.onClick.Add(new EventDelegate(() => clicks++));
        b.disabledSprite = UIDefaultSkin.Panel;
        f.Step();
        b.isEnabled = false;
        f.Step(20);
        Assert.Equal(UIButtonColor.State.Disabled, b.state);
        // Disabling swaps the sprite as well as the colour. Enabling must bring the normal sprite
        // back, which the last line checks.
        Assert.Equal(UIDefaultSkin.Panel, b.gameObject.GetComponent<UISprite>()!.spriteName);
        f.Click(f.Pixel(0, 0));
        Assert.Equal(0, clicks);
        b.isEnabled = true;
        f.Click(f.Pixel(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(UIDefaultSkin.Button, b.gameObject.GetComponent<UISprite>()!.spriteName);
    }

    [Fact]
    public void While_input_is_blocked_buttons_neither_act_nor_change_state()
    {
        UIButton b = null!;
        int clicks = 0;
        bool block = true;
        using var f = new UIFixture(build: fx => b = fx.Button(fx.rootGo, "B", 0, 0));
        b.onClick.Add(new EventDelegate(() => clicks++));
        // The hook is static and shared by the buttons. It captures the variable, so setting block
        // to false later takes effect without assigning it again, and the finally block clears it
        // so that later tests are not blocked.
        UIButtonColor.inputBlocked = () => block;
        try
        {
            f.Step();
            f.Click(f.Pixel(0, 0));
            Assert.Equal(0, clicks);
            Assert.Equal(UIButtonColor.State.Normal, b.state);
            block = false;
            f.Click(f.Pixel(0, 0));
            Assert.Equal(1, clicks);
        }
        finally { UIButtonColor.inputBlocked = null; }
    }

    [Fact]
    public void Bound_callbacks_reach_methods_by_name_with_fixed_or_event_arguments()
    {
        UIButton b = null!;
        UISlider slider = null!;
        Receiver r = null!;
        using var f = new UIFixture(build: fx =>
        {
            b = fx.Button(fx.rootGo, "B", 0, 0);
            r = fx.rootGo.AddComponent<Receiver>();
            var sgo = fx.Child(fx.rootGo, "S", 0, -200);
            var bg = sgo.AddComponent<UIWidget>();
            bg.SetDimensions(300, 30);
            slider = sgo.AddComponent<UISlider>();
            slider.backgroundWidget = bg;
        });
        // Methods are found by the string name, so renaming one in Receiver breaks its binding
        // here. Pick gets the fixed argument given at binding, Ping takes none, and Value receives
        // the slider's new value from the event.
        b.onClick.Add(new EventDelegate(r, "Pick", b.gameObject));
        b.onClick.Add(new EventDelegate(r, "Ping"));
        slider.onChange.Add(new EventDelegate(r, "Value"));
        f.Step();
        f.Click(f.Pixel(0, 0));
        // Callbacks run in the order they were added. The list also shows that the slider reported
        // nothing while starting up.
        Assert.Equal(new[] { "Pick:B", "Ping" }, r.calls);
        r.calls.Clear();
        slider.value = 0.25f;
        // Setting the value calls back at once, with no frame step in between.
        Assert.Equal(new[] { "Value:0.25" }, r.calls);
    }

    public sealed class Receiver : Tevo.Engine.Scene.Component
    {
        public readonly List<string> calls = new();
        public void Pick(Tevo.Engine.Scene.GameObject go) => calls.Add("Pick:" + go.name);
        public void Ping() => calls.Add("Ping");
        public void Value(float v) => calls.Add($"Value:{v:0.##}");
    }
}
