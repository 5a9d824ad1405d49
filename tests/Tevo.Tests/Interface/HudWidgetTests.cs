/*
 * Watches the widgets of the in-run display, such as fading buttons, bars, anchors, tints and
 * meters, react to the state of the game. Most tests use HudWorld, which loads the main scene,
 * usually stops the rider's own updates and gives the widgets a panel. A test builds its widget
 * inactive, fills in the fields, activates it, and then steps frames or seconds and reads alpha,
 * position or text. The fog tests and one debug text test do with a bare TestWorld, and the last
 * two classes check the same components on the shipped screens and in a layout read from JSON.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.World;

namespace Tevo.Tests.Interface;

/// <summary>The main scene with the rider held still in a state the test chooses, so widgets can be watched against it.</summary>
sealed class HudWorld : IDisposable
{
    public readonly CoreWorld core = new();
    public readonly Player rider;
    /// <summary>The panel the test's widgets sit under, as on a screen.</summary>
    public readonly GameObject hud;

    /// <summary>
    /// The scene is loaded first, since the rider comes from it. Disabling the rider and the board
    /// keeps their updates from overwriting what a test sets, and the game state is assigned
    /// directly instead of being changed through the state manager.
    /// </summary>
    public HudWorld(GameState state = GameState.Gameplay, bool holdRider = true)
    {
        core.LoadMainScene();
        rider = Player.Instance!;
        if (holdRider)
        {
            rider.enabled = false;
            if (rider.snowboard.Alive()) rider.snowboard!.enabled = false;
        }
        GameStateManager.currentGameState = state;
        hud = Hud();
    }

    /// <summary>
    /// Static, so tests that run without the main scene can have a panel too.
    /// </summary>
    public static GameObject Hud()
    {
        var hud = new GameObject("Hud");
        hud.AddComponent<UIPanel>();
        return hud;
    }

    public void Seconds(float s) => core.StepSecondsUnscaled(s);
    public void Step(int frames = 1) => core.Step(frames);

    public GameObject Widget<T>(string name, out T widget) where T : UIWidget, new() => Widget(hud, name, out widget);

    /// <summary>A widget object under the panel, made inactive so a component added to it is set up before its enable
    /// step runs.</summary>
    public static GameObject Widget<T>(GameObject panel, string name, out T widget) where T : UIWidget, new()
    {
        // The object comes back inactive, and nothing on it runs until the caller activates it.
        var go = new GameObject(name);
        go.transform.SetParent(panel.transform);
        go.SetActive(false);
        widget = go.AddComponent<T>();
        return go;
    }

    public void Dispose()
    {
        // The flag is cleared while the world that holds the state manager still exists, so a zen
        // test leaves nothing behind for the next.
        CoreWorld.States.zenModeActive = false;
        core.Dispose();
    }
}

public class ZenPauseButtonTests
{
    [Fact]
    public void In_a_zen_ride_the_button_fades_after_ten_seconds_returns_when_the_rider_sits_and_fades_again_on_moving()
    {
        using var w = new HudWorld();
        CoreWorld.States.zenModeActive = true;
        w.rider.currentPlayerState = Player.PlayerState.boarding;
        var go = w.Widget<UISprite>("Pause Button", out var sprite);
        go.AddComponent<ZenModePauseButton>();
        go.SetActive(true);

        // Just short of the ten seconds, when the fade must not have begun.
        w.Seconds(9.9f);
        Assert.Equal(1f, sprite.alpha);
        // The first tenth of a second completes the wait, and the rest is half of the five second
        // fade.
        w.Seconds(0.1f + 2.5f);
        // Ease-in over 5 s: a quarter of the way down at half time.
        Assert.InRange(sprite.alpha, 0.70f, 0.80f);
        w.Seconds(2.6f);
        // The fade ends at one step of an 8-bit channel and not at 0.
        Assert.Equal(1f / 255f, sprite.alpha, 4);

        w.rider.currentPlayerState = Player.PlayerState.sitting;
        w.Seconds(0.5f);
        // Ease-out over 1 s: three quarters of the way back at half time.
        Assert.InRange(sprite.alpha, 0.70f, 0.80f);
        w.Seconds(0.6f);
        Assert.Equal(1f, sprite.alpha, 4);

        w.rider.currentPlayerState = Player.PlayerState.boarding;
        // Moving off again starts the fade without another ten second wait. After 0.5 of 5 seconds
        // the ease-in has taken 0.1 × 0.1 = 0.01, so alpha is near 0.99.
        w.Seconds(0.5f);
        Assert.InRange(sprite.alpha, 0.95f, 0.999f);
        w.Seconds(5f);
        Assert.Equal(1f / 255f, sprite.alpha, 4);

        GameStateManager.currentGameState = GameState.Pause;
        w.Step();
        Assert.Equal(1f, sprite.alpha);
        // Pausing resets the timer as well as the alpha, so an interrupted fade does not carry on
        // from where it was.
        Assert.Equal(0f, go.GetComponent<ZenModePauseButton>()!.fadeTimer);
        w.Seconds(1f);
        Assert.Equal(1f, sprite.alpha);
    }

    [Fact]
    public void Outside_a_zen_ride_the_button_stays_in_view()
    {
        using var w = new HudWorld();
        w.rider.currentPlayerState = Player.PlayerState.boarding;
        var go = w.Widget<UISprite>("Pause Button", out var sprite);
        go.AddComponent<ZenModePauseButton>();
        go.SetActive(true);
        // Longer than the ten second wait and the five second fade together.
        w.Seconds(16f);
        Assert.Equal(1f, sprite.alpha);
    }
}

public class FadingHudElementTests
{
    /// <summary>
    /// The fader sits on an object of its own, apart from what it fades, and is activated last so
    /// that it starts with its target, statistic and interval in place.
    /// </summary>
    static FadingHudElement Fader(GameObject target, float interval)
    {
        var host = new GameObject("Coin Fader");
        host.SetActive(false);
        var fader = host.AddComponent<FadingHudElement>();
        fader.objectsToFade = [target];
        fader.statValue.type = Tevo.Goals.StatValue.Type.Coins;
        fader.updateInterval = interval;
        host.SetActive(true);
        return fader;
    }

    [Fact]
    public void A_statistic_changing_every_interval_keeps_the_group_shown_and_it_fades_out_after_the_delay()
    {
        using var w = new HudWorld();
        var group = w.Widget<UIWidget>("Coins", out var groupWidget);
        group.SetActive(true);
        var icon = new GameObject("Icon").AddComponent<UISprite>();
        icon.transform.SetParent(group.transform);
        var fader = Fader(group, 0.25f);
        w.Step();
        // The icon's final alpha is read because the fade may act on the group above it and leave
        // the icon's own alpha alone.
        Assert.Equal(0f, icon.finalAlpha);

        for (int i = 0; i < 12; i++)
        {
            fader.statValue.currentRunValue += 1;
            w.Seconds(0.25f);
            // The first round is skipped, as the group may still be fading in after its first
            // change.
            if (i > 0) Assert.Equal(1f, icon.finalAlpha, 3);
        }
        // The last change was a quarter second ago; it is seen at the next look, and the delay counts from there.
        w.Seconds(0.6f);
        Assert.Equal(1f, icon.finalAlpha, 3);
        Assert.True(fader.isVisible);
        w.Seconds(1.6f);
        Assert.Equal(0f, icon.finalAlpha, 3);
        Assert.False(fader.isVisible);
    }

    /// <summary>
    /// Hiding and showing must act on the same thing. If one worked on the panel and the other on
    /// the widget, the target would stay invisible after fading in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_goes_transparent_at_once_is_what_fades_back_in(bool panelOnTheWidget)
    {
        using var w = new HudWorld();
        GameObject target;
        UIWidget shown;
        if (panelOnTheWidget)
        {
            // A panel and a widget on one object: both fades must drive the same one.
            target = new GameObject("Coins");
            target.SetActive(false);
            shown = target.AddComponent<UISprite>();
            target.AddComponent<UIPanel>();
            target.SetActive(true);
        }
        else
        {
            target = new GameObject("Score Group");
            target.transform.SetParent(w.hud.transform);
            shown = new GameObject("Value").AddComponent<UILabel>();
            shown.transform.SetParent(target.transform);
        }
        var fader = Fader(target, 0f);
        w.Step();
        Assert.Equal(0f, shown.finalAlpha);
        fader.FadeIn(0.1f);
        w.Seconds(0.3f);
        Assert.Equal(1f, shown.finalAlpha);
    }

    [Fact]
    public void A_fade_stands_still_while_the_game_is_paused()
    {
        using var w = new HudWorld();
        var group = new GameObject("Score Group");
        group.transform.SetParent(w.hud.transform);
        var label = new GameObject("Value").AddComponent<UILabel>();
        label.transform.SetParent(group.transform);
        var fader = Fader(group, 0f);
        // Checked without stepping a frame: the target is transparent as soon as the fader is
        // activated.
        Assert.Equal(0f, label.alpha);

        // A request with scale 0 stops game time while the test's seconds go on unscaled. One such
        // second is twice the fade's length, so an alpha still at 0 shows that the fade follows
        // game time.
        var hold = TimeManager.Instance!.MakeRequest(fader.gameObject)!;
        hold.scale = 0f;
        w.Step(2);
        Assert.Equal(0f, Time.timeScale);
        fader.FadeIn(0.5f);
        w.Seconds(1f);
        Assert.Equal(0f, label.alpha);
        hold.scale = 1f;
        // Half of the 0.5 second fade, so alpha should be near the middle; the time spent stopped
        // must not count.
        w.Seconds(0.25f);
        Assert.InRange(label.alpha, 0.3f, 0.7f);
        w.Seconds(0.3f);
        Assert.Equal(1f, label.alpha);
    }
}

public class PowerUpSliderTests
{
    [Fact]
    public void The_bar_falls_with_the_power_up_timer_and_fades_out_when_the_power_up_stops()
    {
        using var w = new HudWorld();
        var magnet = CollectableManager.Instance!.GetPowerUp("CoinMagnet")!;
        var go = w.Widget<UIWidget>("Magnet Bar", out var widget);
        var bar = go.AddComponent<UIProgressBar>();
        var slider = go.AddComponent<PowerUpSlider>();
        // The name is set before activation, because the slider looks up its power-up by it.
        slider.powerUpName = "CoinMagnet";
        slider.sliderWidget = bar;
        slider.widgetToFade = go;
        go.SetActive(true);
        w.Step();
        Assert.Equal(0f, widget.alpha);
        Assert.Same(magnet, slider.powerUpScript);

        CollectableManager.Instance.BeginPowerUp("CoinMagnet");
        var seen = new List<float>();
        // The effect's own timer, as a running power-up counts it down.
        for (float left = magnet.timerLength; left > 0f; left -= TestWorld.Frame)
        {
            magnet.timeRemaining = left;
            magnet.timerScale = left / magnet.timerLength;
            w.Step();
            // Notes the bar only when it has dropped at least a tenth since the last note. A
            // steady fall from full to empty leaves about ten notes, and a bar that jumped would
            // leave fewer than the nine asked for below.
            if (seen.Count == 0 || bar.value <= seen[^1] - 0.1f) seen.Add(bar.value);
        }
        Assert.Equal(1f, widget.alpha);
        Assert.True(seen[0] > 0.99f);
        Assert.True(seen[^1] < 0.1f);
        Assert.True(seen.Count >= 9);

        magnet.StopTimer();
        // About half of the fade has run here, and the further 0.3 seconds take it past its end.
        w.Seconds(0.25f);
        Assert.InRange(widget.alpha, 0.2f, 0.8f);
        w.Seconds(0.3f);
        Assert.Equal(0f, widget.alpha);
    }

    /// <summary>
    /// An unknown name must leave the script null and the widget transparent, without an exception
    /// in the frames that follow.
    /// </summary>
    [Fact]
    public void A_slider_for_a_power_up_that_does_not_exist_stays_hidden()
    {
        using var w = new HudWorld();
        var go = w.Widget<UIWidget>("Bar", out var widget);
        var slider = go.AddComponent<PowerUpSlider>();
        slider.powerUpName = "NoSuchPowerUp";
        slider.widgetToFade = go;
        go.SetActive(true);
        w.Seconds(1f);
        Assert.Null(slider.powerUpScript);
        Assert.Equal(0f, widget.alpha);
    }
}

public class WorldAnchorTests
{
    /// <summary>
    /// The positions fit a 1280 × 720 interface with its origin in the middle. A view point of
    /// 0.25, 0.75 lies at -320, 180, and the offset moves it to -314.3, 176.8. Snapping cuts
    /// towards zero and gives -314, 176, where rounding would give 177.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 5.7f, -3.2f, true, -314f, 176f)]
    [InlineData(0.25f, 0.75f, 5.7f, -3.2f, false, -314.3f, 176.8f)]
    [InlineData(0.6f, 0.3f, 0.4f, 0.6f, true, 128f, -143f)]
    [InlineData(0.5f, 0.5f, -0.5f, 0.5f, true, 0f, 0f)]
    public void A_widget_sits_on_the_screen_point_of_what_it_follows(float vx, float vy, float ox, float oy, bool snap, float x, float y)
    {
        using var w = new HudWorld(GameState.Intro);
        var cam = Camera.main!;
        var target = new GameObject("Beacon");
        target.transform.position = cam.ViewportToWorldPoint(new Vector3(vx, vy, 30f));
        var anchor = new GameObject("Tag").AddComponent<GuiWorldAnchor>();
        anchor.followObject = target.transform;
        anchor.offset = new Vector3(ox, oy, 0f);
        anchor.snapToPixels = snap;
        w.Step();
        // The target's place in the world is worked out from the camera, so it is set again after
        // the first frame in case the camera has moved.
        target.transform.position = cam.ViewportToWorldPoint(new Vector3(vx, vy, 30f));
        w.Step();
        var p = anchor.transform.localPosition;
        Assert.Equal(x, p.X, 0.05f);
        Assert.Equal(y, p.Y, 0.05f);
        // Z is the distance from the camera, which is 30 here; with snapping it must match
        // exactly.
        Assert.Equal(30f, p.Z, snap ? 0f : 0.05f);
    }

    [Fact]
    public void Following_the_rider_finds_the_rider_and_with_nothing_to_follow_the_widget_goes_to_the_origin()
    {
        using var w = new HudWorld(GameState.Intro);
        var anchor = new GameObject("Rider Tag").AddComponent<GuiWorldAnchor>();
        anchor.followPlayer = true;
        var byHand = new GameObject("By Hand").AddComponent<GuiWorldAnchor>();
        byHand.followObject = w.rider.transform;
        w.Step(2);
        Assert.Same(w.rider.transform, anchor.followObject);
        // The anchor told to follow the rider is compared with one given the rider's transform by
        // hand, so no screen position needs to be written into the test.
        Assert.Equal(byHand.transform.localPosition, anchor.transform.localPosition);
        Assert.NotEqual(Vector3.Zero, anchor.transform.localPosition);

        // The flag is cleared together with the object, because while it is set the anchor finds
        // the rider by itself.
        anchor.followPlayer = false;
        anchor.followObject = null;
        w.Step();
        Assert.Equal(Vector3.Zero, anchor.transform.localPosition);
    }

    [Fact]
    public void An_anchor_whose_watched_widget_is_hidden_stands_still()
    {
        using var w = new HudWorld(GameState.Intro);
        var watched = new GameObject("Bubble").AddComponent<UISprite>();
        var anchor = new GameObject("Tag").AddComponent<GuiWorldAnchor>();
        anchor.followPlayer = true;
        anchor.disableWhenWidgetHidden = watched;
        // A place away from the origin, so that standing still cannot be mistaken for the move to
        // the origin made when there is nothing to follow.
        anchor.transform.localPosition = new Vector3(7f, 8f, 0f);
        watched.alpha = 0f;
        w.Step(2);
        Assert.Equal(new Vector3(7f, 8f, 0f), anchor.transform.localPosition);
        // Half transparent counts as shown, and the anchor moves again.
        watched.alpha = 0.5f;
        w.Step();
        Assert.NotEqual(new Vector3(7f, 8f, 0f), anchor.transform.localPosition);
    }
}

public class FogColourTests
{
    /// <summary>
    /// The fog is multiplied by 1 + multiplier, capped at 255 and then blended. #c86432 is 200,
    /// 100, 50: with 0.2 it becomes 240, 120, 60, and half way to black 120, 60, 30, or #783c1e.
    /// With 1 the red would be 400 and stops at 255. Blend values of 2 and -1 act as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData("#c86432", 0f, "#000000", 0f, false, "#c86432", 0.6f)]
    [InlineData("#c86432", 0.2f, "#000000", 0.5f, false, "#783c1e", 0.6f)]
    [InlineData("#c86432", 1f, "#000000", 0f, true, "#ffc864", 0.3f)]
    [InlineData("#c86432", 0f, "#ffffff", 2f, false, "#ffffff", 0.6f)]
    [InlineData("#204060", 0f, "#ffffff", -1f, true, "#204060", 0.3f)]
    public void Widgets_take_the_fog_brightened_and_blended_keeping_or_replacing_their_alpha(
        string fog, float multiplier, string blend, float blendValue, bool overrideAlpha, string expected, float expectedAlpha)
    {
        using var w = new TestWorld();
        var hud = HudWorld.Hud();
        var own = HudWorld.Widget<UISprite>(hud, "Sign", out var ownSprite);
        var other = new GameObject("Sign Text").AddComponent<UILabel>();
        other.transform.SetParent(hud.transform);
        ownSprite.alpha = 0.6f;
        other.alpha = 0.6f;
        // The sprite on the component's own object is not listed as a target and must be tinted
        // all the same.
        var tint = own.AddComponent<GuiFogColor>();
        tint.targetWidgets = [other];
        tint.multiplier = multiplier;
        ScreenBuilder.TryColour(blend, out tint.blendColor);
        tint.blendValue = blendValue;
        tint.overrideAlpha = overrideAlpha;
        tint.alpha = 0.3f;
        own.SetActive(true);
        ScreenBuilder.TryColour(fog, out RenderSettings.fogColor);
        w.Step();
        ScreenBuilder.TryColour(expected, out var want);
        foreach (var widget in new UIWidget[] { ownSprite, other })
        {
            var c = widget.color;
            // Alpha is left out here and checked by itself, since it is either kept at 0.6 or
            // replaced by 0.3.
            Assert.Equal((want.R, want.G, want.B), (c.R, c.G, c.B));
            Assert.Equal(expectedAlpha, widget.alpha, 4);
        }
    }

    [Fact]
    public void Widgets_are_recoloured_only_in_frames_in_which_the_fog_changed()
    {
        using var w = new TestWorld();
        var sprite = new GameObject("Sign").AddComponent<UISprite>();
        sprite.gameObject.AddComponent<GuiFogColor>();
        RenderSettings.fogColor = new Color(10, 20, 30);
        w.Step();
        Assert.Equal(new Color(10, 20, 30), sprite.color);
        // Red painted by hand shows whether the component writes again. It survives five frames of
        // unchanged fog and is overwritten once a single channel moves by one.
        sprite.color = Color.Red;
        w.Step(5);
        Assert.Equal(Color.Red, sprite.color);
        RenderSettings.fogColor = new Color(11, 20, 30);
        w.Step();
        Assert.Equal(new Color(11, 20, 30), sprite.color);
    }
}

public class HoldArrowTests
{
    /// <summary>
    /// The slide takes 0.25 seconds, so a press of 0 seconds ends before the arrow is out and one
    /// of 1 second well after.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_press_slides_the_arrow_fully_out_and_back_once_the_press_is_over(float holdSeconds)
    {
        using var w = new HudWorld(GameState.Intro);
        var debug = new GameObject("Debug Text");
        var debugLabel = debug.AddComponent<UILabel>();
        debug.AddComponent<DebugText>();
        var go = w.Widget<UISprite>("Arrow", out var sprite);
        // A resting place away from the origin, with a depth of its own, shows that the arrow
        // returns to where it was and not to zero.
        go.transform.localPosition = new Vector3(100f, 50f, 3f);
        var arrow = go.AddComponent<HoldArrow>();
        arrow.offset = new Vector2(40f, -20f);
        arrow.time = 0.25f;
        go.SetActive(true);
        w.Step();
        Assert.Equal(0f, sprite.alpha);

        var touch = new UITouch { fingerId = 1, pressStarted = true };
        UICamera.currentTouch = touch;
        UICamera.Notify(go, "OnPress", true);
        w.Seconds(holdSeconds);
        // The touch is marked as over before the release is sent, so the arrow finds no press
        // still running.
        touch.pressStarted = false;
        UICamera.currentTouch = touch;
        UICamera.Notify(go, "OnPress", false);
        Assert.Equal("Arrow on\n", debugLabel.text);

        float most = 0f;
        // Waits at most 30 frames for the arrow to let go and keeps the greatest progress seen. It
        // must reach 1 even for the shortest press, so the way out is finished before the way back
        // begins.
        for (int i = 0; i < 30 && arrow.held; i++)
        {
            most = MathF.Max(most, arrow.progress);
            w.Step();
        }
        Assert.False(arrow.held);
        Assert.Equal(1f, most);
        Assert.Equal("Arrow on\nArrow off\n", debugLabel.text);
        w.Seconds(0.1f);
        Assert.InRange(arrow.progress, 0.2f, 0.8f);
        // With an offset of 40 the arrow travels between X 100 and 140, and part of the way back
        // it must be strictly between them.
        Assert.InRange(go.transform.localPosition.X, 100.5f, 139.5f);
        w.Seconds(0.2f);
        Assert.Equal(new Vector3(100f, 50f, 3f), go.transform.localPosition);
        Assert.Equal(0f, sprite.alpha);
    }

    [Fact]
    public void While_held_the_arrow_stays_out_at_full_alpha()
    {
        using var w = new HudWorld(GameState.Intro);
        var go = w.Widget<UISprite>("Arrow", out var sprite);
        var arrow = go.AddComponent<HoldArrow>();
        arrow.offset = new Vector2(0f, 30f);
        arrow.time = 0.5f;
        go.SetActive(true);
        w.Step();
        var touch = new UITouch { fingerId = 1, pressStarted = true };
        UICamera.currentTouch = touch;
        arrow.OnPress();
        w.Seconds(0.25f);
        // Half the time has passed and alpha is already above 0.8, so the slide starts fast and
        // slows towards its end.
        Assert.InRange(sprite.alpha, 0.8f, 0.95f);
        w.Seconds(2f);
        // The touch still says that the press is running, so the arrow stays held long after its
        // half second slide.
        Assert.True(arrow.held);
        Assert.Equal(new Vector3(0f, 30f, 0f), go.transform.localPosition);
        Assert.Equal(1f, sprite.alpha);
    }

    /// <summary>
    /// The first print finds no debug text at all and the second an inactive one. Both are dropped
    /// and not kept for later, as the label is still empty once it is shown.
    /// </summary>
    [Fact]
    public void Printing_to_the_developer_text_without_a_shown_label_changes_nothing()
    {
        using var w = new TestWorld();
        DebugText.Print("Arrow on\n");
        var debug = new GameObject("Debug Text");
        var label = debug.AddComponent<UILabel>();
        debug.AddComponent<DebugText>();
        debug.SetActive(false);
        DebugText.Print("Arrow on\n");
        debug.SetActive(true);
        w.Step();
        Assert.Equal("", label.text);
        DebugText.Print("Arrow off\n");
        Assert.Equal("Arrow off\n", label.text);
    }
}

public class WingsuitButtonTests
{
    [Theory]
    [InlineData(GameState.Gameplay, true, true)]
    [InlineData(GameState.Gameplay, false, false)]
    [InlineData(GameState.Pause, true, false)]
    public void Only_a_press_during_a_run_opens_the_wingsuit(GameState state, bool pressed, bool opens)
    {
        // The rider is left running here, because opening the wingsuit is the rider's own work;
        // the sixty frames let the ride settle first.
        using var w = new HudWorld(holdRider: false);
        w.rider.currentPlayerState = Player.PlayerState.boarding;
        w.Step(60);
        Assert.Equal(Player.PlayerState.boarding, w.rider.currentPlayerState);
        var button = new GameObject("Wingsuit Button").AddComponent<ToggleWingsuit>();
        GameStateManager.currentGameState = state;
        button.OnPress(pressed);
        // The state goes back to gameplay before time passes. Otherwise the paused case could pass
        // merely because nothing moves while paused, and not because the press was refused.
        GameStateManager.currentGameState = GameState.Gameplay;
        w.Seconds(0.5f);
        Assert.Equal(opens ? Player.Movement.Wingsuiting : Player.Movement.Snowboarding, w.rider.currentMovement);
    }
}

public class SlowDownButtonTests
{
    [Fact]
    public void Holding_glides_into_slow_motion_and_hides_the_pause_panel_and_letting_go_glides_back()
    {
        using var w = new HudWorld(GameState.Intro);
        var panel = w.Widget<UIWidget>("Pause Panel", out var panelWidget);
        panel.SetActive(true);
        var button = new GameObject("Slow Down").AddComponent<SlowDownButton>();
        button.pausePanel = panel;
        button.OnPress(true);
        Assert.NotNull(button.timeRequest);
        w.Seconds(0.6f);
        Assert.Equal(0.01f, panelWidget.alpha, 3);
        // Time has slowed by now but has further to fall, which the comparison after three more
        // seconds confirms.
        float before = Time.timeScale;
        Assert.InRange(before, 0.05f, 0.9f);
        w.Seconds(3f);
        Assert.InRange(Time.timeScale, 0.05f, 0.2f);
        Assert.True(Time.timeScale < before);

        button.OnPress(false);
        w.Seconds(0.3f);
        // Letting go does not bring the panel back at once; it is still faded out 0.3 seconds
        // later and returns by the end of the glide.
        Assert.Equal(0.01f, panelWidget.alpha, 3);
        w.Seconds(6f);
        Assert.Equal(1f, Time.timeScale, 2);
        Assert.Equal(1f, panelWidget.alpha);
    }

    [Fact]
    public void With_the_time_requests_all_taken_the_button_still_fades_its_panel_and_leaves_time_alone()
    {
        using var w = new HudWorld(GameState.Intro);
        var time = TimeManager.Instance!;
        var holders = new List<GameObject>();
        // One request per slot fills the array. Where the scene already holds a slot, the last
        // calls get null, hence the check, and a scale of 1 keeps the fillers from changing time.
        for (int i = 0; i < time.timeRequests.Length; i++)
        {
            var holder = new GameObject("Holder " + i);
            holders.Add(holder);
            if (time.MakeRequest(holder) is { } r) r.scale = 1f;
        }
        w.Step();
        // Filling the slots may already have logged the warning, so the log is emptied to make
        // sure it comes from the button's own press.
        Log.ClearRecent();
        var panel = w.Widget<UIWidget>("Pause Panel", out var panelWidget);
        panel.SetActive(true);
        var button = new GameObject("Slow Down").AddComponent<SlowDownButton>();
        button.pausePanel = panel;
        button.OnPress(true);
        Assert.Null(button.timeRequest);
        Assert.True(TestWorld.Logged("Too many time scale requests, increase array size", LogLevel.Warning));
        w.Seconds(1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.01f, panelWidget.alpha, 3);
        button.OnPress(false);
        w.Seconds(1.5f);
        Assert.Equal(1f, panelWidget.alpha);
    }
}

public class BoostMeterTests
{
    [Fact]
    public void The_meter_shows_the_true_speed_within_the_limits_the_boost_and_the_speed_sampled_every_half_second()
    {
        using var w = new HudWorld(GameState.Intro);
        // The meter looks for an object of this name, so it exists before the meter is activated.
        var buffer = new GameObject(BoostMeter.TrueTransformName);
        var meterGo = new GameObject("Boost Meter");
        meterGo.SetActive(false);
        var meter = meterGo.AddComponent<BoostMeter>();
        var bars = meter.speedBarObjects;
        bars.panel = new GameObject("Speed Panel");
        bars.panel.SetActive(false);
        bars.trueSlider = new GameObject("True").AddComponent<UIProgressBar>();
        bars.slider = new GameObject("Scale").AddComponent<UIProgressBar>();
        bars.boostNeedle = new GameObject("Needle").AddComponent<UIProgressBar>();
        bars.boostLabel = new GameObject("Boost").AddComponent<UILabel>();
        bars.currentSpeedLabel = new GameObject("Speed").AddComponent<UILabel>();
        bars.speedMin = new GameObject("Min").AddComponent<UILabel>();
        bars.speedMax = new GameObject("Max").AddComponent<UILabel>();
        meterGo.SetActive(true);
        Assert.True(bars.panel.activeSelf);

        var limit = w.rider.speedLimit;
        // Half way between the limits, so the true speed slider should stand at 0.5.
        float speed = (limit.min + limit.max) / 2f;
        var board = w.rider.snowboard!;
        board.currentBoostLevel = 3;
        board.boostScale = 0.4f;
        w.rider.speedScale = 0.7f;
        w.rider.currentMagnitude = 42.7f;
        w.Step();
        for (int i = 0; i < 40; i++)
        {
            // The object is moved by one frame's share of the speed each frame, and the meter has
            // to work the speed out from the change in position. The rider's own speed values are
            // set to something else, so each bar proves its source.
            buffer.transform.position += new Vector3(speed * TestWorld.Frame, 0f, 0f);
            w.Step();
        }
        Assert.Equal(0.5f, bars.trueSlider.value, 2);
        Assert.Equal(0.7f, bars.slider.value, 3);
        Assert.Equal(0.4f, bars.boostNeedle.value, 3);
        Assert.Equal("x3", bars.boostLabel.text);
        Assert.Equal(((int)limit.min).ToString(), bars.speedMin.text);
        Assert.Equal(((int)limit.max).ToString(), bars.speedMax.text);
        // The fraction is cut off and not rounded: 42.7 shows as 42, and 12.9 further down as 12.
        Assert.Equal(42f, meter.playerSpeed);
        Assert.Equal("42", bars.currentSpeedLabel.text);

        w.rider.currentMagnitude = 12.9f;
        // Just over half a second, so that one new sample falls within it.
        w.Seconds(0.55f);
        Assert.Equal("12", bars.currentSpeedLabel.text);

        meterGo.SetActive(false);
        Assert.False(bars.panel.activeSelf);
    }
}

public class ShippedHudWidgetTests
{
    /// <summary>
    /// Walks down from the in-run display one child name at a time, as in "Coins/Coin Glow", and
    /// fails with the name it could not find. If two children share a name, the later one is taken.
    /// </summary>
    static GameObject Part(string path)
    {
        var screen = RunScreensWorld.Display.gameObject.transform;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < screen.childCount; i++)
                if (screen.GetChild(i).gameObject.name == name) next = screen.GetChild(i);
            Assert.True(next != null, $"no '{name}' on the in-run display");
            screen = next!;
        }
        return screen.gameObject;
    }

    [Fact]
    public void A_tap_on_the_pause_button_pauses_the_run_and_the_button_carries_the_zen_fade()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(90);
        var button = Part("Pause Button");
        Assert.NotNull(button.GetComponent<ZenModePauseButton>());
        var centre = Tevo.Engine.UI.UICamera.first!.WorldToScreen(button.transform.position);
        InputSystem.queue.Enqueue(InputEvent.TouchDown(1, centre));
        w.Step(2);
        // The press alone changes nothing; the pause comes with the release.
        Assert.Equal(GameState.Gameplay, RunScreensWorld.State);
        InputSystem.queue.Enqueue(InputEvent.TouchUp(1, centre));
        w.Step(2);
        Assert.Equal(GameState.Pause, RunScreensWorld.State);
    }

    [Fact]
    public void A_tap_on_the_charged_wingsuit_meter_opens_the_wingsuit()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(90);
        var rider = Player.Instance!;
        rider.currentPlayerState = Player.PlayerState.boarding;
        rider.wingsuitAvailable = true;
        // The scarf long enough to charge the suit, held there.
        var meter = PlayerScarfs.Instance!;
        // Automatic length is switched off so that the scarf keeps the lengths set by hand below.
        meter.autoLength = false;
        meter.scarfLengthScale = 0.9f;
        w.Step(30);
        Assert.True(rider.wingsuitCharged);
        // The meter's fill is the charge left between the closing length (0.5) and the charging one (0.8).
        var fills = GuiGameplay.Instance!.wingsuitFill;
        Assert.NotEmpty(fills);
        meter.scarfLengthScale = 0.65f;
        w.Step();
        // (0.65 - 0.5) / (0.8 - 0.5) = 0.5, so every fill stands at half.
        Assert.All(fills, f => Assert.Equal(0.5f, f.fillAmount, 3));
        // Back above the charging length before the tap, since the test opens a charged suit.
        meter.scarfLengthScale = 0.9f;
        w.Step();
        var area = Part("Wingsuit Meter/Touch Area");
        Assert.NotNull(area.GetComponent<ToggleWingsuit>());
        var centre = Tevo.Engine.UI.UICamera.first!.WorldToScreen(area.transform.position);
        // Makes sure that the touch area, and nothing drawn over it, receives the tap.
        Assert.Same(area, Tevo.Engine.UI.UICamera.Raycast(centre));
        InputSystem.queue.Enqueue(InputEvent.TouchDown(1, centre));
        w.Step(2);
        InputSystem.queue.Enqueue(InputEvent.TouchUp(1, centre));
        w.Step(30);
        Assert.Equal(Player.Movement.Wingsuiting, rider.currentMovement);
    }

    [Fact]
    public void The_coin_glow_shows_when_the_coins_change_and_the_llama_icon_takes_the_fog_colour()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(90);
        var glow = Part("Coins/Coin Glow").GetComponent<UISprite>()!;
        var fader = glow.GetComponent<FadingHudElement>()!;
        Assert.Equal(Tevo.Goals.StatValue.Type.Coins, fader.statValue.type);
        Assert.Equal(0f, glow.alpha);
        fader.statValue.currentRunValue += 1;
        w.Step(12);
        // Twelve frames are enough for the change to be noticed and the glow to reach the fader's
        // own maximum, which need not be 1.
        Assert.Equal(fader.maxAlpha, glow.alpha, 3);
        w.Step(120);
        Assert.Equal(0f, glow.alpha);

        var face = Part("Llamas/Icon").GetComponent<UISprite>()!;
        var tint = Part("Fog Tint").GetComponent<GuiFogColor>()!;
        // The expected colour comes from the component's own Tint, so this checks that the shipped
        // layout connects the tint to the icon; the arithmetic is covered by the fog colour tests.
        var want = tint.Tint(RenderSettings.fogColor);
        Assert.Equal((want.R, want.G, want.B), (face.color.R, face.color.G, face.color.B));
    }
}

public class WidgetComponentLayoutTests
{
    /// <summary>
    /// Binds widgets by path, a colour with alpha, vectors as arrays and a nested field through a
    /// dotted name. The enum value Gold and the component Spinner do not exist and are there to be
    /// reported.
    /// </summary>
    const string Layout = """
        { "name": "Test Screen", "state": "Gameplay", "widgets": [
          { "kind": "sprite", "name": "Sign", "components": [
            { "component": "GuiFogColor", "bind": { "targetWidgets": ["Sign/Text"], "blendColor": "#ff000080", "blendValue": 0.25, "overrideAlpha": true } },
            { "component": "GuiWorldAnchor", "bind": { "followPlayer": true, "offset": [1, 2, 3], "disableWhenWidgetHidden": "Sign/Text" } },
            { "component": "FadingHudElement", "bind": { "statValue.type": "Gold", "statValue.scope": "AllTime", "objectsToFade": ["Sign"] } },
            { "component": "HoldArrow", "bind": { "offset": [4, 5], "time": 7 } },
            { "component": "Spinner" }
          ], "children": [ { "kind": "label", "name": "Text" } ] }
        ] }
        """;

    [Fact]
    public void A_layout_places_components_on_its_widgets_with_colours_vectors_and_enum_values_and_reports_what_it_cannot_read()
    {
        using var w = new CoreWorld();
        // The text takes the place of a file in the interface folder, which Build then finds by
        // its bare name.
        w.UseData(("interface/test_hud.json", Layout));
        var screen = ScreenBuilder.Build("test_hud.json")!;
        var sign = screen.transform.GetChild(0).gameObject;
        var text = sign.transform.GetChild(0).GetComponent<UILabel>();

        var tint = sign.GetComponent<GuiFogColor>()!;
        Assert.Equal([text], tint.targetWidgets);
        // The last two hex digits are the alpha: 80 is 128.
        Assert.Equal(new Color(255, 0, 0, 128), tint.blendColor);
        Assert.Equal(0.25f, tint.blendValue);
        Assert.True(tint.overrideAlpha);
        var anchor = sign.GetComponent<GuiWorldAnchor>()!;
        Assert.Equal(new Vector3(1, 2, 3), anchor.offset);
        Assert.True(anchor.followPlayer);
        Assert.Same(text, anchor.disableWhenWidgetHidden);
        var fader = sign.GetComponent<FadingHudElement>()!;
        // The unreadable value leaves the type at None, while the other bindings of the same
        // component still apply.
        Assert.Equal(Tevo.Goals.StatValue.Type.None, fader.statValue.type);
        Assert.Equal(Tevo.Goals.StatValue.Scope.AllTime, fader.statValue.scope);
        Assert.Equal([sign], fader.objectsToFade);
        var arrow = sign.GetComponent<HoldArrow>()!;
        Assert.Equal(new Vector2(4, 5), arrow.offset);
        Assert.Equal(7f, arrow.time);

        // Each fault must be reported exactly once, and neither keeps the rest of the screen from
        // being built.
        Assert.Single(CoreWorld.Lines("'Gold' is not a Type for statValue.type", LogLevel.Warning));
        Assert.Single(CoreWorld.Lines("unknown component 'Spinner' on 'Sign'", LogLevel.Warning));
    }
}
