/*
 * Builds the interface demo as a tree of game objects: a root with its camera and backdrop, and a
 * card that holds the controls. Build makes the status label first, then each helper adds one
 * control, stores it in the shared Parts and hooks up a callback. Buttons, toggle, input and rows
 * report through the status label; the slider updates its own percentage. The finished Parts is
 * returned and also kept in last. Child gives all objects below the root the interface layer, and
 * Sprite, Label and Button build on it.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Desktop.Demo;

/// <summary>The interface toolkit's developer scene: a card with buttons, a slider, a toggle, a text input and a
/// scrolling list of 50 rows.</summary>
public static class UIDemo
{
    public const string SceneName = "ui-demo";
    public const int UILayer = 20;

    static readonly Color Ink = new(30, 36, 46);
    static readonly Color Muted = new(96, 106, 122);
    static readonly Color Accent = new(46, 62, 84);
    static readonly Color Track = new(206, 213, 223);

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    /// <summary>What the scene built, for tests and scripts.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// Build fills these in before it returns; the null! only quiets the compiler until then.
        /// </summary>
        public UIRoot root = null!;
        public UICamera camera = null!;
        public UIButton[] buttons = null!;
        public UISlider slider = null!;
        public UIToggle toggle = null!;
        public UIInput input = null!;
        public UIScrollView list = null!;
        public UILabel status = null!;
        public List<GameObject> rows = new();
    }

    /// <summary>
    /// Null until a Build has finished, then replaced by each later one. Register discards Build's
    /// return value, so code that loads the scene by name gets the parts here.
    /// </summary>
    public static Parts? last { get; private set; }

    public static Parts Build()
    {
        var p = new Parts();
        var rootGo = new GameObject("UI Root") { layer = UILayer };
        p.root = rootGo.AddComponent<UIRoot>();
        // The sizes and positions below are laid out for a height of 720, with the card's middle
        // at (0, 0) and y growing upwards.
        p.root.manualHeight = 720;
        var camGo = Child(rootGo, "UI Camera");
        p.camera = camGo.AddComponent<UICamera>();

        var backdrop = Child(rootGo, "Backdrop").AddComponent<UITexture>();
        backdrop.texture = Gradient();
        backdrop.depth = -10;
        // Zero offsets on all four sides tie the backdrop's edges to the camera's view.
        backdrop.SetAnchor(camGo.transform, 0, 0, 0, 0);

        var card = Child(rootGo, "Card");
        var cardPanel = card.AddComponent<UIPanel>();
        // Below the list's own panel, which has depth 2.
        cardPanel.depth = 1;
        // 40 larger than the background each way, so 20 shows on every side before the shift of 8
        // downwards.
        var shadow = Sprite(card, "Shadow", UIDefaultSkin.Shadow, 960, 640, new Color(20, 30, 45, 48), -2);
        shadow.transform.localPosition = new Vector3(0, -8, 0);
        Sprite(card, "Background", UIDefaultSkin.Panel, 920, 600, new Color(255, 255, 255, 222), -1);

        var title = Label(card, "Title", "Interface toolkit", 34, Ink, true);
        // With this pivot the position is the text's top-left corner: -420 is 40 in from the
        // card's edge at -460.
        title.pivot = UIWidget.Pivot.TopLeft;
        title.transform.localPosition = new Vector3(-420, 262, 0);
        var sub = Label(card, "Subtitle", "Buttons, a slider, a toggle, a text field and a list of fifty rows.", 19, Muted, false);
        sub.pivot = UIWidget.Pivot.TopLeft;
        sub.transform.localPosition = new Vector3(-420, 214, 0);

        // Has to exist before BuildInput runs, because that method moves it to its final place.
        p.status = Label(card, "Status", "Ready", 19, Muted, false);
        p.status.pivot = UIWidget.Pivot.BottomLeft;
        p.status.transform.localPosition = new Vector3(-420, -270, 0);

        string[] names = { "Start", "Options", "Credits" };
        p.buttons = new UIButton[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Centres at 136, 60 and -16; with a height of 56 that leaves 20 between buttons.
            var b = Button(card, names[i], -250, 136 - i * 76);
            p.buttons[i] = b;
            // A fresh variable for each pass. The callback runs after the loop, when i is already
            // 3, so names[i] there would be out of range.
            var n = names[i];
            var parts = p;
            b.onClick.Add(new EventDelegate(() => parts.status.text = "Pressed " + n));
            var nav = b.gameObject.AddComponent<UIKeyNavigation>();
            // Only the first button asks to start selected.
            nav.startsSelected = i == 0;
        }

        BuildSlider(p, card);
        BuildToggle(p, card);
        BuildInput(p, card);
        BuildList(p, card);
        last = p;
        return p;
    }

    /// <summary>
    /// Sets the layer at creation. Passing false to SetParent keeps the local position, so a new
    /// child sits at its parent's origin until moved.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { layer = UILayer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Sliced by default, so corners keep their shape when stretched; callers that want the picture
    /// drawn whole set Simple afterwards.
    /// </summary>
    static UISprite Sprite(GameObject parent, string name, string sprite, int w, int h, Color c, int depth)
    {
        var s = Child(parent, name).AddComponent<UISprite>();
        s.atlas = UIDefaultSkin.Atlas;
        s.spriteName = sprite;
        s.type = UISprite.Type.Sliced;
        s.SetDimensions(w, h);
        s.color = c;
        s.depth = depth;
        return s;
    }

    /// <summary>
    /// The box grows with the text, so the pivot a caller sets decides which edge stays put. The
    /// default depth of 5 is above the sprites placed on the card.
    /// </summary>
    static UILabel Label(GameObject parent, string name, string text, int size, Color c, bool bold, int depth = 5)
    {
        var l = Child(parent, name).AddComponent<UILabel>();
        l.useBold = bold;
        l.fontSize = size;
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        l.color = c;
        l.text = text;
        l.depth = depth;
        return l;
    }

    static UIButton Button(GameObject parent, string text, float x, float y)
    {
        var bg = Sprite(parent, text, UIDefaultSkin.Button, 340, 56, Accent, 2);
        bg.transform.localPosition = new Vector3(x, y, 0);
        bg.gameObject.AddComponent<UIBoxCollider>();
        bg.autoResizeBoxCollider = true;
        // Fits the collider to the 340 by 56 sprite, so it comes after both the size and the
        // collider are set.
        bg.ResizeCollider();
        var label = Label(bg.gameObject, "Label", text, 22, Color.White, true, 3);
        _ = label;
        var b = bg.gameObject.AddComponent<UIButton>();
        b.hover = new Color(70, 92, 122);
        b.pressed = new Color(32, 42, 58);
        b.disabledColor = new Color(150, 158, 170);
        bg.gameObject.AddComponent<UIButtonScale>();
        return b;
    }

    static void BuildSlider(Parts p, GameObject card)
    {
        var caption = Label(card, "Volume Caption", "Volume", 20, Ink, false);
        caption.pivot = UIWidget.Pivot.Left;
        caption.transform.localPosition = new Vector3(-420, -84, 0);
        // Written by hand to match the starting value of 0.6, since the callback that formats it
        // is added only after that value is set.
        var value = Label(card, "Volume Value", "60%", 20, Muted, false);
        value.pivot = UIWidget.Pivot.Right;
        value.transform.localPosition = new Vector3(-80, -84, 0);

        var go = Child(card, "Volume");
        go.transform.localPosition = new Vector3(-250, -120, 0);
        var track = go.AddComponent<UISprite>();
        track.atlas = UIDefaultSkin.Atlas;
        track.spriteName = UIDefaultSkin.Button;
        track.type = UISprite.Type.Sliced;
        track.SetDimensions(340, 10);
        track.color = Track;
        track.depth = 2;
        // Larger than the 340 by 10 track, so a thin bar is still easy to hit: 10 more at each end
        // and 15 above and below.
        go.AddComponent<UIBoxCollider>().size = new Vector3(360, 40, 0);
        var fill = Sprite(go, "Fill", UIDefaultSkin.Button, 340, 10, Accent, 3);
        var thumb = Sprite(go, "Thumb", UIDefaultSkin.Circle, 26, 26, Accent, 4);
        thumb.type = UISprite.Type.Simple;
        p.slider = go.AddComponent<UISlider>();
        p.slider.backgroundWidget = track;
        p.slider.foregroundWidget = fill;
        p.slider.thumb = thumb.transform;
        p.slider.value = 0.6f;
        // MathF.Round takes halves to the even number, so 0.125 shows as 12%.
        p.slider.onChange.Add(new EventDelegate(() => value.text = $"{MathF.Round(p.slider.value * 100)}%"));
        go.AddComponent<UIKeyNavigation>();
    }

    static void BuildToggle(Parts p, GameObject card)
    {
        var go = Child(card, "Tips");
        // 16 right of the card's text edge at -420, as the 32 wide box is centred here.
        go.transform.localPosition = new Vector3(-404, -174, 0);
        var box = go.AddComponent<UISprite>();
        box.atlas = UIDefaultSkin.Atlas;
        box.spriteName = UIDefaultSkin.Button;
        box.type = UISprite.Type.Sliced;
        box.SetDimensions(32, 32);
        box.color = Track;
        box.depth = 2;
        go.AddComponent<UIBoxCollider>().size = new Vector3(200, 40, 0);
        // Shifts the 200 wide hit area to run from -16, the box's left edge, to 184, so a click on
        // the caption counts too.
        go.GetComponent<UIBoxCollider>()!.center = new Vector3(84, 0, 0);
        var check = Sprite(go, "Check", UIDefaultSkin.Check, 22, 18, Accent, 3);
        check.type = UISprite.Type.Simple;
        var caption = Label(go, "Caption", "Show tips", 20, Ink, false);
        caption.pivot = UIWidget.Pivot.Left;
        caption.transform.localPosition = new Vector3(30, 0, 0);
        p.toggle = go.AddComponent<UIToggle>();
        p.toggle.activeSprite = check;
        // Set before the callback is added, so building the scene does not replace "Ready" in the
        // status line.
        p.toggle.value = true;
        p.toggle.onChange.Add(new EventDelegate(() => p.status.text = p.toggle.value ? "Tips on" : "Tips off"));
        go.AddComponent<UIKeyNavigation>();
    }

    static void BuildInput(Parts p, GameObject card)
    {
        var bg = Sprite(card, "Name", UIDefaultSkin.Button, 340, 52, new Color(238, 241, 246), 2);
        bg.transform.localPosition = new Vector3(-250, -240, 0);
        bg.gameObject.AddComponent<UIBoxCollider>();
        bg.autoResizeBoxCollider = true;
        bg.ResizeCollider();
        var label = Label(bg.gameObject, "Text", "", 20, Ink, false, 3);
        // Replaces Label's free resizing, so a long name stays within the fixed 310 by 30 area.
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.pivot = UIWidget.Pivot.Left;
        label.SetDimensions(310, 30);
        // Half of 310 to the left: the text area is centred in the 340 wide field, with 15 free at
        // each side.
        label.transform.localPosition = new Vector3(-155, 0, 0);
        p.input = bg.gameObject.AddComponent<UIInput>();
        p.input.label = label;
        p.input.defaultText = "Your name";
        p.input.characterLimit = 24;
        p.input.onSubmit.Add(new EventDelegate(() => p.status.text = "Hello, " + p.input.value));
        bg.gameObject.AddComponent<UIKeyNavigation>();
        // Keep the status line clear of the field.
        p.status.transform.localPosition = new Vector3(20, -262, 0);
    }

    static void BuildList(Parts p, GameObject card)
    {
        var frame = Sprite(card, "List Frame", UIDefaultSkin.Panel, 420, 440, new Color(241, 244, 248), 0);
        frame.transform.localPosition = new Vector3(210, 0, 0);

        var view = Child(card, "List");
        view.transform.localPosition = new Vector3(210, 0, 0);
        var panel = view.AddComponent<UIPanel>();
        panel.depth = 2;
        panel.clipping = UIPanel.Clipping.SoftClip;
        // Centre, then size: 400 by 420, which leaves 10 of the frame visible all round.
        panel.baseClipRegion = new Vector4(0, 0, 400, 420);
        panel.clipSoftness = new Vector2(0, 14);
        p.list = view.AddComponent<UIScrollView>();
        p.list.movement = UIScrollView.Movement.Vertical;
        p.list.showScrollBars = UIScrollView.ShowCondition.OnlyIfNeeded;

        var rows = Child(view, "Rows");
        // The top-left corner of the clip region; rows have a top-left pivot and hang down from
        // here.
        rows.transform.localPosition = new Vector3(-200, 210, 0);
        var table = rows.AddComponent<UITable>();
        table.columns = 1;
        // 50 rows of 48 need at least 2400 units against a view of 420, so the list has to scroll.
        for (int i = 0; i < 50; i++)
        {
            var row = Child(rows, $"Row {i + 1:00}");
            // The row itself is an empty widget (its size and hit area); its tint is a child so the text keeps full alpha.
            var area = row.AddComponent<UIWidget>();
            area.pivot = UIWidget.Pivot.TopLeft;
            area.SetDimensions(400, 48);
            row.AddComponent<UIBoxCollider>();
            area.autoResizeBoxCollider = true;
            area.ResizeCollider();
            // Tints every second row, starting with Row 2.
            if (i % 2 == 1)
            {
                var bg = Sprite(row, "Tint", UIDefaultSkin.White, 400, 48, new Color(30, 45, 70, 14), 1);
                bg.type = UISprite.Type.Simple;
                bg.pivot = UIWidget.Pivot.TopLeft;
            }
            // Each row has its own collider, so each needs this to pass drags on to the list.
            row.AddComponent<UIDragScrollView>().scrollView = p.list;
            var name = Label(row, "Name", $"Row {i + 1}", 19, Ink, false, 2);
            name.pivot = UIWidget.Pivot.Left;
            name.transform.localPosition = new Vector3(20, -24, 0);
            // Varied but repeatable filler: 11, 48, 85, 22 and so on. As 37 and 100 share no
            // factor, no value repeats within the 50 rows.
            var val = Label(row, "Value", $"{(i * 37 + 11) % 100} m", 19, Muted, false, 2);
            val.pivot = UIWidget.Pivot.Right;
            val.transform.localPosition = new Vector3(380, -24, 0);
            // Copied for each row; a callback that used i + 1 would say "Row 51" for all of them.
            var n = i + 1;
            row.AddComponent<RowClick>().onClick = () => p.status.text = $"Row {n}";
            p.rows.Add(row);
        }

        // A child of the card, not of the view, so it is neither clipped nor scrolled with the
        // rows. Its x of 410 is the right edge of the clip region, 210 + 200.
        var barGo = Child(card, "Scroll Bar");
        barGo.transform.localPosition = new Vector3(410, 0, 0);
        var barTrack = Sprite(barGo, "Track", UIDefaultSkin.Button, 6, 400, new Color(30, 45, 70, 20), 3);
        var barFg = Sprite(barGo, "Bar", UIDefaultSkin.Button, 6, 400, new Color(46, 62, 84, 150), 4);
        var bar = barGo.AddComponent<UIScrollBar>();
        bar.backgroundWidget = barTrack;
        bar.foregroundWidget = barFg;
        bar.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        // Connected last, when the bar has its widgets and direction.
        p.list.verticalScrollBar = bar;
    }

    static Texture Gradient()
    {
        // The colour changes only from top to bottom, so 8 pixels of width are enough to stretch
        // over the screen.
        var c = new Canvas(8, 256);
        c.FillRect(0, 0, 8, 256, Paint.Linear(new Vector2(0, 0), new Vector2(0, 256), new Color(150, 182, 212), new Color(226, 234, 242)));
        return c.ToTexture("UI demo backdrop");
    }

    /// <summary>Turns a click on a row into a callback (rows stay plain widgets otherwise).</summary>
    sealed class RowClick : Component
    {
        public Action? onClick;
        public void OnClick() => onClick?.Invoke();
    }
}
