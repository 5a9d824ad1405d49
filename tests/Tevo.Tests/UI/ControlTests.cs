/*
 * Exercises toggles, sliders, text input, localised labels and anchors in a small interface built
 * for each test. The build callback of UIFixture creates the widgets, then a first Step lets them
 * start before input is simulated or values are set. Results are read from the control itself,
 * from its callbacks, or from MessageLog, whose log is static and is therefore cleared before the
 * action under test.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_toggle_flips_on_click_and_reports_the_change_by_callback_and_message()
    {
        UIToggle t = null!;
        UISprite check = null!;
        var values = new List<bool>();
        using var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "Toggle");
            var w = go.AddComponent<UIWidget>();
            w.SetDimensions(60, 60);
            go.AddComponent<UIBoxCollider>().size = new Vector3(60, 60, 0);
            go.AddComponent<MessageLog>();
            check = fx.Child(go, "Check").AddComponent<UISprite>();
            t = go.AddComponent<UIToggle>();
            t.activeSprite = check;
            t.value = true;
        });
        // UIToggle.current names the toggle that is reporting, so the callback can read the new
        // value. The list later holds just one false, so the initial true was not reported during
        // the first step.
        t.onChange.Add(new EventDelegate(() => values.Add(UIToggle.current!.value)));
        f.Step();
        Assert.True(t.value);
        Assert.Equal(1f, check.alpha);
        MessageLog.log.Clear();
        f.Click(f.Pixel(0, 0));
        Assert.False(t.value);
        Assert.Equal(new[] { false }, values);
        Assert.Contains("Toggle:OnValueChange(False)", MessageLog.log);
        // The check mark fades instead of vanishing, so its alpha is read after enough steps for
        // the fade to end.
        f.Step(20);
        Assert.Equal(0f, check.alpha);
    }

    [Fact]
    public void Toggles_of_a_group_are_exclusive()
    {
        var ts = new UIToggle[3];
        using var f = new UIFixture(build: fx =>
        {
            for (int i = 0; i < 3; i++) { ts[i] = fx.Child(fx.rootGo, "T" + i).AddComponent<UIToggle>(); ts[i].group = 1; }
            ts[0].value = true;
        });
        f.Step();
        // Turning one toggle on turns off the one that was on, at once and without a frame step.
        ts[2].value = true;
        Assert.False(ts[0].value);
        Assert.True(ts[2].value);
        // Turning off the only active toggle of the group is refused, so the group keeps one
        // choice.
        ts[2].value = false;
        Assert.True(ts[2].value);
    }

    [Fact]
    public void A_slider_takes_the_value_under_the_pointer_and_steps_under_the_controller()
    {
        UISlider s = null!;
        UISprite fg = null!;
        using var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "Slider");
            var bg = go.AddComponent<UISprite>();
            bg.SetDimensions(400, 40);
            go.AddComponent<UIBoxCollider>().size = new Vector3(400, 40, 0);
            go.AddComponent<MessageLog>();
            fg = fx.Child(go, "Fill").AddComponent<UISprite>();
            fg.SetDimensions(400, 40);
            fg.type = UISprite.Type.Filled;
            s = go.AddComponent<UISlider>();
            s.backgroundWidget = bg;
            s.foregroundWidget = fg;
            // Five steps allow the values 0, 0.25, 0.5, 0.75 and 1.
            s.numberOfSteps = 5;
            go.AddComponent<UIKeyNavigation>();
        });
        f.Step();
        MessageLog.log.Clear();
        // The bar is 400 wide and centred, running from -200 to 200, so x = 100 is 300 / 400 =
        // 0.75. The left edge at -200 gives 0.
        f.MoveTo(f.Pixel(100, 0));
        f.input.MouseDown();
        f.Step();
        Assert.Equal(0.75f, s.value);
        Assert.Equal(0.75f, fg.fillAmount);
        // The button is still held, so moving the pointer drags the slider.
        f.MoveTo(f.Pixel(-200, 0));
        Assert.Equal(0f, s.value);
        f.input.MouseUp();
        f.Step();
        Assert.Contains("Slider:OnValueChange(0.75)", MessageLog.log);
        UICamera.hoveredObject = s.gameObject;
        UICamera.Notify(s.gameObject, "OnNavigate", KeyCode.RightArrow);
        // One press of the right arrow moves one step, from 0 to 0.25.
        Assert.Equal(0.25f, s.value);
    }

    [Fact]
    public void A_text_input_takes_typing_shows_its_default_text_and_submits()
    {
        UIInput input = null!;
        UILabel label = null!;
        var submitted = new List<string>();
        using var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "Input");
            var w = go.AddComponent<UIWidget>();
            w.SetDimensions(300, 50);
            go.AddComponent<UIBoxCollider>().size = new Vector3(300, 50, 0);
            label = fx.Child(go, "Label").AddComponent<UILabel>();
            input = go.AddComponent<UIInput>();
            input.label = label;
            input.defaultText = "Your name";
            // The limit counts the brackets too: "[ff0000]" is exactly 8 characters, so the name
            // typed after it is dropped.
            input.characterLimit = 8;
        });
        input.onSubmit.Add(new EventDelegate(() => submitted.Add(input.value)));
        f.Step();
        Assert.Equal("Your name", label.text);
        f.Click(f.Pixel(0, 0));
        Assert.True(input.isSelected);
        Assert.True(UICamera.inputHasFocus);
        f.input.Type("[ff0000]Alexandra");
        f.Step();
        Assert.Equal("[ff0000]", input.value);
        // The key is held for one input frame before it is released, so the press can be seen. It
        // removes the closing bracket.
        f.input.KeyDown(KeyCode.Backspace); f.input.NextFrame(); f.input.KeyUp(KeyCode.Backspace);
        f.Step(2);
        Assert.Equal("[ff0000", input.value);
        // Encoding is off while editing, so typed brackets show as text and are not read as a
        // colour code.
        Assert.False(label.supportEncoding);
        f.input.KeyDown(KeyCode.Return); f.input.NextFrame(); f.input.KeyUp(KeyCode.Return);
        f.Step(2);
        // Return submits the value as it stands and also takes the focus away from the field.
        Assert.Equal(new[] { "[ff0000" }, submitted);
        Assert.False(input.isSelected);
    }

    [Fact]
    public void Localised_labels_show_their_key_until_a_resolver_exists_and_follow_language_changes()
    {
        UILabel label = null!;
        using var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "L");
            label = go.AddComponent<UILabel>();
            go.AddComponent<UILocalize>().key = "menu_settings";
        });
        f.Step();
        Assert.Equal("menu_settings", label.text);
        var table = new Dictionary<string, string> { ["menu_settings"] = "Settings" };
        // The resolver returns null for a key it does not know, and it reads the table on each
        // call, so the later change of text needs no new resolver.
        UILocalization.resolver = k => table.TryGetValue(k, out var v) ? v : null;
        int changed = 0;
        UILocalization.languageChanged += () => changed++;
        UILocalization.NotifyLanguageChanged();
        Assert.Equal("Settings", label.text);
        table["menu_settings"] = "Einstellungen";
        // The label is inactive when the second language change is announced, so it must catch up
        // when it is enabled again.
        label.gameObject.SetActive(false);
        UILocalization.NotifyLanguageChanged();
        label.gameObject.SetActive(true);
        Assert.Equal("Einstellungen", label.text);
        Assert.Equal(2, changed);
    }

    [Fact]
    public void Anchors_follow_the_screen_and_other_widgets()
    {
        UIWidget bar = null!, box = null!, badge = null!;
        using var f = new UIFixture(800, 600, 600, fx =>
        {
            bar = fx.Child(fx.rootGo, "Bar").AddComponent<UISprite>();
            // This sets all four sides, so the bottom and top settings below must come after it or
            // they would be overwritten. Insets of 10 on both sides leave 800 - 20 = 780.
            bar.SetAnchor(fx.cam.transform, 10, 0, -10, 0);
            // Bottom and top both hang from the screen's lower edge, at 10 and 60. The bar is 50
            // high and its centre is 35 above the edge at -300.
            bar.bottomAnchor.Set(0f, 10);
            bar.topAnchor.Set(0f, 60);
            box = fx.Child(fx.rootGo, "Box").AddComponent<UISprite>();
            box.SetDimensions(200, 100);
            badge = fx.Child(fx.rootGo, "Badge").AddComponent<UISprite>();
            badge.SetDimensions(20, 20);
            // Relative 1 means the box's right or top edge. Only left and bottom are anchored, so
            // the badge keeps its size: its left side is at 100 + 5, and half its width puts the
            // centre at 115.
            badge.leftAnchor.Set(box.transform, 1f, 5);
            badge.bottomAnchor.Set(box.transform, 1f, -20);
        });
        f.Step();
        Assert.Equal(780, bar.width);
        Assert.Equal(50, bar.height);
        Assert.Equal(new Vector3(0, -300 + 35, 0), bar.transform.localPosition);
        Assert.Equal(new Vector3(100 + 5 + 10, 50 - 20 + 10, 0), badge.transform.localPosition);
        box.transform.localPosition = new Vector3(50, 0, 0);
        // The message updates the anchors at once, without a frame step. The box moved 50 to the
        // right, so the badge goes from 115 to 165.
        badge.gameObject.SendMessage("UpdateAnchors");
        Assert.Equal(165f, badge.transform.localPosition.X);
    }
}
