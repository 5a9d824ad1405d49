/*
 * Follows popups from being spawned to going back to their pool. PopupWorld builds a bare popup
 * and a manager of its own for the pool and the timing; ShippedPopups uses the scene's own layer,
 * with sounds recorded, for layout, anchors, taps and game states. SpawnPopup hands out a popup,
 * stepping the world lays it out and scales it in while animating is true, and hiding it clears
 * its settings so that it can be handed out again. Popups share the GUIManager's transition flag
 * and the manager's popupActive with the rest of the interface. PopupJumpTests checks that a
 * waiting popup holds back the jump.
 */
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Drawing;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

public class PopupTests
{
    /// <summary>
    /// Has just a box with a collider and a message label; the template's other slots are not
    /// filled in, so layout tests belong with ShippedPopups.
    /// </summary>
    sealed class PopupWorld : IDisposable
    {
        public readonly CoreWorld world = new();
        public readonly PopupNotificationManager manager;

        public PopupWorld()
        {
            world.LoadMainScene();
            var template = GameObject.CreateTemplate("Popup");
            var popup = template.AddComponent<PopupNotification>();
            var boxGo = new GameObject("Box");
            boxGo.transform.SetParent(template.transform, false);
            popup.box = boxGo.AddComponent<UISprite>();
            boxGo.AddComponent<UIBoxCollider>();
            var labelGo = new GameObject("Message");
            labelGo.transform.SetParent(template.transform, false);
            popup.messageLabel = labelGo.AddComponent<UILabel>();
            var go = new GameObject("Popup Layer");
            go.AddComponent<UIPanel>();
            // The manager is added while its layer is inactive and gets its template before the
            // layer is switched on, so it is not active without one.
            go.SetActive(false);
            manager = go.AddComponent<PopupNotificationManager>();
            manager.popupTemplate = template;
            go.SetActive(true);
            world.Step();
        }

        public static PopupNotification.Settings Settings(PopupNotification.InteractionType kind, float time = 0f) =>
            new() { message = "Hold to flip", interaction = kind, autoDismissTime = time };

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void A_popup_put_away_during_its_scale_in_hands_interface_input_back_and_is_free_again()
    {
        using var w = new PopupWorld();
        var gui = GUIManager.Instance!;
        var popup = w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.Dismiss), false)!;
        // The flag goes up within the spawn itself, before any frame has run, so no input can slip
        // in between.
        Assert.True(gui.transitionsInProgress);
        Assert.True(w.manager.popupActive);
        w.world.Step(3);
        Assert.True(popup.animating);

        // A scene load puts every popup away without animation.
        w.manager.HideAll();
        // The scale-in was cut short, so its end cannot lower the flag. Unless hiding does so, the
        // interface would stay blocked for good.
        Assert.False(gui.transitionsInProgress);
        Assert.Null(popup.settings);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(w.manager.popupActive);
        // Getting the same object back, with the pool still at one, shows that it was truly
        // released.
        Assert.Same(popup, w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.None), false));
        Assert.Equal(1, w.manager.currentPoolSize);
    }

    /// <summary>
    /// The half second starts when the scale-in ends, and keeps a tap meant for something else from
    /// dismissing a popup the player has not read.
    /// </summary>
    [Fact]
    public void A_dismiss_popup_blocks_input_while_it_scales_in_then_refuses_taps_for_half_a_second()
    {
        using var w = new PopupWorld();
        var gui = GUIManager.Instance!;
        var popup = w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.Dismiss), false)!;
        w.world.world.StepUntil(() => !popup.animating, 120);
        Assert.False(gui.transitionsInProgress);
        Assert.Equal(1f, popup.transform.localScale.X, 3);
        // This call comes inside the half second, so it is dropped: the popup neither hides nor
        // starts to animate.
        popup.Hide(true);
        Assert.True(popup.gameObject.activeSelf);
        Assert.False(popup.animating);
        // 35 frames at 60 a second are about 0.58 seconds, just past the half second.
        w.world.Step(35);
        popup.Hide(true);
        Assert.True(popup.animating);
        // With true the popup scales out first; it is switched off and its settings are cleared
        // when that has finished.
        w.world.world.StepUntil(() => !popup.gameObject.activeSelf, 120);
        Assert.Null(popup.settings);
        Assert.False(popup.shown);
    }

    [Fact]
    public void A_timer_popup_hides_itself_after_its_time_and_the_pool_only_grows()
    {
        using var w = new PopupWorld();
        var first = w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.Timer, 1f), false)!;
        // The first popup is still in use, so the pool has to make a second one, and the names
        // count up from 0 in the order of making.
        var second = w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.None), false)!;
        Assert.Equal("Popup_0", first.gameObject.name);
        Assert.Equal("Popup_1", second.gameObject.name);
        int frames = 0;
        // The frame limit ends the loop if the timer should not run; the range check below then
        // fails instead of the test hanging.
        while (first.autoDismissTimer > 0f && frames < 200)
        {
            w.world.Step();
            frames++;
        }
        // One second at 60 frames a second, with a frame either way for rounding. The count starts
        // at the spawn, so the time spent scaling in is part of the popup's second.
        Assert.InRange(frames, 59, 61);
        w.world.world.StepUntil(() => !first.gameObject.activeSelf, 120);
        Assert.True(second.gameObject.activeSelf);
        // A popup that is put away still counts towards the pool's size.
        Assert.Equal(2, w.manager.currentPoolSize);
    }

    /// <summary>The main scene with the shipped popup layer, sounds recorded.</summary>
    sealed class ShippedPopups : IDisposable
    {
        public readonly CoreWorld world = new();
        public readonly RecordingSoundBackend sounds = new();

        public ShippedPopups()
        {
            // The recorder is in place before the scene loads, so sounds of the load are counted
            // too. The tests therefore compare counts from before and after an action.
            SoundSystem.SetBackend(sounds);
            world.LoadMainScene();
            // A silent clip fills in where the bank has none of this name, so that a tap has
            // something to play and can be counted.
            if (!SoundBank.Contains("UI Tap"))
                SoundBank.Add(new SoundClip("UI Tap", new short[100], 1000, 1, false, 1f, SoundSystem.SfxCategory));
            world.Step();
        }

        public static PopupNotificationManager Manager => PopupNotificationManager.Instance!;

        /// <summary>On the title, where the popup layer shows.</summary>
        public void ToTitle()
        {
            CoreWorld.States.ChangeGameState(GameState.Intro, 0f);
            CoreWorld.States.ChangeGameState(GameState.TitleScreen, 0f);
            // The layer fades over about half a second; this wait is just long enough for it to
            // show fully.
            world.StepSecondsUnscaled(0.6f);
        }
        public static GUIManager Gui => GUIManager.Instance!;

        public void Dispose() => world.Dispose();
    }

    /// <summary>Receives the tutorial's step message, as the tutorial's trigger does.</summary>
    sealed class StepProbe : Component
    {
        /// <summary>
        /// A list and not just the last number, so that a step sent twice would be noticed.
        /// </summary>
        public readonly List<int> steps = new();
        /// <summary>
        /// The popup code cannot know this private type, so the call arrives by name: the method's
        /// name and its single int have to stay as the popup sends them.
        /// </summary>
        public void TriggerStep(int step) => steps.Add(step);
    }

    /// <summary>
    /// Message and width are the same by default, so popups made here have the same base height and
    /// can be compared with each other.
    /// </summary>
    static PopupNotification.Settings Text(PopupNotification.InteractionType kind, int width = 200, string dismiss = "") =>
        new() { message = "Hold to flip backwards", dismissText = dismiss, interaction = kind, width = width };

    /// <summary>
    /// Asked for 200, the text gets 200 - 2 x 20 = 160. An odd 201 rounds the box up to 202, while
    /// the text keeps 201 - 40 = 161. 2000 is cut to 1000 - 2 x 30 = 940, which leaves 900 for the
    /// text.
    /// </summary>
    [Theory]
    [InlineData(200, 200, 160)]
    [InlineData(201, 202, 161)]
    [InlineData(2000, 940, 900)]
    public void On_a_1000_by_600_screen_the_box_keeps_30_units_off_the_edges_and_its_text_20_inside_the_box(int asked, int boxWidth, int labelWidth)
    {
        using var w = new ShippedPopups();
        // Set before the spawn, because the popup works out its areas from this size when it is
        // laid out.
        ShippedPopups.Gui.screenSizeUI = new Vector2(1000f, 600f);
        var popup = ShippedPopups.Manager.SpawnPopup(Text(PopupNotification.InteractionType.None, asked), false)!;
        w.world.Step();
        Assert.Equal(new Vector2(500f, 300f), popup.halfScreenArea);
        Assert.Equal(new Vector2(470f, 270f), popup.allowedArea);
        // The cut width is written back into the settings, whereas the rounding to an even number
        // affects the box alone.
        Assert.Equal(Math.Min(asked, 940), popup.settings!.width);
        Assert.Equal(boxWidth, popup.box!.width);
        Assert.Equal(labelWidth, popup.messageLabel!.width);
        Assert.Equal(0, popup.box.height % 2);
        // 20 units lie above the text and 20 below. This is exact while the text's height is even,
        // as an odd total would be rounded up.
        Assert.Equal((int)popup.messageLabel.printedSize.Y + 40, popup.box.height);
    }

    [Fact]
    public void The_dismiss_line_and_the_choice_buttons_make_room_below_the_message()
    {
        using var w = new ShippedPopups();
        var manager = ShippedPopups.Manager;
        var plain = manager.SpawnPopup(Text(PopupNotification.InteractionType.None), false)!;
        var dismiss = manager.SpawnPopup(Text(PopupNotification.InteractionType.Dismiss, dismiss: "Tap to carry on"), false)!;
        var select = manager.SpawnPopup(Text(PopupNotification.InteractionType.Select), false)!;
        w.world.Step();
        // The popup without extras is the measure for the other two, which have the same message
        // at the same width.
        int message = plain.box!.height;
        Assert.False(plain.dismissLabel!.gameObject.activeSelf);
        Assert.True(dismiss.dismissLabel!.gameObject.activeSelf);
        int line = (int)dismiss.dismissLabel.printedSize.Y;
        // Shows that the line was really printed, since a height of zero would let the sum below
        // pass for nothing.
        Assert.InRange(line, 10, 60);
        // The line adds its own height and a gap of 10, and an odd total gains one. With a message
        // box of 60 and a line of 21 that is 91, so the box becomes 92.
        Assert.Equal(message + line + 10 + (message + line + 10) % 2, dismiss.box!.height);
        // The buttons take a fixed 60, whatever their texts are.
        Assert.Equal(message + 60, select.box!.height);
        Assert.True(select.buttons!.activeSelf);
        Assert.False(plain.buttons!.activeSelf);
        // The dismiss line sits centred under the message, inside the box.
        var box = dismiss.box.localRect;
        var boxPos = dismiss.box.transform.localPosition;
        var linePos = dismiss.dismissLabel.transform.localPosition;
        // localRect holds left, bottom, right and top as X, Y, Z and W, relative to the box's own
        // position, so half of X + Z is its middle.
        Assert.Equal(boxPos.X + (box.X + box.Z) / 2f, linePos.X, 0);
        Assert.InRange(linePos.Y, boxPos.Y + box.Y, boxPos.Y + box.W);
    }

    [Fact]
    public void An_image_widens_the_box_and_puts_the_text_beside_it_left_aligned()
    {
        using var w = new ShippedPopups();
        var settings = Text(PopupNotification.InteractionType.None, dismiss: "1,200 m");
        settings.showImage = true;
        settings.imageTexture = new Tevo.Engine.Drawing.Art.Canvas(8, 8).ToTexture("Avatar");
        settings.anchorEdge = PopupNotification.AnchorEdge.bottom;
        var popup = ShippedPopups.Manager.SpawnPopup(settings, false)!;
        w.world.Step();
        var image = popup.uiTexture!;
        Assert.True(image.gameObject.activeSelf);
        Assert.Same(settings.imageTexture, image.texture);
        // From left to right there are 20 of margin, the image, 20 of gap, 160 of text and 20 of
        // margin, which makes the asked 200 plus the image plus 20.
        Assert.Equal(200 + image.width + 20, popup.box!.width);
        // Only a lower bound, because text taller than the image decides the height instead.
        Assert.True(popup.box.height >= image.height + 40);
        var rect = popup.box.localRect;
        var boxPos = popup.box.transform.localPosition;
        var topLeft = new Vector2(boxPos.X + rect.X, boxPos.Y + rect.W);
        Assert.Equal(new Vector2(topLeft.X + 20f, topLeft.Y - 20f), new Vector2(image.transform.localPosition.X, image.transform.localPosition.Y));
        // The text starts after the margin, the image and the gap: 20 + the image's width + 20
        // from the box's left side.
        Assert.Equal(topLeft.X + 40f + image.width, popup.messageLabel!.transform.localPosition.X);
        Assert.Equal(UILabel.Alignment.Left, popup.messageLabel.alignment);
        Assert.Equal(UIWidget.Pivot.TopLeft, popup.dismissLabel!.pivot);
        Assert.Equal(popup.messageLabel.transform.localPosition.X, popup.dismissLabel.transform.localPosition.X);

        // The next popup from the pool, without an image, hides the slot and centres its texts again.
        w.world.world.StepUntil(() => !popup.animating, 120);
        // Hidden without animation, the popup is free at once. The next spawn then reuses this
        // very object, and anything left over from the image layout would show.
        popup.Hide(false);
        var plain = ShippedPopups.Manager.SpawnPopup(Text(PopupNotification.InteractionType.None, dismiss: "again"), false)!;
        w.world.Step();
        Assert.Same(popup, plain);
        Assert.False(image.gameObject.activeSelf);
        Assert.Equal(UILabel.Alignment.Center, plain.messageLabel!.alignment);
        Assert.Equal(UIWidget.Pivot.Bottom, plain.dismissLabel!.pivot);
        Assert.Equal(200, plain.box!.width);
    }

    /// <summary>
    /// Positions are relative to the popup's root, which stands on the anchor. With the anchor at
    /// 420 the box's half width of 100 would reach 520, 50 past the allowed 470, so the box moves
    /// to -50. At 480 it moves to -110, which is 10 past its half width: the arrow goes to the side
    /// at -110 + 100 = -10, halfway down at -14 - 40 = -54, with scale 10 x 0.02 = 0.2. At 520 the
    /// root is held at 500, so the box moves by -130 and the scale is 30 x 0.02 = 0.6.
    /// </summary>
    public static TheoryData<PopupNotification.AnchorEdge, Vector2, Vector2, Vector2, float, float> Placements => new()
    {
        // edge, anchor, box position, arrow position, arrow angle, arrow scale (screen 1000 x 600, box 200 x 80, arrow 14)
        { PopupNotification.AnchorEdge.left, new(0, 0), new(14, 0), new(14, 0), 180, 1 },
        { PopupNotification.AnchorEdge.right, new(0, 0), new(-14, 0), new(-14, 0), 0, 1 },
        { PopupNotification.AnchorEdge.top, new(0, 0), new(0, -14), new(0, -14), 90, 1 },
        { PopupNotification.AnchorEdge.bottom, new(0, 0), new(0, 14), new(0, 14), -90, 1 },
        // Near the right edge the box slides left and the arrow stays over the anchor...
        { PopupNotification.AnchorEdge.top, new(420, 0), new(-50, -14), new(0, -14), 90, 1 },
        // ...shrinking as the box's corner comes under it...
        { PopupNotification.AnchorEdge.top, new(450, 0), new(-80, -14), new(0, -14), 90, 1 - 1 / 14f },
        // ...until, past half the box's width, it points right from the middle of the box's side, 0.02 a unit.
        { PopupNotification.AnchorEdge.top, new(480, 0), new(-110, -14), new(-10, -54), 0, 0.2f },
        { PopupNotification.AnchorEdge.top, new(520, 0), new(-130, -14), new(-30, -54), 0, 0.6f },
        { PopupNotification.AnchorEdge.left, new(0, -290), new(14, 60), new(114, 20), -90, 0.4f },
        // An anchor near the top of the allowed area shrinks the arrow; past it the arrow points up beyond the box.
        { PopupNotification.AnchorEdge.bottom, new(0, 200), new(0, -10), new(0, -10), -90, 0.28f },
        { PopupNotification.AnchorEdge.bottom, new(0, 290), new(0, -100), new(0, -20), 90, 0.14f },
        { PopupNotification.AnchorEdge.bottom, new(0, 300), new(0, -110), new(0, -30), 90, 0.21f },
    };

    /// <summary>
    /// The vertical cases work alike. For the bottom edge at 290 the box would end at 290 + 14 + 80
    /// = 384, 114 above the allowed 270, so it drops from 14 to -100. Its top is then at -20, and
    /// there the arrow sits, pointing up. For the left edge at -290 the box would reach down to
    /// -330, so it rises by 60, and the arrow sits at its lower side at 60 - 40 = 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_box_stays_in_the_allowed_area_and_the_arrow_follows_the_anchor(PopupNotification.AnchorEdge edge, Vector2 anchor,
        Vector2 boxAt, Vector2 arrowAt, float angle, float scale)
    {
        using var w = new ShippedPopups();
        var settings = Text(PopupNotification.InteractionType.None);
        settings.anchorEdge = edge;
        var popup = ShippedPopups.Manager.SpawnPopup(settings, true)!;
        // Both areas are set by hand after the spawn, so the table does not depend on the test's
        // window.
        popup.halfScreenArea = new Vector2(500f, 300f);
        popup.allowedArea = new Vector2(470f, 270f);
        // Measuring comes first and the fixed size second; the other way round, the text would
        // decide the box's size and the table's numbers would not hold.
        popup.Measure();
        popup.box!.SetDimensions(200, 80);
        // The table is worked out for an arrow of 14 units and whole-pixel placing, so both are
        // checked before any position is.
        Assert.Equal(14, popup.arrowSize);
        Assert.True(ShippedPopups.Gui.isPixelPerfect);

        // Called directly with the anchor, without stepping the world, so neither the scale-in nor
        // a screen anchor takes part.
        popup.Place(new Vector3(anchor, 0f));

        var root = popup.transform.localPosition;
        // The root never leaves the screen, even where the anchor does: 520 is held at 500.
        Assert.Equal(Math.Clamp(anchor.X, -500f, 500f), root.X);
        Assert.Equal(Math.Clamp(anchor.Y, -300f, 300f), root.Y);
        Assert.Equal(boxAt, new Vector2(popup.box.transform.localPosition.X, popup.box.transform.localPosition.Y));
        var arrow = popup.arrow!.transform;
        Assert.Equal(arrowAt.X, arrow.localPosition.X, 3);
        Assert.Equal(arrowAt.Y, arrow.localPosition.Y, 3);
        // Comparing where the turned X axis points avoids comparing angles, for which -90 and 270
        // are the same turn.
        var turned = Vector3.Transform(Vector3.UnitX, arrow.localRotation);
        Assert.Equal(MathF.Cos(MathHelper.ToRadians(angle)), turned.X, 3);
        Assert.Equal(MathF.Sin(MathHelper.ToRadians(angle)), turned.Y, 3);
        Assert.Equal(scale, arrow.localScale.X, 3);
    }

    /// <summary>
    /// The default window is 1280 x 720 units with its origin in the middle, so the edges lie at
    /// 640 and 360 either way.
    /// </summary>
    [Theory]
    [InlineData(PopupNotification.BottomLeft, -640, -360)]
    [InlineData(PopupNotification.Left, -640, 0)]
    [InlineData(PopupNotification.TopLeft, -640, 360)]
    [InlineData(PopupNotification.Top, 0, 360)]
    [InlineData(PopupNotification.TopRight, 640, 360)]
    [InlineData(PopupNotification.Right, 640, 0)]
    [InlineData(PopupNotification.BottomRight, 640, -360)]
    [InlineData(PopupNotification.Bottom, 0, -360)]
    [InlineData(PopupNotification.Centre, 0, 0)]
    public void A_screen_anchor_is_a_corner_an_edge_middle_or_the_centre_of_the_screen(int side, float x, float y)
    {
        using var w = new ShippedPopups();
        var settings = Text(PopupNotification.InteractionType.None);
        settings.screenAnchorPosition = side;
        var popup = ShippedPopups.Manager.SpawnPopup(settings, false)!;
        w.world.world.StepUntil(() => !popup.animating, 120);
        // This is the bare anchor point on the screen's very edge; only the box is moved inwards
        // from it.
        Assert.Equal(new Vector3(x, y, 0f), popup.ScreenPosition());
        // The box is inside the screen whatever the point.
        popup.box!.GetWorldCorners(corners);
        var gui = ShippedPopups.Gui;
        foreach (var c in corners)
        {
            // The corners come in world space and are taken back into the interface root's units,
            // in which the limits are given.
            var local = Vector3.Transform(c, Matrix.Invert(gui.uiRoot!.transform.localToWorldMatrix));
            // 640 - 30 = 610 across and 360 - 30 = 330 up, with half a unit for rounding.
            Assert.InRange(local.X, -610.5f, 610.5f);
            Assert.InRange(local.Y, -330.5f, 330.5f);
        }
    }

    /// <summary>
    /// A shared buffer that GetWorldCorners fills before it is read. xUnit runs the tests of one
    /// class one after another, so they do not overwrite each other's corners.
    /// </summary>
    static readonly Vector3[] corners = new Vector3[4];

    [Fact]
    public void An_object_anchor_is_seen_through_the_game_camera_and_fades_as_the_object_leaves_the_view()
    {
        using var w = new ShippedPopups();
        var cam = Camera.main!;
        var target = new GameObject("Flag");
        float depth = 10f;
        // Three quarters across the view is a quarter of 1280 right of the middle, so 320 units.
        // Half the height is 0, to which the offset adds 12.
        target.transform.position = cam.ViewportToWorldPoint(new Vector3(0.75f, 0.5f, depth));
        var settings = Text(PopupNotification.InteractionType.None);
        settings.anchorType = PopupNotification.AnchorType.AnchorToObject;
        settings.findByName = true;
        settings.nameString = "Flag";
        settings.offset = new Vector3(0f, 12f, 0f);
        var popup = ShippedPopups.Manager.SpawnPopup(settings, false)!;
        w.world.Step();
        // The name is looked up once the popup runs, and the object found is stored in the
        // settings that were passed in.
        Assert.Same(target.transform, settings.followObject);
        Assert.Same(cam, popup.objectCamera);
        var p = popup.ScreenPosition();
        Assert.InRange(p.X, 319f, 321f);
        Assert.InRange(p.Y, 11f, 13f);
        Assert.Equal(1f, popup.distanceFade);

        // Half a chunk outside the view the popup is half faded; a whole chunk out, it is put away.
        float width = Tevo.World.TerrainManager.Instance!.meshWidth;
        Assert.True(width > 0f);
        float viewRight = Tevo.Presentation.CameraScript.Instance!.cameraBounds.max.X;
        // Half a chunk past the view's right side leaves a fade of 1 - 0.5 = 0.5.
        target.transform.position = new Vector3(viewRight + width / 2f, target.transform.position.Y, target.transform.position.Z);
        // Asking for the position also works out the fade and applies it to the widgets, so no
        // frame is needed before the alphas are read.
        popup.ScreenPosition();
        Assert.Equal(0.5f, popup.distanceFade, 2);
        // The fade multiplies each part's own alpha: the box has 0.9 and gives 0.45, the message
        // has 1 and gives 0.5, and the dismiss line has 0.45 and gives 0.225.
        Assert.Equal(0.5f * 0.9f, popup.box!.alpha, 2);
        Assert.Equal(0.5f, popup.messageLabel!.alpha, 2);
        Assert.Equal(0.5f * 0.9f * 0.5f, popup.dismissLabel!.alpha, 2);
        Assert.True(popup.gameObject.activeSelf);
        // Now one and a half chunks outside, which is past the whole chunk at which the fade
        // reaches zero.
        target.transform.position += new Vector3(width, 0f, 0f);
        w.world.Step();
        Assert.False(popup.gameObject.activeSelf);

        // An object that is not there leaves the popup at the screen's centre.
        var lost = Text(PopupNotification.InteractionType.None);
        lost.anchorType = PopupNotification.AnchorType.AnchorToObject;
        lost.findByName = true;
        lost.nameString = "No such object";
        var centred = ShippedPopups.Manager.SpawnPopup(lost, false)!;
        w.world.Step();
        Assert.Null(lost.followObject);
        Assert.Equal(Vector3.Zero, centred.ScreenPosition());
    }

    /// <summary>
    /// The object's layer decides which camera is used. The object is given directly here, so no
    /// lookup by name takes part.
    /// </summary>
    [Fact]
    public void An_object_on_the_interface_layer_is_seen_through_the_interface_camera()
    {
        using var w = new ShippedPopups();
        var target = new GameObject("Badge") { layer = ScreenBuilder.UILayer };
        var settings = Text(PopupNotification.InteractionType.None);
        settings.anchorType = PopupNotification.AnchorType.AnchorToObject;
        settings.followObject = target.transform;
        var popup = ShippedPopups.Manager.SpawnPopup(settings, false)!;
        w.world.Step();
        Assert.Same(ShippedPopups.Gui.uiCamScript!.drawingCamera, popup.objectCamera);
        Assert.Equal(1f, popup.distanceFade);
    }

    /// <summary>
    /// The steps are given their own length, so one second should take 30, 60 or 144 frames. A
    /// timer that counted frames would fail two of the three.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_one_second_timer_popup_hides_after_one_second_of_real_time_whatever_the_frame_rate(float dt)
    {
        using var w = new ShippedPopups();
        var popup = ShippedPopups.Manager.SpawnPopup(new PopupNotification.Settings
        {
            message = "Go!", interaction = PopupNotification.InteractionType.Timer, autoDismissTime = 1f,
        }, false)!;
        int frames = 0;
        // 400 is well above the 144 frames of the fastest case and only stops a timer that does
        // not run.
        while (popup.autoDismissTimer > 0f && frames < 400)
        {
            w.world.Step(1, dt);
            frames++;
        }
        int expected = (int)MathF.Round(1f / dt);
        Assert.InRange(frames, expected - 1, expected + 1);
        // The timer reaching zero only starts the popup's leaving, so it takes some more frames
        // until it is switched off.
        w.world.world.StepUntil(() => !popup.gameObject.activeSelf, 200);
    }

    [Fact]
    public void A_dismiss_popup_covers_the_screen_with_its_tap_area_and_a_tap_anywhere_puts_it_away()
    {
        using var w = new ShippedPopups();
        // The popup layer has to be showing, or the raycasts would find nothing of it.
        w.ToTitle();
        var settings = Text(PopupNotification.InteractionType.Dismiss, dismiss: "Tap anywhere");
        settings.anchorType = PopupNotification.AnchorType.AnchorToScreen;
        settings.screenAnchorPosition = PopupNotification.TopRight;
        settings.anchorEdge = PopupNotification.AnchorEdge.right;
        var popup = ShippedPopups.Manager.SpawnPopup(settings, false)!;
        var probe = new GameObject("Tutorial").AddComponent<StepProbe>();
        popup.tutorialEvent = probe;
        popup.dismissType = PopupNotification.DismissType.NextStep;
        popup.nextStep = 4;
        w.world.world.StepUntil(() => !popup.animating, 120);
        // Waits out the half second in which a fresh dismiss popup refuses taps.
        w.world.StepSecondsUnscaled(0.6f);
        // The popup is anchored at the top right, and this point lies at the far left of the
        // window, so the box itself cannot be what is hit there.
        Assert.Same(popup.box!.gameObject, UICamera.Raycast(new Vector2(3f, 717f)));
        Assert.Same(popup.box.gameObject, UICamera.Raycast(new Vector2(640f, 360f)));

        int taps = w.sounds.Count("UI Tap");
        // The tap the interface camera delivers to what lies under the pointer.
        UICamera.Raycast(new Vector2(5f, 715f))!.SendMessage("OnClick");
        Assert.True(popup.animating);
        // The dismiss action runs as the popup starts to leave, not when it has gone, and it
        // passes on nextStep.
        Assert.Equal([4], probe.steps);
        w.world.world.StepUntil(() => !popup.gameObject.activeSelf, 120);
        // Exactly one more than before, so neither the tap nor the hiding plays the sound a second
        // time.
        Assert.Equal(taps + 1, w.sounds.Count("UI Tap"));
        Assert.False(ShippedPopups.Manager.popupActive);
    }

    [Fact]
    public void A_scene_load_puts_a_shown_dismiss_popup_away_without_its_dismiss_action_or_sound()
    {
        using var w = new ShippedPopups();
        var probe = new GameObject("Tutorial").AddComponent<StepProbe>();
        var popup = ShippedPopups.Manager.SpawnPopup(Text(PopupNotification.InteractionType.Dismiss), false)!;
        popup.tutorialEvent = probe;
        popup.dismissType = PopupNotification.DismissType.NextStep;
        w.world.world.StepUntil(() => !popup.animating, 120);
        // Past the half second a tap would be accepted, so the missing action below cannot be put
        // down to the popup refusing it.
        w.world.StepSecondsUnscaled(0.6f);
        int taps = w.sounds.Count("UI Tap");

        // The popup has to outlive the load, since the same object is looked at afterwards.
        w.world.LoadMainScene();
        w.world.Step(5);

        Assert.False(popup.gameObject.activeSelf);
        Assert.Null(popup.settings);
        Assert.False(popup.shown);
        // Being put away is not the same as being dismissed: sending the step here would move the
        // tutorial on without the player.
        Assert.Empty(probe.steps);
        Assert.Equal(taps, w.sounds.Count("UI Tap"));
        Assert.False(ShippedPopups.Gui.transitionsInProgress);
    }

    [Fact]
    public void The_choice_buttons_run_their_events_and_put_the_popup_away()
    {
        using var w = new ShippedPopups();
        int confirmed = 0, cancelled = 0;
        var settings = Text(PopupNotification.InteractionType.Select);
        settings.confirmEvent.Add(new EventDelegate(() => confirmed++));
        settings.cancelEvent.Add(new EventDelegate(() => cancelled++));
        var manager = ShippedPopups.Manager;
        var popup = manager.SpawnPopup(settings, false)!;
        w.world.world.StepUntil(() => !popup.animating, 120);
        // Unlike a dismiss popup, one with choices does not count as active.
        Assert.False(manager.popupActive);
        // The buttons sit inside the box, under the message.
        var buttons = popup.buttons!.transform.localPosition;
        var box = popup.box!.localRect;
        var boxPos = popup.box.transform.localPosition;
        // Between 20 units above the box's lower side and the message's lower edge, which is its
        // position less its height.
        Assert.InRange(buttons.Y, boxPos.Y + box.Y + 20f, popup.messageLabel!.transform.localPosition.Y - popup.messageLabel.height);

        popup.Confirm();
        // The event has run by the time Confirm returns, before the popup has scaled out.
        Assert.Equal((1, 0), (confirmed, cancelled));
        w.world.world.StepUntil(() => !popup.gameObject.activeSelf, 120);

        // The same settings are used again, so hiding must drop the popup's hold on them without
        // emptying their event lists.
        var again = manager.SpawnPopup(settings, false)!;
        Assert.Same(popup, again);
        w.world.world.StepUntil(() => !again.animating, 120);
        again.Cancel();
        // Confirmed stays at 1: the reused popup has not kept or repeated the earlier choice.
        Assert.Equal((1, 1), (confirmed, cancelled));
    }

    [Fact]
    public void Texts_show_the_text_table_entry_for_a_key_and_the_settings_keep_what_was_given()
    {
        using var w = new ShippedPopups();
        var popup = ShippedPopups.Manager.SpawnPopup(Text(PopupNotification.InteractionType.None), false)!;
        w.world.Step();
        int before = popup.box!.height;
        popup.message = "exit_popup_desc";
        popup.dismissText = "dialog_dismiss_ok";
        // The label shows the looked-up text while the settings keep the key, so reading message
        // back gives what was assigned.
        Assert.Equal(Localization.Get("exit_popup_desc"), popup.messageLabel!.text);
        Assert.Equal("OK", popup.dismissLabel!.text);
        Assert.Equal("exit_popup_desc", popup.settings!.message);
        Assert.Equal("dialog_dismiss_ok", popup.settings.dismissText);
        popup.message = "1,234m";
        // A text with no entry in the table is shown as it is.
        Assert.Equal("1,234m", popup.messageLabel.text);
        // Setting a text only marks the size as out of date; the box is measured again in the next
        // frame, once for any number of changes.
        Assert.True(popup.sizeNeedsUpdate);
        w.world.Step();
        Assert.False(popup.sizeNeedsUpdate);
        // The growth comes from the dismiss line, which was empty at first and now needs its own
        // height and gap.
        Assert.True(popup.box.height > before);
    }

    [Fact]
    public void During_the_pause_no_popup_hides_and_the_layer_fades_out_then_back_in()
    {
        using var w = new ShippedPopups();
        var manager = ShippedPopups.Manager;
        var panel = manager.popupPanel!;
        var states = CoreWorld.States;
        w.ToTitle();
        Assert.Equal(1f, panel.alpha);
        var popup = manager.SpawnPopup(Text(PopupNotification.InteractionType.None), false)!;
        w.world.world.StepUntil(() => !popup.animating, 120);
        states.ChangeGameState(GameState.Gameplay, 0f);
        w.world.Step();
        states.ChangeGameState(GameState.Pause, 0f);
        w.world.Step();
        Assert.Equal(GameState.Pause, GameStateManager.currentGameState);

        // Both ways of hiding are refused while the game is paused, the immediate one too.
        popup.Hide(true);
        popup.Hide(false);
        Assert.False(popup.animating);
        Assert.True(popup.gameObject.activeSelf);
        w.world.StepSecondsUnscaled(0.25f);
        // Halfway through the half-second fade; the range is wide so that a frame more or less
        // does not matter.
        Assert.InRange(panel.alpha, 0.3f, 0.7f);
        w.world.StepSecondsUnscaled(0.3f);
        Assert.Equal(0f, panel.alpha);

        states.ChangeGameState(GameState.Gameplay, 0f);
        w.world.StepSecondsUnscaled(0.6f);
        Assert.Equal(1f, panel.alpha);
        // The same call that was refused in the pause works again and takes effect at once.
        popup.Hide(false);
        Assert.False(popup.gameObject.activeSelf);
    }
}

/// <summary>
/// Kept apart from PopupTests because it needs a running game with its input manager, which
/// RunScreensWorld sets up.
/// </summary>
public class PopupJumpTests
{
    [Fact]
    public void The_jump_button_does_nothing_while_a_popup_waits_for_a_tap()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(30);
        var input = InputManager.Instance!;
        // The key stays down until the end of the test, so any change in the jump button comes
        // from the popup and not from the key.
        InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.Space));
        w.Step();
        Assert.True(input.getJumpButton);

        var popups = PopupNotificationManager.Instance!;
        var popup = popups.SpawnPopup(new PopupNotification.Settings { message = "Tap to go on", interaction = PopupNotification.InteractionType.Dismiss }, false)!;
        w.Step();
        Assert.True(popups.popupActive);
        // A tap that dismisses the popup could otherwise make the rider jump as well.
        Assert.False(input.getJumpButton);

        popups.HideAll();
        Assert.False(popup.gameObject.activeSelf);
        // No frame runs after HideAll, so the jump button is worked out from the popup's state
        // when it is read.
        Assert.True(input.getJumpButton);
        // Released so that the key is not left held in the static input system when the test ends.
        InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.Space));
        w.Step();
    }
}
