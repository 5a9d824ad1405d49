/*
 * Exercises small interface components in throwaway worlds: a settings checkbox, a slider switch,
 * the handedness sets, the spring menu and the TV scroll drag. The settings components keep their
 * state in the preferences store under a key, so tests set or read that key, and build a second
 * component on it to prove the value is restored. Objects are assembled while inactive and
 * activated last, because enabling is when the components read their fields and the stored value.
 * The spring menu and the refused switch need the fuller CoreWorld, the others a plain TestWorld.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The small components beside the settings' toggles and sliders, and the two front-end helpers: the
/// spring menu and the TV remote's drag.</summary>
public class SettingsWidgetTests
{
    static UILabel Label(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<UILabel>();
    }

    /// <summary>A switch of <paramref name="positions"/> labels over a slider, with its key; enabled once.</summary>
    static GuiSliderSwitch Switch(int positions, string key = "Switch.test")
    {
        // The object stays inactive until key, labels and slider are set; activating it earlier
        // would enable the switch with nothing to work on.
        var go = new GameObject("Switch");
        go.SetActive(false);
        var track = go.AddComponent<UIWidget>();
        var slider = go.AddComponent<UISlider>();
        slider.backgroundWidget = track;
        var sw = go.AddComponent<GuiSliderSwitch>();
        sw.slider = slider;
        sw.width = 300;
        sw.height = 60;
        sw.prefKey = key;
        sw.labels = [.. Enumerable.Range(0, positions).Select(i => Label(go, "Label " + i))];
        go.SetActive(true);
        return sw;
    }

    [Fact]
    public void A_checkbox_writes_its_default_once_and_then_starts_as_the_player_left_it()
    {
        using var w = new TestWorld();
        // Both checkboxes get the same key and the same default of true, so a difference between
        // them can only come from the store.
        static UIToggle Make()
        {
            var go = new GameObject("Checkbox");
            go.SetActive(false);
            var toggle = go.AddComponent<UIToggle>();
            var box = go.AddComponent<GuiSettingsCheckbox>();
            box.prefKey = "Settings.test";
            box.defaultValue = true;
            go.SetActive(true);
            return toggle;
        }
        var first = Make();
        w.Step();
        // The fallback of -1 tells a stored 1 from a key that was never written.
        Assert.Equal(1, Preferences.store.GetInt("Settings.test", -1));
        Assert.True(first.value);
        // No step follows before the store is read, so the change must be written at once.
        first.value = false;
        Assert.Equal(0, Preferences.store.GetInt("Settings.test", -1));

        // The stored 0 has to win over the default of true, and starting up must not write the
        // default again.
        var again = Make();
        w.Step();
        Assert.False(again.value);
        Assert.Equal(0, Preferences.store.GetInt("Settings.test", -1));
    }

    [Fact]
    public void A_three_position_switch_lays_out_its_cells_and_picks_by_truncation()
    {
        using var w = new TestWorld();
        var sw = Switch(3);
        sw.Rebuild();
        // A width of 300 over three labels gives cells of 100, centred at -100, 0 and 100 around
        // the middle of the track.
        Assert.Equal(new[] { -100f, 0f, 100f }, sw.labels.Select(l => l!.transform.localPosition.X));
        Assert.All(sw.labels, l => Assert.Equal(80, l!.width));
        Assert.Equal(Color.Black, sw.labels[0]!.color);
        Assert.Equal(Color.White, sw.labels[1]!.color);

        // (values of the slider, position then selected)
        foreach (var (value, expected) in new[] { (0.99f, 1), (1f, 2), (0.49f, 0), (0.5f, 1) })
        {
            // The position is the value times the last index, cut down to a whole number: 0.99 x 2
            // = 1.98 gives 1, 0.49 x 2 = 0.98 gives 0, and only a full 1 reaches position 2.
            sw.slider!.value = value;
            Assert.Equal(expected, sw.currentSelection);
            Assert.Equal(expected, Preferences.store.GetInt("Switch.test", -1));
            Assert.Equal(Color.Black, sw.labels[expected]!.color);
        }
    }

    [Fact]
    public void Next_value_wraps_and_a_quiet_change_of_selection_still_stores()
    {
        using var w = new TestWorld();
        var sw = Switch(3);
        sw.ChangeSelection(2);
        Assert.Equal(2, sw.currentSelection);
        Assert.Equal(2, Preferences.store.GetInt("Switch.test", -1));
        // The quiet flag must be down again after the call, or later changes by the player would
        // stay silent too.
        Assert.False(sw.suppressSoundAndHaptics);
        // Position 2 is the last of three, so the next one wraps to 0 and takes the slider and the
        // stored value along.
        sw.NextValue();
        Assert.Equal(0, sw.currentSelection);
        Assert.Equal(0f, sw.slider!.value);
        Assert.Equal(0, Preferences.store.GetInt("Switch.test", -1));
        sw.NextValue();
        Assert.Equal(1, sw.currentSelection);

        // A new switch on the same key starts where the last one was left.
        var again = Switch(3);
        Assert.Equal(1, again.currentSelection);
        // Position 1 of three stands at 1 / (3 - 1) = 0.5 on the slider.
        Assert.Equal(0.5f, again.slider!.value);
    }

    [Fact]
    public void A_switch_of_fewer_than_two_labels_is_refused_when_its_screen_is_built()
    {
        using var core = new CoreWorld();
        const string layout = """
            { "name": "Switches", "state": "Menu", "widgets": [
              { "kind": "slider", "name": "One", "size": [300, 20],
                "components": [ { "component": "GuiSliderSwitch", "bind": { "labels": ["One/Only"], "slider": "One" } } ],
                "children": [ { "kind": "label", "name": "Only", "text": "On" } ] } ] }
            """;
        core.UseData(("interface/switches.json", layout), ("interface/screens.json", """{ "screens": [ { "template": "switches.json" } ] }"""));
        var screen = ScreenBuilder.Build("switches.json")!;
        var sw = screen.transform.Find("One")!.GetComponent<GuiSliderSwitch>()!;
        // The refusal shows as a disabled component on a screen that is still built, so the rest
        // of the layout survives a bad switch.
        Assert.False(sw.enabled);
        Assert.Single(CoreWorld.Lines("the switch 'One' has 1 labels, at least two are needed", Tevo.Engine.Loop.LogLevel.Error));
        // Switched off, it takes no change of its slider, where a selection would divide by zero.
        sw.ChangeValue(0.7f);
        sw.NextValue();
        Assert.Equal(0, sw.currentSelection);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    [InlineData(7, false, true)]
    public void Handedness_shows_the_set_its_stored_value_names(int stored, bool right, bool left)
    {
        using var w = new TestWorld();
        // Stored before the component is enabled, since that is when it is read. Of the values
        // tried, 1 shows the right set, while 0 and 7 both show the left.
        Preferences.store.SetInt("Hand.test", stored);
        var l = new GameObject("Left");
        var r = new GameObject("Right");
        var go = new GameObject("Hand");
        go.SetActive(false);
        var hand = go.AddComponent<GuiHandedness>();
        hand.prefKey = "Hand.test";
        hand.left = [l];
        hand.right = [r];
        go.SetActive(true);
        Assert.Equal(right, r.activeSelf);
        Assert.Equal(left, l.activeSelf);

        // With nothing stored the objects stay as the scene has them.
        Preferences.store.DeleteKey("Hand.test");
        // Both objects are switched on by hand first, so hiding either one without a stored value
        // would be noticed.
        l.SetActive(true);
        r.SetActive(true);
        // Turning the object off and on enables the component again, which makes it look up the
        // now missing key.
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(l.activeSelf && r.activeSelf);
    }

    [Fact]
    public void Under_touch_a_lift_over_an_item_runs_it_and_any_lift_closes_the_menu()
    {
        using var core = new CoreWorld();
        GameStateManager.startedFromSplash = true;
        core.LoadMainScene();
        var root = GUIManager.Instance!.uiRoot!.transform;
        var screenObj = new GameObject("Spring Menu Screen") { layer = ScreenBuilder.UILayer };
        screenObj.SetActive(false);
        screenObj.transform.SetParent(root, false);
        screenObj.AddComponent<UIPanel>().depth = 40;
        var screen = screenObj.AddComponent<GuiScreen>();
        screen.disableOnAwake = false;
        var menu = screenObj.AddComponent<GuiSpringMenu>();
        menu.screen = screen;
        var item = new GameObject("Item") { layer = ScreenBuilder.UILayer };
        item.transform.SetParent(screenObj.transform, false);
        item.AddComponent<UIWidget>().SetDimensions(200, 100);
        item.AddComponent<UIBoxCollider>().size = new Vector3(200, 100, 0);
        var button = item.AddComponent<GuiSpringMenuButton>();
        int runs = 0;
        button.onClick.Add(new EventDelegate(() => runs++));
        screenObj.SetActive(true);
        core.Step();
        // The touch point is the item's own position seen through the UI camera; the second point
        // lies 300 to the right in screen coordinates, off the item.
        var over = UICamera.first!.WorldToScreen(item.transform.position);
        var beside = over + new Vector2(300, 0);

        // Press and release are queued with a step after each, so they are handled in separate
        // frames like a real tap.
        void Lift(int finger, Vector2 at)
        {
            InputSystem.queue.Enqueue(InputEvent.TouchDown(finger, at));
            core.Step();
            InputSystem.queue.Enqueue(InputEvent.TouchUp(finger, at));
            core.Step();
        }

        UICamera.currentScheme = UICamera.ControlScheme.Touch;
        menu.OpenMenu();
        // The wait lets the menu finish opening before the lift, and runs on unscaled time.
        core.StepSecondsUnscaled(0.6f);
        Lift(1, over);
        Assert.Equal(1, runs);
        Assert.False(menu.menuOpen);

        core.StepSecondsUnscaled(0.6f);
        menu.OpenMenu();
        core.StepSecondsUnscaled(0.6f);
        // A drag leaving the item without a lift is no click.
        button.OnDragOut();
        Assert.Equal(1, runs);
        // This lift misses the item: the menu closes, yet the count stays at 1.
        Lift(2, beside);
        Assert.False(menu.menuOpen);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_tv_drag_past_the_bounds_moves_the_content_half_as_far()
    {
        using var w = new TestWorld();
        var go = new GameObject("View");
        go.SetActive(false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIPanel.Clipping.SoftClip;
        // The view is 400 wide and the content 800, both centred, so the content can move (800 -
        // 400) / 2 = 200 to either side before an edge shows.
        panel.baseClipRegion = new Vector4(0f, 0f, 400f, 200f);
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Horizontal;
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        view.iOSDragEmulation = true;
        var content = new GameObject("Content");
        content.transform.SetParent(go.transform, false);
        content.AddComponent<UIWidget>().SetDimensions(800, 100);
        var tv = go.AddComponent<UIDragScrollViewAppleTV>();
        go.SetActive(true);
        w.Step();

        // Inside its bounds the content follows the whole offset, up and down dropped.
        tv.Drag(new Vector3(250f, 30f, 0f));
        Assert.Equal(250f, go.transform.localPosition.X, 0.01f);
        Assert.Equal(0f, go.transform.localPosition.Y, 0.01f);
        // Now 50 units beyond the edge: half of each further offset.
        tv.Drag(new Vector3(40f, 0f, 0f));
        // 250 + 40 / 2 = 270.
        Assert.Equal(270f, go.transform.localPosition.X, 0.01f);
    }
}
